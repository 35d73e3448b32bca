using System.Globalization;
using System.Numerics;
using CityMissions.Game.Tests.Gameplay;
using Xunit;

namespace CityMissions.Game.Tests.Traffic;

/// <summary>
/// The player's car among stopped traffic on a crossroads of 20 m streets: the traffic keeps its stop
/// rules, and the player still finds a way round.
/// </summary>
[Collection(SharedStatics.Collection)]
public class TrafficWayRoundTests
{
    // The crossing's middle is the world's origin; it spans 10 m each way, the streets run on past it.
    private const string Map = """["##.##", "##.##", ".....", "##.##", "##.##"]""";

    /// <summary>A traffic car as the city makes one, and the goal 200 m ahead that it drives for.</summary>
    private sealed record TrafficCar(string Json, string Goal);

    private static TrafficCar Car(string name, TrafficModels.Kind kind, float x, float z, float yaw, float speed = 8)
    {
        var model = TrafficModels.Of(kind);
        var volume = CityTraffic.StopVolume(model);
        float rad = yaw * MathF.PI / 180;
        float gx = x + 200 * MathF.Sin(rad), gz = z + 200 * MathF.Cos(rad);
        var json = FormattableString.Invariant($$"""
            { "name": "{{name}}", "position": [{{x}}, 0, {{z}}], "rotation": [0, {{yaw}}, 0], "components": [
                { "type": "fortrafficcar" }, { "type": "WaypointFollower", "Points": ["/Goals/{{name}}"], "Speed": {{speed}} },
                { "type": "RigidBody", "IsKinematic": true },
                { "type": "Collider", "IsTrigger": true, "Size": [{{volume.Size.X}}, {{volume.Size.Y}}, {{volume.Size.Z}}], "Center": [0, {{volume.Center.Y}}, {{volume.Center.Z}}] } ],
              "children": [ { "name": "Body", "components": [ { "type": "Collider", "Size": [{{model.Width}}, 1.6, {{model.Length}}], "Center": [0, 0.8, 0] } ] },
                { "name": "Wheels", "components": [ { "type": "Animator", "Motion": "wheels" } ] } ] }
            """);
        return new TrafficCar(json, FormattableString.Invariant($$"""{ "name": "{{name}}", "position": [{{gx}}, 0, {{gz}}] }"""));
    }

    private static GameRig Street(float x, float z, float yaw, params TrafficCar[] cars)
    {
        var scene = FormattableString.Invariant($$"""
            { "objects": [
              { "name": "Town", "components": [ { "type": "CityBlocks", "Tile": 20, "Map": {{Map}} } ] },
              { "name": "Goals", "children": [ {{string.Join(", ", cars.Select(c => c.Goal))}} ] },
              { "name": "Cars", "children": [ {{string.Join(", ", cars.Select(c => c.Json))}} ] },
              { "name": "Mine", "tag": "Player", "position": [{{x}}, 0, {{z}}], "rotation": [0, {{yaw}}, 0], "components": [
                  { "type": "RigidBody", "Mass": 1100, "Drag": 0.01 }, { "type": "Collider", "Size": [1.7, 1.4, 3.6] }, { "type": "Vehicle" } ] },
              { "name": "Controls", "components": [ { "type": "VehicleCntrl" } ] }
            ] }
            """);
        return GameplayFixture.OnScene(scene).Boot("GamePlay");
    }

