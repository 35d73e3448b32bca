using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>The shipped gameplay scene: every level is wired so its rule can be met and its failure reached.</summary>
[Collection(SharedStatics.Collection)]
public class GamePlaySceneTests
{
    private static readonly string RealScene = File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json"));

    private static GameRig Open(int level, int vehicle) => GameplayRig.Open(level, vehicle, sceneText: RealScene);

    /// <summary>Walks the route the beacon shows, one volume at a time, and stands in for the shooter kit's kills.</summary>
    private static double PlayThrough(GameRig w, double limitSeconds)
    {
        var beacon = (MissionBeacon)w.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!;
        var gm = w.Gm;
        var events = ShooterEvents.Of(w.Runtime);
        while (!gm.LvlCom.ActiveSelf && w.Seconds < limitSeconds)
        {
            w.Host.Step();
            if (gm.Instruction.Child(0).ActiveSelf) gm.InstruOk();
            var target = beacon.Target;
            // A player is in one place at a time: the next volume waits for the step under way.
            var body = gm.Tpc.ActiveInScene ? gm.Tpc.Child(0) : gm.Vehicle;
            if (target == null || Busy(w, gm) || gm.Skip2.ActiveSelf) continue;
            if (target.Tag is "MidTrigger" or "EndTrigger" or "Character" or "CarSit" or "EndAnimTrigger")
            {
                body.Require<Player>().Reached(target);
            }
            else if (gm.Tps.ActiveInScene && target.Parent == gm.Enemy[w.Level])
            {
                target.SetActive(false);
                events.RaiseEnemyDied();
            }
        }
        return w.Seconds;
    }

    private static bool Busy(GameRig w, GamePlay gm)
    {
        foreach (var p in new[] { gm.Vehicle, gm.Tpc.Child(0) })
            if (w.Runtime.Sequences.CountOwnedBy(p.Require<Player>()) > 0) return true;
        return false;
    }

