/*
 * Drafts the mission screen as two siblings under one hidden root: LevelPanel with the level
 * cards, and the Loading picture with its progress bar. Build makes one card per index up to
 * TextureContent.LevelCount. Each card hands its zero-based index to LevelSelection.LevelSelect,
 * while the Back button goes to the main menu script.
 */
using CityMissions.Engine.Scenes.Building;
using CityMissions.Game.Content.Textures;
using CityMissions.Game.Menus;
using CityMissions.Game.Shell;
using static CityMissions.Game.Content.Scenes.Menus.MenuLook;
using static CityMissions.Game.Content.Scenes.WidgetParts;

namespace CityMissions.Game.Content.Scenes.Menus;

/// <summary>The mission choice: a card per level (all but the first locked at first) and the loading screen.</summary>
internal static class MenuLevelPanel
{
    /// <summary>
    /// Indexed by level, so there must be at least TextureContent.LevelCount entries; with fewer,
    /// LevelButton throws an index error while the screen is being built.
    /// </summary>
    private static readonly string[] Names = { "Drop-off", "The contact", "Night run", "Ambush", "Long haul", "Harbour fight", "Final drive" };

    public static DraftObject Build() => Obj("Levels", Panel(DraftPlace.Fill(), Navy)).Hidden().Holding(
        Obj("LevelPanel", Panel(DraftPlace.Fill(), Clear).PassThrough()).Holding(Backdrop()).Holding(
                TitleBar("SELECT A MISSION"),
                CoinBox(DraftPlace.Box(-260, 18, 220, 56, ax: 1.0)))
            .Holding(Enumerable.Range(0, TextureContent.LevelCount).Select(LevelButton))
            .Holding(Button("Back", DraftPlace.Box(30, -86, 170, 56, ay: 1.0), "Back", Menu(nameof(Mainmenu.LvlSlct1Back)), Grey, 26)),
        Loading());

    private static DraftObject LevelButton(int i)
    {
        // Four cards to a row. The second row moves 120 to the right, half a column, which centres
        // a row of three. For i = 5, col is 1 and row is 1, so x = -460 + 240 + 120 = -100 and y =
        // 60. An eighth card would put that row off centre, and a third row gets no shift.
        int col = i % 4, row = i / 4;
        double x = -460 + col * 240 + (row == 1 ? 120 : 0);
        double y = -170 + row * 230;
        var kids = new List<DraftObject>
        {
            Obj("Card", Image(DraftPlace.Box(10, 10, 180, 108), $"level_card_{i}")),
            Obj("Number", Label(DraftPlace.Box(10, 122, 180, 34), $"LEVEL {i + 1}", 26, White)),
            Obj("Name", Label(DraftPlace.Box(10, 152, 180, 26), Names[i], 18, Soft)),
            Obj("Done", Image(DraftPlace.Box(150, -6, 48, 48), "icon_check")).Hidden(),
        };
        // The lock is just a picture on the card; what blocks the press is the interactable flag
        // below. The two conditions must agree, and unlocking a level means changing both.
        if (i > 0)
            kids.Add(Obj("Lock", Panel(DraftPlace.Box(10, 10, 180, 108), "#05080fb0").PassThrough())
                .Holding(Obj("Icon", Image(DraftPlace.Centred(56, 56), "icon_lock"))));
        return Button($"Level{i}", DraftPlace.Box(x, y, 200, 190, ax: 0.5, ay: 0.5), null,
            DraftHandler.On<LevelSelection>("/LevelController", nameof(LevelSelection.LevelSelect), i),
            Tile, roundness: 0.1, interactable: i == 0, children: kids.ToArray());
    }

    /// <summary>
    /// ProgressFill finds the bar's fill by its absolute path, so renaming or moving Levels,
    /// Loading, Bar or Fill means changing that string too.
    /// </summary>
    private static DraftObject Loading() => Obj("Loading", Image(DraftPlace.Fill(), "title_art")).Hidden().Holding(
        Obj("Shade", Panel(DraftPlace.Fill(), "#0a0f1c90").PassThrough()),
        Obj("Title", Label(DraftPlace.Centred(900, 100, 0, -40), "CITY MISSIONS", 80, White)),
        Obj("Text", Label(DraftPlace.Centred(600, 40, 0, 50), "Loading the mission...", 28, Gold)),
        Obj("Bar",
                Panel(DraftPlace.Centred(640, 22, 0, 110), "#0b1120cc").Rounded(1.0).Edged(CardEdge, 2),
                DraftPart.Of<ProgressFill>().Set(nameof(ProgressFill.Fill), "/Canvas/Levels/Loading/Bar/Fill").Set(nameof(ProgressFill.Seconds), 6))
            .Holding(Obj("Fill", Panel(DraftPlace.Fill(), Orange[0]).Rounded(1.0).PassThrough())));
}