    /// <summary>Runs the keys held for so long each ("W+D 2; S 1"), failing on any frame a traffic body overlaps the player's.</summary>
    private static void Drive(GameRig rig, string plan, string because)
    {
        var mine = rig.Find("/Mine");
        var cars = rig.Find("/Cars").Children;
        foreach (var step in plan.Split(';', StringSplitOptions.TrimEntries))
        {
            var parts = step.Split(' ');
            var keys = parts[0] == "-" ? Array.Empty<Key>() : parts[0].Split('+').Select(Enum.Parse<Key>).ToArray();
            foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D }) rig.Runtime.Input.SetKey(k, keys.Contains(k));
            for (int i = 0; i < (int)(double.Parse(parts[1], CultureInfo.InvariantCulture) * 60); i++)
            {
                rig.Host.Step();
                foreach (var car in cars)
                    Assert.False(Overlap(mine, 0.85f, 1.8f, car, car.Child(0).Require<Collider>().Size),
                        $"{because}: {car.Name} at {car.Position} runs into the player's car at {mine.Position}");
            }
        }
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D }) rig.Runtime.Input.SetKey(k, false);
    }

    // Two boxes on the ground, by their axes' projections.
    private static bool Overlap(SceneObject a, float aHalfWidth, float aHalfLength, SceneObject b, Vector3 bSize)
    {
        Span<Vector2> axes = stackalloc Vector2[4];
        var af = new Vector2(a.Forward.X, a.Forward.Z);
        var bf = new Vector2(b.Forward.X, b.Forward.Z);
        axes[0] = af; axes[1] = new Vector2(af.Y, -af.X); axes[2] = bf; axes[3] = new Vector2(bf.Y, -bf.X);
        var d = new Vector2(b.Position.X - a.Position.X, b.Position.Z - a.Position.Z);
        float bw = bSize.X / 2 - 0.05f, bl = bSize.Z / 2 - 0.05f;
        foreach (var axis in axes)
        {
            float ra = aHalfLength * MathF.Abs(Vector2.Dot(af, axis)) + aHalfWidth * MathF.Abs(Vector2.Dot(axes[1], axis));
            float rb = bl * MathF.Abs(Vector2.Dot(bf, axis)) + bw * MathF.Abs(Vector2.Dot(axes[3], axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb) return false;
        }
        return true;
    }

    // Driving north up the wrong side of the south street, the player meets a bus with a van behind it,
    // nose to nose: steering round it, or backing off a little first, gets the car past both.
    [Theory]
    [InlineData("round the bus's outer side", "W+D 5; W 3")]
    [InlineData("round its kerb side", "W+A 5; W 3")]
    [InlineData("backing off a little first", "S 1; W+D 4; W 3")]
    [InlineData("backing off while steering", "S+A 1.5; W+D 4; W 3")]
    public void Nose_to_nose_with_a_stopped_bus_the_player_gets_round_it(string because, string plan)
    {
        var rig = Street(-5, -30, 0, Car("Bus", TrafficModels.Kind.Bus, -5, -14, 180), Car("Van", TrafficModels.Kind.Van, -5, -3, 180));
        var mine = rig.Find("/Mine");
        rig.Run(0.5);
        Drive(rig, "W 1.2; - 2", because);
        var bus = rig.Find("/Cars/Bus");
        Assert.True(bus.Position.Z - mine.Position.Z < 12f, $"{because}: the player's car at {mine.Position} never met the bus at {bus.Position}");
        Drive(rig, plan, because);
        Assert.True(mine.Position.Z > rig.Find("/Cars/Van").Position.Z + 2f || mine.Position.Z > 8f,
            $"{because}: still behind the traffic at {mine.Position}, bus at {bus.Position}, van at {rig.Find("/Cars/Van").Position}");
    }

    private static bool OnCrossing(Vector3 p, float margin = 0) => MathF.Abs(p.X) < 10 + margin && MathF.Abs(p.Z) < 10 + margin;

    // The player's car stands on the crossing (its middle, or only its tail): traffic from three streets
    // waits at its edge (none comes past its nose or its tail there), and goes on once the player has
    // driven off north. Standing a little way up the street, it holds nobody.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(11f, true)]
    [InlineData(13f, false)]
    public void Traffic_waits_at_the_edge_of_a_crossing_the_players_car_stands_on(float playerZ, bool waits)
    {
        var rig = Street(0, playerZ, 0, Car("West", TrafficModels.Kind.Sedan, 30, 5, -90), Car("East", TrafficModels.Kind.Bus, -30, -5, 90),
            Car("South", TrafficModels.Kind.Van, -5, 30, 180));
        var cars = rig.Find("/Cars").Children;
        string? came = null;
        for (int i = 0; i < 60 * 6; i++)
        {
            rig.Host.Step();
            foreach (var car in cars)
            {
                var nose = car.Position + car.Forward * car.Child(0).Require<Collider>().Size.Z / 2;
                if (came == null && (OnCrossing(car.Position) || OnCrossing(nose, -1f))) came = $"{car.Name} came onto the crossing, to {car.Position}";
            }
        }
        Assert.True(waits == (came == null), came ?? "nobody came onto the crossing");
        if (!waits) return;
        foreach (var car in cars) Assert.True(OnCrossing(car.Position, 8f), $"{car.Name} never came up to the crossing: {car.Position}");
        Drive(rig, "W 3; - 8", "leaving north");
        Assert.True(rig.Find("/Mine").Position.Z > 20f, $"the player's car at {rig.Find("/Mine").Position}");
        foreach (var car in cars) Assert.False(OnCrossing(car.Position, 12f), $"{car.Name} never drove on: {car.Position}");
    }

    // Left parked on the crossing while the player walks, the car holds nobody up there.
    [Fact]
    public void A_car_left_on_a_crossing_with_nobody_driving_holds_no_traffic()
    {
        var rig = Street(0, 0, 0, Car("West", TrafficModels.Kind.Sedan, 30, 5, -90), Car("East", TrafficModels.Kind.Bus, -30, -5, 90));
        rig.Find("/Controls").SetActive(false);
        rig.Run(10);
        foreach (var car in rig.Find("/Cars").Children)
            Assert.True(MathF.Abs(car.Position.X) > 20f && MathF.Sign(car.Position.X) == MathF.Sign(car.Forward.X), $"{car.Name} waited at {car.Position}");
    }

    // A car already on the crossing drives on over it past the player's nose, half a metre off, and while
    // the player pulls up to its side: it does not stop in front of the player's car and pin it there.
    [Fact]
    public void A_car_crossing_in_front_of_the_players_nose_drives_on_past_it()
    {
        var rig = Street(3, -8.3f, 0, Car("Across", TrafficModels.Kind.Sedan, -9, -5, 90));
        var across = rig.Find("/Cars/Across");
        Assert.True(rig.Host.RunUntil(() => across.Position.X > 2.5f, 3), $"stopped beside the player's nose at {across.Position}"); // its front past it
        Drive(rig, "W 2.5", "pulling up");
        Assert.True(across.Position.X > 12f, $"stopped on the crossing at {across.Position}, the player's car at {rig.Find("/Mine").Position}");
    }
}
