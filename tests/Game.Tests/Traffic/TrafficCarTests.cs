/*
 * Checks when a city car stops, waits and drives on, in small scenes booted from JSON text. One
 * group hands trigger events to the car through TrafficCarProbe and watches its follower, wheels
 * and brake lights answer to tags and timers. Others place a player, a second city car or a parked
 * car in its way and judge by the positions reached, since a car may stand still while its
 * follower is switched on. Scenes are put together before Boot, and time passes only through the
 * rig's Frames and Run calls.
 */
using System.Globalization;
using System.Numerics;
using CityMissions.Game.Tests.Gameplay;
using Xunit;

namespace CityMissions.Game.Tests.Traffic;

/// <summary>Lets a test hand the car trigger events as the physics would.</summary>
public sealed class TrafficCarProbe : fortrafficcar
{
    /// <summary>
    /// Handing events in directly lets a script choose their order and time exactly, whatever the
    /// real distance between the colliders.
    /// </summary>
    public void Enter(Collider own, Collider other) => OnTriggerEntered(new TriggerEvent(own, other));
    public void Leave(Collider own, Collider other) => OnTriggerLeft(new TriggerEvent(own, other));
}

[Collection(SharedStatics.Collection)]
public class TrafficCarTests
{
    // The other parties stand far apart from the car and each other, so only the test's own events count.
    private const string Scene = """
        { "objects": [
          { "name": "Path", "children": [ { "name": "A", "position": [0, 0, 40] }, { "name": "B", "position": [0, 0, -40] } ] },
          { "name": "Car", "components": [
              { "type": "TrafficCarProbe" }, { "type": "WaypointFollower", "Points": ["/Path/A", "/Path/B"] },
              { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "IsTrigger": true } ],
            "children": [ { "name": "Body" }, { "name": "Wheels", "components": [ { "type": "Animator", "Motion": "wheels" } ] },
              { "name": "Tail", "components": [ { "type": "ShapeRenderer", "Color": "#aa1e1eff" } ] } ] },
          { "name": "Walker", "tag": "Player", "position": [200, 0, 0], "components": [ { "type": "Collider" } ] },
          { "name": "Bumper", "tag": "Player", "position": [210, 0, 0], "components": [ { "type": "Collider" } ] },
          { "name": "Crossing", "tag": "M10", "position": [220, 0, 0], "components": [ { "type": "Collider", "IsTrigger": true } ] },
          { "name": "PlayerCar", "tag": "Player", "position": [230, 0, 0], "components": [ { "type": "RigidBody" } ],
            "children": [ { "name": "Door", "components": [ { "type": "Collider" } ] } ] },
          { "name": "Lamp", "position": [240, 0, 0], "components": [ { "type": "Collider" } ] },
          { "name": "Lowercase", "tag": "player", "position": [250, 0, 0], "components": [ { "type": "Collider" } ] }
        ] }
        """;

