using System.Numerics;
using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>
/// Where the route sets off from: of two ways about as long, the one ahead of the car, so the arrow
/// does not send a player who faces an open street into the buildings beside them.
/// </summary>
[Collection(SharedStatics.Collection)]
public class RouteStartTests
{
    // Level 3's city, heading for the ambush on the middle street. From its start the way north is
    // shorter (the back alley closes the street one block west); around it, ways tie.
    [Theory]
    [InlineData(null, null, null, 120f, 0f)]        // the level's own start, facing north up the east street
    [InlineData(120f, -100f, 180f, 120f, 0f)]       // facing the rim: turning round beats two blocks more
    [InlineData(80f, -100f, 0f, 80f, -60f)]         // one block west, facing north: on, not west
    [InlineData(80f, -100f, -90f, 40f, -100f)]      // the same, facing west
    [InlineData(100f, -100f, -90f, 40f, -100f)]     // facing west: on, not back east
    [InlineData(120f, 40f, 180f, 120f, 0f)]         // on the harbour road's east end facing south: down the east street
    public void The_first_turn_is_the_one_ahead_of_the_car_when_the_ways_are_about_as_long(float? x, float? z, float? yaw, float nextX, float nextZ)
    {
        var w = GameplayRig.Open(3, sceneText: File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json")));
        w.Gm.StrtSkip();
        w.Host.Step();
        var car = w.Vehicle;
        if (x != null)
        {
            // Driven in from another tile, so the route is planned afresh from the pose.
            car.Position = new Vector3(0, 0, -100);
            w.Host.Step();
            car.Position = new Vector3(x.Value, 0, z!.Value);
            car.Yaw = yaw!.Value;
        }
        w.Host.RunFrames(2);
        var guide = (MissionBeacon)w.Runtime.FindScriptAnywhere(nameof(MissionBeacon))!;
        Assert.Equal("Ambush", guide.Target!.Name);
        Assert.Equal(new Vector3(nextX, 0, nextZ), guide.NextPoint);
    }
}