    [Theory]
    [InlineData(0, 0, 30 + 15 + 2 + 8)]
    [InlineData(1, 1, 45 + 42 + 8)] // the contact scene's skip leaves with the scene
    [InlineData(2, 2, 54 + 2 + 21)]
    [InlineData(3, 0, 20 + 2 + 10 + 2 + 19 + 6)]
    [InlineData(4, 1, 40 + 15 + 2 + 34)]
    [InlineData(5, 2, 23 + 8)]
    [InlineData(6, 0, 20 + 2 + 8)]
    public void Each_level_can_be_won_along_its_beacon_route(int n, int vehicle, double seconds)
    {
        var w = Open(n, vehicle);
        double took = PlayThrough(w, seconds + 5);
        Assert.True(w.Gm.LvlCom.ActiveSelf, $"level {n} not won after {took} s");
        Assert.InRange(took, seconds, seconds + 1);
        Assert.Equal(1, w.Prefs.GetInt(PrefKeys.UnlockLevel(n)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    public void The_driving_levels_fail_in_the_harbour(int n)
    {
        var w = Open(n, 0);
        w.Gm.StrtSkip();
        var water = w.Gm.Levels[n].FindChild("HarbourWater")!;
        Assert.Equal("Fail", water.Tag);
        w.Gm.Vehicle.Require<Player>().Reached(water);
        w.RunTo(8);
        Assert.True(w.Gm.LvlFail.ActiveSelf);
    }

    [Fact]
    public void A_shortened_level_list_is_named_itself_not_the_first_per_level_array()
    {
        var shortened = RealScene.Replace("\"/Levels/Level5\",\n      \"/Levels/Level6\"\n", "\"/Levels/Level5\"\n", StringComparison.Ordinal);
        Assert.NotEqual(RealScene, shortened);
        var e = Assert.Throws<InvalidOperationException>(() => GameplayRig.Open(0, 0, sceneText: shortened));
        Assert.Contains("field 'Levels': needs 7 levels", e.Message);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 2)]
    [InlineData(5, 6)]
    public void The_shooting_levels_hold_their_enemy_count(int n, int enemies) =>
        Assert.Equal(enemies, Open(n, 0).Gm.Enemy[n].ChildCount);

    /// <summary>Every in-level button and the handler of the level controller it presses.</summary>
    [Theory]
    [InlineData("/Canvas/Hud/Pause", "Pause")]
    [InlineData("/Canvas/Hud/Horn", "HornBtn")]
    [InlineData("/Canvas/Hud/MusicOn", "MusicOn")]
    [InlineData("/Canvas/Hud/MusicOff", "MusicOff")]
    [InlineData("/Canvas/Hud/Controls", "CntrlChg")]
    [InlineData("/Canvas/Instruction/Panel/Ok", "InstruOk")]
    [InlineData("/Canvas/Skip", "StrtSkip")]
    [InlineData("/Canvas/Skip2", "StrtSkip2")]
    [InlineData("/Canvas/PauPan/Box/Resume", "resume")]
    [InlineData("/Canvas/PauPan/Box/Restart", "Restrt")]
    [InlineData("/Canvas/PauPan/Box/Home", "home")]
    [InlineData("/Canvas/LvlCom/Box/Next", "Next")]
    [InlineData("/Canvas/LvlCom/Box/Restart", "Restrt")]
    [InlineData("/Canvas/LvlCom/Box/Home", "home")]
    [InlineData("/Canvas/LvlFail/Box/Restart", "Restrt")]
    [InlineData("/Canvas/LvlFail/Box/Home", "home")]
    public void Each_button_presses_its_handler_on_the_level_controller(string button, string handler)
    {
        var w = Open(0, 0);
        var binding = w.Find(button).Require<Button>().OnClick;
        Assert.NotNull(binding);
        Assert.Same(w.Gm, binding!.Target);
        Assert.Equal(handler, binding.Method);
    }

    [Fact]
    public void Enter_in_a_level_finds_the_skip_first_and_in_play_presses_no_button_unseen()
    {
        var w = Open(0, 0);
        void Enter() { w.Runtime.Input.SetKey(Key.Enter, true); w.Host.Step(); w.Runtime.Input.SetKey(Key.Enter, false); w.Host.Step(); }
        w.RunTo(1);
        Enter(); // shows the focus, on the opening's skip rather than the control switch
        Assert.Equal("Skip", w.Runtime.Ui.Navigation.Focused?.Object.Name);
        Assert.True(w.Gm.Skip.ActiveSelf);
        Enter();
        Assert.False(w.Gm.Skip.ActiveSelf);

        w.RunTo(w.Seconds + 1);
        Enter(); // closes the driving help
        Assert.False(w.Gm.Instruction.Child(0).ActiveSelf);
        for (int i = 0; i < 4; i++) Enter(); // at the wheel Enter chooses nothing
        Assert.False(w.Prefs.Snapshot().ContainsKey("MyControl")); // the control switch was never pressed
        Assert.False(w.Runtime.Ui.Navigation.Enabled);
    }

    [Fact]
    public void A_pause_panel_comes_up_with_the_focus_on_resume_and_none_shown_over_the_card_before_it()
    {
        var w = Open(0, 0);
        w.Gm.StrtSkip();
        w.RunTo(w.Seconds + 1);
        Assert.Equal("Ok", w.Runtime.Ui.Navigation.Focused?.Object.Name); // the driving instructions' button
        w.Runtime.Input.SetKey(Key.W, true); // keys in use, so a focus would be drawn
        w.Host.Step();
        w.Runtime.Input.SetKey(Key.W, false);
        w.Gm.Pause();
        w.RunTo(w.Seconds + 3);
        Assert.False(w.Runtime.Ui.Navigation.Visible); // its ring is not drawn over the loading card
        w.RunTo(w.Seconds + 3.1);
        Assert.True(w.Gm.PauPan.ActiveSelf);
        Assert.Equal("Resume", w.Runtime.Ui.Navigation.Focused?.Object.Name); // Enter resumes, never restarts
        Assert.True(w.Runtime.Ui.Navigation.Visible);

        int clicks = w.Holder.BtnSnd.PlayCount;
        w.Runtime.Input.SetKey(Key.Escape, true); // the pause key again resumes, with Resume's click
        w.Host.Step();
        w.Runtime.Input.SetKey(Key.Escape, false);
        w.Host.Step();
        Assert.False(w.Gm.PauPan.ActiveSelf);
        Assert.False(w.Gm.Loading.ActiveSelf);
        Assert.Equal(clicks + 1, w.Holder.BtnSnd.PlayCount);
    }

    [Fact]
    public void The_loading_overlay_covers_the_skip_buttons_and_the_panels_and_the_sounds_have_clips()
    {
        var w = Open(0, 0);
        var gm = w.Gm;
        Assert.NotNull(gm.EneDie.Clip);
        Assert.NotNull(gm.Horn.Clip);
        foreach (var o in new[] { gm.Skip, gm.Skip2, gm.PauPan, gm.LvlCom, gm.LvlFail, gm.Loading }) o.SetActive(true);
        w.Host.Step();
        var overlay = gm.Loading.Require<Panel>();
        // A skip pressed through the overlay would cancel the advert sequence that is to take it down again.
        foreach (var path in new[] { "/Canvas/Skip", "/Canvas/Skip2", "/Canvas/PauPan/Box/Home", "/Canvas/LvlCom/Box/Next", "/Canvas/LvlFail/Box/Restart" })
            Assert.Same(overlay, w.Runtime.Ui.HitTest(w.Find(path).Require<Button>().Rect.Center));
    }

    [Fact]
    public void Only_the_level_played_is_switched_on_and_the_intro_camera_outranks_the_rest()
    {
        var w = Open(4, 0);
        w.Host.Step();
        Assert.Equal(20, w.Runtime.ActiveCamera!.Priority);
        Assert.Single(w.Gm.Levels, l => l.ActiveSelf);
    }
}
