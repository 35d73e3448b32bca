using System.Numerics;
using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>The arrow, the distance and the radar follow the streets, not the straight line through the blocks.</summary>
[Collection(SharedStatics.Collection)]
public class GuidanceTests
{
    // Tiles of 20 m centred on the origin: columns at x -40 .. 40, rows at z 40 .. -40.
    private const string Extra = """
        { "path": "/Levels/L{0}/Items/Goal", "tag": "EndTrigger", "position": [-40, 0, -40], "components": [ { "type": "Objective", "Text": "Drive to the depot" } ] },
        { "name": "Map", "components": [ { "type": "CityBlocks", "Tile": 20, "Map": [".....", ".###.", ".#...", ".#.#.", "....."] } ] },
        { "name": "BeaconPost", "active": false },
        { "name": "Hud", "children": [
          { "name": "Arrow", "components": [ { "type": "Panel" } ] },
          { "name": "Objective", "active": false, "components": [ { "type": "Label" } ] } ] },
        { "name": "Guide", "components": [
          { "type": "MissionBeacon", "Gm": "/GM", "Beacon": "/BeaconPost", "Arrow": "/Hud/Arrow", "ObjectiveLine": "/Hud/Objective" } ] },
        """;

    [Fact]
    public void The_arrow_points_at_the_next_turn_with_the_metres_left_along_the_streets_and_the_radar_shows_the_way()
    {
        var w = GameplayRig.Open(3, sceneText: GameplayFixture.SceneText(Extra.Replace("{0}", "3")));
        w.Gm.StrtSkip();
        w.Host.Step();
        var car = w.Vehicle;
        car.Position = new Vector3(13, 0, 1); // east of the first corner, on the middle row, facing west
        car.Yaw = -90;
        w.Host.RunFrames(2);
        var guide = (MissionBeacon)w.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!;
        Assert.Equal("Goal", guide.Target!.Name);
        // West to the crossing at the origin, south 40 m, then west 40 m: not straight through the block.
        Assert.Equal(new Vector3(0, 0, 0), guide.NextPoint);
        Assert.InRange(guide.MetresLeft, 92f, 94f);
        // Standing on the street that leads to the first turn, the player is told of it already.
        Assert.Equal("Left in 10 m", guide.DistanceText);
        var dots = 0;
        var radar = guide.Radar!.Object;
        for (int i = 0; i < radar.ChildCount; i++)
            if (radar.Child(i).Name.StartsWith("Dot") && radar.Child(i).Require<Panel>().Color.A > 0) dots++;
        Assert.InRange(dots, 6, 9);

        // Driving at the corner, the arrow bends in time into the street the route turns into, and
        // the line under it says which way and how far (west, then south: a left turn).
        car.Require<RigidBody>().Velocity = new Vector3(-15, 0, 0);
        w.Host.Step();
        Assert.Equal(0f, guide.NextPoint.X, 3);
        Assert.Equal(-12f, guide.NextPoint.Z, 3);
        Assert.Equal("Road ends: left in 10 m", guide.DistanceText);
        car.Require<RigidBody>().Velocity = Vector3.Zero;

        // Past the corner the arrow moves on to the next one.
        car.Position = new Vector3(0, 0, -5);
        w.Host.RunFrames(2);
        Assert.Equal(new Vector3(0, 0, -40), guide.NextPoint);
        // South, then west: a right turn.
        car.Position = new Vector3(0, 0, -28);
        car.Yaw = 180;
        car.Require<RigidBody>().Velocity = new Vector3(0, 0, -15);
        w.Host.RunFrames(2);
        Assert.Equal("Road ends: right in 10 m", guide.DistanceText);
        // Looking back the way it came, the player is told no side that the arrow would contradict,
        // but to turn round (a turn overrun); facing the way on again, that is gone.
        car.Position = new Vector3(0, 0, -28);
        car.Yaw = 0;
        w.Host.RunFrames(2);
        Assert.Equal(MissionBeacon.TurnAroundText + "50 m", guide.DistanceText);
        car.Require<RigidBody>().Velocity = Vector3.Zero;
        car.Yaw = 180;
        w.Host.RunFrames(2);
        Assert.DoesNotContain(MissionBeacon.TurnAroundText, guide.DistanceText);

        // The objective was named large when it became the target, and then stays small at the top left.
        var line = w.Find("/Hud/Objective");
        var label = line.Require<Label>();
        Assert.True(line.ActiveSelf);
        Assert.Equal("Drive to the depot", label.Text);
        float bigSize = label.FontSize;
        w.Host.RunSeconds(guide.ObjectiveSeconds);
        Assert.True(line.ActiveSelf);
        Assert.Equal(guide.ReminderFontSize, label.FontSize);
        Assert.Equal(guide.ReminderOffsets, label.Offsets);
        Assert.Equal(TextAlign.Left, label.Align);
        Assert.NotEqual(bigSize, label.FontSize);
    }

