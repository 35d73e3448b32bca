/*
 * Drives a car at a walker with the W key and measures how far the walker stands from the car's
 * side when its nose draws level. The crawling case registers a kerb map before the scene starts;
 * the fast case has none and starts the walker further off, leaving room to gain speed.
 */
using System.Numerics;
using Xunit;

namespace CityMissions.Kits.Tests;

/// <summary>People step off the line of the player's car creeping at them, and cannot dodge one coming fast.</summary>
public class MakeWayTests
{
    /// <summary>
    /// AT becomes the walker's X, straight ahead of a car turned 90 degrees. At 0.01 m/s the walker
    /// covers only 0.08 m in 8 s, so following the waypoint cannot clear the car.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Car", "tag": "Player", "position": [0, 0, 0], "rotation": [0, 90, 0],
            "components": [ { "type": "RigidBody", "Drag": 0.01, "Mass": 1200 }, { "type": "Collider", "Size": [2, 1, 4.2] }, { "type": "Vehicle" } ] },
          { "name": "Controls", "components": [ { "type": "VehicleCntrl" } ] },
          { "name": "Marks", "children": [ { "name": "North", "position": [AT, 0, 40] } ] },
          { "name": "Walker", "position": [AT, 0, 0.3], "components": [
              { "type": "RigidBody", "Mass": 75, "Drag": 6, "AngularDrag": 8 }, { "type": "Collider", "Shape": "Circle", "Size": [0.7, 1.8, 0.7] },
              { "type": "WaypointFollower", "Points": ["/Marks/North"], "Speed": 0.01 }, { "type": "MakeWay" } ] }
        ] }
        """;

    // A car climbing the pavement (east of 6 m) at its crawl, and one on the road at 12 m/s, each
    // meeting someone a little off its middle line.
    [Theory]
    [InlineData(true, 10.5f)]
    [InlineData(false, 30f)]
    public void A_walker_steps_out_of_the_way_of_a_car_crawling_at_them_but_not_of_a_fast_one(bool crawling, float at)
    {
        var w = GameRig.EngineOnly();
        w.Runtime.Catalog.AddAssembly(typeof(Vehicle).Assembly);
        if (crawling) w.Runtime.Services.Set<IKerbMap>(new KerbEastOf6());
        w.Start(Scene.Replace("AT", at.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var car = w.Find("/Car");
        var vehicle = car.Require<Vehicle>();
        var walker = w.Find("/Walker");
        var walk = walker.Require<WaypointFollower>();
        bool waited = false;
        for (int i = 0; i < 8 * 60 && car.Position.X + vehicle.HalfLength < at; i++)
        {
            // W is let go at 12 m/s, which keeps the fast car near that speed.
            w.Runtime.Input.SetKey(Key.W, vehicle.ForwardSpeed < 12f);
            w.Host.Step();
            // Remembered across frames, since the hold may be over by the time the loop ends.
            waited |= walk.Held;
        }
        Assert.True(car.Position.X + vehicle.HalfLength >= at, $"the car stopped short at {car.Position}");
        // 0.35 is the walker's radius. With a half width of 1 m, someone still at 0.3 gives -1.05;
        // passing 0.2 takes a Z beyond 1.55.
        float clear = MathF.Abs(walker.Position.Z) - 0.35f - vehicle.HalfWidth;
        if (crawling)
        {
            Assert.True(clear > 0.2f, $"the walker stood {clear} m clear of the car's side as its nose came by");
            Assert.True(waited, "the walker should have waited on their walk");
        }
        else Assert.False(waited, "nobody dodges a car at speed");
        w.Host.RunSeconds(2);
        Assert.False(walk.Held, "once the car has gone by, the walk goes on");
    }
}
