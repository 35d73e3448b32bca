/*
 * Checks the paths between the menu's panels, the adverts asked for on the way, and the bindings
 * of the scene's buttons. The navigation tests call Mainmenu's handlers by name through Do, then
 * compare the shown panels, the showroom, the recorded advert calls and the click count. Steps
 * that only lead up to the tested handler make clicks and advert calls too, so these are read or
 * emptied in between. The binding tests at the end inspect what a button or slider would call,
 * without firing it.
 */
using Xunit;

namespace CityMissions.Game.Tests;

[Collection(SharedStatics.Collection)]
public class NavigationTests
{
    /// <summary>
    /// Runs handlers in order from a list of names separated by spaces, for example "play
    /// SelectVehicle Mode1" to reach the level selection. Each name must be a public method of
    /// Mainmenu without parameters; an unknown one gives null and fails the test at Invoke.
    /// </summary>
    private static void Do(GameRig rig, string steps)
    {
        // Dropping empty entries lets "" stand for no steps at all. Otherwise Split would return
        // one empty name, for which there is no handler.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            typeof(Mainmenu).GetMethod(step, Type.EmptyTypes)!.Invoke(rig.Menu(), null);
    }

    /// <summary>
    /// The showroom is a root object outside the canvas and not among the panels ShownPanels lists,
    /// so it needs its own check.
    /// </summary>
    private static bool ShowroomShown(GameRig rig) => rig.Find("/Showroom").ActiveSelf;

    /// <summary>
    /// In each row the first string leads to the starting panel and the second is the handler under
    /// test. A space in the third separates panels shown together, so "Settings Garage" means that
    /// settings opened while the garage and its showroom stayed on. The last string is the one
    /// advert call expected, or empty for none.
    /// </summary>
    [Theory]
    [InlineData("", "play", "Garage", true, "")]
    [InlineData("", "GarageBtn", "Garage", true, "")]
    [InlineData("play", "GarageBack", "Main", false, "")]
    [InlineData("play", "SelectVehicle", "Mode", false, AdCall.Interstitial)]
    [InlineData("play SelectVehicle", "ModeBack", "Garage", true, "")]
    [InlineData("play SelectVehicle", "Mode1", "Levels", false, "")]
    [InlineData("play SelectVehicle Mode1", "LvlSlct1Back", "Mode", false, "")]
    [InlineData("play", "setting", "Settings Garage", true, AdCall.Rectangle)]
    [InlineData("play setting", "SettingSave", "Garage", true, AdCall.HideRectangle)]
    [InlineData("", "MainBack", "Exit", false, AdCall.Rectangle)]
    [InlineData("MainBack", "No", "Main", false, AdCall.HideRectangle)]
    public void Each_handler_shows_its_panel_clicks_once_and_makes_its_advert_call(
        string before, string handler, string shown, bool showroom, string advert)
    {
        var rig = MenuRig.Open(MenuRig.WithProfile());
        Do(rig, before);
        // Throws away the calls made on the way, such as the interstitial of SelectVehicle, so
        // that the final check sees the tested handler's call alone. The click count is read after
        // those steps for the same reason.
        rig.Ads.TakeCalls();
        int clicks = MenuRig.Clicks;

        Do(rig, handler);

        Assert.Equal(shown.Split(' '), rig.ShownPanels());
        Assert.Equal(showroom, ShowroomShown(rig));
        Assert.Equal(advert.Length == 0 ? Array.Empty<string>() : new[] { advert }, rig.Ads.TakeCalls());
        Assert.Equal(clicks + 1, MenuRig.Clicks);
    }

