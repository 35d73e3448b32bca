using CityMissions.Engine;
using CityMissions.Kits;
using Xunit;

namespace CityMissions.Game.Tests;

[Collection(SharedStatics.Collection)]
public class RestartTests
{
    [Fact]
    public void A_restart_keeps_the_saved_progress_and_puts_the_run_selections_back()
    {
        using var tmp = new TempFolder();
        var folder = tmp.Path;
        using (var store = PreferenceStore.Open(folder, TextWriter.Null))
        {
            store.SetInt("TotalCash", 3000);
            var rig = new GameRig(new RigOptions { Prefs = store }).Boot();
            rig.RunUntilScene("Splash1", 17);
            rig.Click("/Canvas/Consent/Card/Accept");
            rig.RunUntilScene("MainMenu", 7);
            var menu = rig.Menu();
            menu.UserName.Text = "Robin";
            menu.FlagSet(4);
            menu.AvatarSet(5);
            menu.ProfSave();
            menu.Tilt();
            menu.SndUp();
            menu.MusciSlider.Slide(0.9f);
            menu.play();
            rig.Garage().Next();
            rig.Garage().Buy();
            Assert.Equal(1, Garage._index);
        }

        using (var store = PreferenceStore.Open(folder, TextWriter.Null))
        {
            var rig = new GameRig(new RigOptions { Prefs = store }).Boot();
            Assert.Equal(22.0, rig.RunUntilScene("MainMenu", 23), 3);
            var menu = rig.Menu();

            Assert.False(rig.Shown("/Canvas/Profile"));
            Assert.Equal("Robin", menu.MenuText.Text);
            Assert.All(menu.totalCoins, t => Assert.Equal("1000", t.Text));
            Assert.Equal(1, store.GetInt("Vehicle1"));
            Assert.Equal(2, store.GetInt("MyControl"));
            Assert.Equal(ControllerMode.Tilt, VehicleKitSettings.CurrentMode(rig.Runtime));
            Assert.True(menu.T.ActiveSelf);
            // Not stored: the vehicle, flag, avatar and track selections and the volumes start over.
            Assert.Equal((0, 0, 0, 1), (Garage._index, Mainmenu.FlagNo, Mainmenu.AvatarNo, Mainmenu.sng));
            Assert.True(menu.MenuFlag.Child(0).ActiveSelf);
            Assert.Equal(0.3f, Splash.instance!.Bg.Volume);
        }
    }
}
