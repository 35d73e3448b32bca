/*
 * Drafts the profile screen, which unlike the other menu screens starts visible. Build lays a row
 * of tab buttons over six pages that share one rectangle, with just the name page showing. The
 * tabs, the flag and avatar choices and the save button call the main menu script, while the
 * gender and age options report to a ToggleGroup on their own page. Tab order, the Pages array and
 * the numbers given to Page must stay in step.
 */
using CityMissions.Engine.Scenes.Building;
using CityMissions.Engine.UI;
using CityMissions.Game.Content.Textures;
using CityMissions.Game.Menus;
using static CityMissions.Game.Content.Scenes.Menus.MenuLook;
using static CityMissions.Game.Content.Scenes.WidgetParts;

namespace CityMissions.Game.Content.Scenes.Menus;

/// <summary>The profile card: six tabs, one page each (name, gender, credits, age, flag, avatar), and the save button.</summary>
internal static class MenuProfilePanel
{
    /// <summary>The pages in tab order, as the main menu script's page list holds them.</summary>
    public static readonly string[] Pages = { "NamePage", "GenderPage", "CreditsPage", "AgePage", "FlagPage", "AvatarPage" };

    /// <summary>
    /// The position in this list sets where the tab stands, so it must match the page of the same
    /// index in Pages, whose TabMark is placed by that index.
    /// </summary>
    private static readonly (string Tab, string Method)[] Tabs =
    {
        ("Name", nameof(Mainmenu.Name)), ("Gender", nameof(Mainmenu.Gender)), ("Credits", nameof(Mainmenu.Creadits)),
        ("Age", nameof(Mainmenu.Age)), ("Flag", nameof(Mainmenu.Flag)), ("Avatar", nameof(Mainmenu.Avatar)),
    };

    /// <summary>
    /// The first line is drawn larger and in gold as the heading. Lines are 50 apart from 30, so
    /// the fifth ends at 270 on a page 300 high and a sixth would run over.
    /// </summary>
    private static readonly string[] Credits =
    {
        "City Missions", "A Quillmar Inc. game", "Design, code, art and sound: the Quillmar team",
        "Every picture and sound is made by the game itself.", "Thanks for playing!",
    };

    /// <summary>
    /// Each page's number is written out by hand, and Choices must get the Pages entry of the page
    /// that holds it, since it builds an absolute path from that name.
    /// </summary>
    public static DraftObject Build() => Obj("Profile", Panel(DraftPlace.Fill(), Navy)).Holding(Backdrop()).Holding(
        Obj("Card", CardPanel(DraftPlace.Centred(900, 600), 0.05)).Holding(
                Obj("Heading", Label(DraftPlace.Box(30, 20, 840, 56), "CREATE YOUR PROFILE", 40, White, TextAlign.Left)))
            .Holding(Tabs.Select((t, i) => Button($"Tab{t.Tab}", DraftPlace.Box(30 + i * 140, 90, 130, 50), t.Tab, Menu(t.Method), Grey, 22)))
            .Holding(
                Page(0, Obj("Ask", Ask("What should the city call you?")),
                    Obj("Field", DraftPart.Of<TextField>()
                        .Set(nameof(TextField.CharacterLimit), 24)
                        .Set(nameof(TextField.Placeholder), "Type your name")
                        .Set(nameof(TextField.FontSize), 30)
                        .Placed(DraftPlace.Box(40, 100, 560, 64))),
                    Obj("Limit", Label(DraftPlace.Box(40, 176, 760, 30), "Up to 24 letters. Leave it empty to be called Quillmar Inc.", 20, Soft, TextAlign.Left))),
                Page(1, Obj("Ask", Ask("How should we show you?")), Choices(Pages[1], "Female", "Male", "Other")),
                Page(2, Credits.Select((t, k) => Obj($"Line{k}",
                    Label(DraftPlace.Box(40, 30 + k * 50, 760, 40), t, k == 0 ? 30 : 24, k == 0 ? Gold : White, TextAlign.Left))).ToArray()),
                Page(3, Obj("Ask", Ask("How old are you?")), Choices(Pages[3], "Under 13", "13 to 17", "18 or over")),
                Page(4, Enumerable.Range(0, TextureContent.FlagCount).Select(Flag).ToArray()),
                Page(5, Enumerable.Range(0, TextureContent.AvatarCount).Select(Avatar).ToArray()),
                Button("Save", DraftPlace.Box(-290, -100, 260, 70, ax: 1.0, ay: 1.0), "SAVE PROFILE", Menu(nameof(Mainmenu.ProfSave)), Orange, 28),
                Obj("SaveHint", Label(DraftPlace.Box(30, -96, 560, 60, ay: 1.0), "Pick a name, a flag and an avatar, then save.", 22, Soft, TextAlign.Left))));

