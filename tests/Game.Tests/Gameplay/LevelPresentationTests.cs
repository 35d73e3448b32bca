/*
 * Tests what a player is shown around the driving and fighting: the beacon and its arrow, the
 * pause button, the pointer, the failure text, the shooter display and cut-scene tracks. Most
 * tests open a small fixture world extended with extra objects, skip the opening with StrtSkip,
 * change the state by hand and step the host so that the scripts react. What they assert is then
 * read from the scene's own objects, such as a panel's rotation or a label's text. The steps
 * matter, because a change made through SetActive or Input is generally seen by the display
 * scripts in the next frame. Two tests differ: one loads the shipped GamePlay scene, and one calls
 * CutSceneTrack.Facing without a world.
 */
using System.Numerics;
using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>
/// xUnit runs the tests of one collection one after another. Sharing this collection with the other
/// gameplay tests keeps them from running side by side over static state.
/// </summary>
[Collection(SharedStatics.Collection)]
public class LevelPresentationTests
{
    /// <summary>
    /// The numbers here are what the assertions rest on. Far is listed before Near although it lies
    /// at z 60 against z 10, so that following the route's order gives a different answer from
    /// picking the closest. E1 stands 30 m to the right and E2 8 m to the left of a player at the
    /// origin facing +Z. The text ends in a comma because SceneText puts it in among other objects.
    /// </summary>
    private const string Extra = """
        { "path": "/Levels/L3/Items/Far", "tag": "EndAnimTrigger", "position": [0, 0, 60] },
        { "path": "/Levels/L3/Items/Near", "tag": "MidTrigger", "position": [0, 0, 10] },
        { "path": "/Levels/L3/Items/Water", "tag": "Fail", "position": [0, 0, 2], "components": [ { "type": "FailCause", "Reason": "You drove into the harbour." } ] },
        { "path": "/LvlFail/Note", "components": [ { "type": "Label" } ] },
        { "path": "/Levels/L3/Enemies/E1", "position": [30, 0, 0], "components": [ { "type": "Enemy" } ] },
        { "path": "/Levels/L3/Enemies/E2", "position": [-8, 0, 0], "components": [ { "type": "Enemy" } ] },
        { "name": "CutCam", "active": false, "components": [ { "type": "Camera", "Priority": 20 } ] },
        { "name": "BeaconPost", "active": false },
        { "name": "Hud", "children": [
          { "name": "Arrow", "components": [ { "type": "Panel" } ], "children": [
            { "name": "Head", "components": [ { "type": "Panel", "Anchor": [0.5, 0.5, 0.5, 0.5], "Offsets": [-10, -10, 10, 10] } ] } ] },
          { "name": "Caption", "active": false, "components": [ { "type": "Label" } ] },
          { "name": "Pause", "active": false, "components": [ { "type": "Button", "OnClick": { "target": "/GM", "method": "GamePlay.Pause" } } ] },
          { "name": "Horn", "components": [ { "type": "Button", "OnClick": { "target": "/GM", "method": "GamePlay.HornBtn" } } ] },
          { "name": "ShooterHud" } ] },
        { "name": "Guide", "components": [
          { "type": "MissionBeacon", "Gm": "/GM", "Beacon": "/BeaconPost", "Arrow": "/Hud/Arrow", "ArrowHead": "/Hud/Arrow/Head" },
          { "type": "LevelHud", "Gm": "/GM", "PauseButton": "/Hud/Pause", "HornButton": "/Hud/Horn", "ShooterHud": "/Hud/ShooterHud", "FailReason": "/LvlFail/Note" } ] },
        { "name": "Mover", "active": false, "components": [
          { "type": "CutSceneTrack", "Points": ["/Levels/L0/Start", "/Levels/L1/Start", "/Levels/L2/End"], "Seconds": 4, "Delay": 1,
            "Caption": "/Hud/Caption", "Text": "The courier waits at the docks. | Nobody saw him leave." },
          { "type": "Animator", "TrueAtStart": ["Walk"] } ] },
        """;

    /// <summary>
    /// Level 3 is the default because the extra volumes and enemies hang under /Levels/L3; a test
    /// that opens another level has none of them on its own route.
    /// </summary>
    private static GameRig World(int level = 3) => GameplayRig.Open(level, sceneText: GameplayFixture.SceneText(Extra));

