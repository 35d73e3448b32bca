/*
 * Checks the state the menu is in after its scene has started, for different contents of the
 * preference store. Each test fills a MemoryPreferenceStore first, opens the menu on it through
 * MenuRig, and then reads scene objects, the vehicle kit's mode and the store itself. The order
 * matters because the start both reads the store and writes defaults back into it.
 */
using Xunit;

namespace CityMissions.Game.Tests;

[Collection(SharedStatics.Collection)]
public class MainMenuStartTests
{
    private const string Levels = "/Canvas/Levels/LevelPanel";

    [Fact]
    public void A_fresh_install_opens_on_the_profile_with_no_coins_vehicle_0_owned_and_only_level_0_open()
    {
        var prefs = new MemoryPreferenceStore();
        var rig = MenuRig.Open(prefs);

        Assert.True(rig.Shown("/Canvas/Profile"));
        Assert.Empty(rig.ShownPanels());
        foreach (var coins in rig.Menu().totalCoins) Assert.Equal("0", coins.Text);
        Assert.Equal(1, prefs.GetInt("Vehicle0"));
        // Has shows that the start wrote the key; the value 0 alone might not tell a written
        // default from a missing key.
        Assert.True(prefs.Has("MyControl"));
        Assert.Equal(0, prefs.GetInt("MyControl"));
        Assert.Equal(ControllerMode.SteeringWheel, VehicleKitSettings.CurrentMode(rig.Runtime));
        Assert.Equal(1, rig.Runtime.Clock.TimeScale);
        Assert.Equal(0, rig.Platform.TargetFrameRate);

        Assert.True(rig.Get<Button>($"{Levels}/Level0").Interactable);
        // Level 0 was checked on its own above, so the loop begins at 1 and expects levels 1 to 6
        // to be both unclickable and marked with a lock.
        for (int i = 1; i < 7; i++)
        {
            Assert.False(rig.Get<Button>($"{Levels}/Level{i}").Interactable);
            Assert.True(rig.Find($"{Levels}/Level{i}/Lock").ActiveSelf);
        }
        for (int i = 0; i < 7; i++) Assert.False(rig.Find($"{Levels}/Level{i}/Done").ActiveSelf);
    }

    // Stored scheme, the mode the kit ends in, and which of T, S, B shows. The kit starts in tilt here,
    // so a scheme that is not applied shows as tilt staying on with the scene's indicators (S).
    [Theory]
    [InlineData(null, ControllerMode.SteeringWheel, "S", 0)]
    [InlineData(0, ControllerMode.SteeringWheel, "S", 0)]
    [InlineData(1, ControllerMode.TouchButtons, "B", 1)]
    [InlineData(2, ControllerMode.Tilt, "T", 2)]
    [InlineData(5, ControllerMode.Tilt, "S", 5)]
    public void The_menu_start_applies_the_stored_control_scheme(int? stored, ControllerMode mode, string indicator, int storedAfter)
    {
        var prefs = MenuRig.WithProfile();
        // A null row leaves the key out, so the 0 expected in storedAfter has to come from the
        // menu start itself.
        if (stored is int s) prefs.SetInt("MyControl", s);
        var rig = MenuRig.Open(prefs, r => VehicleKitSettings.SelectMode(r.Runtime, ControllerMode.Tilt));
        var menu = rig.Menu();

        Assert.Equal(mode, VehicleKitSettings.CurrentMode(rig.Runtime));
        // An unknown scheme is not put right in the store: 5 goes in and 5 is still there
        // afterwards.
        Assert.Equal(storedAfter, prefs.GetInt("MyControl"));
        Assert.Equal(indicator == "T", menu.T.ActiveSelf);
        Assert.Equal(indicator == "S", menu.S.ActiveSelf);
        Assert.Equal(indicator == "B", menu.B.ActiveSelf);
    }

    [Fact]
    public void Coins_are_read_once_at_the_start_and_every_text_shows_the_stored_total()
    {
        var prefs = MenuRig.WithProfile();
        // Must be stored before the menu opens, since the texts take their total at the start.
        prefs.SetInt("TotalCash", 12345);
        var rig = MenuRig.Open(prefs);

        Assert.All(rig.Menu().totalCoins, t => Assert.Equal("12345", t.Text));
        // The garage holds a coin text of its own, outside the menu's totalCoins, and it has to
        // show the same total.
        Assert.Equal("12345", rig.Garage().totalCoins.Text);
        Assert.Equal(new[] { "Main" }, rig.ShownPanels());
        Assert.False(rig.Shown("/Canvas/Profile"));
        Assert.Equal("Ada", rig.Text("/Canvas/Main/Profile/Name"));
    }
}
