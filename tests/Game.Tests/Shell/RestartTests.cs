/*
 * Plays the game twice over one preference folder to tell what is saved from what starts over. The
 * first start accepts the consent, fills in the profile, changes the settings and buys a vehicle;
 * the second opens the folder again and reads the menu. Both starts share a process, so static
 * selections outlive the first one and the game itself has to reset them. The flag decides whether
 * the settings are saved, which changes only the expected track and volumes.
 */
using Xunit;

namespace CityMissions.Game.Tests;

[Collection(SharedStatics.Collection)]
public class RestartTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the settings' SAVE also keeps the track and the volumes
    public void A_restart_keeps_the_saved_progress_and_choices_and_puts_the_run_selections_back(bool settingsSaved)
    {
        using var tmp = new TempFolder();
        var folder = tmp.Path;
        {
            // The using block closes the store before the second start opens the same folder, so
            // what is read there has been through the disk.
            using (var store = PreferenceStore.Open(folder, TextWriter.Null))
            {
                // Set before the boot so that the purchase can be paid for; the second start
                // expects 1000 of it to be left.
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
                menu.soundslider.Slide(0.5f);
                // The tilt choice is expected after the restart in both cases, so it does not
                // depend on this call; the track and the two volumes do.
                if (settingsSaved) menu.SettingSave();
                menu.play();
                // Next moves the selection from vehicle 0 to vehicle 1, and Buy then applies to
                // it, hence the Vehicle1 key checked after the restart.
                rig.Garage().Next();
                rig.Garage().Buy();
                Assert.Equal(1, Garage._index);
            }

            using (var store = PreferenceStore.Open(folder, TextWriter.Null))
            {
                var rig = new GameRig(new RigOptions { Prefs = store }).Boot();
                // Nobody clicks the consent panel this time: reaching the menu at 22 s shows that
                // the stored consent was found. The limit is one second longer, and the time is
                // compared to three decimals.
                Assert.Equal(22.0, rig.RunUntilScene("MainMenu", 23), 3);
                var menu = rig.Menu();

                Assert.False(rig.Shown("/Canvas/Profile"));
                Assert.Equal("Robin", menu.MenuText.Text);
                Assert.All(menu.totalCoins, t => Assert.Equal("1000", t.Text));
                Assert.Equal(1, store.GetInt("Vehicle1"));
                Assert.Equal(2, store.GetInt("MyControl"));
                Assert.Equal(ControllerMode.Tilt, VehicleKitSettings.CurrentMode(rig.Runtime));
                Assert.True(menu.T.ActiveSelf);
                // The profile save kept the flag and avatar; the vehicle selection starts over.
                Assert.Equal((0, 4, 5), (Garage._index, Mainmenu.FlagNo, Mainmenu.AvatarNo));
                Assert.True(menu.MenuFlag.Child(4).ActiveSelf);
                Assert.False(menu.MenuFlag.Child(0).ActiveSelf);
                // Without the save, the track is back at 1, the music at 0.3 and the button sound
                // at 1, although the first start had changed them all.
                Assert.Equal(settingsSaved ? 2 : 1, Mainmenu.sng);
                Assert.Equal(settingsSaved ? 0.9f : 0.3f, Splash.instance!.Bg.Volume);
                Assert.Equal(settingsSaved ? 0.5f : 1f, Splash.instance!.BtnSnd.Volume);
                Assert.Equal(settingsSaved ? 0.9f : 0.3f, menu.MusciSlider.Value);
                if (settingsSaved) Assert.Same(Splash.instance.clips[2], Splash.instance.Bg.Clip);
            }
        }
    }
}
