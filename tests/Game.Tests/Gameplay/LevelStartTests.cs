/*
 * Checks what a level switches on and off from opening until play begins, whether the intro runs
 * out, is skipped, or is refused a skip for want of a network. Most tests open a level through
 * GameplayRig, move the game clock to an absolute second and compare the state just before and
 * exactly at the moment of change. The Intros table supplies the length and expected handover, and
 * Seen gathers the real state in the same shape. The last two tests use the game's own scene,
 * where the real layout and traffic matter.
 */
using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>
/// Sharing one xUnit collection keeps these tests from running in parallel with others that touch
/// the same statics, such as GamePlay.instance and LevelSelection.LevelNo.
/// </summary>
[Collection(SharedStatics.Collection)]
public class LevelStartTests
{
    /// <summary>What a level hands the player when play begins.</summary>
    public record Handover(bool Vehicle, bool Camera, bool Controls, bool OnFoot, bool Shooter, bool Enemies, bool Instructions);

    /// <summary>
    /// Levels 3, 4 and 6 share this result: vehicle, chase camera and controls together, with
    /// nothing else on.
    /// </summary>
    private static readonly Handover Driving = new(true, true, true, false, false, false, false);

    /// <summary>
    /// Rows are level, intro length in seconds and expected handover. Level 1 is absent because it
    /// opens straight into play on foot. Level 0 expects the instruction panel instead of controls,
    /// and level 5 expects the shooter and enemies without a vehicle.
    /// </summary>
    public static TheoryData<int, double, Handover> Intros => new()
    {
        { 0, 30, new(true, true, false, false, false, false, true) },
        { 2, 54, new(true, false, false, true, false, false, false) },
        { 3, 20, Driving },
        { 4, 40, Driving },
        { 5, 23, new(false, false, false, false, true, true, false) },
        { 6, 20, Driving },
    };

    /// <summary>
    /// The arguments must stay in the order of Handover's parameters, since all are booleans and a
    /// swap would still compile. Only the enemy group depends on the level; the other objects are
    /// shared.
    /// </summary>
    private static Handover Seen(GameRig w, int n) => new(
        w.Vehicle.ActiveSelf, w.VehicleCamOn, w.Gm.VehicleCntrl.ActiveSelf, w.Gm.Tpc.ActiveSelf, w.Gm.Tps.ActiveSelf,
        w.Gm.Enemy[n].ActiveSelf, w.Gm.Instruction.Child(0).ActiveSelf);

    /// <summary>
    /// Record equality compares all seven flags, so one comparison with this value proves that
    /// nothing was handed over early.
    /// </summary>
    private static readonly Handover Nothing = new(false, false, false, false, false, false, false);

    /// <summary>
    /// The state is checked at opening, just before the intro's end and at the end, so an intro
    /// that is too short or too long fails. For level 2 the boundary is second 54.
    /// </summary>
    [Theory]
    [MemberData(nameof(Intros))]
    public void The_intro_runs_its_length_then_hands_over_the_level(int n, double introSeconds, Handover expected)
    {
        var w = GameplayRig.Open(n, vehicle: 1);
        var gm = w.Gm;
        Assert.Same(gm, GamePlay.instance);
        Assert.True(gm.Levels[n].ActiveSelf);
        // Comparing every entry with the chosen one proves that exactly one level is active, not
        // merely that the right one is.
        Assert.All(gm.Levels, l => Assert.Equal(l == gm.Levels[n], l.ActiveSelf));
        Assert.True(gm.Skip.ActiveSelf);
        Assert.Equal(0f, w.Music);
        Assert.Same(w.Holder.GpBg, w.Holder.Bg.Clip);
        Assert.True(w.Holder.Bg.Playing);
        Assert.Equal(new[] { AdCall.HideRectangle }, w.TakeAds());
        Assert.True(GameplayRig.At(w.Vehicle, gm.LvlStrtPos[n]));
        Assert.False(w.Vehicle.ActiveSelf);

        w.RunToJustBefore(introSeconds);
        Assert.False(gm.LvlItems[n].ActiveSelf);
        Assert.True(gm.LvlStrtAnim[n].ActiveSelf);
        Assert.True(gm.Skip.ActiveSelf);
        Assert.Equal(0f, w.Music);
        Assert.Equal(Nothing, Seen(w, n));

        w.RunTo(introSeconds);
        Assert.True(gm.LvlItems[n].ActiveSelf);
        Assert.False(gm.LvlStrtAnim[n].ActiveSelf);
        Assert.False(gm.Skip.ActiveSelf);
        Assert.Equal(GamePlay.PlayVolume, w.Music);
        Assert.Equal(expected, Seen(w, n));
        if (n == 2) Assert.True(GameplayRig.At(gm.Tpc.Child(0), gm.TpcPos[2]));
        if (n == 5) Assert.True(GameplayRig.At(gm.Tps.Child(0), gm.TpsPos[5]));
        Assert.True(GameplayRig.At(w.Vehicle, gm.LvlStrtPos[n]));
        // The opening call was already taken above, so an empty result means the intro itself
        // asked for no advertisement.
        Assert.Empty(w.TakeAds());
        Assert.Equal(0, w.Holder.BtnSnd.PlayCount);
    }

