/*
 * Drafts the main menu under a hidden root: a profile card at the top left, the title and three
 * large buttons in the middle, and links, promotion and exit along the bottom. The buttons reach
 * the main menu script through Menu, with BigButton as a shortcut for the three large ones. The
 * flag and avatar pictures are drafted up front and hidden, ready for one of each to be shown.
 */
using CityMissions.Engine.Scenes.Building;
using CityMissions.Engine.UI;
using CityMissions.Game.Content.Textures;
using CityMissions.Game.Menus;
using static CityMissions.Game.Content.Scenes.Menus.MenuLook;
using static CityMissions.Game.Content.Scenes.WidgetParts;

namespace CityMissions.Game.Content.Scenes.Menus;

/// <summary>The main menu screen: the player's card, the title, the big buttons, the promotion and the links.</summary>
internal static class MenuMainPanel
{
    /// <summary>
    /// Each row gives the button's object name, its caption, the menu script method to call and
    /// that method's argument, or null where it is called without one. Row order is also the order
    /// on screen from left to right.
    /// </summary>
    private static readonly (string Name, string Text, string Method, string? Arg)[] Links =
    {
        ("RateUs", "Rate us", nameof(Mainmenu.RateUs), null),
        ("Privacy", "Privacy", nameof(Mainmenu.PP), null),
        ("MoreGames", "More games", nameof(Mainmenu.MoreGmaes), null),
        ("Website", "Website", nameof(Mainmenu.Open_Link), "https://quillmar.example"),
    };

    public static DraftObject Build()
    {
        // The pictures all fill the same frame, so more than one visible at a time would overlap.
        // Their numbers match those that the profile screen passes to FlagSet and AvatarSet, so
        // both screens must keep the same order.
        var flags = Enumerable.Range(0, TextureContent.FlagCount).Select(i => Obj($"Flag{i}", Image(DraftPlace.Fill(), $"flag_{i}")).Hidden());
        var avatars = Enumerable.Range(0, TextureContent.AvatarCount).Select(i => Obj($"Avatar{i}", Image(DraftPlace.Fill(), $"avatar_{i}")).Hidden());
        // Steps of 190 with a width of 176 leave gaps of 14. The fourth link, i = 3, runs from 610
        // to 786; a longer list would spread towards the exit button on the right.
        var links = Links.Select((l, i) =>
            Button(l.Name, DraftPlace.Box(40 + i * 190, -76, 176, 50, ay: 1.0), l.Text, Menu(l.Method, l.Arg), Grey, 22));
        // These queries run when Holding reads them, and each is read once; using one in a second
        // place would build a second set of objects. The name label starts empty and the rank and
        // greeting hold fixed text. Negative offsets count back from the right or bottom edge, so
        // the exit button, at -196 and 156 wide, ends 40 short of the right side.
        return Obj("Main", Panel(DraftPlace.Fill(), Navy)).Hidden().Holding(Backdrop()).Holding(
            Obj("Profile", CardPanel(DraftPlace.Box(30, 24, 420, 120), 0.25)).Holding(
                Obj("AvatarFrame", Panel(DraftPlace.Box(14, 12, 96, 96), Ink).Rounded(1.0).PassThrough()).Holding(
                    Obj("Avatars", Panel(DraftPlace.Fill(4, 4, 4, 4), Clear).PassThrough()).Holding(avatars)),
                Obj("Flags", Panel(DraftPlace.Box(128, 68, 60, 40), Clear).PassThrough()).Holding(flags),
                Obj("Hello", Label(DraftPlace.Box(128, 12, 280, 26), "Driver", 20, Soft, TextAlign.Left)),
                Obj("Name", Label(DraftPlace.Box(128, 34, 280, 34), "", 28, White, TextAlign.Left)),
                Obj("Rank", Label(DraftPlace.Box(198, 72, 210, 32), "City courier", 20, Gold, TextAlign.Left))),
            CoinBox(DraftPlace.Box(-260, 40, 220, 60, ax: 1.0)),
            Obj("Title", Label(DraftPlace.Centred(900, 110, 0, -165), "CITY MISSIONS", 88, White)),
            Obj("Tagline", Label(DraftPlace.Centred(900, 36, 0, -100), "Drive. Walk. Take the city back.", 26, Gold)),
            BigButton("Play", DraftPlace.Centred(360, 84, 0, -20), "PLAY", nameof(Mainmenu.play), Orange, 40),
            BigButton("GarageBtn", DraftPlace.Centred(360, 64, 0, 70), "GARAGE", nameof(Mainmenu.GarageBtn), Blue, 30),
            BigButton("SettingsBtn", DraftPlace.Centred(360, 64, 0, 146), "SETTINGS", nameof(Mainmenu.setting), Blue, 30),
            Button("ExitBtn", DraftPlace.Box(-196, -76, 156, 50, ax: 1.0, ay: 1.0), "Exit", Menu(nameof(Mainmenu.MainBack)), Red, 24),
            Button("Promo", DraftPlace.Box(-300, -230, 260, 120, ax: 1.0, ay: 1.0), null, Menu(nameof(Mainmenu.Ad), "https://quillmar.example/games"),
                Tile, roundness: 0.15, children: new[]
                {
                    Obj("Art", Image(DraftPlace.Box(10, 10, 100, 100), "logo_quillmar")),
                    Obj("Head", Label(DraftPlace.Box(120, 16, 130, 40), "New from", 20, Soft, TextAlign.Left)),
                    Obj("Name", Label(DraftPlace.Box(120, 46, 130, 40), "Quillmar", 26, Gold, TextAlign.Left)),
                    Obj("Go", Label(DraftPlace.Box(120, 78, 130, 30), "Have a look", 18, White, TextAlign.Left)),
                })).Holding(links);
    }

    /// <summary>
    /// Takes no argument for the handler, so a menu method that needs one has to go through Button
    /// and Menu directly.
    /// </summary>
    private static DraftObject BigButton(string name, DraftPlace place, string text, string method, string[] colors, double size) =>
        Button(name, place, text, Menu(method), colors, size, roundness: 0.3);
}
