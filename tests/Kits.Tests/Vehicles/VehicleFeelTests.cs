using System.Numerics;
using Xunit;

namespace CityMissions.Kits.Tests;

/// <summary>Everything east of x = 6 is pavement.</summary>
public sealed class KerbEastOf6 : IKerbMap
{
    public bool IsKerbside(float x, float z) => x > 6f;
}

/// <summary>A street running north with a block on its east side, cut by a street running east between z = 8 and z = 20.</summary>
public sealed class CrossingEastAt8 : IKerbMap
{
    public bool IsKerbside(float x, float z) => x > 6f && (z < 8f || z > 20f);
}

/// <summary>How the car and the chase camera feel to a driver: turning, kerbs, walls, reversing, the water.</summary>
public class VehicleFeelTests
{
    private const string Scene = """
        { "objects": [
          { "name": "Car", "tag": "Player", "position": [0, 0, 0],
            "components": [ { "type": "RigidBody", "Drag": 0.01, "Mass": 1200 }, { "type": "Collider", "Size": [2, 1, 4.2] }, { "type": "Vehicle" } ] },
          { "name": "Cam", "components": [ { "type": "Camera" }, { "type": "VehicleCam" } ] },
          { "name": "Controls", "components": [ { "type": "VehicleCntrl" } ] }
          EXTRA
        ] }
        """;

    private static GameRig Make(string extra = "", IKerbMap? kerbs = null)
    {
        var w = GameRig.EngineOnly();
        w.Runtime.Catalog.AddAssembly(typeof(Vehicle).Assembly);
        if (kerbs != null) w.Runtime.Services.Set(kerbs);
        w.Start(Scene.Replace("EXTRA", extra));
        return w;
    }