    // Steps "time action": +Name enters the volume, -Name leaves it, ?stop / ?go checks the car.
    [Theory]
    [InlineData("the player staying keeps it stopped", "0 +Walker; 60 ?stop; 60 -Walker; 60 ?go")]
    [InlineData("an M10 staying lets it go after 5 s", "0 +Crossing; 4.95 ?stop; 5.02 ?go; 8 -Crossing; 8 ?go")]
    [InlineData("an M10 leaving after 2 s", "0 +Crossing; 2 ?stop; 2 -Crossing; 2 ?go; 5.02 ?go")]
    [InlineData("the M10 timer starts it even with the player inside", "0 +Crossing; 2 -Crossing; 3 +Walker; 4.95 ?stop; 5.02 ?go")]
    [InlineData("each M10 entry has its own timer", "0 +Crossing; 3 -Crossing; 3 +Crossing; 4.95 ?stop; 5.02 ?go; 6 +Walker; 8.02 ?go")]
    [InlineData("the first of two player colliders to leave starts it", "0 +Walker; 1 +Bumper; 2 -Bumper; 2 ?go; 3 -Walker; 3 ?go")]
    [InlineData("an untagged child collider of a player vehicle is ignored", "0 +Door; 0 ?go; 1 +Walker; 2 -Door; 2 ?stop")]
    [InlineData("other tags are ignored", "0 +Lamp; 0 +Lowercase; 0 ?go; 1 +Walker; 1 -Lamp; 1 -Lowercase; 1 ?stop")]
    public void The_car_stops_and_goes_by_the_tags_that_enter_and_leave(string because, string steps)
    {
        var rig = GameplayFixture.OnScene(Scene);
        // Must come before Boot, because the scene text names the probe as the car's component
        // type.
        rig.Runtime.Catalog.Add(typeof(TrafficCarProbe));
        rig.Boot("GamePlay");
        var car = rig.Get<TrafficCarProbe>("/Car");
        var volume = rig.Get<Collider>("/Car");
        var follower = rig.Get<WaypointFollower>("/Car");
        var wheels = rig.Get<Animator>("/Car/Wheels");
        var tail = rig.Get<ShapeRenderer>("/Car/Tail");
        double now = 0;
        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            var parts = step.Split(' ');
            double at = double.Parse(parts[0], CultureInfo.InvariantCulture);
            // Runs just the frames between two steps, so a step at the same time sees the direct
            // effect of the event before it. For the 5 s timer, 4.95 s is 297 frames and 5.02 s
            // adds 4 more, which puts the checks at frames 297 and 301, around frame 300.
            rig.Frames((int)Math.Round((at - now) * 60));
            now = at;
            var what = parts[1];
            // A check names no collider, so it gets null here; the enter and leave steps below
            // always have one.
            var other = what[0] == '?' ? null : FindCollider(rig, what[1..]);
            switch (what[0])
            {
                case '+': car.Enter(volume, other!); break;
                case '-': car.Leave(volume, other!); break;
                default:
                    // Any check other than exactly "?go" is taken as a check for a stopped car.
                    bool moving = what == "?go";
                    // Follower and wheels must both match: a car that stands with turning wheels
                    // fails just as one that slides along with still wheels.
                    Assert.True(moving == follower.Enabled && moving == wheels.Enabled,
                        $"{because}: at {at} s expected {(moving ? "moving" : "stopped")}, follower {follower.Enabled}, wheels {wheels.Enabled}");
                    // Its brake lights are lit while it stands.
                    Assert.Equal(moving ? TrafficModels.TailDim : TrafficModels.TailBright, tail.Color);
                    break;
            }
        }
    }

    /// <summary>
    /// Door hangs under PlayerCar and needs its full path, while the other names used in the steps
    /// are root objects.
    /// </summary>
    private static Collider FindCollider(GameRig rig, string name) =>
        name == "Door" ? rig.Get<Collider>("/PlayerCar/Door") : rig.Get<Collider>("/" + name);

    [Fact]
    public void A_car_without_its_follower_or_wheels_is_refused_at_load()
    {
        // This car has its follower but only one child, so the load must stop at the wheels, which
        // are looked for in the second child. Boot reports this by returning false and leaving the
        // error in LastError.
        var rig = GameplayFixture.OnScene("""
            { "objects": [ { "name": "P" }, { "name": "Car", "components": [ { "type": "fortrafficcar" }, { "type": "WaypointFollower", "Points": ["/P"] } ],
              "children": [ { "name": "Body" } ] } ] }
            """);
        Assert.False(rig.Runtime.Boot("GamePlay"));
        Assert.Contains("second child", rig.Runtime.Scenes.LastError!.Message);
    }

    [Fact]
    public void A_car_let_go_by_its_rules_still_waits_while_the_player_stands_in_its_lane()
    {
        var rig = GameplayFixture.OnScene(Scene);
        rig.Runtime.Catalog.Add(typeof(TrafficCarProbe));
        rig.Boot("GamePlay");
        var car = rig.Get<TrafficCarProbe>("/Car");
        var volume = rig.Get<Collider>("/Car");
        var follower = rig.Get<WaypointFollower>("/Car");
        var walker = rig.Find("/Walker");
        // Lets the car get going first, so that the walker is placed from the pose the car really
        // has.
        rig.Frames(2);
        var carObject = rig.Find("/Car");
        // The walker steps into the lane 3 m ahead while the car waits at a crossing, whose timer lets it go.
        walker.Position = carObject.Position + carObject.Forward * 3f;
        car.Enter(volume, rig.Get<Collider>("/Crossing"));
        car.Enter(volume, walker.Require<Collider>());
        // Neither collider ever leaves, so only the crossing's 5 s timer can let the car go; after
        // 6 s that has happened.
        rig.Run(6);
        var waited = carObject.Position;
        // An enabled follower with an unmoved car shows that the waiting comes from the look ahead
        // and not from the tag rules, which have already released it.
        Assert.True(follower.Enabled, "the crossing's rule lets it go as before");
        rig.Run(2);
        Assert.True(Vector3.Distance(waited, carObject.Position) < 1e-3f, $"drove into the walker: {waited} -> {carObject.Position}");
        Assert.False(rig.Get<Animator>("/Car/Wheels").Enabled);

        // No leave event is sent: moving the walker out of the lane must be enough for the car to
        // drive on.
        walker.Position = carObject.Position + carObject.Right * 4f; // a step aside
        rig.Run(1);
        Assert.True(Vector3.Distance(waited, carObject.Position) > 2f, "never drove on");
        Assert.True(rig.Get<Animator>("/Car/Wheels").Enabled);
    }

    // Where the player stands, from the vehicle's nose (negative: back along its side) and to its side.
    [Theory]
    [InlineData(TrafficModels.Kind.Sedan, 1f, 0f, true)]
    [InlineData(TrafficModels.Kind.Van, 1f, 0.5f, true)]
    [InlineData(TrafficModels.Kind.Bus, 1f, 0f, true)]
    [InlineData(TrafficModels.Kind.Lorry, 1.8f, -1f, true)]
    [InlineData(TrafficModels.Kind.Bus, -8f, 1.6f, true)]
    [InlineData(TrafficModels.Kind.Sedan, -3.5f, 1.6f, false)]
    [InlineData(TrafficModels.Kind.Bus, 3f, 0f, false)]
    public void A_car_let_go_holds_for_the_player_along_its_own_length(TrafficModels.Kind kind, float pastNose, float aside, bool held)
    {
        var model = TrafficModels.Of(kind);
        // The body gets the model's own width and length, because the default scene's Body has no
        // collider to take a size from. Invariant formatting keeps the decimal point that JSON
        // needs.
        string body = FormattableString.Invariant($$"""{ "name": "Body", "components": [ { "type": "Collider", "Size": [{{model.Width}}, 1.6, {{model.Length}}] } ] }""");
        // The replaced text must match the Body entry in Scene to the letter; otherwise nothing is
        // replaced and every kind is tested without a body collider.
        var rig = GameplayFixture.OnScene(Scene.Replace("""{ "name": "Body" }""", body));
        rig.Runtime.Catalog.Add(typeof(TrafficCarProbe));
        rig.Boot("GamePlay");
        var car = rig.Get<TrafficCarProbe>("/Car");
        var volume = rig.Get<Collider>("/Car");
        var walker = rig.Find("/Walker");
        rig.Frames(2);
        var carObject = rig.Find("/Car");
        // The nose lies half a length ahead of the centre, so a negative pastNose goes back along
        // the side. At -8 and 1.6 the player stands 8 m behind a bus's nose and 1.6 m to its
        // right.
        walker.Position = carObject.Position + carObject.Forward * (model.Length / 2 + pastNose) + carObject.Right * aside;
        car.Enter(volume, rig.Get<Collider>("/Crossing"));
        car.Enter(volume, walker.Require<Collider>());
        var from = carObject.Position;
        rig.Run(6); // the crossing's timer lets it go after 5 s
        // Not held, it drives on until the strip reaches the player at the latest.
        float moved = Vector3.Distance(from, carObject.Position);
        // Held allows a millimetre for rounding; not held asks for only half a metre, because the
        // car may soon come up to the player and stop after all.
        Assert.True(held ? moved < 1e-3f : moved > 0.5f, $"{kind}, {pastNose} m past the nose, {aside} m aside: moved {moved} m");
    }
}

