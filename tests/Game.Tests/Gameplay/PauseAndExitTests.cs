/*
 * Presses the buttons of a running level: pause and resume, the ways out, the control switch, horn
 * and music. Pause and the exits share one rhythm, in which the loading card goes up at once, an
 * interstitial comes at second 3 and the panel or new scene at second 6. The tests step the clock
 * to either side of those moments. An exit replaces the scene and its GamePlay, so w.Gm has to be
 * read again after the load.
 */
using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

[Collection(SharedStatics.Collection)]
public class PauseAndExitTests
{
    private static GameRig Playing(int level)
    {
        var w = GameplayRig.Open(level, vehicle: 2);
        if (level != 1) w.Gm.StrtSkip();
        w.TakeAds();
        return w;
    }

    [Fact]
    public void Pause_freezes_the_vehicle_and_shows_the_panel_after_the_adverts()
    {
        var w = Playing(3);
        var gm = w.Gm;
        var body = w.Vehicle.Require<RigidBody>();
        gm.Pause();
        Assert.True(gm.Loading.ActiveSelf);
        Assert.True(body.IsKinematic);
        Assert.Equal(1, w.Holder.BtnSnd.PlayCount);
        Assert.Equal(new[] { AdCall.Rectangle }, w.TakeAds());
        w.RunTo(3);
        Assert.Equal(new[] { AdCall.Interstitial }, w.TakeAds());
        w.RunToJustBefore(6);
        Assert.False(gm.PauPan.ActiveSelf);
        Assert.True(gm.Loading.ActiveSelf);
        w.RunTo(6);
        Assert.True(gm.PauPan.ActiveSelf);
        Assert.False(gm.Loading.ActiveSelf);
        // The clock keeps its full speed under the panel; what holds the vehicle is its kinematic
        // body, which resume releases at once.
        Assert.Equal(1.0, w.Runtime.Clock.TimeScale);

        gm.resume();
        Assert.False(body.IsKinematic);
        Assert.False(gm.PauPan.ActiveSelf);
        Assert.Equal(2, w.Holder.BtnSnd.PlayCount);
        Assert.Equal(new[] { AdCall.HideRectangle }, w.TakeAds());
    }

    /// <summary>Each exit: its adverts, then the scene it opens and the level number it leaves.</summary>
    [Theory]
    [InlineData("Restrt", 3, "GamePlay", 3)]
    [InlineData("Next", 3, "GamePlay", 4)]
    [InlineData("Next", 5, "GamePlay", 6)]
    [InlineData("Next", 6, "MainMenu", 6)]
    [InlineData("home", 3, "MainMenu", 3)]
    public void Each_exit_covers_the_screen_shows_an_interstitial_and_loads_6_seconds_later(string exit, int n, string scene, int levelAfter)
    {
        var w = Playing(n);
        var gm = w.Gm;
        // Two calls leave kills or a running win sequence behind, depending on the level: level 3
        // is won, level 5 has two of its six kills. The exit must work over that, and the reloaded
        // scene must start again with Kill at 0.
        gm.LvlComFun();
        gm.LvlComFun();
        int loads = w.Runtime.Scenes.LoadsDone;
        int musicStarts = w.Holder.Bg.PlayCount;
        w.TakeAds();
        // Found by name at run time, so renaming one of these methods breaks the rows above
        // without a compile error.
        typeof(GamePlay).GetMethod(exit)!.Invoke(gm, null);
        Assert.True(gm.Loading.ActiveSelf);
        Assert.Equal(1, w.Holder.BtnSnd.PlayCount);
        // Home starts the menu music from its beginning; the other exits leave the music alone.
        Assert.Same(exit == "home" ? w.Holder.MmBg : w.Holder.GpBg, w.Holder.Bg.Clip);
        Assert.Equal(musicStarts + (exit == "home" ? 1 : 0), w.Holder.Bg.PlayCount);

        w.RunToJustBefore(3);
        Assert.DoesNotContain(AdCall.Interstitial, w.TakeAds());
        w.RunTo(3);
        Assert.Contains(AdCall.Interstitial, w.TakeAds());
        w.RunToJustBefore(6);
        Assert.Equal(loads, w.Runtime.Scenes.LoadsDone);
        // The level number moves on with the load, not with the press: Next on level 3 still reads
        // 3 here and 4 after second 6.
        Assert.Equal(n, w.Level);
        w.TakeAds();
        w.RunTo(6);
        Assert.Equal(loads + 1, w.Runtime.Scenes.LoadsDone);
        Assert.Equal(scene, w.Scene);
        Assert.Equal(levelAfter, w.Level);
        var lastFrame = w.TakeAds();
        // Level 6 is the last, so Next goes to the menu and keeps the number at 6. Unlike home, it
        // hides the banner in the loading frame and leaves the gameplay music on.
        if (exit == "Next" && scene == "MainMenu")
        {
            Assert.Equal(new[] { AdCall.HideRectangle }, lastFrame);
            Assert.Same(w.Holder.GpBg, w.Holder.Bg.Clip);
        }
        if (scene == "GamePlay")
        {
            Assert.NotSame(gm, GamePlay.instance);
            Assert.Equal(0, w.Gm.Kill);
            Assert.True(w.Gm.Levels[levelAfter].ActiveSelf);
        }
    }