    [Fact]
    public void The_beacon_marks_the_first_active_volume_of_the_route_then_the_nearest_enemy_in_front_else_the_nearest()
    {
        // Before the opening is skipped there is nothing to mark, so the target is null and the
        // post stays hidden.
        var w = World();
        var beacon = (MissionBeacon)w.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!;
        var post = w.Find("/BeaconPost");
        w.Host.Step();
        Assert.Null(beacon.Target);
        Assert.False(post.ActiveSelf);

        w.Gm.StrtSkip();
        // Car and camera both look along +Z from the same line, which fixes what counts as ahead,
        // left and right in the angles below.
        w.Vehicle.Position = Vector3.Zero;
        w.Vehicle.Rotation = Quaternion.Identity;
        w.Gm.VehicleCam.Position = new Vector3(0, 3, -8);
        w.Gm.VehicleCam.Rotation = Quaternion.Identity;
        w.Host.Step();
        Assert.Same(w.Find("/Levels/L3/Items/Far"), beacon.Target);
        Assert.True(post.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 60), post.Position);
        Assert.True(w.Find("/Hud/Arrow").ActiveSelf);

        // Switching a volume off stands for having passed it: the beacon goes on to the next
        // active one in the route.
        w.Find("/Levels/L3/Items/Far").SetActive(false);
        w.Host.Step();
        Assert.Same(w.Find("/Levels/L3/Items/Near"), beacon.Target);