/// <summary>Two city cars meeting: behind one another on a street, or across each other at a crossing.</summary>
[Collection(SharedStatics.Collection)]
public class TrafficCarsMeetingTests
{
    /// <summary>
    /// The child order matters, as the wheels are taken from the second child. The Body size of 1.9
    /// by 4.6 m is the one Overlap works with, so the two must change together.
    /// </summary>
    private static string Car(string name, float x, float z, float yaw, string goal, float speed) => FormattableString.Invariant($$"""
        { "name": "{{name}}", "position": [{{x}}, 0, {{z}}], "rotation": [0, {{yaw}}, 0], "components": [
            { "type": "fortrafficcar" }, { "type": "WaypointFollower", "Points": ["/Goals/{{goal}}"], "Speed": {{speed}} },
            { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "IsTrigger": true } ],
          "children": [ { "name": "Body", "components": [ { "type": "Collider", "Size": [1.9, 1.6, 4.6] } ] },
            { "name": "Wheels", "components": [ { "type": "Animator", "Motion": "wheels" } ] } ] }
        """);

    // The first car's start and heading, then the second's; each drives 60 m on from its start.
    [Theory]
    [InlineData("a quick car catching a slow one on its street", 0f, 0f, 0f, 3f, 0f, -14f, 0f, 9f)]
    [InlineData("a stopped car ahead", 0f, 0f, 0f, 0f, 0f, -14f, 0f, 9f)]
    [InlineData("two cars reaching a crossing together", 0f, -12f, 0f, 8f, -12f, 0f, 90f, 8f)]
    [InlineData("two cars reaching a crossing together, the other first in the list", -12f, 0f, 90f, 8f, 0f, -12f, 0f, 8f)]
    // Cars are found by the cells of the ground they stand in: the car ahead in the next cell, on either side of the origin.
    [InlineData("a stopped car ahead in the next cell, west of the origin", -16.5f, 17f, 0f, 0f, -16.5f, 3f, 0f, 9f)]
    [InlineData("a stopped car ahead in the next cell, south of the origin", 5f, -15f, 0f, 0f, 5f, -29f, 0f, 9f)]
    public void Bodies_never_pass_through_each_other_and_neither_locks(string because, float ax, float az, float ayaw, float aspeed, float bx, float bz, float byaw, float bspeed)
    {
        // Yaw is in degrees, with 0 along +Z and 90 along +X: a car at (-12, 0) with yaw 90 gets
        // its goal at (48, 0).
        static (float X, float Z) Ahead(float x, float z, float yaw) => (x + 60 * MathF.Sin(yaw * MathF.PI / 180), z + 60 * MathF.Cos(yaw * MathF.PI / 180));
        var (agx, agz) = Ahead(ax, az, ayaw);
        var (bgx, bgz) = Ahead(bx, bz, byaw);
        var scene = FormattableString.Invariant($$"""
            { "objects": [
              { "name": "Goals", "children": [ { "name": "A", "position": [{{agx}}, 0, {{agz}}] }, { "name": "B", "position": [{{bgx}}, 0, {{bgz}}] } ] },
              { "name": "Cars", "children": [ {{Car("First", ax, az, ayaw, "A", aspeed)}}, {{Car("Second", bx, bz, byaw, "B", bspeed)}} ] }
            ] }
            """);
        var rig = GameplayFixture.OnScene(scene);
        rig.Boot("GamePlay");
        var first = rig.Find("/Cars/First");
        var second = rig.Find("/Cars/Second");
        // Metres driven by the second car, added up frame by frame.
        float bSpeedMoved = 0;
        // 25 s leaves time to spare: the slowest moving car needs 20 s for its 60 m at 3 m/s.
        // Overlap is tested after each frame, so a brief pass through the other body is caught
        // too.
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            var before = second.Position;
            rig.Frames(1);
            bSpeedMoved += Vector3.Distance(before, second.Position);
            Assert.False(Overlap(first, second), $"{because}: bodies overlap at {frame / 60.0:F2} s, {first.Position} and {second.Position}");
        }
        // A first car with speed 0 is an obstacle and has no goal to reach.
        if (aspeed > 0) Assert.True(Vector3.Distance(first.Position, new Vector3(agx, 0, agz)) < 1f, $"{because}: the first car never got through, at {first.Position}");
        // Only the crossing cases, with equal speeds, demand that the second car arrives as well,
        // which proves that neither waits for the other for good. Behind a slower or stopped car
        // it need only close up: the centres start 14 m apart, which leaves 9.4 m between the
        // bodies, so 5 m can be driven without touching.
        if (aspeed >= bspeed) Assert.True(Vector3.Distance(second.Position, new Vector3(bgx, 0, bgz)) < 1f, $"{because}: the second car never got through, at {second.Position}");
        else Assert.True(bSpeedMoved > 5f, $"{because}: the second car never moved");
    }

    // Both bodies stand square to the axes here, so their footprints are boxes on the ground.
    private static bool Overlap(SceneObject a, SceneObject b)
    {
        // Half the body's extent on each ground axis. A car facing along X reaches 2.3 m on X and
        // 0.95 m on Z, and one facing along Z the other way round.
        static (float X, float Z) Half(SceneObject o) => (MathF.Abs(o.Forward.X) * 2.3f + MathF.Abs(o.Forward.Z) * 0.95f, MathF.Abs(o.Forward.Z) * 2.3f + MathF.Abs(o.Forward.X) * 0.95f);
        var ha = Half(a);
        var hb = Half(b);
        // Boxes overlap only if they do so on both axes, and bodies that just touch do not count.
        // For two cars crossing at right angles the limit is 0.95 + 2.3 = 3.25 m on either axis.
        return MathF.Abs(a.Position.X - b.Position.X) < ha.X + hb.X && MathF.Abs(a.Position.Z - b.Position.Z) < ha.Z + hb.Z;
    }
}