    [Fact]
    public void Level_1_starts_on_foot_with_music_and_no_intro()
    {
        var w = GameplayRig.Open(1);
        var gm = w.Gm;
        Assert.True(gm.Tpc.ActiveSelf);
        Assert.Equal(GamePlay.PlayVolume, w.Music);
        Assert.False(gm.Skip.ActiveSelf);
        Assert.Equal(new[] { AdCall.HideRectangle }, w.TakeAds());
        // A minute is longer than the longest intro in the table, 54 seconds, so a wrongly started
        // one would have shown its effects by now.
        w.RunTo(60);
        Assert.False(gm.LvlItems[1].ActiveSelf);
        Assert.False(w.Vehicle.ActiveSelf);
        Assert.Equal(0, w.Runtime.Sequences.CountOwnedBy(gm));
    }

    [Fact]
    public void Level_0_controls_come_only_with_the_instruction_ok()
    {
        var w = GameplayRig.Open(0);
        // Ten seconds past the 30-second intro, the controls are still off: time alone does not
        // release them, only InstruOk does.
        w.RunTo(40);
        Assert.False(w.Gm.VehicleCntrl.ActiveSelf);
        Assert.True(w.Gm.Instruction.Child(0).ActiveSelf);
        w.Gm.InstruOk();
        Assert.True(w.Gm.VehicleCntrl.ActiveSelf);
        Assert.False(w.Gm.Instruction.Child(0).ActiveSelf);
        Assert.Equal(1, w.Holder.BtnSnd.PlayCount);
    }

    [Theory]
    [MemberData(nameof(Intros))]
    public void Skipping_online_reaches_the_intro_end_at_once_and_drops_the_waits(int n, double introSeconds, Handover expected)
    {
        var w = GameplayRig.Open(n);
        var gm = w.Gm;
        w.TakeAds();
        w.RunTo(5);
        // Moves the vehicle off its mark so that finding it at the start position later proves the
        // skip placed it there.
        w.Vehicle.Position = new(99, 0, 99);
        gm.StrtSkip();
        Assert.Equal(new[] { AdCall.Rewarded }, w.TakeAds());
        Assert.False(gm.Skip.ActiveSelf);
        Assert.True(gm.LvlItems[n].ActiveSelf);
        Assert.False(gm.LvlStrtAnim[n].ActiveSelf);
        Assert.Equal(GamePlay.PlayVolume, w.Music);
        Assert.Equal(expected, Seen(w, n));
        Assert.True(GameplayRig.At(w.Vehicle, gm.LvlStrtPos[n]));
        Assert.Equal(0, w.Holder.BtnSnd.PlayCount);

        // The dropped intro must not hand over a second time.
        if (n == 0) gm.InstruOk();
        // Turning the items off by hand sets a trap: if the old wait survived, it would turn them
        // on again at the intro's normal end, and the check one second later would catch it. Level
        // 0 closes its instruction panel first for the same reason.
        gm.LvlItems[n].SetActive(false);
        w.RunTo(introSeconds + 1);
        Assert.False(gm.LvlItems[n].ActiveSelf);
        if (n == 0) Assert.False(gm.Instruction.Child(0).ActiveSelf);
    }