        w.Find("/Levels/L3/Items/Near").SetActive(false);
        w.Gm.VehicleCntrl.SetActive(false);
        w.Gm.Tps.SetActive(true);
        w.Gm.Tps.Child(0).Position = Vector3.Zero;
        w.Gm.Enemy[3].SetActive(true);
        w.Host.Step();
        // Both enemies are exactly to the side, so neither is in front and distance decides: 8 m
        // beats 30 m.
        Assert.Same(w.Find("/Levels/L3/Enemies/E2"), beacon.Target);
        Assert.False(post.ActiveSelf); // standing on the enemy, the post would hide him
        // Straight ahead is 0; the view's right-hand side (+X for a view along +Z) is clockwise.
        Assert.Equal(-90f, w.Find("/Hud/Arrow").Require<Panel>().Rotation, 3);
        // The head rides on the tip: turned a quarter left, it sits to the left of the centre.
        var head = w.Find("/Hud/Arrow/Head").Require<Panel>();
        // At rest the head's box runs from -10 to 10 about the arrow's centre. A left edge of -40
        // means that the box moved 30 to the left, and a top edge still at -10 means that it did
        // not move up or down.
        Assert.Equal(-40f, head.Offsets.X, 3);
        Assert.Equal(-10f, head.Offsets.Y, 3);
        // One in front of the player is pointed at before a nearer one out of sight to the side.
        var e1 = w.Find("/Levels/L3/Enemies/E1");
        // E1 is now 30 m straight ahead and E2 still 8 m to the side, so being in view has to
        // outweigh being nearer.
        e1.Position = new Vector3(0, 0, 30);
        w.Host.Step();
        Assert.Same(e1, beacon.Target);
        e1.Position = new Vector3(30, 0, 0);
        w.Host.Step();
        Assert.Same(w.Find("/Levels/L3/Enemies/E2"), beacon.Target);
        // A defeated enemy must drop out of the choice while his object is still in the scene,
        // which leaves E1, a quarter turn to the right.
        w.Find("/Levels/L3/Enemies/E2").Require<CityMissions.Kits.Shooter.Enemy>().TakeDamage(1000);
        w.Host.Step();
        Assert.Same(w.Find("/Levels/L3/Enemies/E1"), beacon.Target);
        Assert.Equal(90f, w.Find("/Hud/Arrow").Require<Panel>().Rotation, 3);
    }

    [Fact]
    public void The_arrow_hides_while_a_cut_scene_camera_shows()
    {
        var w = World();
        w.Gm.StrtSkip();
        w.Host.Step();
        Assert.True(w.Find("/Hud/Arrow").ActiveSelf);
        w.Find("/CutCam").SetActive(true);
        w.Host.Step();
        Assert.False(w.Find("/Hud/Arrow").ActiveSelf);
    }

    [Fact]
    public void The_pause_button_stays_hidden_while_a_skip_button_shows_and_esc_presses_it()
    {
        var w = World();
        var pause = w.Find("/Hud/Pause");
        // Escape during the opening must not bring up the pause card, which is the Loading object.
        // The key is let go again so that the next press counts as a new one.
        w.Runtime.Input.SetKey(Key.Escape, true);
        w.Host.Step();
        Assert.False(pause.ActiveSelf);
        Assert.False(w.Gm.Loading.ActiveSelf);
        w.Runtime.Input.SetKey(Key.Escape, false);

        w.Gm.StrtSkip();
        w.Host.Step();
        Assert.True(pause.ActiveSelf);
        w.Runtime.Input.SetKey(Key.Escape, true);
        w.Host.Step();
        Assert.True(w.Gm.Loading.ActiveSelf);
        // A kinematic body is no longer moved by forces, so the car holds still behind the card.
        Assert.True(w.Vehicle.Require<RigidBody>().IsKinematic);

        w.Gm.Skip2.SetActive(true);
        w.Host.Step();
        Assert.False(pause.ActiveSelf);
    }

    // The game's time runs on behind a pause's 6 s card: asked for by key or by leaving the window
    // while a mission volume's cut scene is on its way or showing, the pause waits for the scene to
    // hand back, so the scene is not lost behind the card.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pause_asked_for_during_a_cut_scene_comes_when_the_scene_hands_back(bool leaveWindow)
    {
        var w = World();
        w.Gm.StrtSkip();
        w.Host.Step();
        // Near is a MidTrigger, so reaching it starts the cut scene that the pause has to wait
        // for.
        w.Rider.Reached(w.Find("/Levels/L3/Items/Near"));
        w.Host.RunSeconds(1);
        if (leaveWindow) w.Runtime.Input.WindowFocused = false;
        else w.Runtime.Input.SetKey(Key.Escape, true);
        w.Host.Step();
        // The request lasts a single frame and is then withdrawn, so a pause that comes later can
        // only have been remembered. Counted from reaching the volume, no card may show at about
        // 14.5 s and it must be up at about 15.5 s; the scene hands back in between.
        w.Runtime.Input.SetKey(Key.Escape, false);
        w.Runtime.Input.WindowFocused = true;
        w.Host.RunSeconds(13.5);
        Assert.False(w.Gm.Loading.ActiveSelf);
        w.Host.RunSeconds(1);
        Assert.True(w.Gm.Loading.ActiveSelf);
        Assert.True(w.Vehicle.Require<RigidBody>().IsKinematic);
    }

    [Fact]
    public void The_pointer_is_let_go_while_a_panel_or_the_instructions_are_up()
    {
        var w = World();
        bool HeldAfterAFrame()
        {
            // The request is renewed before each step, so a false result means that the open panel
            // overruled it, not that nobody asked.
            w.Runtime.Input.AskPointerCapture(); // as the walker or the shooter does every frame
            w.Host.Step();
            return w.Runtime.Input.PointerCaptured;
        }
        Assert.True(HeldAfterAFrame());
        foreach (var panel in new[] { w.Gm.PauPan, w.Gm.Loading, w.Gm.LvlFail, w.Gm.LvlCom, w.Gm.Instruction.Child(0) })
        {
            panel.SetActive(true);
            Assert.False(HeldAfterAFrame(), panel.Path);
            panel.SetActive(false);
            // Closing the panel must give the pointer back in the next frame, or one panel would
            // leave the following checks without a valid start.
            Assert.True(HeldAfterAFrame(), panel.Path);
        }
    }

    [Fact]
    public void The_failure_panel_says_why_in_the_words_of_what_caused_it()
    {
        var w = World();
        w.Gm.StrtSkip();
        w.Host.Step();
        // The sentence comes from the FailCause on the volume that was reached, and LevelHud
        // writes it into the label named by its FailReason.
        w.Rider.Reached(w.Find("/Levels/L3/Items/Water"));
        w.Host.RunSeconds(8.5);
        Assert.True(w.Gm.LvlFail.ActiveSelf);
        Assert.Equal("You drove into the harbour.", w.Find("/LvlFail/Note").Require<Label>().Text);
    }

    [Fact]
    public void The_shooter_display_is_up_only_while_the_shooter_is_in_play()
    {
        var w = World(5);
        var hud = w.Find("/Hud/ShooterHud");
        w.Host.Step();
        Assert.False(hud.ActiveSelf);
        // The opening is left to play here instead of being skipped; by 23 s it has handed over to
        // the shooter.
        w.RunTo(23);
        w.Host.Step();
        Assert.True(hud.ActiveSelf);
        w.Gm.Tps.SetActive(false);
        w.Host.Step();
        Assert.False(hud.ActiveSelf);
    }

    [Fact]
    public void A_track_holds_then_eases_through_its_markers_and_captions_its_run()
    {
        var w = World(0);
        var mover = w.Find("/Mover");
        var caption = w.Find("/Hud/Caption");
        var first = w.Find("/Levels/L0/Start").Position;
        var middle = w.Find("/Levels/L1/Start").Position;
        var last = w.Find("/Levels/L2/End").Position;
        // No step is run before the next assertions: switching the track on must place the mover
        // and show the caption at once, or a frame would show it elsewhere.
        mover.SetActive(true);
        Assert.Equal(first, mover.Position);
        Assert.True(caption.ActiveSelf);
        Assert.Equal("The courier waits at the docks.", caption.Require<Label>().Text);

        // A figure on it walks only on the way, not while it waits at either end.
        var walking = mover.Require<Animator>();
        w.RunTo(0.5);
        Assert.False(walking.GetBool(CutSceneTrack.Walk));
        w.RunTo(1);
        Assert.Equal(first, mover.Position);
        // With a delay of 1 s and a run of 4 s, the way lasts from 1 s to 5 s. At 3 s it is half
        // done, which is the second of three markers and the second half of the text split at the
        // bar; 6 s is past the end.
        w.RunTo(3);
        Assert.True(Vector3.Distance(middle, mover.Position) < 1e-3f);
        Assert.Equal("Nobody saw him leave.", caption.Require<Label>().Text);
        Assert.True(walking.GetBool(CutSceneTrack.Walk));
        w.RunTo(6);
        Assert.Equal(last, mover.Position);
        Assert.False(walking.GetBool(CutSceneTrack.Walk));

        mover.SetActive(false);
        Assert.False(caption.ActiveSelf);
        // Switching the track on again starts it over from the first marker, not from where it
        // ended.
        mover.SetActive(true);
        Assert.Equal(first, mover.Position);
    }

    [Fact]
    public void Steady_play_with_the_beacon_the_hud_and_a_track_running_allocates_nothing()
    {
        var w = World();
        w.Gm.StrtSkip();
        w.Find("/Mover").SetActive(true);
        w.Find("/Levels/L3/Items/Near").SetActive(false);
        // The first 120 frames take the one-time allocations out of the measurement. At 60 frames
        // a second the measured part then runs from 2 s to 6 s, covering the rest of the track's
        // way and its end at 5 s.
        w.Host.RunFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.RunFrames(240);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the beacon was at work during the count, as an idle one would also allocate
        // nothing.
        Assert.NotNull(((MissionBeacon)w.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!).Target);
    }

    [Fact]
    public void Facing_looks_along_the_direction_and_down_at_what_is_below()
    {
        // The input is deliberately not of unit length. Turning local forward, +Z, by the result
        // must give about (0.71, -0.71, 0), which checks both the heading and the downward sign of
        // the pitch.
        var q = CutSceneTrack.Facing(new Vector3(10, -10, 0));
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, -1, 0)), forward) < 1e-4f);
    }

    // A player who last used the mouse (the level select) presses Enter on "How to drive": it closes.
    [Fact]
    public void The_first_enter_closes_the_instructions_panel()
    {
        var w = GameplayRig.Open(0, sceneText: File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json")));
        // The button is pressed in one step and released in the next, which makes the mouse the
        // last device used before Enter.
        w.Runtime.Input.SetPointer(new Vector2(640, 360), true);
        w.Host.Step();
        w.Runtime.Input.SetPointer(new Vector2(640, 360), false);
        w.Gm.StrtSkip();
        w.Host.Step();
        Assert.True(w.Gm.Instruction.Child(0).ActiveSelf);
        w.Runtime.Input.SetKey(Key.Enter, true);
        w.Host.Step();
        w.Runtime.Input.SetKey(Key.Enter, false);
        w.Host.Step();
        Assert.False(w.Gm.Instruction.Child(0).ActiveSelf);
    }
}
