/*
 * Checks the sound and steering parts of the settings, which work without clicks or adverts. Music
 * and button sound belong to the holder in Splash.instance, which outlives a reload of the menu
 * scene, so the tests read volumes, clip and play count there and not on the menu. The control
 * schemes are checked in three places that must agree: the stored number, the kit's mode and the
 * T, S, B indicators.
 */
using Xunit;

namespace CityMissions.Game.Tests;

[Collection(SharedStatics.Collection)]
public class SoundAndControlTests
{
    /// <summary>
    /// The two ends differ. Going up from 3, sng becomes 4 but track_3 plays on without a restart,
    /// so the first step down sets 3 and starts track_3 again. At the bottom, SndDown stays on 0
    /// and restarts track_0 every time.
    /// </summary>
    [Fact]
    public void Stepping_through_the_tracks_stops_at_both_ends_without_a_click()
    {
        var rig = MenuRig.Open(MenuRig.WithProfile());
        var menu = rig.Menu();
        var bg = Splash.instance!.Bg;
        int clicks = MenuRig.Clicks;

        // step, sng after it, clip on the music, whether the music restarted
        var walk = new (Action Step, int Sng, string Clip, bool Restarted)[]
        {
            (menu.SndUp, 2, "track_2", true),
            (menu.SndUp, 3, "track_3", true),
            (menu.SndUp, 4, "track_3", false),
            (menu.SndUp, 4, "track_3", false),
            (menu.SndDown, 3, "track_3", true),
            (menu.SndDown, 2, "track_2", true),
            (menu.SndDown, 1, "track_1", true),
            (menu.SndDown, 0, "track_0", true),
            (menu.SndDown, 0, "track_0", true),
        };
        Assert.Equal(1, Mainmenu.sng);
        foreach (var (step, sng, clip, restarted) in walk)
        {
            // Read before each step, so a restart shows as exactly one more play even when the
            // clip stays the same.
            int plays = bg.PlayCount;
            step();
            Assert.Equal(sng, Mainmenu.sng);
            Assert.Equal(clip, bg.Clip!.Name);
            Assert.Equal(restarted ? plays + 1 : plays, bg.PlayCount);
        }
        Assert.Equal(clicks, MenuRig.Clicks);
    }

    [Fact]
    public void Music_off_on_and_the_sliders_set_the_volumes_silently()
    {
        var rig = MenuRig.Open(MenuRig.WithProfile());
        var menu = rig.Menu();
        var holder = Splash.instance!;
        int clicks = MenuRig.Clicks;

        menu.MusciSlider.Slide(0.8f);
        Assert.Equal(0.8f, holder.Bg.Volume);
        menu.SndOff();
        Assert.Equal(0f, holder.Bg.Volume);
        menu.SndPlay();
        // Switching the music on sets a fixed 0.3; the 0.8 chosen before it was switched off does
        // not come back.
        Assert.Equal(0.3f, holder.Bg.Volume);
        menu.SndOff();
        // Moving the slider while the music is off makes it audible again, without SndPlay.
        menu.MusciSlider.Slide(0.55f);
        Assert.Equal(0.55f, holder.Bg.Volume);

        menu.soundslider.Slide(0.25f);
        Assert.Equal(0.25f, holder.BtnSnd.Volume);
        Assert.Equal(0.55f, holder.Bg.Volume);
        Assert.Equal(clicks, MenuRig.Clicks);
        Assert.Empty(rig.Ads.TakeCalls());
    }

    [Fact]
    public void Volumes_and_the_track_last_for_the_run_while_the_sliders_open_where_the_scene_puts_them()
    {
        var rig = MenuRig.Open(MenuRig.WithProfile());
        rig.Menu().MusciSlider.Slide(0.9f);
        rig.Menu().SndUp();

        // Reloads the menu scene within the same runtime; the volume and sng must survive this,
        // though the menu object is built anew.
        rig.Runtime.Scenes.Load("MainMenu");
        rig.Frames(1);

        Assert.Equal(0.9f, Splash.instance!.Bg.Volume);
        Assert.Equal(2, Mainmenu.sng);
        // The slider does not follow the volume: it opens at the scene's 0.3 while the music still
        // plays at 0.9.
        Assert.Equal(0.3f, rig.Menu().MusciSlider.Value);
    }

    [Theory]
    [InlineData("Steering", 0, ControllerMode.SteeringWheel, "S")]
    [InlineData("Touch", 1, ControllerMode.TouchButtons, "B")]
    [InlineData("Tilt", 2, ControllerMode.Tilt, "T")]
    public void A_scheme_button_stores_applies_and_marks_its_scheme_silently(string handler, int stored, ControllerMode mode, string indicator)
    {
        var prefs = MenuRig.WithProfile();
        var rig = MenuRig.Open(prefs);
        var menu = rig.Menu();
        menu.setting();
        int clicks = MenuRig.Clicks;
        // Opening the settings has already clicked and asked for a rectangle advert. Both are
        // taken out of the way here, so that the scheme button alone is judged.
        rig.Ads.TakeCalls();

        rig.Click(handler switch
        {
            "Steering" => "/Canvas/Settings/Card/WheelBtn",
            "Touch" => "/Canvas/Settings/Card/ButtonsBtn",
            _ => "/Canvas/Settings/Card/TiltBtn",
        });

        Assert.Equal(stored, prefs.GetInt("MyControl"));
        Assert.Equal(mode, VehicleKitSettings.CurrentMode(rig.Runtime));
        Assert.Equal((indicator == "T", indicator == "S", indicator == "B"), (menu.T.ActiveSelf, menu.S.ActiveSelf, menu.B.ActiveSelf));
        Assert.Equal(clicks, MenuRig.Clicks);
        Assert.Empty(rig.Ads.TakeCalls());

        // The next start of the menu applies the stored scheme again.
        VehicleKitSettings.SelectMode(rig.Runtime, ControllerMode.Joystick);
        // The kit was just put in joystick mode, which no row expects, so the right mode after
        // this reload can come only from the stored scheme.
        rig.Runtime.Scenes.Load("MainMenu");
        rig.Frames(1);
        Assert.Equal(mode, VehicleKitSettings.CurrentMode(rig.Runtime));
    }
}