/// <summary>A city car coming up to a car that is not traffic: parked, or crossing in a cut scene.</summary>
[Collection(SharedStatics.Collection)]
public class TrafficCarsAndStreetCarsTests
{
    /// <summary>
    /// PX, PZ and YAW are filled in by the test, and the text is not valid JSON until then. Parked
    /// has no collider, only a StreetCar with its width and length.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Goal", "position": [0, 0, 80] },
          { "name": "Cars", "children": [
            { "name": "Traffic", "components": [
                { "type": "fortrafficcar" }, { "type": "WaypointFollower", "Points": ["/Goal"], "Speed": 8 },
                { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "IsTrigger": true } ],
              "children": [ { "name": "Body", "components": [ { "type": "Collider", "Size": [1.9, 1.6, 4.6] } ] },
                { "name": "Wheels", "components": [ { "type": "Animator", "Motion": "wheels" } ] } ] } ] },
          { "name": "Parked", "position": [PX, 0, PZ], "rotation": [0, YAW, 0], "components": [ { "type": "StreetCar", "Width": 1.9, "Length": 4.6 } ] }
        ] }
        """;

    // Where the other car stands and its heading; whether the city car waits behind it.
    [Theory]
    [InlineData("parked ahead in its lane", 0f, 20f, 0f, true)]
    [InlineData("standing across its lane", 0.5f, 20f, 90f, true)]
    [InlineData("parked in the next lane", 3.5f, 20f, 0f, false)]
    public void A_city_car_waits_behind_a_car_that_is_not_traffic(string because, float x, float z, float yaw, bool waits)
    {
        var text = Scene.Replace("PX", x.ToString(CultureInfo.InvariantCulture)).Replace("PZ", z.ToString(CultureInfo.InvariantCulture))
            .Replace("YAW", yaw.ToString(CultureInfo.InvariantCulture));
        var rig = GameplayFixture.OnScene(text);
        rig.Boot("GamePlay");
        var car = rig.Find("/Cars/Traffic");
        var parked = rig.Find("/Parked");
        // Unhindered, 8 s at 8 m/s make about 64 m: well past the other car at 20 m, yet short of
        // the goal at 80 m.
        rig.Run(8);
        // The comparison binds tighter than the equality, so this reads: waiting must agree with
        // still being more than 2 m short of the other car's centre.
        Assert.True(waits == car.Position.Z < z - 2f, $"{because}: the city car is at {car.Position}");
        if (!waits) return;
        // Measured between centres. With both cars in line the bodies take up 4.6 m of that, so
        // the gap left must be under 3.4 m.
        Assert.True(z - car.Position.Z < 8f, $"{because}: it stopped far short, at {car.Position}");
        Assert.False(rig.Get<Animator>("/Cars/Traffic/Wheels").Enabled);
        // Driven off or gone with its cut scene: the city car drives on.
        parked.SetActive(false);
        // The position must now go beyond the place where the other car stood, so merely starting
        // to roll is not enough.
        rig.Run(8);
        Assert.True(car.Position.Z > z + 2f, $"{because}: it never drove on, at {car.Position}");
    }
}
