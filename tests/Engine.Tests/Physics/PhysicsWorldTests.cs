/*
 * Checks the physics as scripts see it: how bodies move, which overlaps and contacts are reported,
 * what rays hit and what a step allocates. Each test builds a small scene from JSON fragments,
 * sets velocities or moves objects, steps the host, then checks places or recorded lines. Recorder
 * components write lines such as "VolA enter Feet", with the object that heard it first, and Take
 * hands over the lines gathered since the last Take. Steps run at 60 a second, which the expected
 * distances rest on. Dynamic bodies are driven by velocity, kinematic ones by their object's
 * position.
 */
using System.Numerics;
using Xunit;

namespace CityMissions.Engine.Tests;

public class PhysicsWorldTests
{
    /// <summary>
    /// The fragments are put inside one "objects" array, so callers join them with commas and must
    /// not leave one at the end.
    /// </summary>
    private static GameRig World(string objects)
    {
        var w = GameRig.EngineOnly(typeof(Recorder));
        w.Start("{ \"objects\": [" + objects + "] }");
        return w;
    }

    /// <summary>
    /// DRAG and KIN are not JSON: each test must replace both before the text is loaded.
    /// </summary>
    private const string Car = """
        { "name": "Car", "tag": "Player", "position": [0, 0, 0],
          "components": [ { "type": "RigidBody", "Drag": DRAG, "Mass": 1200, "IsKinematic": KIN },
                          { "type": "Collider", "Size": [2, 1, 4] } ] }
        """;

    /// <summary>
    /// Drag 12 acting as a plain decay would give about 20 / 12 = 1.7 m, and drag 0.01 about 19.9
    /// m. The same sum for drag 100 gives 0.2 m, which is over its limit of 0.01 m, so a drag that
    /// high has to hold the body outright.
    /// </summary>
    [Theory]
    [InlineData(12f, false, 0.5f, 3f)]     // brakes hard: stops within a few metres
    [InlineData(100f, false, 0f, 0.01f)]   // held still
    [InlineData(0.01f, false, 19.5f, 21f)] // rolls on: about 20 m in a second
    [InlineData(0f, true, 0f, 0.0001f)]    // kinematic: the physics never moves it
    public void Drag_and_kinematic_decide_how_far_a_car_at_20_metres_a_second_goes_in_one_second(float drag, bool kinematic, float minMetres, float maxMetres)
    {
        // The invariant culture keeps the decimal point: a comma, as in "0,01", would break the
        // JSON.
        var w = World(Car.Replace("DRAG", drag.ToString(System.Globalization.CultureInfo.InvariantCulture)).Replace("KIN", kinematic ? "true" : "false"));
        var car = w.Find("/Car");
        var rb = car.Require<RigidBody>();
        rb.Velocity = new Vector3(0, 0, 20);
        w.Host.RunSeconds(1);
        float travelled = car.Position.Z;
        Assert.InRange(travelled, minMetres, maxMetres);
        Assert.Equal(0f, car.Position.X, 3);
        // The kinematic case must also report next to no speed, although 20 was assigned to it
        // above. The light-drag case is left out because it is still rolling.
        if (drag >= 12 || kinematic) Assert.True(rb.Speed < 0.01f, $"still moving at {rb.Speed}");
    }