    [Theory]
    [InlineData("")]
    [InlineData("play")]
    [InlineData("play SelectVehicle")]
    [InlineData("play SelectVehicle Mode1")]
    [InlineData("play setting")]
    [InlineData("setting")]
    [InlineData("play SelectVehicle ModeBack setting")]
    public void MainBack_then_No_returns_to_the_main_panel_from_any_panel_and_leaves_the_showroom_alone(string before)
    {
        var rig = MenuRig.Open(MenuRig.WithProfile());
        Do(rig, before);
        // The value depends on the way taken: on after "play", off after "play SelectVehicle", and
        // on again once ModeBack has returned to the garage. It is therefore noted here and not
        // fixed in the rows.
        bool showroom = ShowroomShown(rig);
        rig.Ads.TakeCalls();

        Do(rig, "MainBack");
        Assert.Equal(new[] { "Exit" }, rig.ShownPanels());
        Assert.Equal(showroom, ShowroomShown(rig));

        Do(rig, "No");
        Assert.Equal(new[] { "Main" }, rig.ShownPanels());
        Assert.Equal(showroom, ShowroomShown(rig));
        // The recorder was last emptied before MainBack, so this list covers both steps: the
        // rectangle comes with the dialog and goes with No.
        Assert.Equal(new[] { AdCall.Rectangle, AdCall.HideRectangle }, rig.Ads.TakeCalls());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosePan_closes_the_six_panels_and_nothing_else(bool showroom)
    {
        var rig = MenuRig.Open(MenuRig.WithProfile());
        // Opening the panels all together means that one forgotten by ClosePan would still be
        // showing at the end.
        foreach (var p in MenuRig.Panels) rig.Find(p).SetActive(true);
        // Runs with the showroom on and off, because a ClosePan that forced it to one state would
        // pass with that state alone.
        rig.Find("/Showroom").SetActive(showroom);
        rig.Find("/Canvas/Profile").SetActive(true);
        int clicks = MenuRig.Clicks;

        rig.Menu().ClosePan();

        Assert.Empty(rig.ShownPanels());
        Assert.Equal(showroom, ShowroomShown(rig));
        Assert.True(rig.Find("/Canvas/Profile").ActiveSelf);
        // ClosePan is a silent helper for other steps: it must add neither a click nor an advert
        // call of its own.
        Assert.Equal(clicks, MenuRig.Clicks);
        Assert.Empty(rig.Ads.TakeCalls());
    }

    [Fact]
    public void Exit_close_asks_to_quit_before_the_click()
    {
        var rig = MenuRig.Open(MenuRig.WithProfile());
        // No click count is negative, so if the quit callback never runs, the comparison below
        // fails.
        int clicksAtQuit = -1;
        // Notes the count at the moment quitting is requested. If it still equals the earlier
        // count, the click came afterwards.
        rig.Platform.OnQuit = () => clicksAtQuit = MenuRig.Clicks;
        int before = MenuRig.Clicks;

        rig.Menu().Exit_close();

        Assert.True(rig.Platform.QuitRequested);
        Assert.Equal(before, clicksAtQuit);
        Assert.Equal(before + 1, MenuRig.Clicks);
    }

    // The scene's buttons and the handler each one must call.
    [Theory]
    [InlineData("/Canvas/Main/Play", "play")]
    [InlineData("/Canvas/Main/GarageBtn", "GarageBtn")]
    [InlineData("/Canvas/Main/SettingsBtn", "setting")]
    [InlineData("/Canvas/Main/ExitBtn", "MainBack")]
    [InlineData("/Canvas/Main/RateUs", "RateUs")]
    [InlineData("/Canvas/Main/Privacy", "PP")]
    [InlineData("/Canvas/Main/MoreGames", "MoreGmaes")]
    [InlineData("/Canvas/Main/Website", "Open_Link")]
    [InlineData("/Canvas/Main/Promo", "Ad")]
    [InlineData("/Canvas/Garage/Back", "GarageBack")]
    [InlineData("/Canvas/Garage/Select", "SelectVehicle")]
    [InlineData("/Canvas/Garage/Prev", "Prevoius")]
    [InlineData("/Canvas/Garage/Next", "Next")]
    [InlineData("/Canvas/Garage/Buy", "Buy")]
    [InlineData("/Canvas/Garage/NoCoins/Card/Ok", "Ok")]
    [InlineData("/Canvas/Garage/Bought/Card/Ok", "Ok")]
    [InlineData("/Canvas/Mode/Career", "Mode1")]
    [InlineData("/Canvas/Mode/Back", "ModeBack")]
    [InlineData("/Canvas/Levels/LevelPanel/Back", "LvlSlct1Back")]
    [InlineData("/Canvas/Exit/Card/Yes", "Exit_close")]
    [InlineData("/Canvas/Exit/Card/No", "No")]
    [InlineData("/Canvas/Settings/Card/Save", "SettingSave")]
    [InlineData("/Canvas/Settings/Card/MusicOn", "SndPlay")]
    [InlineData("/Canvas/Settings/Card/MusicOff", "SndOff")]
    [InlineData("/Canvas/Settings/Card/TrackUp", "SndUp")]
    [InlineData("/Canvas/Settings/Card/TrackDown", "SndDown")]
    [InlineData("/Canvas/Settings/Card/TiltBtn", "Tilt")]
    [InlineData("/Canvas/Settings/Card/WheelBtn", "Steering")]
    [InlineData("/Canvas/Settings/Card/ButtonsBtn", "Touch")]
    [InlineData("/Canvas/Profile/Card/Save", "ProfSave")]
    [InlineData("/Canvas/Profile/Card/TabName", "Name")]
    [InlineData("/Canvas/Profile/Card/TabGender", "Gender")]
    [InlineData("/Canvas/Profile/Card/TabCredits", "Creadits")]
    [InlineData("/Canvas/Profile/Card/TabAge", "Age")]
    [InlineData("/Canvas/Profile/Card/TabFlag", "Flag")]
    [InlineData("/Canvas/Profile/Card/TabAvatar", "Avatar")]
    public void Each_button_of_the_menu_calls_its_handler(string path, string method)
    {
        var rig = MenuRig.Open();
        // The binding is read and not fired, so even Exit_close can be checked without leaving the
        // game.
        var binding = rig.Get<Button>(path).OnClick;
        Assert.NotNull(binding);
        Assert.Equal(method, binding!.Method);
    }

    [Fact]
    public void The_sliders_call_their_handlers_and_every_flag_avatar_and_level_passes_its_own_index()
    {
        var rig = MenuRig.Open();
        var menu = rig.Menu();
        Assert.Equal("MusicValue", menu.MusciSlider.OnChanged!.Method);
        Assert.Equal("SndValue", menu.soundslider.OnChanged!.Method);
        // The indices are compared as boxed objects through Equals, so the value and the type must
        // both match: the scene's argument has to be an int, not a text or a float with the same
        // number.
        for (int i = 0; i < 12; i++)
            Assert.Equal(("FlagSet", (object)i), (menu.Flags[i].Require<Button>().OnClick!.Method, menu.Flags[i].Require<Button>().OnClick!.Argument!));
        for (int i = 0; i < 8; i++)
            Assert.Equal(("AvatarSet", (object)i), (menu.Avatars[i].Require<Button>().OnClick!.Method, menu.Avatars[i].Require<Button>().OnClick!.Argument!));
        // Levels are found by their path in the scene, so the number in the object's name must
        // agree with the index its button passes.
        for (int i = 0; i < 7; i++)
        {
            var b = rig.Get<Button>($"/Canvas/Levels/LevelPanel/Level{i}").OnClick!;
            Assert.Equal(("LevelSelect", (object)i), (b.Method, b.Argument!));
        }
    }
}
