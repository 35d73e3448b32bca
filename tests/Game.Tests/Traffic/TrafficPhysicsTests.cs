using System.Globalization;
using System.Numerics;
using CityMissions.Game.Tests.Gameplay;
using Xunit;

namespace CityMissions.Game.Tests.Traffic;

/// <summary>The traffic scripts under the real physics: who is seen, by which tag.</summary>
[Collection(SharedStatics.Collection)]
public class TrafficPhysicsTests
{
    // A car heading north at 8 m/s; its volume reaches 2.3 to 7.3 m ahead of it and 2 m to each side,
    // wider than its body, so the van's side brushes the volume but not the car.
    private const string Street = """
        { "objects": [
          { "name": "Path", "children": [ { "name": "North", "position": [0, 0, 400] } ] },
          { "name": "Car", "components": [
              { "type": "fortrafficcar" }, { "type": "WaypointFollower", "Points": ["/Path/North"], "Speed": 8 },
              { "type": "RigidBody", "IsKinematic": true }, { "type": "Collider", "IsTrigger": true, "Size": [4, 1.6, 5], "Center": [0, 0.8, 4.8] } ],
            "children": [ { "name": "Body", "components": [ { "type": "Collider", "Size": [1.9, 1.6, 4.3] } ] },
                          { "name": "Wheels", "components": [ { "type": "Animator", "Motion": "wheels" } ] } ] },
          { "name": "Van", "tag": "Player", "position": [2.6, 0, 20], "components": [ { "type": "RigidBody", "Mass": 1500 } ],
            "children": [ { "name": "Side", "position": [-1, 0, 0], "components": [ { "type": "Collider", "Size": [0.6, 2, 4] } ] } ] },
          { "name": "Hero", "tag": "Player", "position": [0, 0, 40], "components": [ { "type": "RigidBody", "Mass": 80 }, { "type": "Collider", "Size": [1, 2, 1] } ] },
          { "name": "Junction", "tag": "M10", "position": [0, 0, 80], "components": [ { "type": "RigidBody" }, { "type": "Collider", "IsTrigger": true, "Size": [8, 2, 8] } ] }
        ] }
        """;

    [Fact]
    public void A_car_drives_past_an_untagged_child_collider_stops_for_the_player_and_pauses_at_a_crossing()
    {
        var rig = GameplayFixture.OnScene(Street).Boot("GamePlay");
        var car = rig.Find("/Car");
        var follower = car.Require<WaypointFollower>();

        // The van's side collider is untagged (only the van is): the car does not stop for it.
        Assert.True(rig.Host.RunUntil(() => car.Position.Z > 25, 10), "the car should pass the van's untagged side");
        Assert.True(follower.Enabled);
        Assert.Equal(new Vector3(2.6f, 0, 20), rig.Find("/Van").Position);

        // The walker is tagged himself: the car stops short of him and waits while he stands there.
        Assert.True(rig.Host.RunUntil(() => !follower.Enabled, 5), "the car should stop for the player");
        float stoppedAt = car.Position.Z;
        Assert.InRange(stoppedAt, 40 - 0.5f - 7.3f - 0.5f, 40 - 0.5f - 2.3f);
        rig.Run(20);
        Assert.Equal(stoppedAt, car.Position.Z);
        Assert.False(car.Child(1).Require<Animator>().Enabled);

        // He steps away: the car drives on.
        rig.Find("/Hero").Position = new Vector3(30, 0, 40);
        rig.Frames(3);
        Assert.True(follower.Enabled);
        Assert.True(car.Position.Z > stoppedAt);

        // The crossing's volume stops it for 5 s, though the crossing never leaves.
        Assert.True(rig.Host.RunUntil(() => !follower.Enabled, 10), "the car should pause at the crossing");
        float pausedAt = car.Position.Z;
        rig.Run(4.9);
        Assert.Equal(pausedAt, car.Position.Z);
        rig.Run(0.2);
        Assert.True(follower.Enabled);
        rig.Run(1);
        Assert.True(car.Position.Z > pausedAt + 5);
    }

    private const string Pavement = """
        { "objects": [
          { "name": "Path", "children": [ { "name": "East", "position": [400, 0, 0] } ] },
          { "name": "Walker", "components": [
              { "type": "Population" }, { "type": "RigidBody", "Mass": 70, "Drag": 6, "AngularDrag": 8 },
              { "type": "Collider", "Shape": "Circle", "Size": [0.7, 1.8, 0.7] },
              { "type": "WaypointFollower", "Points": ["/Path/East"], "Speed": 1.4 },
              { "type": "Animator", "TrueAtStart": ["Walk"] },
              { "type": "AudioSource", "Clip": "stumble", "PlayWhenSwitchedOn": true, "enabled": false } ] },
          { "name": "Van", "tag": "Player", "position": [2, 0, -10], "components": [ { "type": "RigidBody", "Mass": 1500, "Drag": 0 } ],
            "children": [ { "name": "Bonnet", "position": [0, 0, 2], "components": [ { "type": "Collider", "Size": [3, 1, 1] } ] } ] }
        ] }
        """;

    private static readonly string RealScene = File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json"));

    /// <summary>What the shipped scene's player car and passers-by weigh; every person there weighs the same.</summary>
    private static (float Car, float Person) ShippedMasses(int vehicle)
    {
        var w = GameplayRig.Open(0, vehicle, sceneText: RealScene);
        var gm = w.Gm;
        var people = new List<RigidBody>();
        foreach (var root in w.Runtime.Roots()) root.GetComponentsInChildren(people);
        people.RemoveAll(b => b.Object.GetComponent<Population>() == null && b.Object.GetComponent<Enemy>() == null
            && b.Object != gm.Tpc.Child(0) && b.Object != gm.Tps.Child(0));
        Assert.Contains(people, b => b.Object.GetComponent<Enemy>() != null);
        Assert.Contains(people, b => b.Object.GetComponent<Population>() != null);
        foreach (var b in people) Assert.True(b.Mass == people[0].Mass, $"{b.Object.Path} weighs {b.Mass} kg, {people[0].Object.Path} {people[0].Mass} kg");
        return (gm.Players[vehicle].Require<RigidBody>().Mass, people[0].Mass);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_pedestrian_hit_by_an_untagged_part_of_the_player_vehicle_stumbles(int vehicle)
    {
        var (carMass, personMass) = ShippedMasses(vehicle);
        var scene = Pavement.Replace("\"Mass\": 1500", $"\"Mass\": {carMass.ToString(CultureInfo.InvariantCulture)}")
            .Replace("\"Mass\": 70", $"\"Mass\": {personMass.ToString(CultureInfo.InvariantCulture)}");
        var rig = GameplayFixture.OnScene(scene).Boot("GamePlay");
        var walker = rig.Find("/Walker");
        var van = rig.Get<RigidBody>("/Van");
        van.Velocity = new Vector3(0, 0, 6);
        var cry = walker.Require<AudioSource>();
        Assert.True(rig.Host.RunUntil(() => cry.Enabled, 4), "the walker should be run into");
        Assert.True(walker.Require<Animator>().GetBool("Stumble"));
        Assert.False(walker.Require<WaypointFollower>().Enabled);
        Assert.Equal(1, cry.PlayCount);
        // A walker is shoved aside: the car keeps most of its speed.
        rig.Run(0.5);
        Assert.True(van.Velocity.Z > 4, $"the car nearly stopped: {van.Velocity.Z} m/s");
        Assert.True(rig.Host.RunUntil(() => walker.Require<WaypointFollower>().Enabled, 7), "the walker should walk on");
    }
}