    /// <summary>Holds the throttle until the car runs at the speed, then keeps it there while the frames run.</summary>
    private static void Hold(GameRig w, float speed, double seconds, Action? everyFrame = null)
    {
        var car = w.Find("/Car").Require<Vehicle>();
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            w.Runtime.Input.SetKey(Key.W, car.ForwardSpeed < speed);
            everyFrame?.Invoke();
            w.Host.Step();
        }
    }

    private static float TurnedWhile(GameRig w, Key key, float speed, double seconds)
    {
        var car = w.Find("/Car");
        float turned = 0, last = car.Yaw;
        w.Runtime.Input.SetKey(key, true);
        Hold(w, speed, seconds, () =>
        {
            turned += KitMath.DeltaAngle(last, car.Yaw);
            last = car.Yaw;
        });
        w.Runtime.Input.SetKey(key, false);
        return turned;
    }

    [Theory]
    [InlineData(6f, 120f, 200f)]  // slow: a tight circle, a U-turn in about three seconds
    [InlineData(12f, 80f, 140f)]
    [InlineData(20f, 40f, 90f)]   // fast: the lock has faded, no spin
    public void Holding_a_key_for_three_seconds_turns_less_the_faster_the_car_goes(float speed, float least, float most)
    {
        var w = Make();
        Hold(w, speed, 4);
        float turned = TurnedWhile(w, Key.D, speed, 3);
        Assert.InRange(turned, least, most);
    }

    /// <summary>Metres rolled per radian turned over the last second of a long hold on full lock.</summary>
    private static float CircleRadius(GameRig w, float speed)
    {
        var car = w.Find("/Car");
        Hold(w, speed, 4);
        w.Runtime.Input.SetKey(Key.D, true);
        Hold(w, speed, 2);
        float turned = 0, path = 0, last = car.Yaw;
        var at = car.Position;
        Hold(w, speed, 1, () =>
        {
            turned += KitMath.DeltaAngle(last, car.Yaw);
            last = car.Yaw;
            path += Vector3.Distance(at, car.Position);
            at = car.Position;
        });
        return path / (turned * KitMath.DegToRad);
    }

    [Theory]
    [InlineData(1f, 5f, 6.2f)]   // a crawl: the car's own tightest circle
    [InlineData(3f, 5f, 6.2f)]
    [InlineData(5f, 5f, 6.2f)]
    [InlineData(8f, 5.5f, 8f)]   // past the fade the circle opens up with the speed
    [InlineData(12f, 12f, 20f)]
    [InlineData(20f, 35f, 60f)]
    public void Full_lock_drives_a_circle_of_the_turning_radius_while_slow_and_wider_at_speed(float speed, float least, float most)
    {
        Assert.InRange(CircleRadius(Make(), speed), least, most);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(5f)]
    [InlineData(8f)]
    public void Pulling_out_of_a_junction_a_held_key_turns_the_corner_inside_the_crossing(float speed)
    {
        // A crossing is a 20 m street tile; from its edge the car has the near half to come round in.
        var w = Make();
        var car = w.Find("/Car");
        Hold(w, speed, 4);
        var from = car.Position;
        Vector3? round = null;
        w.Runtime.Input.SetKey(Key.D, true);
        Hold(w, speed, 6, () => { if (round == null && car.Yaw >= 90f) round = car.Position - from; });
        Assert.NotNull(round);
        var moved = round.Value;
        Assert.True(moved.Z < 10f && moved.X < 10f, $"came round {moved.Z:F1} m on and {moved.X:F1} m across");
    }

    [Theory]
    [InlineData(0f, 2.0, 0f, 0f)]     // parked, full lock: nothing turns
    [InlineData(2f, 0.7, 6f, 25f)]    // a tap at a crawl is a nudge, not a swing round
    [InlineData(5f, 0.25, 4f, 14f)]
    [InlineData(5f, 2.0, 85f, 130f)]  // held at a junction's pace: round the corner and a little more
    [InlineData(15f, 0.25, 2f, 10f)]  // a tap at speed: a lane change
    public void A_key_held_so_long_at_this_speed_turns_the_car_so_far(float speed, double seconds, float least, float most)
    {
        var w = Make();
        Hold(w, speed, speed > 0 ? 4 : 0);
        float turned = TurnedWhile(w, Key.D, speed, seconds) + TurnedWhile(w, Key.None, speed, 1);
        Assert.InRange(turned, least, most);
    }

    [Fact]
    public void Pulling_away_on_full_lock_the_car_rolls_round_its_circle_and_does_not_spin_on_the_spot()
    {
        var w = Make();
        var car = w.Find("/Car");
        float turned = TurnedWhile(w, Key.D, 4f, 1.5);
        float rolled = new Vector2(car.Position.X, car.Position.Z).Length();
        Assert.InRange(turned, 15f, 90f);
        // The chord of a circle is shorter than its arc, so this radius is the least it can be.
        Assert.True(rolled / (turned * KitMath.DegToRad) > 4.5f, $"{turned} degrees in {rolled} m");
    }

    [Fact]
    public void A_tap_at_cruising_speed_changes_lanes_and_the_wheel_comes_back_to_the_centre()
    {
        var w = Make();
        var car = w.Find("/Car");
        var vehicle = car.Require<Vehicle>();
        Hold(w, 15f, 4);
        float x0 = car.Position.X;
        TurnedWhile(w, Key.D, 15f, 0.25);
        Hold(w, 15f, 1);
        Assert.Equal(0f, vehicle.Wheel);
        float turned = car.Yaw;
        // A tap back the other way straightens up a lane or so over.
        TurnedWhile(w, Key.A, 15f, 0.25);
        Hold(w, 15f, 1);
        Assert.InRange(turned, 2f, 12f);
        Assert.InRange(car.Position.X - x0, 1f, 6f);
        Assert.InRange(MathF.Abs(car.Yaw), 0f, 4f);
    }

    [Fact]
    public void Pushing_against_a_stopped_car_the_nose_still_swings_round()
    {
        var w = Make("""
            , { "name": "Stopped", "position": [0, 0, 6], "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "Size": [2, 1, 4.2] } ] }
            """);
        var car = w.Find("/Car");
        w.Runtime.Input.SetKey(Key.W, true);
        w.Host.RunSeconds(2); // nose to the stopped car's tail
        Assert.InRange(car.Position.Z, 0.5f, 2f);
        w.Runtime.Input.SetKey(Key.A, true);
        float farthest = 0;
        for (int i = 0; i < 300; i++)
        {
            w.Host.Step();
            farthest = MathF.Max(farthest, -car.Position.X);
        }
        // Out from behind it: the two cars' half widths side by side, and a metre to spare.
        Assert.True(farthest > 3f, $"still pinned at {car.Position}, yaw {car.Yaw}");
    }

    // A wall square across the nose (or the tail, backing), the pedal held into it, then the wheel turned.
    [Theory]
    [InlineData(Key.W, Key.D, 3.2f)]
    [InlineData(Key.W, Key.A, 3.2f)]
    [InlineData(Key.S, Key.D, -3.2f)]
    [InlineData(Key.S, Key.A, -3.2f)]
    public void Pushing_square_against_a_wall_the_car_still_turns_and_gets_away_from_it(Key pedal, Key steer, float wallAt)
    {
        var w = Make(FormattableString.Invariant($$"""
            , { "name": "Wall", "position": [0, 0, {{wallAt}}], "components": [ { "type": "Collider", "Size": [40, 4, 1] } ] }
            """));
        var car = w.Find("/Car");
        w.Runtime.Input.SetKey(pedal, true);
        w.Host.RunSeconds(1.5);
        Assert.True(MathF.Abs(car.Position.Z) < 1.2f, $"{pedal}: not up against the wall, at {car.Position}");
        var from = car.Position;
        w.Runtime.Input.SetKey(steer, true);
        // Both keys held, as a newcomer would: it swings round and gets going along the wall.
        Assert.True(w.Host.RunUntil(() => Vector3.Distance(from, car.Position) > 4f, 5),
            $"{pedal}+{steer}: pinned at {car.Position}, yaw {car.Yaw}");
        float turned = MathF.Abs(KitMath.DeltaAngle(0, car.Yaw));
        Assert.True(turned > 45f, $"{pedal}+{steer}: turned only {turned} degrees, at {car.Position}");
    }

    [Fact]
    public void The_kerb_holds_the_car_to_a_crawl_and_it_can_still_creep_onto_the_pavement()
    {
        var w = Make(kerbs: new KerbEastOf6());
        var car = w.Find("/Car");
        car.Yaw = 90; // heading east, at the kerb 6 m on
        var vehicle = car.Require<Vehicle>();
        w.Runtime.Input.SetKey(Key.W, true);
        float fastest = 0;
        for (int i = 0; i < 240; i++)
        {
            w.Host.Step();
            if (car.Position.X > 6f) fastest = MathF.Max(fastest, vehicle.Body.Speed);
        }
        Assert.True(vehicle.Bumps == 1 && vehicle.LastBumpSpeed > 5f, $"bumps {vehicle.Bumps} at {vehicle.LastBumpSpeed}");
        Assert.InRange(fastest, 0.5f, vehicle.KerbSpeed + 0.1f);
        Assert.True(car.Position.X > 6.5f, "a volume on the pavement can still be reached");
        Assert.True(car.Position.X < 16f, $"drove on to {car.Position.X}");
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(25f)]
    [InlineData(35f)]
    public void A_corner_clipping_the_kerb_at_a_glance_bumps_the_car_back_along_the_road(float towardsKerb)
    {
        var w = Make(kerbs: new KerbEastOf6());
        var car = w.Find("/Car");
        var vehicle = car.Require<Vehicle>();
        car.Position = new Vector3(3.5f, 0, 0);
        Hold(w, 12f, 3); // up to speed heading north, 2.5 m from the kerb
        car.Yaw = towardsKerb;
        float before = vehicle.ForwardSpeed, deepest = 0;
        Hold(w, 12f, 2, () => deepest = MathF.Max(deepest, car.Position.X));
        Assert.True(deepest < 6f, $"its middle went over the kerb to {deepest}");
        Assert.True(vehicle.ForwardSpeed > 0.6f * before, $"slowed from {before} to {vehicle.ForwardSpeed}");
        Assert.InRange(KitMath.DeltaAngle(0, car.Yaw), -8f, 3f);
        Assert.True(vehicle.Bumps <= 1 && car.Position.X < 6f - 1f, $"{vehicle.Bumps} bumps, at {car.Position}");
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(25f)]
    public void Reversing_with_a_rear_corner_clipping_the_kerb_glances_off_it_too(float towardsKerb)
    {
        var w = Make(kerbs: new KerbEastOf6());
        var car = w.Find("/Car");
        var vehicle = car.Require<Vehicle>();
        car.Position = new Vector3(3.5f, 0, 0);
        car.Yaw = 180; // facing south, backing north
        w.Runtime.Input.SetKey(Key.S, true);
        w.Host.RunSeconds(3);
        car.Yaw = 180 + towardsKerb; // the rear swung towards the kerb on the east
        float before = vehicle.ForwardSpeed, deepest = 0;
        for (int i = 0; i < 120; i++)
        {
            w.Host.Step();
            deepest = MathF.Max(deepest, car.Position.X);
        }
        Assert.True(before < -5f, $"reversing at {before}");
        Assert.True(deepest < 6f, $"its middle went over the kerb to {deepest}");
        Assert.True(vehicle.ForwardSpeed < 0.6f * before, $"slowed from {before} to {vehicle.ForwardSpeed}");
        Assert.InRange(KitMath.DeltaAngle(180, car.Yaw), -3f, 8f);
        Assert.True(car.Position.X < 6f - 1f, $"at {car.Position}");
    }

    [Fact]
    public void A_steep_climb_is_held_at_the_kerb_as_a_head_on_one()
    {
        var w = Make(kerbs: new KerbEastOf6());
        var car = w.Find("/Car");
        var vehicle = car.Require<Vehicle>();
        car.Yaw = 60;
        Hold(w, 12f, 3);
        Assert.True(vehicle.AtKerb && vehicle.Body.Speed <= vehicle.KerbSpeed + 0.1f, $"at {car.Position}, {vehicle.Body.Speed} m/s");
    }

    [Fact]
    public void A_car_nosed_up_a_pavement_against_a_wall_turns_back_off_it_without_reversing()
    {
        // The pavement runs 6 m from the kerb line to a building's wall.
        var w = Make("""
            , { "name": "Wall", "position": [12.5, 0, 0], "components": [ { "type": "Collider", "Size": [1, 4, 60] } ] }
            """, new KerbEastOf6());
        var car = w.Find("/Car");
        car.Yaw = 90;
        w.Runtime.Input.SetKey(Key.W, true);
        w.Host.RunSeconds(5);
        Assert.True(car.Position.X > 8f, $"climbed only to {car.Position}");
        // Full lock towards the road, foot still on the throttle.
        w.Runtime.Input.SetKey(Key.A, true);
        Assert.True(w.Host.RunUntil(() => car.Position.X < 5f, 5), $"still on the pavement at {car.Position}, yaw {car.Yaw}");
        Assert.True(Vector3.Dot(car.Forward, -Vector3.UnitX) > 0.3f, $"facing {car.Forward} on the way off");
    }

    [Fact]
    public void A_car_left_on_the_pavement_drives_down_off_it_faster_than_it_climbed_on()
    {
        var w = Make(kerbs: new KerbEastOf6());
        var car = w.Find("/Car");
        var vehicle = car.Require<Vehicle>();
        car.Position = new Vector3(12f, 0, 0);
        car.Yaw = -90; // on the pavement, facing the road 6 m away
        w.Runtime.Input.SetKey(Key.W, true);
        float fastest = 0;
        Hold(w, 20f, 3, () => { if (car.Position.X > 6f) fastest = MathF.Max(fastest, vehicle.Body.Speed); });
        Assert.InRange(fastest, vehicle.KerbSpeed + 1f, 2f * vehicle.KerbSpeed + 0.1f);
        Assert.True(car.Position.X < 2f, $"at {car.Position}");
    }

    [Fact]
    public void Turning_into_a_side_street_a_little_early_the_car_glances_off_the_corner_and_drives_on()
    {
        var w = Make(kerbs: new CrossingEastAt8());
        var car = w.Find("/Car");
        var vehicle = car.Require<Vehicle>();
        car.Position = new Vector3(2.5f, 0, -10f);
        Hold(w, 6f, 2);
        w.Runtime.Input.SetKey(Key.D, true);
        Hold(w, 6f, 20, () => { if (car.Yaw > 85f) w.Runtime.Input.SetKey(Key.D, false); });
        Assert.True(car.Position.X > 30f && car.Position.Z > 8f && car.Position.Z < 20f, $"at {car.Position}, yaw {car.Yaw}, {vehicle.Bumps} bumps");
    }

    [Fact]
    public void The_chase_camera_keeps_its_distance_at_speed_and_does_not_swing_round_reversing()
    {
        var w = Make();
        var car = w.Find("/Car");
        var cam = w.Find("/Cam");
        Hold(w, 25f, 6);
        float Gap() => new Vector2(cam.Position.X - car.Position.X, cam.Position.Z - car.Position.Z).Length();
        Assert.InRange(Gap(), 7.5f, 8.5f);

        w.Runtime.Input.SetKey(Key.W, false);
        w.Runtime.Input.SetKey(Key.S, true);
        w.Host.RunSeconds(6); // brake, then reverse at full speed
        Assert.True(car.Require<Vehicle>().ForwardSpeed < -5f);
        Assert.True(cam.Position.Z < car.Position.Z - 7f, $"camera at {cam.Position}, car at {car.Position}");
        Assert.True(Vector3.Dot(cam.Forward, Vector3.UnitZ) > 0.8f);
    }

    [Fact]
    public void A_car_put_down_facing_the_other_way_has_the_camera_behind_it_at_once()
    {
        var w = Make("""
            , { "name": "Mark", "position": [30, 0, 20] }
            """);
        Hold(w, 10f, 2);
        var car = w.Find("/Car");
        var cam = w.Find("/Cam");
        var mark = w.Find("/Mark");
        mark.Yaw = 180;
        car.PlaceAt(mark);
        w.Host.Step();
        // Facing -z, behind is +z: a camera swinging round from the old place would pass through what stands there.
        Assert.True(cam.Position.Z > car.Position.Z + 6f, $"camera at {cam.Position}, car at {car.Position}");
        Assert.True(Vector3.Dot(cam.Forward, -Vector3.UnitZ) > 0.8f);
    }

    /// <summary>A tree's crown where the camera would sit, 6.5 to 9.5 m behind a car at the origin facing +z.</summary>
    private sealed class CrownBehind : ICameraBlockers
    {
        public bool Inside(Vector3 p) => MathF.Abs(p.X) < 1.5f && p.Z > -9.5f && p.Z < -6.5f && p.Y > 2f && p.Y < 5f;
    }

    [Fact]
    public void A_crown_the_city_names_pulls_the_camera_in_out_of_it()
    {
        var w = GameRig.EngineOnly();
        w.Runtime.Catalog.AddAssembly(typeof(Vehicle).Assembly);
        w.Runtime.Services.Set<ICameraBlockers>(new CrownBehind());
        w.Start(Scene.Replace("EXTRA", ""));
        w.Host.RunSeconds(0.5);
        var cam = w.Find("/Cam");
        Assert.InRange(cam.Position.Z, -6.5f, -2f);
        Assert.True(Vector3.Dot(cam.Forward, Vector3.UnitZ) > 0.5f);
    }

    /// <summary>Street trees over the road: a crown 3 m long every 15 m, from 2 to 5 m up.</summary>
    private sealed class CrownsOverTheRoad : ICameraBlockers
    {
        public bool Inside(Vector3 p) => MathF.Abs(p.X) < 1.5f && p.Y > 2f && p.Y < 5f && ((p.Z % 15f) + 15f) % 15f < 3f;
    }

    [Fact]
    public void Driving_under_street_trees_the_camera_keeps_out_of_them_and_glides_without_popping()
    {
        var w = GameRig.EngineOnly();
        w.Runtime.Catalog.AddAssembly(typeof(Vehicle).Assembly);
        var trees = new CrownsOverTheRoad();
        w.Runtime.Services.Set<ICameraBlockers>(trees);
        w.Start(Scene.Replace("EXTRA", ""));
        var car = w.Find("/Car");
        var cam = w.Find("/Cam");
        w.Host.Step(); // the camera is put behind the car
        float last = float.NaN, lastHeight = 0, most = 0;
        int inside = 0;
        Hold(w, 12f, 5, () =>
        {
            var d = car.Position - cam.Position;
            float back = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (!float.IsNaN(last)) most = MathF.Max(most, MathF.Max(MathF.Abs(back - last), MathF.Abs(d.Y - lastHeight)));
            (last, lastHeight) = (back, d.Y);
            if (trees.Inside(cam.Position)) inside++;
        });
        Assert.True(car.Position.Z > 40f, $"the car drove past several trees ({car.Position.Z} m)");
        Assert.Equal(0, inside);
        // Metres per frame the camera comes in, goes out, rises or sinks relative to the car.
        Assert.True(most < 0.3f, $"the camera popped {most} m in a frame");
    }

    [Fact]
    public void A_wall_between_car_and_camera_pulls_the_camera_in_front_of_it()
    {
        // A tall wall 4 m behind the car, across the way the camera would sit.
        var w = Make("""
            , { "name": "Wall", "position": [0, 5, -4], "components": [ { "type": "Collider", "Size": [20, 10, 1] } ] }
            """);
        w.Host.RunSeconds(0.5);
        var cam = w.Find("/Cam");
        Assert.InRange(cam.Position.Z, -3.5f, -2f);
        Assert.True(Vector3.Dot(cam.Forward, Vector3.UnitZ) > 0.5f);
    }

    [Fact]
    public void In_the_water_the_car_goes_under_and_no_longer_drives()
    {
        var w = Make();
        var car = w.Find("/Car");
        var vehicle = car.Require<Vehicle>();
        Hold(w, 15f, 3);
        vehicle.Sink();
        float z = car.Position.Z;
        w.Host.RunSeconds(2);
        Assert.True(vehicle.Sinking);
        Assert.True(car.Position.Y < -1.2f, $"at {car.Position}");
        Assert.InRange(car.Position.Z - z, 2f, 8f); // drifts on a little, then stops
        z = car.Position.Z;
        w.Host.RunSeconds(1);
        Assert.InRange(car.Position.Z - z, 0f, 0.1f);
    }

    [Fact]
    public void The_engine_note_climbs_with_the_speed_and_the_splash_plays_in_the_water()
    {
        var w = GameRig.EngineOnly();
        w.Runtime.Catalog.AddAssembly(typeof(Vehicle).Assembly);
        w.Runtime.Assets.Add(new AudioClip("engine", 1.0, isMusic: false, () => new short[1], 22050));
        w.Runtime.Assets.Add(new AudioClip("splash", 1.0, isMusic: false, () => new short[1], 22050));
        w.Start(Scene.Replace("EXTRA", "").Replace("{ \"type\": \"Vehicle\" }", "{ \"type\": \"Vehicle\" }, { \"type\": \"AudioSource\", \"Clip\": \"engine\", \"Loop\": true }"));
        var car = w.Find("/Car");
        var hum = car.Require<AudioSource>();
        w.Host.Step();
        float idle = hum.Pitch;
        Hold(w, 10f, 3);
        float cruising = hum.Pitch;
        Hold(w, 25f, 5);
        Assert.True(hum.Playing);
        Assert.True(idle < cruising && cruising + 0.2f < hum.Pitch, $"pitch {idle} -> {cruising} -> {hum.Pitch}");

        car.Require<Vehicle>().Sink();
        var sources = new List<AudioSource>();
        car.GetComponentsInChildren(sources);
        Assert.Contains(sources, s => s.Clip?.Name == "splash" && s.Playing);
        Assert.False(hum.Playing);
    }
}