    private static DraftPart Ask(string text) => Label(DraftPlace.Box(40, 40, 760, 40), text, 28, White, TextAlign.Left);

    // Each page carries an underline beneath its own tab, so the open page's tab is marked. The name page is open first.
    private static DraftObject Page(int number, params DraftObject[] kids)
    {
        // The mark sits above the page, just under its tab. For page 2 it starts at 290 within the
        // page, which is 320 on the card, and tab 2 spans 310 to 440, so the 110-wide mark is
        // centred beneath it. A change to the tab spacing must be made here as well.
        var page = Obj(Pages[number], Panel(DraftPlace.Box(30, 160, 840, 300), "#0b1120a0").Rounded(0.06).PassThrough())
            .Holding(kids)
            .Holding(Obj("TabMark", Panel(DraftPlace.Box(number * 140 + 10, -16, 110, 5), Orange[0]).Rounded(1.0).PassThrough()));
        return number == 0 ? page : page.Hidden();
    }

    /// <summary>
    /// Options stand 260 apart: the third toggle starts at 560 and its text ends at 810 on a page
    /// 840 wide, so a fourth would not fit.
    /// </summary>
    private static DraftObject Choices(string page, params string[] options)
    {
        const double top = 130;
        // Both the toggles' handlers and the group's option list use this path, so it must match
        // the real nesting and object names.
        string path = $"/Canvas/Profile/Card/{page}/Choices";
        var kids = new List<DraftObject>();
        for (int k = 0; k < options.Length; k++)
        {
            // The first option starts on. Each toggle passes its own index to Pick, and that index
            // is also its position in the group's Options.
            kids.Add(Obj($"Option{k}", DraftPart.Of<Toggle>()
                .Set(nameof(Toggle.IsOn), k == 0)
                .Placed(DraftPlace.Box(40 + k * 260, top, 60, 34))
                .Set(nameof(Toggle.OnChanged), DraftHandler.On<ToggleGroup>(path, nameof(ToggleGroup.Pick), k))));
            kids.Add(Obj($"Text{k}", Label(DraftPlace.Box(110 + k * 260, top - 4, 180, 42), options[k], 24, White, TextAlign.Left)));
        }
        return Obj("Choices", Panel(DraftPlace.Fill(), Clear).PassThrough(),
                DraftPart.Of<ToggleGroup>().Set(nameof(ToggleGroup.Options), Enumerable.Range(0, options.Length).Select(k => $"{path}/Option{k}").ToArray()))
            .Holding(kids);
    }

    /// <summary>
    /// Six flags to a row: i = 7 gives column 1, row 1, so x = 170 and y = 160. Two rows end at
    /// 234; a third would pass the page's height of 300, so 12 flags fit.
    /// </summary>
    private static DraftObject Flag(int i) =>
        Button($"Flag{i}", DraftPlace.Box(40 + (i % 6) * 130, 40 + (i / 6) * 120, 110, 74), null, Menu(nameof(Mainmenu.FlagSet), i), Paper,
            roundness: 0.05, icon: $"flag_{i}", children: Mark(i, 0.1));

    /// <summary>
    /// Four avatars to a row: i = 5 lands at x = 260, y = 160. The second row ends at 280, so eight
    /// fit on the page.
    /// </summary>
    private static DraftObject Avatar(int i) =>
        Button($"Avatar{i}", DraftPlace.Box(70 + (i % 4) * 190, 20 + (i / 4) * 140, 120, 120), null, Menu(nameof(Mainmenu.AvatarSet), i), Paper,
            roundness: 1.0, icon: $"avatar_{i}", children: Mark(i, 1.0));

    /// <summary>
    /// The negative insets push the gold frame 6 beyond the button on each side. Item 0 starts
    /// marked, so a flag and an avatar appear chosen before the player touches anything.
    /// </summary>
    private static DraftObject Mark(int i, double roundness)
    {
        var mark = Obj("Mark", Panel(DraftPlace.Fill(-6, -6, -6, -6), Clear).Edged(Gold, 4).PassThrough().Rounded(roundness));
        return i == 0 ? mark : mark.Hidden();
    }
}
