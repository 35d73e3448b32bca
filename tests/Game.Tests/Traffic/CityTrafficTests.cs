using System.Numerics;
using CityMissions.Engine;
using CityMissions.Game.Tests.Presentation;
using CityMissions.Kits;
using Xunit;

namespace CityMissions.Game.Tests.Traffic;

[Collection(SceneRigCollection.Name)]
public class CityTrafficTests
{
    private const float Spacing = 40, RoadWidth = 10;
    private static readonly Vector3 Origin = new(-80, 0, -60);

    private static string Scene(int cars, int people, int seed) => $$"""
        { "objects": [ { "name": "City", "components": [ { "type": "CityTraffic", "Origin": [-80, 0, -60], "Columns": 5, "Rows": 4,
            "Spacing": {{Spacing}}, "RoadWidth": {{RoadWidth}}, "Cars": {{cars}}, "Pedestrians": {{people}}, "PauseCrossings": 3, "Seed": {{seed}} } ] } ] }
        """;

    [Theory]
    [InlineData(12, 20, 1)]
    [InlineData(30, 5, 99)]
    public void Cars_drive_on_the_right_lane_towards_their_first_point_and_people_stay_off_the_road(int cars, int people, int seed)
    {
        var rig = new SceneRig(Scene(cars, people, seed)).Open();
        var carGroup = rig.Find("/City/Cars");
        Assert.Equal(cars, carGroup.ChildCount);
        foreach (var car in carGroup.Children)
        {
            var follower = car.Require<WaypointFollower>();
            Assert.True(car.Require<fortrafficcar>().IsLive, car.Path);
            Assert.True(car.Require<Collider>().IsTrigger);
            Assert.True(car.Require<RigidBody>().IsKinematic);
            Assert.NotNull(car.Child(1).GetComponent<Animator>());

            // The car sits a quarter of the road to the right of the centre line of the street it is on.
            var p = car.Position;
            float dx = Nearest(p.X - Origin.X), dz = Nearest(p.Z - Origin.Z);
            var fromCentre = MathF.Abs(dx) < MathF.Abs(dz) ? new Vector3(dx, 0, 0) : new Vector3(0, 0, dz);
            Assert.InRange(fromCentre.Length(), RoadWidth / 4 - 0.01f, RoadWidth / 4 + 0.01f);
            Assert.True(Vector3.Dot(fromCentre, car.Right) > 0, $"{car.Path} drives on the left");
            Assert.True(Vector3.Dot(follower.Points[0].Position - p, car.Forward) > 0, $"{car.Path} would turn back to its first point");
        }

        var peopleGroup = rig.Find("/City/People");
        Assert.Equal(people, peopleGroup.ChildCount);
        foreach (var person in peopleGroup.Children)
        {
            Assert.True(person.Require<Population>().IsLive, person.Path);
            var cry = person.Require<AudioSource>();
            Assert.False(cry.Enabled);
            Assert.True(cry.PlayWhenSwitchedOn && cry.Clip?.Name == "stumble");
            Assert.True(person.Require<Animator>().GetBool("Walk"));
            Assert.False(person.Require<Collider>().IsTrigger);
            foreach (var point in person.Require<WaypointFollower>().Points)
            {
                var q = point.Position;
                float off = MathF.Min(MathF.Abs(Nearest(q.X - Origin.X)), MathF.Abs(Nearest(q.Z - Origin.Z)));
                Assert.True(off > RoadWidth / 2, $"{person.Path} walks in the road at {q}");
            }
        }

        var stops = rig.Find("/City/Stops");
        Assert.Equal(3, stops.ChildCount);
        foreach (var s in stops.Children) Assert.Equal("M10", s.Tag);
    }

    [Fact]
    public void The_same_seed_makes_the_same_city()
    {
        string Layout(int seed)
        {
            var rig = new SceneRig(Scene(10, 10, seed)).Open();
            return string.Join(";", Walk(rig.Find("/City")));
        }
        Assert.Equal(Layout(5), Layout(5));
        Assert.NotEqual(Layout(5), Layout(6));
    }

    private static IEnumerable<string> Walk(SceneObject o)
    {
        yield return $"{o.Name}@{o.Position}";
        foreach (var c in o.Children) foreach (var s in Walk(c)) yield return s;
    }

    // Offset from the nearest street line, given a coordinate relative to the grid's origin.
    private static float Nearest(float v) => v - MathF.Round(v / Spacing) * Spacing;
}