    [Theory]
    // Where the street goes on past the corner, the turn is told all along the street, and the arrow
    // bends into it 3 s of travel before it, the braking down to a corner's speed on top.
    [InlineData(false, 50f, 15f, "Right in 50 m", true)]
    [InlineData(false, 70f, 15f, "Right in 70 m", false)]
    [InlineData(false, 70f, 25f, "Right in 70 m", true)]
    // Where it ends there (the map's rim), 5 s before, and that the road ends.
    [InlineData(true, 70f, 15f, "Road ends: right in 70 m", true)]
    [InlineData(true, 90f, 15f, "Right in 90 m", false)]
    public void A_turn_is_told_along_its_street_and_warned_of_in_time_for_the_speed_and_stays_told_to_a_driver_who_stops(
        bool ends, float metres, float speed, string told, bool warned)
    {
        // Up the west street to a corner, then east to the goal; past the corner the west
        // street either runs on north or stops at the rim.
        string map = ends
            ? """["...", ".##", ".##", ".##", ".##", ".##", "..."]"""
            : """[".##", "...", ".##", ".##", ".##", ".##", "..."]""";
        float cornerZ = ends ? 60 : 40;
        var scene = Extra.Replace("{0}", "3")
            .Replace("[-40, 0, -40]", $"[20, 0, {cornerZ}]")
            .Replace("""[".....", ".###.", ".#...", ".#.#.", "....."]""", map);
        var w = GameplayRig.Open(3, sceneText: GameplayFixture.SceneText(scene));
        w.Gm.StrtSkip();
        w.Host.Step();
        var car = w.Vehicle;
        car.Yaw = 0;
        car.Require<RigidBody>().Velocity = new Vector3(0, 0, speed);
        car.Position = new Vector3(-20, 0, cornerZ - metres);
        w.Host.Step();
        var guide = (MissionBeacon)w.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!;
        Assert.Equal(told, guide.DistanceText);
        Assert.Equal(warned, guide.TurnSide != 0);
        // The arrow bends into the street the route turns into only once warned.
        Assert.Equal(warned, guide.NextPoint.X > -19f);
        // Braked to a stop there, the player is told no less.
        car.Require<RigidBody>().Velocity = Vector3.Zero;
        car.Position = new Vector3(-20, 0, cornerZ - metres);
        w.Host.Step();
        Assert.Equal(told.Replace("Brake! ", ""), guide.DistanceText);
        Assert.Equal(warned, guide.TurnSide != 0);
    }

