/*
 * Drives the mission steps that start when the player enters a tagged volume: the mid-level cut
 * scene, the end of a level, the contact's scene, getting into the vehicle, the ending animation
 * and failure. Tests open a level through Playing, enter a volume at second 0 and then check each
 * stage at its absolute second. Drag on the rigid body shows whether the vehicle or character is
 * being held, and the volume switching off shows that it was used up.
 */
using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

[Collection(SharedStatics.Collection)]
public class MissionStepTests
{
    /// <summary>
    /// The tests read three kinds of value here: 12 while the vehicle brakes, 100 while the
    /// character is held, and 0.01 or 0 once they are free again.
    /// </summary>
    private static float Drag(SceneObject body) => body.Require<RigidBody>().Drag;

    /// <summary>A level in play: the intro skipped so only the step under test runs.</summary>
    private static GameRig Playing(int level, int vehicle = 2)
    {
        var w = GameplayRig.Open(level, vehicle);
        // Level 1 has no intro to skip. Elsewhere the skip ends the intro without moving the
        // clock, so step times still count from zero. The advertisement calls this causes are then
        // cleared.
        if (level != 1) w.Gm.StrtSkip();
        w.TakeAds();
        return w;
    }

    [Fact]
    public void A_mid_level_cut_scene_brakes_places_plays_the_vehicles_scene_and_returns_control()
    {
        var w = Playing(4, vehicle: 2);
        var gm = w.Gm;
        // The first index is the chosen vehicle and the child index is the level, so vehicle 2
        // must play its own version while vehicle 0's stays off.
        var cut = gm.CutSeen[2].Child(4);
        w.Enter("Mid");
        Assert.False(w.Find("/Volumes/Mid").ActiveSelf);
        Assert.Equal(12f, Drag(w.Vehicle));
        Assert.False(GameplayRig.At(w.Vehicle, gm.CutSeenPos[4]));

        // Braking lasts two seconds, then the scene runs for 13, which puts the return of control
        // at second 15.
        w.RunToJustBefore(2);
        Assert.False(cut.ActiveSelf);
        w.RunTo(2);
        Assert.True(GameplayRig.At(w.Vehicle, gm.CutSeenPos[4]));
        Assert.Equal(0.03f, w.Music);
        Assert.True(cut.ActiveSelf);
        Assert.False(gm.CutSeen[0].Child(4).ActiveSelf);
        Assert.False(w.VehicleCamOn);
        Assert.False(gm.VehicleCntrl.ActiveSelf);

        w.RunToJustBefore(15);
        Assert.True(cut.ActiveSelf);
        w.RunTo(15);
        Assert.False(cut.ActiveSelf);
        Assert.True(w.VehicleCamOn);
        Assert.Equal(0.01f, Drag(w.Vehicle));
        Assert.True(gm.VehicleCntrl.ActiveSelf);
        Assert.Equal(GamePlay.PlayVolume, w.Music);
    }

    [Fact]
    public void Arriving_at_the_end_brakes_then_places_then_reports_the_win()
    {
        var w = Playing(0);
        w.Enter("End");
        Assert.False(w.Find("/Volumes/End").ActiveSelf);
        Assert.Equal(12f, Drag(w.Vehicle));
        w.RunToJustBefore(1);
        Assert.False(GameplayRig.At(w.Vehicle, w.Gm.LvlEndPos[0]));
        w.RunTo(1);
        Assert.True(GameplayRig.At(w.Vehicle, w.Gm.LvlEndPos[0]));
        // The three stages are braking at 0, placing at 1 and the win at 2. Cash is still zero
        // just before second 2, which proves that the reward of 1000 waits for the last stage.
        w.RunToJustBefore(2);
        Assert.Equal(0, w.Prefs.GetInt("TotalCash"));
        w.RunTo(2);
        Assert.Equal(1000, w.Prefs.GetInt("TotalCash"));
        // The brake is not released after the win, so the vehicle stays held at the end position.
        Assert.Equal(12f, Drag(w.Vehicle));
    }

    [Fact]
    public void The_character_step_holds_the_character_then_runs_a_44_second_cut_scene()
    {
        var w = Playing(1);
        var gm = w.Gm;
        var body = gm.Tpc.Child(0);
        w.Enter("Character");
        Assert.False(w.Find("/Volumes/Character").ActiveSelf);
        Assert.Equal(100f, Drag(body));
        Assert.True(gm.Tpc.Child(2).ActiveSelf);

        w.RunTo(1);
        Assert.False(gm.Tpc.Child(2).ActiveSelf);
        Assert.True(gm.LvlStrtAnim[1].ActiveSelf);
        Assert.False(gm.Tpc.ActiveSelf);
        Assert.True(gm.Skip2.ActiveSelf);
        Assert.Equal(0f, w.Music);

        // The scene starts at second 1 and lasts 44 seconds, hence 45.
        w.RunToJustBefore(45);
        Assert.False(gm.Tpc.ActiveSelf);
        w.RunTo(45);
        Assert.True(gm.Tpc.Child(2).ActiveSelf);
        Assert.True(GameplayRig.At(body, gm.TpcPos[1]));
        Assert.False(gm.LvlStrtAnim[1].ActiveSelf);
        Assert.True(gm.Tpc.ActiveSelf);
        Assert.True(gm.LvlItems[1].ActiveSelf);
        // The character is back in view but still held, with the music silent; both are released
        // one second later, at 46.
        Assert.Equal(100f, Drag(body));
        Assert.Equal(0f, w.Music);

        w.RunTo(46);
        Assert.Equal(0f, Drag(body));
        Assert.Equal(GamePlay.PlayVolume, w.Music);
        Assert.False(gm.Skip2.ActiveSelf);
    }