    /// <summary>
    /// The skip is pressed at second 5 and the notice goes at second 7, so it stays for two seconds
    /// while the intro keeps its own timing.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(2, 54)]
    public void Skipping_offline_only_shows_the_notice_and_the_intro_runs_on(int n, double introSeconds)
    {
        var w = GameplayRig.Open(n, online: false);
        var gm = w.Gm;
        w.TakeAds();
        w.RunTo(5);
        gm.StrtSkip();
        Assert.True(gm.Net.ActiveSelf);
        Assert.True(gm.Skip.ActiveSelf);
        Assert.False(gm.LvlItems[n].ActiveSelf);
        Assert.Equal(0f, w.Music);
        w.RunToJustBefore(7);
        Assert.True(gm.Net.ActiveSelf);
        w.RunTo(7);
        Assert.False(gm.Net.ActiveSelf);
        w.RunToJustBefore(introSeconds);
        Assert.False(gm.LvlItems[n].ActiveSelf);
        w.RunTo(introSeconds);
        Assert.True(gm.LvlItems[n].ActiveSelf);
        Assert.Empty(w.TakeAds());
    }

    [Fact]
    public void The_notice_is_taken_down_when_an_online_skip_cuts_it_short()
    {
        var w = GameplayRig.Open(3, online: false);
        w.Gm.StrtSkip();
        Assert.True(w.Gm.Net.ActiveSelf);
        // The network returns while the notice is still up, so the second press takes the online
        // path and must clear the notice without its two-second wait.
        w.Platform.IsNetworkReachable = true;
        w.Gm.StrtSkip();
        Assert.False(w.Gm.Net.ActiveSelf);
        Assert.True(w.Vehicle.ActiveSelf);
    }

    [Fact]
    public void Skipping_the_character_cut_scene_online_frees_the_character_at_once()
    {
        var w = GameplayRig.Open(1);
        var gm = w.Gm;
        w.Enter("Character");
        w.RunTo(1);
        Assert.True(gm.Skip2.ActiveSelf);
        w.TakeAds();
        // The cut scene began at second 1 and would end at 45, so a skip at 10 falls well inside
        // it.
        w.RunTo(10);
        gm.StrtSkip2();
        Assert.Equal(new[] { AdCall.Rewarded }, w.TakeAds());
        Assert.False(gm.Skip2.ActiveSelf);
        Assert.True(gm.Tpc.ActiveSelf);
        Assert.True(gm.Tpc.Child(2).ActiveSelf);
        Assert.True(GameplayRig.At(gm.Tpc.Child(0), gm.TpcPos[1]));
        Assert.False(gm.LvlStrtAnim[1].ActiveSelf);
        Assert.True(gm.LvlItems[1].ActiveSelf);
        // Drag is already zero here, whereas at the natural end the character stays held for one
        // more second.
        Assert.Equal(0f, gm.Tpc.Child(0).Require<RigidBody>().Drag);
        Assert.Equal(GamePlay.PlayVolume, w.Music);
        Assert.Equal(0, w.Runtime.Sequences.CountOwnedBy(gm));
        Assert.Equal(0, w.Holder.BtnSnd.PlayCount);
    }

    [Fact]
    public void Skipping_the_character_cut_scene_offline_lets_it_run_its_44_seconds()
    {
        var w = GameplayRig.Open(1, online: false);
        var gm = w.Gm;
        w.Enter("Character");
        w.RunTo(10);
        gm.StrtSkip2();
        Assert.True(gm.Net.ActiveSelf);
        Assert.True(gm.Skip2.ActiveSelf);
        Assert.False(gm.Tpc.ActiveSelf);
        Assert.Equal(0f, w.Music);
        // One second of holding plus 44 of cut scene gives 45; the refused skip at second 10 does
        // not shift it.
        w.RunToJustBefore(45);
        Assert.False(gm.Tpc.ActiveSelf);
        w.RunTo(45);
        Assert.True(gm.Tpc.ActiveSelf);
        Assert.DoesNotContain(AdCall.Rewarded, w.Ads.AllCalls);
    }