    [Fact]
    public void Drag_changed_at_run_time_takes_effect_and_releasing_it_frees_the_body()
    {
        var w = World(Car.Replace("DRAG", "100").Replace("KIN", "false"));
        var car = w.Find("/Car");
        var rb = car.Require<RigidBody>();
        // The velocity is given again before each step because the drag takes it away. Without the
        // hold, 30 steps at 5 m/s would carry the car 2.5 m.
        for (int i = 0; i < 30; i++) { rb.Velocity = new Vector3(5, 0, 0); w.Host.Step(); }
        Assert.Equal(0f, car.Position.X, 3);
        rb.Drag = 0;
        // 60 steps at 5 m/s make 5 m, so the new drag must count from the first steps on; a body
        // still held for a few frames would fall short of 4.8.
        for (int i = 0; i < 60; i++) { rb.Velocity = new Vector3(5, 0, 0); w.Host.Step(); }
        Assert.InRange(car.Position.X, 4.8f, 5.2f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_object_and_returns_to_the_physics_when_released()
    {
        var w = World(Car.Replace("DRAG", "0").Replace("KIN", "true"));
        var car = w.Find("/Car");
        var rb = car.Require<RigidBody>();
        car.Position = new Vector3(7, 0, 3);
        w.Host.RunFrames(3);
        // Compared exactly, not within a tolerance: three steps must not write even a rounded
        // place back to a kinematic object.
        Assert.Equal(new Vector3(7, 0, 3), car.Position);
        rb.IsKinematic = false;
        // Set after the release, since a kinematic body does not keep a velocity. From x = 7, half
        // a second at 6 m/s ends at 10, which also shows that the body starts from where its
        // object was put and not from the origin.
        rb.Velocity = new Vector3(6, 0, 0);
        w.Host.RunSeconds(0.5);
        Assert.InRange(car.Position.X, 9.8f, 10.2f);
    }

    /// <summary>
    /// YAW must be replaced before loading. A sits on the parent's origin and B 6 m to its side, so
    /// a turned parent moves only B's world place: at 90 degrees B stands at (10, 0, -1) instead of
    /// (16, 0, 5). With no drag of either kind the distances come out as speed times time.
    /// </summary>
    private const string Fleet = """
        { "name": "Fleet", "position": [10, 0, 5], "rotation": [0, YAW, 0], "children": [
          { "name": "A", "components": [ { "type": "RigidBody", "Drag": 0, "AngularDrag": 0 }, { "type": "Collider", "Size": [1, 1, 1] } ] },
          { "name": "B", "position": [6, 0, 0], "components": [ { "type": "RigidBody", "Drag": 0, "AngularDrag": 0 }, { "type": "Collider", "Size": [1, 1, 1] } ] } ] }
        """;

    // Bodies sharing a parent have their places written back through the parent's world place,
    // worked out once for them all: a turned parent, and one a script moves, must still come out right.
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(30f)]
    public void Bodies_under_a_turned_parent_move_on_from_their_world_places_and_jump_with_it(float parentYaw)
    {
        var w = World(Fleet.Replace("YAW", parentYaw.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var a = w.Find("/Fleet/A");
        var b = w.Find("/Fleet/B");
        var startA = a.Position;
        var startB = b.Position;
        float yawB = b.Yaw;
        // Velocities are in world axes whatever the parent's yaw, so the expected offsets below
        // are the same in all three cases.
        a.Require<RigidBody>().Velocity = new Vector3(3, 0, 0);
        b.Require<RigidBody>().Velocity = new Vector3(0, 0, -2);
        b.Require<RigidBody>().AngularVelocity = 90;
        w.Host.RunSeconds(1);
        AssertNear(startA + new Vector3(3, 0, 0), a.Position, "A");
        AssertNear(startB + new Vector3(0, 0, -2), b.Position, "B");
        // The remainder folds the difference into -180 to 180, so a yaw that wrapped round, say
        // 359.5 degrees off, counts as half a degree.
        Assert.InRange(Math.Abs(Math.IEEERemainder(b.Yaw - (yawB + 90), 360)), 0, 1.5);

        var beforeA = a.Position;
        // Moves the parent without touching the children. Their bodies must take on the 10 m jump,
        // where a stale parent place would have the next write-back undo it.
        w.Find("/Fleet").Position += new Vector3(0, 0, 10);
        w.Host.Step();
        // One step of A's own motion, 3 / 60 m, comes on top of the jump: its velocity has to
        // survive being carried along.
        AssertNear(beforeA + new Vector3(3f / 60, 0, 10), a.Position, "A after its parent moved");
        w.Host.RunSeconds(1);
        AssertNear(beforeA + new Vector3(3f / 60 + 3, 0, 10), a.Position, "A a second on");
    }

    /// <summary>
    /// Allows 5 cm in a straight line, to leave room for rounding through the turned parent and
    /// over 60 steps.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"{what}: expected {expected}, was {actual}");

    /// <summary>
    /// The two start 300 m apart, far enough for the kinematic car to be out of the library's world
    /// at first. The Recorder sits on the traffic, so a contact is logged from its side.
    /// </summary>
    private const string FarTraffic = """
        { "name": "Car", "tag": "Player", "position": [0, 0, 0],
          "components": [ { "type": "RigidBody", "Drag": 0, "Mass": 1200 }, { "type": "Collider", "Size": [2, 1, 4] } ] },
        { "name": "Traffic", "position": [0, 0, 300],
          "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "Size": [2, 1, 4] }, { "type": "Recorder" } ] }
        """;

    [Theory]
    [InlineData(0f)]    // parked across town: it must be solid by the time the player arrives
    [InlineData(-10f)]  // driving towards the player
    public void Traffic_far_from_the_player_is_solid_when_the_player_reaches_it(float trafficSpeed)
    {
        var w = World(FarTraffic);
        var car = w.Find("/Car");
        var traffic = w.Find("/Traffic");
        var log = EventLog.Of(w.Runtime);
        var rb = car.Require<RigidBody>();
        bool met = false;
        // Twelve seconds at most. The boxes are 4 m long, so 296 m lie between them: about 9.9 s
        // at 30 m/s with the traffic parked, 7.4 s when it comes on at 10 m/s.
        for (int i = 0; i < 60 * 12 && !met; i++)
        {
            if (!met) rb.Velocity = new Vector3(0, 0, 30);
            // A kinematic car is driven by its object's position, one sixtieth of its speed for
            // each step.
            traffic.Position += new Vector3(0, 0, trafficSpeed / 60f);
            w.Host.Step();
            // Take empties the log on each pass, so the line has to be caught in the very step
            // that logs it.
            met = Array.Exists(log.Take(), l => l == "Traffic contact Car:Player");
        }
        Assert.True(met, "the car never touched the traffic");
        // The centres are 4 m apart when the boxes just touch. The limit of 2.5 m allows for some
        // overlap in the step of the hit but not for a car that has driven through.
        Assert.True(car.Position.Z < traffic.Position.Z - 2.5f, $"the car at {car.Position.Z} went into the traffic at {traffic.Position.Z}");
    }

    // Far traffic is out of the library's world; the library takes a fixture off a body only in it.
    [Fact]
    public void Far_traffic_that_loses_a_collider_meets_the_player_with_the_one_it_keeps()
    {
        // Swaps the end of the traffic's JSON for one with a child, so its body gets a second
        // collider reaching from 2.5 to 3.5 m in front of its centre. The search text must match
        // the fragment exactly, or nothing is replaced and the later Find has no Spoiler to
        // return.
        var w = World(FarTraffic.Replace("""{ "type": "Recorder" } ] }""",
            """{ "type": "Recorder" } ], "children": [ { "name": "Spoiler", "position": [0, 0, -3], "components": [ { "type": "Collider", "Size": [2, 1, 1] } ] } ] }"""));
        var car = w.Find("/Car");
        var traffic = w.Find("/Traffic");
        var log = EventLog.Of(w.Runtime);
        // Lets the traffic go through some steps with both colliders before one is switched off,
        // while the player is still 300 m away.
        w.Host.RunFrames(10);
        w.Find("/Traffic/Spoiler").SetActive(false);
        var rb = car.Require<RigidBody>();
        bool met = false;
        for (int i = 0; i < 60 * 12 && !met; i++)
        {
            rb.Velocity = new Vector3(0, 0, 30);
            w.Host.Step();
            met = Array.Exists(log.Take(), l => l == "Traffic contact Car:Player");
        }
        Assert.True(met, "the car never touched the traffic");
        Assert.True(car.Position.Z < traffic.Position.Z - 2.5f, $"the car at {car.Position.Z} went into the traffic at {traffic.Position.Z}");
    }

    /// <summary>
    /// The walker's collider sits on the child Feet, so the collider's object and the rigid body's
    /// object are two separate listeners. The volumes are 4 m wide and 20 m apart, so the walker is
    /// never in both at once. InA is set off centre and turned, which lets a test see that a jump
    /// takes over position and heading alike.
    /// </summary>
    private const string Volumes = """
        { "name": "VolA", "position": [0, 0, 0], "components": [ { "type": "Collider", "IsTrigger": true, "Size": [4, 2, 4] }, { "type": "Recorder" } ] },
        { "name": "VolB", "position": [20, 0, 0], "components": [ { "type": "Collider", "IsTrigger": true, "Size": [4, 2, 4] }, { "type": "Recorder" } ] },
        { "name": "InA", "position": [0, 0, 0.5], "rotation": [0, 90, 0] },
        { "name": "InB", "position": [20, 0, 0] },
        { "name": "Out", "position": [-10, 0, 0] },
        { "name": "Walker", "tag": "Player", "position": [-10, 0, 0],
          "components": [ { "type": "RigidBody", "Drag": 0 }, { "type": "Recorder" } ],
          "children": [ { "name": "Feet", "components": [ { "type": "Collider", "Shape": "Circle", "Size": [1, 1, 1] }, { "type": "Recorder" } ] } ] }
        """;

    [Fact]
    public void Jumps_and_deactivation_pair_every_enter_with_one_leave_for_both_parties()
    {
        var w = World(Volumes);
        var walker = w.Find("/Walker");
        var log = EventLog.Of(w.Runtime);
        w.Host.RunFrames(2);
        Assert.Empty(log.Take());

        walker.PlaceAt(w.Find("/InA"));
        w.Host.Step();
        // the volume, the collider's object and the rigid body's object each hear it once
        Assert.Equal(new[] { "VolA enter Feet", "Feet enter VolA", "Walker enter VolA" }, log.Take());

        walker.PlaceAt(w.Find("/InB")); // straight from one volume into the other
        w.Host.Step();
        // One step carries both halves of the move, with the leaves ahead of the enters. Code that
        // counts the volumes it stands in never sees two at once here.
        Assert.Equal(new[] { "VolA leave Feet", "Feet leave VolA", "Walker leave VolA", "VolB enter Feet", "Feet enter VolB", "Walker enter VolB" }, log.Take());

        walker.SetActive(false); // its scripts are off: only the volume hears it leave
        w.Host.Step();
        Assert.Equal(new[] { "VolB leave Feet" }, log.Take());
        w.Host.RunFrames(3);
        Assert.Empty(log.Take());

        walker.SetActive(true);
        w.Host.Step();
        // The walker has not moved, but its leave was already paid out when it went off, so coming
        // back on has to count as a new enter.
        Assert.Equal(new[] { "VolB enter Feet", "Feet enter VolB", "Walker enter VolB" }, log.Take());

        // off and on again within one frame: every party hears a leave, then a fresh enter
        walker.SetActive(false);
        walker.SetActive(true);
        w.Host.Step();
        // Here Feet and Walker do hear the leave, unlike after the plain switch-off above, because
        // they are live again by the time the step reports it.
        Assert.Equal(new[] { "VolB leave Feet", "Feet leave VolB", "Walker leave VolB", "VolB enter Feet", "Feet enter VolB", "Walker enter VolB" }, log.Take());

        w.Find("/VolB").SetActive(false); // the volume goes away around the walker
        w.Host.Step();
        // Now the volume is the one that is off, so its own line is missing while the walker's two
        // objects still hear the leave.
        Assert.Equal(new[] { "Feet leave VolB", "Walker leave VolB" }, log.Take());

        walker.PlaceAt(w.Find("/Out"));
        w.Host.RunFrames(3);
        // Walking out of the switched-off volume must not report a second leave.
        Assert.Empty(log.Take());
    }

    [Fact]
    public void A_jump_moves_a_sleeping_body_too()
    {
        var w = World(Volumes);
        var walker = w.Find("/Walker");
        w.Host.RunSeconds(3); // at rest long enough to fall asleep
        walker.PlaceAt(w.Find("/InA"));
        w.Host.Step();
        Assert.Contains("VolA enter Feet", EventLog.Of(w.Runtime).Take());
        // Place and heading are read after the step: a sleeping body that missed the jump would
        // have put its old ones back.
        Assert.Equal(0.5f, walker.Position.Z, 3);
        Assert.Equal(90f, walker.Yaw, 1);
    }

    [Fact]
    public void A_contact_names_the_other_rigid_body_while_a_volume_sees_the_collider_own_object()
    {
        // The player's root carries the tag; the colliders below it do not.
        var w = World("""
            { "name": "Ped", "position": [0, 0, 10], "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "Size": [1, 2, 1] }, { "type": "Recorder" } ] },
            { "name": "Traffic", "position": [0, 0, 25], "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "IsTrigger": true, "Size": [3, 2, 6] }, { "type": "Recorder" } ] },
            { "name": "Van", "tag": "Player", "position": [0, 0, 0],
              "components": [ { "type": "RigidBody", "Drag": 0, "Mass": 1500 } ],
              "children": [ { "name": "Bumper", "components": [ { "type": "Collider", "Size": [2, 1, 4] } ] } ] }
            """);
        var van = w.Find("/Van");
        var log = EventLog.Of(w.Runtime);
        // The van's front is at z = 2 and the pedestrian's near side at 9.5, so they touch after
        // half a second. The kinematic pedestrian does not give way, which keeps the van clear of
        // the volume that begins at z = 22.
        van.Require<RigidBody>().Velocity = new Vector3(0, 0, 15);
        w.Host.RunSeconds(1);
        // The bumper's collider is what touches, yet the line gives the van's name and tag.
        Assert.Equal(new[] { "Ped contact Van:Player" }, log.Take());

        // Jumps past the pedestrian into the middle of the volume.
        van.Position = new Vector3(0, 0, 25);
        w.Host.Step();
        var lines = log.Take();
        Assert.Contains("Traffic enter Bumper", lines);
        // The tag stays on the root, so a script that hears the bumper enter must look further up
        // to know it is the player.
        Assert.Equal("Untagged", w.Find("/Van/Bumper").Tag);
    }

    [Fact]
    public void A_kinematic_volume_moved_by_its_object_finds_a_parked_dynamic_body()
    {
        var w = World("""
            { "name": "Traffic", "position": [0, 0, 0], "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "IsTrigger": true, "Size": [3, 2, 6] }, { "type": "Recorder" } ] },
            { "name": "Walker", "position": [0, 0, 12], "components": [ { "type": "RigidBody" }, { "type": "Collider", "Shape": "Circle", "Size": [1, 1, 1] } ] }
            """);
        var traffic = w.Find("/Traffic");
        w.Host.RunSeconds(2); // the walker falls asleep
        // 120 steps of 0.1 m bring the volume from z = 0 to 12, right over the walker. It is still
        // there at the end, so one enter and no leave is the full record. The sleeping body does
        // nothing itself; the moving volume has to find it.
        for (int i = 0; i < 120; i++)
        {
            traffic.Position += new Vector3(0, 0, 0.1f);
            w.Host.Step();
        }
        Assert.Equal(new[] { "Traffic enter Walker" }, EventLog.Of(w.Runtime).Take());
    }

    [Fact]
    public void A_kinematic_volume_meets_static_and_kinematic_colliders_the_library_would_not_pair()
    {
        // A traffic car's volume driving over a crossing's pause volume and past a walking pedestrian.
        var w = World("""
            { "name": "Traffic", "position": [0, 0, 0], "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "IsTrigger": true, "Size": [3, 2, 6] }, { "type": "Recorder" } ] },
            { "name": "Crossing", "tag": "M10", "position": [0, 0, 10], "components": [ { "type": "Collider", "IsTrigger": true, "Size": [4, 2, 4] }, { "type": "Recorder" } ] },
            { "name": "Ped", "position": [0, 0, 20], "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "Size": [1, 2, 1] } ] }
            """);
        var traffic = w.Find("/Traffic");
        var log = EventLog.Of(w.Runtime);
        var seen = new List<string>();
        // The volume reaches 3 m either way. Over 30 m of travel it is on the crossing from z = 5
        // to 15 and on the pedestrian from 16.5 to 23.5, so the two meetings do not overlap and
        // their order is fixed. The pedestrian has no Recorder, hence only the traffic's lines for
        // it.
        for (int i = 0; i < 300; i++)
        {
            traffic.Position += new Vector3(0, 0, 0.1f);
            w.Host.Step();
            seen.AddRange(log.Take());
        }
        Assert.Equal(new[] { "Traffic enter Crossing", "Crossing enter Traffic", "Traffic leave Crossing", "Crossing leave Traffic", "Traffic enter Ped", "Traffic leave Ped" }, seen);

        traffic.Position = new Vector3(0, 0, 10); // a jump onto the crossing, then switched off there
        w.Host.Step();
        Assert.Equal(new[] { "Traffic enter Crossing", "Crossing enter Traffic" }, log.Take());
        traffic.SetActive(false);
        w.Host.Step();
        // The crossing hears the leave in the step after the switch-off; the traffic's own script
        // is off and stays silent.
        Assert.Equal(new[] { "Crossing leave Traffic" }, log.Take());
    }

    // A volume's heading is read again only when a rotation up its chain changed: turning the car,
    // turning its parent or moving it under a parent turned otherwise must each swing it onto the crossing.
    [Theory]
    [InlineData("car")]
    [InlineData("parent")]
    [InlineData("new parent")]
    [InlineData("new parent a turn behind")] // the car's own count, bumped by the move, makes up the difference
    public void A_kinematic_volume_swung_onto_a_crossing_meets_it(string turned)
    {
        var w = World("""
            { "name": "North", "children": [
              { "name": "Traffic", "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "IsTrigger": true, "Size": [3, 2, 6], "Center": [0, 0, 4.5] }, { "type": "Recorder" } ] } ] },
            { "name": "East" },
            { "name": "Crossing", "position": [6, 0, 0], "components": [ { "type": "Collider", "IsTrigger": true, "Size": [4, 2, 4] }, { "type": "Recorder" } ] }
            """);
        // The volume lies 1.5 to 7.5 m ahead of the car. Facing along z it misses the crossing,
        // which starts at x = 4; turned by 90 degrees it points along x and covers it.
        var traffic = w.Find("/North/Traffic");
        // Both parents turned once, so their chains' turn counts match.
        w.Find("/North").Yaw = 0;
        w.Find("/East").Yaw = 90;
        // Puts North one turn ahead of East. With the count the move adds to the car, the totals
        // up the old and new chains can be equal, although the heading goes from 0 to 90.
        if (turned == "new parent a turn behind") w.Find("/North").Yaw = 0;
        var log = EventLog.Of(w.Runtime);
        w.Host.RunFrames(3);
        // Nothing may meet before the swing, and these frames also give the engine a heading to
        // hold on to, which the change below must replace.
        Assert.Empty(log.Take());
        switch (turned)
        {
            case "car": traffic.Yaw = 90; break;
            case "parent": w.Find("/North").Yaw = 90; break;
            // The car keeps its local place and rotation under the new parent, so it takes on
            // East's 90 degrees without its own yaw being set.
            case "new parent" or "new parent a turn behind": w.Find("/East").AddChild(traffic); break;
        }
        w.Host.RunFrames(2);
        Assert.Equal(new[] { "Traffic enter Crossing", "Crossing enter Traffic" }, log.Take());
    }

    [Fact]
    public void A_crowd_of_volumes_sees_each_meeting_once_across_a_wide_city()
    {
        // Two rows of traffic volumes spread over 280 m drive head-on through each other and over one
        // long crossing volume: every pair must meet exactly once, wherever they fall on the city's grid.
        var sb = new System.Text.StringBuilder();
        // Volumes are 3 m wide and 7 m apart, so neighbours in a row never touch and each one
        // meets just its opposite number and the long volume.
        const int n = 40;
        for (int i = 0; i < n; i++)
        {
            sb.Append($$"""{ "name": "A{{i}}", "position": [{{i * 7}}, 0, 0], "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "IsTrigger": true, "Size": [3, 2, 6] }, { "type": "Recorder" } ] },""");
            sb.Append($$"""{ "name": "B{{i}}", "position": [{{i * 7}}, 0, 60], "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "IsTrigger": true, "Size": [3, 2, 6] }, { "type": "Recorder" } ] },""");
        }
        // Reaches from x = -9 to 281 and so covers all the lanes, the last of which is at 273. It
        // has no Recorder: only the traffic reports these meetings.
        sb.Append("""{ "name": "Long", "position": [136, 0, 30], "components": [ { "type": "Collider", "IsTrigger": true, "Size": [290, 2, 4] } ] }""");
        var w = World(sb.ToString());
        var a = new SceneObject[n];
        var b = new SceneObject[n];
        for (int i = 0; i < n; i++) { a[i] = w.Find("/A" + i); b[i] = w.Find("/B" + i); }
        var log = EventLog.Of(w.Runtime);
        var seen = new List<string>();
        // Each row moves 80 m in 160 steps, A from z = 0 to 80 and B from 60 to -20. The rows are
        // clear of each other and of the long volume by then, so every enter has its leave.
        for (int step = 0; step < 160; step++)
        {
            for (int i = 0; i < n; i++)
            {
                a[i].Position += new Vector3(0, 0, 0.5f);
                b[i].Position -= new Vector3(0, 0, 0.5f);
            }
            w.Host.Step();
            seen.AddRange(log.Take());
        }
        var expected = new List<string>();
        // Eight lines a lane, 320 in all: an enter and a leave for each of the pair, and for each
        // of them with the long volume.
        for (int i = 0; i < n; i++)
            foreach (var (me, other) in new[] { ("A" + i, "B" + i), ("B" + i, "A" + i), ("A" + i, "Long"), ("B" + i, "Long") })
                expected.AddRange(new[] { $"{me} enter {other}", $"{me} leave {other}" });
        // Both lists are sorted alike because the order among the lanes is not under test. A
        // missing or doubled line still makes them differ.
        expected.Sort(StringComparer.Ordinal);
        seen.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Overlaps_found_by_the_engine_end_in_the_order_they_began()
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 1; i <= 4; i++)
            sb.Append($$"""{ "name": "V{{i}}", "position": [{{i * 20}}, 0, 0], "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "IsTrigger": true, "Size": [3, 2, 6] }, { "type": "Recorder" } ] },""");
        sb.Append("""{ "name": "Crossing", "position": [0, 0, 0], "components": [ { "type": "Collider", "IsTrigger": true, "Size": [8, 2, 8] } ] }""");
        var w = World(sb.ToString());
        var log = EventLog.Of(w.Runtime);
        // Steps after each jump, so every overlap begins in a step of its own and the order is
        // certain.
        void Jump(string name, float x) { w.Find("/" + name).Position = new Vector3(x, 0, 0); w.Host.Step(); }
        Jump("V1", 0); Jump("V2", 0.5f); Jump("V3", -0.5f);
        // If V4 took over the place V2 leaves free, it would be listed ahead of V3 and the leaves
        // would come out as V1, V4, V3.
        Jump("V2", 60); // a gap in the middle
        Jump("V4", 1);
        // Throws away the lines so far, which include those of the volumes meeting one another on
        // the crossing.
        log.Take();
        w.Find("/Crossing").SetActive(false);
        w.Host.Step();
        Assert.Equal(new[] { "V1 leave Crossing", "V3 leave Crossing", "V4 leave Crossing" }, log.Take());
    }

    [Fact]
    public void A_volume_that_jumps_far_from_every_other_still_meets_what_is_there()
    {
        var w = World("""
            { "name": "Traffic", "position": [0, 0, 0], "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "IsTrigger": true, "Size": [3, 2, 6] }, { "type": "Recorder" } ] },
            { "name": "Near", "position": [0, 0, 30], "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "Size": [2, 2, 2] } ] },
            { "name": "Far", "position": [4000, 0, -3000], "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "Size": [2, 2, 2] } ] }
            """);
        var traffic = w.Find("/Traffic");
        var log = EventLog.Of(w.Runtime);
        w.Host.Step();
        traffic.Position = new Vector3(4000, 0, -3000);
        w.Host.Step();
        // Moving the other party away has to end the overlap too, though the volume itself stands
        // still in this step.
        w.Find("/Far").Position = new Vector3(-5000, 0, 9000); // it goes further still, and the volume follows
        w.Host.Step();
        traffic.Position = new Vector3(-5000, 0, 9001);
        w.Host.Step();
        // One jump ends the overlap with Far and begins the one with Near, with the leave reported
        // first.
        traffic.Position = new Vector3(0, 0, 30);
        w.Host.Step();
        Assert.Equal(new[] { "Traffic enter Far", "Traffic leave Far", "Traffic enter Far", "Traffic leave Far", "Traffic enter Near" }, log.Take());
    }

    [Fact]
    public void Traffic_made_free_far_from_the_player_starts_where_its_object_went()
    {
        var w = World(FarTraffic);
        var traffic = w.Find("/Traffic");
        var rb = traffic.Require<RigidBody>();
        // Moves the object 120 m sideways, one metre a step, while it is still over 300 m from the
        // player.
        for (int i = 0; i < 120; i++)
        {
            traffic.Position += new Vector3(1, 0, 0);
            w.Host.Step();
        }
        // From here on the physics decides the place. It must take up the object's present
        // position, x = 120, and not the one it last held for the body.
        rb.IsKinematic = false;
        w.Host.RunFrames(5);
        Assert.True(Vector3.Distance(new Vector3(120, 0, 300), traffic.Position) < 0.01f, $"the body came back at {traffic.Position}");
    }

    // With a crowd of dynamic bodies the kinematic ones look for them by cells of the ground: one
    // standing near a walker across a cell's edge must still be in the library's world, where rays find it.
    [Theory]
    [InlineData(-90f, true)]   // the walker's own cell, 90 m off: it stays in
    [InlineData(65f, true)]    // the next cell, 65 m off
    [InlineData(150f, false)]  // past the distance at which it leaves
    public void Traffic_near_one_of_a_crowd_of_walkers_stays_in_the_library_world(float fromWalker, bool found)
    {
        // These 24 bodies only make up the crowd. They stand some 4 km away, so that the one
        // walker at x = 95 is the sole dynamic body near the traffic.
        var crowd = new System.Text.StringBuilder();
        for (int i = 0; i < 24; i++)
            crowd.Append($$"""{ "name": "W{{i}}", "position": [{{4000 + i * 5}}, 0, 4000], "components": [ { "type": "RigidBody" }, { "type": "Collider", "Size": [1, 2, 1] } ] },""");
        var w = World(crowd + $$"""
            { "name": "Walker", "position": [95, 0, 0], "components": [ { "type": "RigidBody" }, { "type": "Collider", "Size": [1, 2, 1] } ] },
            { "name": "Traffic", "position": [{{95 + fromWalker}}, 0, 0], "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "Size": [2, 2, 4] } ] }
            """);
        w.Host.RunFrames(3);
        // Starts 20 m to the side of the traffic and runs 40 m across it, with the walker well out
        // of the line. The ray therefore hits the traffic if it is in the library's world and
        // otherwise nothing.
        var from = new Vector3(95 + fromWalker, 1, -20);
        Assert.Equal(found, w.Runtime.Physics.Raycast(from, Vector3.UnitZ, 40, out var hit) && hit.Collider.Object.Name == "Traffic");
    }

    [Fact]
    public void A_ray_finds_the_nearest_solid_collider_and_skips_volumes_and_the_caster()
    {
        var w = World("""
            { "name": "Shooter", "position": [0, 1, 0], "components": [ { "type": "RigidBody" }, { "type": "Collider", "Shape": "Circle", "Size": [1, 1, 1] } ] },
            { "name": "Volume", "position": [0, 0, 4], "components": [ { "type": "Collider", "IsTrigger": true, "Size": [4, 2, 2] } ] },
            { "name": "Near", "position": [0, 0, 10], "components": [ { "type": "Collider", "Size": [2, 2, 2] } ] },
            { "name": "Far", "position": [0, 0, 20], "components": [ { "type": "Collider", "Size": [2, 2, 2] } ] }
            """);
        var shooter = w.Find("/Shooter");
        // The ray starts inside the shooter's own collider, so the last argument is needed to
        // leave it out. It then crosses the volume at z = 3 to 5, which is not solid, before it
        // gets to Near.
        Assert.True(w.Runtime.Physics.Raycast(shooter.Position, Vector3.UnitZ, 50, out var hit, shooter));
        Assert.Equal("Near", hit.Collider.Object.Name);
        // Measured to the near side of the box, z = 10 - 1, and not to its centre.
        Assert.Equal(9f, hit.Distance, 2);
        // Nothing but the caster itself lies this way, so the answer must be no hit.
        Assert.False(w.Runtime.Physics.Raycast(shooter.Position, Vector3.UnitX, 50, out _, shooter));
    }

    [Fact]
    public void Steady_steps_without_new_contacts_allocate_nothing()
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < 50; i++)
            sb.Append($$"""{ "name": "C{{i}}", "position": [{{i * 5}}, 0, 0], "components": [ { "type": "RigidBody", "Drag": 0 }, { "type": "Collider" } ] },""");
        for (int i = 0; i < 20; i++)
            sb.Append($$"""{ "name": "V{{i}}", "position": [{{i * 5}}, 0, 200], "components": [ { "type": "Collider", "IsTrigger": true } ] },""");
        // Every fragment above ends in a comma, and the last one has to go.
        var w = World(sb.ToString().TrimEnd(','));
        var bodies = new List<RigidBody>();
        foreach (var r in w.Runtime.CurrentScene!.Roots) if (r.GetComponent<RigidBody>() is { } b) bodies.Add(b);
        // Keeps the bodies moving so that the steps have work to do. In 240 frames at 1 m/s they
        // go 4 m, side by side and nowhere near the volumes at z = 200, so no contact begins.
        foreach (var b in bodies) b.Velocity = new Vector3(0, 0, 1);
        // Lets lists and caches grow to their size before the measuring starts.
        w.Host.RunFrames(120);
        // Counts this thread's allocations alone, all of them since it began, so the difference is
        // what the 120 frames made. The limit is zero, so even one small object in the step shows
        // up.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.RunFrames(120);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Bodies_and_volumes_switched_on_mid_play_allocate_nothing_and_still_meet_each_time()
    {
        // Makes a volume and a walker 10 m apart, both inactive at load. The argument z gives each
        // pair its own lane, 50 m from the other, so that they never meet.
        string Pair(string n, int z) => $$"""
            { "name": "Vol{{n}}", "position": [10, 0, {{z}}], "active": false, "components": [ { "type": "Collider", "IsTrigger": true, "Size": [4, 4, 4] }, { "type": "Recorder" } ] },
            { "name": "Walker{{n}}", "tag": "Player", "position": [0, 0, {{z}}], "active": false,
              "components": [ { "type": "RigidBody", "Drag": 0 } ],
              "children": [ { "name": "Feet", "components": [ { "type": "Collider", "Shape": "Circle", "Size": [1, 1, 1] } ] } ] }
            """;
        // The first pair only takes the code's first calls; the second is switched on for the first
        // time (its library objects made at load), then again (kept from before).
        var w = World(Pair("A", 0) + "," + Pair("B", 50));
        var log = EventLog.Of(w.Runtime);
        w.Host.RunFrames(2);
        foreach (var (n, measured) in new[] { ("A", false), ("B", true), ("B", true) })
        {
            var walker = w.Find("/Walker" + n);
            var vol = w.Find("/Vol" + n);
            // The last pass left the walker at the volume, so it is put back at its start. This
            // happens before the reading, which keeps it out of the measured bytes.
            walker.LocalPosition = new Vector3(0, 0, n == "A" ? 0 : 50);
            long before = GC.GetAllocatedBytesForCurrentThread();
            vol.SetActive(true);
            walker.SetActive(true);
            // A ray of 1 m ends well short of the volume. The frames that follow are outside the
            // measured stretch.
            w.Runtime.Physics.Raycast(walker.Position, Vector3.UnitX, 1, out _); // gives the waiting colliders their fixtures
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (measured) Assert.Equal(0, bytes);

            // Ten metres in a second bring the walker to the volume's centre, which shows that
            // what was switched on without allocating also works, the second time as well as the
            // first.
            walker.Require<RigidBody>().Velocity = new Vector3(10, 0, 0);
            w.Host.RunFrames(60);
            Assert.Contains($"Vol{n} enter Feet", log.Take());
            walker.SetActive(false);
            vol.SetActive(false);
            // Reports the leave while both are off, and the Take after it drops any such line, so
            // the next pass can only find its own enter.
            w.Host.Step();
            log.Take();
        }
    }
}