    // Driven up to a mission volume, the metres left come down to the volume's own edge: no "0 m"
    // while the car's nose is still short of it (the old figure reached 0 a car's length early).
    [Fact]
    public void The_metres_left_reach_the_volume_where_it_fires()
    {
        var w = GameplayRig.Open(0, sceneText: File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json")));
        w.Gm.StrtSkip();
        w.Host.Step();
        w.Gm.InstruOk();
        var guide = (MissionBeacon)w.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!;
        var mid = w.Find("/Levels/Level0/Items/Mid");
        w.Runtime.Input.SetKey(Key.W, true);
        var seen = new List<string>();
        for (int i = 0; i < 60 * 20 && mid.ActiveSelf; i++)
        {
            w.Host.Step();
            if (mid.ActiveSelf && guide.Target == mid) seen.Add(guide.DistanceText);
        }
        w.Runtime.Input.SetKey(Key.W, false);
        Assert.False(mid.ActiveSelf, "the mid volume was never met");
        // "Here" comes with the overlap, which the physics reports to the volume on its next step.
        int here = seen.IndexOf(MissionBeacon.HereText);
        Assert.True(here < 0 || here >= seen.Count - 2, string.Join(" | ", seen.Skip(Math.Max(0, seen.Count - 12))));
        Assert.Contains(seen[^1], new[] { MissionBeacon.HereText, "1 m" });
        // On the way the figure counts down in whole metres over the last ten.
        Assert.Contains("5 m", seen);
    }

    [Fact]
    public void The_objective_line_waits_for_the_instructions_panel_to_close()
    {
        var w = GameplayRig.Open(0, sceneText: GameplayFixture.SceneText(Extra.Replace("{0}", "0")));
        w.Gm.StrtSkip();
        var guide = (MissionBeacon)w.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!;
        var line = w.Find("/Hud/Objective");
        // Read at leisure, the panel outlasts the line's time: it must not be spent under the panel.
        w.Host.RunSeconds(guide.ObjectiveSeconds + 1);
        Assert.True(w.Gm.Instruction.Child(0).ActiveSelf);
        Assert.False(line.ActiveSelf);
        w.Gm.InstruOk();
        w.Host.RunFrames(2);
        Assert.True(line.ActiveSelf);
        Assert.Equal("Drive to the depot", line.Require<Label>().Text);
    }

    [Fact]
    public void In_the_park_fight_the_arrow_points_straight_at_the_nearest_enemy()
    {
        var w = GameplayRig.Open(5, sceneText: File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json")));
        w.Gm.StrtSkip();
        w.Host.RunFrames(2);
        var guide = (MissionBeacon)w.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!;
        var me = w.Gm.Tps.Child(0).Position;
        var enemy = guide.Target!;
        Assert.Equal(w.Gm.Enemy[5], enemy.Parent);
        Assert.Equal(enemy.Position, guide.NextPoint);
        var d = enemy.Position - me;
        Assert.Equal(MathF.Sqrt(d.X * d.X + d.Z * d.Z), guide.MetresLeft, 0.5f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1.5f, false)]  // the lens inside the post, or so close that it fills the view
    [InlineData(2.4f, false)]
    [InlineData(2.6f, true)]
    [InlineData(12f, true)]
    public void The_post_stands_aside_while_the_camera_comes_by_it(float metres, bool shown)
    {
        var w = GameplayRig.Open(3, sceneText: GameplayFixture.SceneText(Extra.Replace("{0}", "3")));
        w.Gm.StrtSkip();
        w.Host.Step();
        var goal = w.Find("/Levels/L3/Items/Goal").Position;
        var lens = w.Runtime.ActiveCamera!.Object;
        lens.Position = goal + new Vector3(metres * 0.6f, 3f, metres * 0.8f);
        w.Host.Step();
        Assert.Equal(shown, w.Find("/BeaconPost").ActiveSelf);
    }

    // A few steps from the post, the player sees what it marks (level 2's car) rather than the post.
    [Theory]
    [InlineData(14f, true)]
    [InlineData(8f, false)]
    public void The_post_stands_aside_for_a_player_at_its_foot(float metres, bool shown)
    {
        var w = GameplayRig.Open(3, sceneText: GameplayFixture.SceneText(Extra.Replace("{0}", "3")));
        w.Gm.StrtSkip();
        w.Host.Step();
        w.Vehicle.Position = w.Find("/Levels/L3/Items/Goal").Position + new Vector3(metres, 0, 0);
        w.Host.Step();
        Assert.Equal(shown, w.Find("/BeaconPost").ActiveSelf);
    }

    // Level 0's west road, heading north to the T in front of the depot, where the road ends and the
    // route turns right along the harbour road: a car coming up too fast for the corner is told to
    // brake (the words), over the road's end (its colour), in time.
    [Theory]
    [InlineData(0f, 20f, "Brake! Right in 40 m")]
    [InlineData(-40f, 4f, "Right in 40 m")]    // crawling a block short of a corner, a car is told of it already
    [InlineData(0f, 9f, "Road ends: right in 40 m")]
    [InlineData(25f, 4f, "Road ends: right in 20 m")]
    [InlineData(25f, 14f, "Brake! Right in 20 m")]
    [InlineData(15f, 2f, "Road ends: right in 30 m")] // pulling away: told a street's length before
    [InlineData(15f, 0f, "Right in 30 m")]             // standing: told already, on the street that leads there
    public void Coming_up_to_a_turn_too_fast_the_line_says_brake(float z, float speed, string text)
    {
        var w = GameplayRig.Open(0, sceneText: File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json")));
        w.Gm.StrtSkip();
        w.Host.Step();
        w.Find("/Levels/Level0/Items/Mid").SetActive(false);
        var car = w.Vehicle;
        car.Position = new Vector3(-115, 0, z);
        car.Yaw = 0;
        car.Require<RigidBody>().Velocity = new Vector3(0, 0, speed);
        w.Host.Step();
        var guide = (MissionBeacon)w.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!;
        Assert.Equal("DropOff", guide.Target!.Name);
        Assert.Equal(text, guide.DistanceText);
    }

    // Level 6's first T, at the city's east rim, where the south road ends and the way goes north: a
    // newcomer flooring it down the road is told of the turn from the start, to brake 5 s of travel
    // and the braking before it, a slow car only of the turn; in the T itself, which way to turn.
    [Theory]
    [InlineData(-100f, 20f, "Left in 220 m")]
    [InlineData(10f, 20f, "Brake! Left in 110 m")]
    [InlineData(60f, 20f, "Brake! Left in 60 m")]
    [InlineData(60f, 8f, "Left in 60 m")]
    [InlineData(118f, 0f, "Turn left: 80 m")]   // stopped in the T itself, where the arrow alone pointed aside
    public void Flooring_it_to_a_road_end_the_driver_is_told_of_it_then_to_brake(float x, float speed, string text)
    {
        var w = GameplayRig.Open(6, sceneText: File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json")));
        w.Gm.StrtSkip();
        w.Host.Step();
        var car = w.Vehicle;
        car.Position = new Vector3(x, 0, -60);
        car.Yaw = 90;
        car.Require<RigidBody>().Velocity = new Vector3(speed, 0, 0);
        w.Host.Step();
        var guide = (MissionBeacon)w.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!;
        Assert.Equal("Finish", guide.Target!.Name);
        Assert.Equal(text, guide.DistanceText);
    }

    // Level 4 after its cut scene: at the river road's crossing the way to the west quay goes either
    // on north and then west, or west and then north, as long either way. Planned there while the car
    // still pointed north, it went north; turned west in the crossing, the car is sent on west, not
    // told by the arrow to turn back round to the right.
    [Fact]
    public void A_car_that_turns_in_a_crossing_is_routed_on_the_way_it_now_points()
    {
        var w = GameplayRig.Open(4, sceneText: File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json")));
        w.Gm.StrtSkip();
        w.Host.Step();
        w.Find("/Levels/Level4/Items/Mid").SetActive(false);
        var car = w.Vehicle;
        car.Position = new Vector3(120, 0, -2);
        car.Yaw = 0;
        w.Host.Step();
        var guide = (MissionBeacon)w.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!;
        Assert.Equal("Quay", guide.Target!.Name);
        Assert.True(guide.NextPoint.Z > 10, $"facing north, the way goes on north first: {guide.NextPoint}");
        car.Yaw = -90;
        w.Host.Step();
        Assert.True(guide.NextPoint.X < 110 && MathF.Abs(guide.NextPoint.Z) < 10, $"facing west, the way goes on west first: {guide.NextPoint}");
    }

    // Level 0 after its cut scene, from the west road to the harbour road: of two ways about as long
    // (right now, or on north and right at the end), the one planned is kept while the car follows it,
    // tile by tile, so the arrow never swaps to the other half way.
    [Theory]
    [InlineData(-115f, -12.5f, 0f)]
    [InlineData(-115f, -12.5f, 90f)]
    public void A_route_followed_tile_by_tile_is_kept(float x, float z, float yaw)
    {
        var w = GameplayRig.Open(0, sceneText: File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json")));
        w.Gm.StrtSkip();
        w.Host.Step();
        w.Find("/Levels/Level0/Items/Mid").SetActive(false);
        var car = w.Vehicle;
        car.Position = new Vector3(x, 0, z);
        car.Yaw = yaw;
        w.Host.Step();
        var guide = (MissionBeacon)w.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!;
        // The corners: the goal's own point moves with the tile the car is on.
        var planned = guide.RoutePoints.SkipLast(1).ToArray();
        for (int step = 0; step < 40 && guide.RoutePoints.Count > 1; step++)
        {
            var to = guide.RoutePoints[0] - car.Position;
            float length = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
            car.Yaw = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
            car.Position += to * (MathF.Min(10f, length) / length);
            w.Host.Step();
            var now = guide.RoutePoints.SkipLast(1).ToArray();
            Assert.True(now.Length <= planned.Length && now.SequenceEqual(planned.Skip(planned.Length - now.Length)),
                $"planned {string.Join(" ", planned)}, at {car.Position} now {string.Join(" ", now)}");
        }
        Assert.Single(guide.RoutePoints);
    }

    // On the south pavement of a level 0 block, facing its wall or the street: the way starts by
    // stepping off into the street beside the car, not through the building to the street behind it.
    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(90f)]
    public void From_a_pavement_the_way_steps_off_at_the_nearest_side(float yaw)
    {
        var w = GameplayRig.Open(0, sceneText: File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json")));
        w.Gm.StrtSkip();
        w.Host.Step();
        w.Find("/Levels/Level0/Items/Mid").SetActive(false);
        var car = w.Vehicle;
        car.Position = new Vector3(-100, 0, 11);
        car.Yaw = yaw;
        w.Host.RunFrames(2);
        var guide = (MissionBeacon)w.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!;
        Assert.Equal(new Vector3(-100, 0, 0), guide.RoutePoints[0]);
    }

    // On the pavement of the block across the road from level 0's drop-off, a few metres from its
    // edge: the arrow points over the road at it, not round by the next crossing.
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void A_goal_just_across_the_road_is_pointed_at_straight(float yaw)
    {
        var w = GameplayRig.Open(0, sceneText: File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json")));
        w.Gm.StrtSkip();
        w.Host.Step();
        w.Find("/Levels/Level0/Items/Mid").SetActive(false);
        var car = w.Vehicle;
        car.Position = new Vector3(-28, 0, 28);
        car.Yaw = yaw;
        w.Host.RunFrames(2);
        var guide = (MissionBeacon)w.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!;
        Assert.Equal(guide.GoalPoint, guide.NextPoint);
        Assert.InRange(guide.MetresLeft, 0f, 12f);
    }

    // Level 1's warehouse goal spans the harbour road east of the T the lock-up street meets: driven
    // straight on up that street it is met, so the arrow says no turn, and the metres are to its edge.
    [Fact]
    public void A_goal_that_spans_the_street_ahead_is_reached_by_driving_on()
    {
        var w = GameplayRig.Open(1, sceneText: File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json")));
        w.Host.Step();
        w.Find("/Levels/Level1/Contact").SetActive(false);
        w.Find("/Levels/Level1/Items").SetActive(true);
        w.Find("/Levels/Level1/Items/Car").SetActive(false);
        var walker = w.Gm.Tpc.Child(0);
        walker.Position = new Vector3(80, 0, -20);
        walker.Yaw = 0;
        w.Host.RunFrames(2);
        var guide = (MissionBeacon)w.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!;
        Assert.Equal("Warehouse", guide.Target!.Name);
        Assert.Equal(80f, guide.NextPoint.X, 2);
        Assert.InRange(guide.NextPoint.Z, 33f, 36f);
        Assert.Equal(0, guide.TurnSide);
        Assert.Equal("50 m", guide.DistanceText);
    }

    // Level 0's mid volume brakes the car for 2 s before its cut scene: the mission holds it, so a
    // player still on the gas is not told they are stuck.
    [Fact]
    public void A_car_held_by_a_mission_step_is_not_told_it_is_stuck()
    {
        var w = GameplayRig.Open(0, sceneText: File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json")));
        w.Gm.StrtSkip();
        w.Host.Step();
        w.Gm.InstruOk();
        var guide = (MissionBeacon)w.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!;
        var player = w.Vehicle.Require<Player>();
        w.Runtime.Input.SetKey(Key.W, true);
        double held = 0;
        for (int i = 0; i < 60 * 20 && held < 1.9; i++)
        {
            w.Host.Step();
            if (w.Runtime.Sequences.CountOwnedBy(player) == 0) continue;
            held += w.Host.FrameSeconds;
            Assert.NotEqual(MissionBeacon.StuckText, guide.DistanceText);
        }
        Assert.True(held >= 1.9, "the mid volume was never met");
        w.Runtime.Input.SetKey(Key.W, false);
    }

    // Level 0's T in front of the depot: a car driven straight on into the shed's wall with the gas
    // held is told how to get free, and the metres come back once it backs off.
    [Fact]
    public void A_car_pinned_with_the_gas_down_is_told_to_back_out()
    {
        var w = GameplayRig.Open(0, sceneText: File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json")));
        w.Gm.StrtSkip();
        w.Host.Step();
        w.Gm.InstruOk();
        w.Find("/Levels/Level0/Items/Mid").SetActive(false);
        var car = w.Vehicle;
        car.Position = new Vector3(-120, 0, 44);
        car.Yaw = 0;
        w.Host.Step();
        var guide = (MissionBeacon)w.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!;
        w.Runtime.Input.SetKey(Key.W, true);
        w.Host.RunSeconds(1.5);
        Assert.NotEqual(MissionBeacon.StuckText, guide.DistanceText); // still rolling up to the wall, or only just there
        w.Host.RunSeconds(2.5);
        Assert.Equal(MissionBeacon.StuckText, guide.DistanceText);
        w.Runtime.Input.SetKey(Key.W, false);
        w.Runtime.Input.SetKey(Key.S, true);
        w.Host.RunSeconds(0.5);
        Assert.Equal(MissionBeacon.StuckText, guide.DistanceText); // backing out
        w.Host.RunSeconds(1.5);
        Assert.EndsWith(" m", guide.DistanceText);
        w.Runtime.Input.SetKey(Key.S, false);
    }
}