    [Fact]
    public void Home_hides_the_banner_a_second_before_leaving()
    {
        var w = Playing(0);
        w.Gm.home();
        w.RunToJustBefore(5);
        Assert.DoesNotContain(AdCall.HideRectangle, w.TakeAds());
        w.RunTo(5);
        Assert.Equal(new[] { AdCall.HideRectangle }, w.TakeAds());
        w.RunTo(6);
        Assert.Equal("MainMenu", w.Scene);
    }

    [Theory]
    [InlineData(null, 1, ControllerMode.TouchButtons)]
    [InlineData(0, 1, ControllerMode.TouchButtons)]
    [InlineData(1, 0, ControllerMode.SteeringWheel)]
    [InlineData(2, 0, ControllerMode.SteeringWheel)]
    public void The_control_switch_toggles_wheel_and_buttons_and_leaves_tilt_for_the_wheel(int? stored, int written, ControllerMode mode)
    {
        // A missing key counts as 0. The switch writes 1 (buttons) over 0 and writes 0 (wheel)
        // over anything else tried, so a stored 2 goes to the wheel and not to the buttons.
        var w = GameplayRig.Open(3, prefs: p => { if (stored is int s) p.SetInt("MyControl", s); });
        // Starts from a mode that no row expects, so the check below cannot pass unless the switch
        // really sets one.
        VehicleKitSettings.SelectMode(w.Runtime, ControllerMode.Tilt);
        w.Gm.CntrlChg();
        Assert.Equal(written, w.Prefs.GetInt("MyControl"));
        Assert.Equal(mode, VehicleKitSettings.CurrentMode(w.Runtime));
        Assert.Equal(1, w.Holder.BtnSnd.PlayCount);
    }

    [Fact]
    public void Horn_and_music_buttons_store_nothing_and_play_no_click()
    {
        var w = Playing(3);
        w.Gm.MusicOff();
        Assert.Equal(0f, w.Music);
        w.Gm.MusicOn();
        Assert.Equal(GamePlay.PlayVolume, w.Music);
        w.Gm.HornBtn();
        Assert.Equal(1, w.Gm.Horn.PlayCount);
        Assert.Equal(0, w.Holder.BtnSnd.PlayCount);
        Assert.Empty(w.Prefs.Snapshot());
    }

    [Fact]
    public void A_skip_cancels_a_pending_pause_along_with_the_intro()
    {
        // Opened without Playing, so the intro is still going when Pause is pressed. Running to 10
        // passes second 6, when the panel would have come.
        var w = GameplayRig.Open(3);
        w.Gm.Pause();
        w.Gm.StrtSkip();
        w.RunTo(10);
        Assert.False(w.Gm.PauPan.ActiveSelf);
        Assert.True(w.Gm.Loading.ActiveSelf);
    }
}
