/*
 * Drives a car with a WaypointFollower along an L-shaped path, 10 m along +X and then 10 m along
 * +Z, and compares its place and yaw with values worked out by hand. At 5 m/s each leg takes two
 * seconds, so the seconds run in a test tell where the car should be. Yaw 0 faces +Z and 90 faces
 * +X. The waypoints lie at height 0 while the car is expected to stay at its own 0.5.
 */
using System.Numerics;
using Xunit;

namespace CityMissions.Kits.Tests;

public class WaypointFollowerTests
{
    private static (GameRig w, SceneObject car, WaypointFollower f) Make(bool pingPong)
    {
        var w = GameRig.EngineOnly(typeof(WaypointFollower));
        // With two dollar signs only double braces interpolate, so the JSON's single braces stay
        // literal. The flag is spelled out because C# would print True, which JSON does not
        // accept.
        w.Start($$"""
            { "objects": [
              { "name": "P0", "position": [0, 0, 0] }, { "name": "P1", "position": [10, 0, 0] }, { "name": "P2", "position": [10, 0, 10] },
              { "name": "Car", "position": [0, 0.5, 0],
                "components": [ { "type": "WaypointFollower", "Points": ["/P0", "/P1", "/P2"], "Speed": 5, "PingPong": {{(pingPong ? "true" : "false")}} } ] } ] }
            """);
        var car = w.Find("/Car");
        return (w, car, car.Require<WaypointFollower>());
    }

    /// <summary>
    /// At 5 m/s and 60 frames a second a frame covers about 0.08 m, so a tolerance of 0.05 m
    /// notices a single frame too many or too few.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"expected {expected}, was {actual}");

    [Fact]
    public void Disabled_it_halts_at_once_and_keeps_its_target_then_carries_on_to_the_same_waypoint()
    {
        var (w, car, f) = Make(false);
        w.Host.RunSeconds(1);
        Near(new Vector3(5, 0.5f, 0), car.Position);
        Assert.Equal(90f, car.Yaw, 1); // facing +x, where it goes

        f.Enabled = false;
        w.Host.RunSeconds(3);
        Near(new Vector3(5, 0.5f, 0), car.Position);
        // Index 1 is P1, the point it was heading for when disabled.
        Assert.Equal(1, f.TargetIndex);

        f.Enabled = true;
        // Two seconds are 10 m: the 5 m left to P1, then 5 m towards P2.
        w.Host.RunSeconds(2);
        Near(new Vector3(10, 0.5f, 5), car.Position); // reached P1, then turned towards P2
        Assert.Equal(0f, car.Yaw, 1);
    }

    [Theory]
    [InlineData(false, 0, 1)]  // loops: after the last point, back to the first
    [InlineData(true, 1, -1)]  // ping-pong: turns round at the end
    public void At_the_end_of_the_path(bool pingPong, int nextTarget, int direction)
    {
        var (w, car, f) = Make(pingPong);
        w.Host.RunSeconds(4.1); // 20 m: just past P2
        Assert.Equal(nextTarget, f.TargetIndex);
        Assert.Equal(direction, f.Direction);
        w.Host.RunSeconds(1);
        // After 5.1 s the car has gone 25.5 m, 5.5 m past P2. Going back towards P1 that leaves z
        // at 4.5; looping takes the diagonal to P0, 5.5 / √2 = 3.89 off both x and z, which gives
        // 6.11.
        var expected = pingPong ? new Vector3(10, 0.5f, 4.5f) : new Vector3(6.11f, 0.5f, 6.11f);
        Near(expected, car.Position);
    }

    // The follower keeps its goal's place and its heading between frames: whatever moves under it
    // must still turn it the right way on the next frame.
    [Theory]
    [InlineData("nothing", 90f)]
    [InlineData("car turned by another script", 90f)]
    [InlineData("road turned under it", 63.43f)] // now at (0, -5) in the world, heading for (10, 0)
    [InlineData("waypoint moved", 0f)]            // P1 put at (5, 10), straight ahead to the left
    public void It_faces_its_waypoint_after_anything_moved_under_it(string moved, float yaw)
    {
        var w = GameRig.EngineOnly(typeof(WaypointFollower));
        w.Start("""
            { "objects": [
              { "name": "P0", "position": [0, 0, 0] }, { "name": "P1", "position": [10, 0, 0] }, { "name": "P2", "position": [10, 0, 10] },
              { "name": "Road", "children": [
                { "name": "Car", "position": [0, 0.5, 0],
                  "components": [ { "type": "WaypointFollower", "Points": ["/P0", "/P1", "/P2"], "Speed": 5 } ] } ] } ] }
            """);
        var car = w.Find("/Road/Car");
        w.Host.RunSeconds(1);
        Near(new Vector3(5, 0.5f, 0), car.Position);
        switch (moved)
        {
            case "car turned by another script": car.Yaw = 0; break;
            // The yaw carries the car from (5, 0) to (0, -5), so P1 is 10 across and 5 ahead:
            // atan2(10, 5) is 63.43 degrees. The car's yaw is compared in world terms, not
            // relative to the road.
            case "road turned under it": w.Find("/Road").Yaw = 90; break;
            case "waypoint moved": w.Find("/P1").Position = new Vector3(5, 0, 10); break;
        }
        // Long enough for a few frames to correct the heading, yet only 0.5 m of travel, so no
        // waypoint is reached and the expected yaw still holds.
        w.Host.RunSeconds(0.1);
        Assert.Equal(yaw, car.Yaw, 1);
    }

    [Fact]
    public void Game_time_drives_it_so_a_time_scale_of_zero_holds_it()
    {
        var (w, car, _) = Make(false);
        // Set before any time is run, so the car should still be at its starting place.
        w.Runtime.Clock.TimeScale = 0;
        w.Host.RunSeconds(1);
        Near(new Vector3(0, 0.5f, 0), car.Position);
    }
}