    /// <summary>
    /// Each skip button goes in the very frame its cut scene does, at the scene's natural end or
    /// pressed half way (on screen, as the player would): never a skip over play, in the game's own scene.
    /// </summary>
    [Theory]
    [InlineData(0, -1.0)]
    [InlineData(0, 12.0)]
    [InlineData(1, -1.0)] // the contact's scene
    [InlineData(1, 20.0)]
    [InlineData(2, -1.0)]
    [InlineData(2, 40.0)]
    [InlineData(3, -1.0)]
    [InlineData(3, 5.0)]
    [InlineData(4, -1.0)]
    [InlineData(4, 30.0)]
    [InlineData(5, -1.0)]
    [InlineData(5, 22.9)]
    [InlineData(6, -1.0)]
    [InlineData(6, 0.5)]
    public void Each_skip_button_leaves_in_the_frame_its_cut_scene_ends(int level, double pressAt)
    {
        var w = new GameRig(new RigOptions { Level = level, Vehicle = 1 }).Boot("GamePlay");
        var gm = w.Script<GamePlay>();
        w.Host.Step();
        bool contact = level == 1;
        // Level 1 has no opening intro, so its cut scene is started by reporting that the player
        // reached the contact.
        if (contact) gm.Tpc.Child(0).Require<Player>().Reached(gm.Levels[1].FindChild("Contact")!);
        var skip = contact ? gm.Skip2 : gm.Skip;
        var scene = gm.LvlStrtAnim[level];
        double start = w.Seconds;
        // The contact's scene starts after a one-second hold, hence 1.1 seconds; the others are
        // already running after 0.1.
        w.Host.RunSeconds(contact ? 1.1 : 0.1);
        Assert.True(skip.ActiveInScene && scene.ActiveInScene);
        // The cap of 3600 steps stops a scene that never ends from hanging the test; the check
        // after the loop then fails instead.
        for (int frame = 0; frame < 60 * 60 && scene.ActiveSelf; frame++)
        {
            // A negative pressAt means no press, leaving the scene to its natural end. Otherwise
            // the button is clicked at the first frame at or past that time, counted from start.
            if (pressAt >= 0 && w.Seconds - start >= pressAt && skip.ActiveSelf) w.Click(skip.Path);
            else w.Host.Step();
            // Checked after every step, so even one frame with the button outliving its scene, or
            // going before it, fails.
            Assert.Equal(scene.ActiveSelf, skip.ActiveSelf);
        }
        Assert.False(scene.ActiveSelf);
        // Nothing brings either back once play has begun.
        w.Host.RunSeconds(3);
        Assert.False(skip.ActiveSelf || scene.ActiveSelf);
    }

    // A car turning past the start would stop for the player beside the chase camera and stay there.
    // The city's own scene, with its traffic, played to the moment the vehicle is handed over.
    [Theory]
    [MemberData(nameof(Intros))]
    public void Play_begins_with_no_traffic_car_beside_the_vehicle(int n, double introSeconds, Handover expected)
    {
        // Level 5 hands over no vehicle, so there is no start position to keep clear and its row
        // ends here.
        if (!expected.Vehicle) return;
        var rig = new GameRig();
        var runner = new ScenarioRunner(rig.Host, rig.Runtime.Services.Get<ScenarioCommands>(), new StringWriter(), new StringWriter());
        LevelSelection.LevelNo = n;
        // The invariant culture keeps the number's format the same on every machine. LevelNo is
        // set beforehand because the scene is run directly, without the menu choosing a level.
        Assert.Equal(0, runner.Run("wait " + introSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "GamePlay", "t"));
        var gm = (GamePlay)rig.Runtime.FindScriptAnywhere(nameof(GamePlay))!;
        Assert.True(gm.Vehicle.ActiveSelf, $"level {n}: no vehicle yet");
        var start = gm.LvlStrtPos[n].Position;
        foreach (var car in rig.Find("/Traffic/Cars").Children)
        {
            var d = car.Position - start;
            // Distance is measured on the ground plane and compared as squares, leaving height
            // out. A car 8 m and 9 m away along the two axes gives 145, above 141.61, and passes;
            // 8 m and 8 m gives 128 and fails.
            Assert.True(d.X * d.X + d.Z * d.Z > 11.9f * 11.9f, $"level {n}: {car.Name} stands {d.Length():F1} m from the vehicle at {car.Position}");
        }
    }
}