    [Fact]
    public void Getting_into_the_vehicle_happens_at_once()
    {
        var w = Playing(2, vehicle: 1);
        var gm = w.Gm;
        // Puts the vehicle somewhere else first, so that the later position check proves the step
        // moved it to the start.
        w.Vehicle.Position = new(77, 0, 77);
        w.Enter("CarSit");
        Assert.False(w.Find("/Volumes/CarSit").ActiveSelf);
        Assert.Equal(100f, Drag(gm.Tpc.Child(0)));
        Assert.False(gm.Tpc.ActiveSelf);
        Assert.True(w.Vehicle.ActiveSelf);
        Assert.True(GameplayRig.At(w.Vehicle, gm.LvlStrtPos[2]));
        Assert.True(w.VehicleCamOn);
        Assert.True(gm.VehicleCntrl.ActiveSelf);
    }

    /// <summary>
    /// Rows are level and animation length. Two seconds of braking and placing come first, so level
    /// 3 reaches the shooting phase at second 12 and levels 1 and 4 at second 42.
    /// </summary>
    [Theory]
    [InlineData(3, 10)]
    [InlineData(1, 40)]
    [InlineData(4, 40)]
    public void The_end_animation_runs_its_length_before_the_shooting_phase(int n, double animationSeconds)
    {
        var w = Playing(n);
        var gm = w.Gm;
        w.Enter("EndAnim");
        Assert.False(w.Find("/Volumes/EndAnim").ActiveSelf);
        Assert.Equal(12f, Drag(w.Vehicle));
        w.RunTo(1);
        Assert.True(GameplayRig.At(w.Vehicle, gm.LvlEndPos[n]));
        Assert.True(gm.Driver.ActiveSelf);
        w.RunTo(2);
        Assert.False(gm.Driver.ActiveSelf);
        Assert.Equal(0f, w.Music);
        Assert.True(gm.LvlEndAnim[n].ActiveSelf);
        Assert.False(w.VehicleCamOn);
        Assert.False(gm.VehicleCntrl.ActiveSelf);

        // Neither the shooter nor the enemies may appear while the animation still plays, or the
        // fight would begin unseen.
        w.RunToJustBefore(2 + animationSeconds);
        Assert.True(gm.LvlEndAnim[n].ActiveSelf);
        Assert.False(gm.Tps.ActiveSelf);
        Assert.False(gm.Enemy[n].ActiveSelf);
        w.RunTo(2 + animationSeconds);
        Assert.False(gm.LvlEndAnim[n].ActiveSelf);
        Assert.Equal(GamePlay.PlayVolume, w.Music);
        Assert.True(gm.Tps.ActiveSelf);
        Assert.True(GameplayRig.At(gm.Tps.Child(0), gm.TpsPos[n]));
        Assert.True(gm.Enemy[n].ActiveSelf);
    }

    [Fact]
    public void A_fail_volume_starts_the_failure_at_once()
    {
        var w = Playing(4);
        w.Enter("Fail");
        Assert.False(w.Find("/Volumes/Fail").ActiveSelf);
        Assert.Equal(1, w.Gm.EneDie.PlayCount);
        w.RunTo(8);
        Assert.True(w.Gm.LvlFail.ActiveSelf);
    }

    [Fact]
    public void A_volume_with_another_tag_does_nothing_and_stays()
    {
        var w = Playing(0);
        w.Enter("Other");
        Assert.True(w.Find("/Volumes/Other").ActiveSelf);
        // No sequence owned by the rider means that no step was even queued; the following minute
        // and the empty preferences confirm that nothing was paid or failed later.
        Assert.Equal(0, w.Runtime.Sequences.CountOwnedBy(w.Rider));
        w.RunTo(60);
        Assert.Empty(w.Prefs.Snapshot());
        Assert.False(w.Gm.LvlFail.ActiveSelf);
    }

    [Fact]
    public void The_level_controllers_stop_all_leaves_the_mission_steps_running()
    {
        // Opened directly instead of through Playing, because the intro must still be running when
        // the mid-level step begins.
        var w = GameplayRig.Open(4);
        w.Enter("Mid");
        w.Gm.StrtSkip();
        w.RunTo(15);
        // The skip turns the controls on by itself, so the drag is the telling sign: it falls back
        // from 12 to 0.01 only if the cut scene step survived and ran to its end at second 15.
        Assert.Equal(0.01f, Drag(w.Vehicle));
        Assert.True(w.Gm.VehicleCntrl.ActiveSelf);
    }
}
