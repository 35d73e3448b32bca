/*
 * Checks the traffic that CityTraffic generates on a small letter map, where '.' is street and '#'
 * a block with kerbs. Scene writes the town and the traffic settings as JSON, and booting it
 * creates the Cars, People and Stops groups that the tests inspect. TileOf turns world positions
 * back into map tiles, so placement is judged by the letter underneath. One test looks at the
 * layout at load, one at repeatability by seed, one at a map that is refused, and one watches a
 * minute of driving.
 */
using System.Numerics;
using CityMissions.Game.Tests.Gameplay;
using Xunit;

namespace CityMissions.Game.Tests.Traffic;

[Collection(SharedStatics.Collection)]
public class CityTrafficTests
{
    /// <summary>
    /// Both values go into the scene and into the expected distances, so they have to change in one
    /// place. With these, cars run 5 m from the centre line and walkers 8 m from a tile's centre.
    /// </summary>
    private const float Tile = 20, KerbInset = 2;
    // The back alley ('A') between two blocks is a lane no car or walker takes.
    private const string Map = """["........", ".##.#P#.", ".##A###.", "........", ".#.#~~#.", "........"]""";

    /// <summary>
    /// Town and Traffic have different positions away from the origin, so a point left in local
    /// coordinates would land on the wrong tile.
    /// </summary>
    private static string Scene(int cars, int people, int seed) => $$"""
        { "objects": [
          { "name": "Town", "position": [100, 0, 40], "components": [ { "type": "CityBlocks", "Tile": {{Tile}}, "Map": {{Map}} } ] },
          { "name": "Traffic", "position": [7, 0, -3], "components": [ { "type": "CityTraffic", "City": "/Town",
              "Cars": {{cars}}, "Pedestrians": {{people}}, "PauseCrossings": 3, "Seed": {{seed}}, "KerbInset": {{KerbInset}} } ] }
        ] }
        """;

    [Theory]
    [InlineData(12, 20, 1)]
    [InlineData(30, 5, 99)]
    public void Cars_keep_right_on_streets_heading_for_their_first_point_and_people_walk_the_kerbs(int cars, int people, int seed)
    {
        var rig = GameplayFixture.OnScene(Scene(cars, people, seed)).Boot("GamePlay");
        var city = rig.Get<CityBlocks>("/Town");
        var carGroup = rig.Find("/Traffic/Cars");
        Assert.Equal(cars, carGroup.ChildCount);
        foreach (var car in carGroup.Children)
        {
            var follower = car.Require<WaypointFollower>();
            Assert.True(car.Require<fortrafficcar>().IsLive, car.Path);
            Assert.True(car.Require<Collider>().IsTrigger);
            Assert.True(car.Require<RigidBody>().IsKinematic);
            // The animator is looked for on the second child only, so the order of a car's
            // children matters here.
            Assert.NotNull(car.Child(1).GetComponent<Animator>());

            // On a street tile, a quarter of a tile right of the street's centre line, which runs through tile centres.
            var p = car.Position;
            var (c, r) = TileOf(city, p);
            Assert.True(city.At(c, r) == '.', $"{car.Path} starts off the street at {p}");
            // Projecting on the car's right drops its distance along the street and keeps the
            // sideways offset: 5 m to the right gives 5 in whichever direction the car faces, and
            // the wrong side gives -5.
            float right = Vector3.Dot(p - city.TileCentre(c, r), car.Right);
            Assert.True(MathF.Abs(right - Tile / 4) < 0.05f, $"{car.Path} is {right} m right of the centre line");
            // A positive product puts the first point ahead of the car; zero or less would mean
            // beside or behind it.
            Assert.True(Vector3.Dot(follower.Points[0].Position - p, car.Forward) > 0, $"{car.Path} would turn back to its first point");
            foreach (var point in follower.Points)
                Assert.True(city.At(TileOf(city, point.Position).C, TileOf(city, point.Position).R) == '.', $"{car.Path} drives off the street");
        }

        var peopleGroup = rig.Find("/Traffic/People");
        Assert.Equal(people, peopleGroup.ChildCount);
        foreach (var person in peopleGroup.Children)
        {
            Assert.True(person.Require<Population>().IsLive && person.Require<MakeWay>().IsLive, person.Path);
            var cry = person.Require<AudioSource>();
            // The source is off but set to play when switched on, so enabling it is enough to
            // sound the cry, and none is heard at load.
            Assert.False(cry.Enabled);
            Assert.True(cry.PlayWhenSwitchedOn && cry.Clip?.Name == "stumble");
            Assert.True(person.Require<Animator>().GetBool("Walk"));
            Assert.False(person.Require<Collider>().IsTrigger);
            foreach (var point in person.Require<WaypointFollower>().Points)
            {
                var q = point.Position;
                var (c, r) = TileOf(city, q);
                Assert.True(city.At(c, r) == '#', $"{person.Path} walks round the park or off the blocks, on '{city.At(c, r)}' at {q}");
                var d = q - city.TileCentre(c, r);
                // The larger of the two offsets is constant along a square around the tile's
                // centre, here 20 / 2 - 2 = 8. A point at (8, 3) or a corner at (8, 8) is on the
                // line; (5, 5) is not.
                Assert.True(MathF.Abs(MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Z)) - (Tile / 2 - KerbInset)) < 0.05f, $"{person.Path} is off the kerb line at {q}");
            }
        }

        var stops = rig.Find("/Traffic/Stops");
        Assert.Equal(3, stops.ChildCount);
        foreach (var s in stops.Children)
        {
            Assert.Equal("M10", s.Tag);
            var (c, r) = TileOf(city, s.Position);
            // A crossing is a street tile with street beside it both across and up or down the
            // map. A tile in the middle of a straight street has only one of the two and fails.
            Assert.True(city.At(c, r) == '.' && (city.At(c - 1, r) == '.' || city.At(c + 1, r) == '.') && (city.At(c, r - 1) == '.' || city.At(c, r + 1) == '.'),
                $"{s.Path} is not on a crossing");
        }
    }

    /// <summary>
    /// Boots the scene anew for each layout and compares names and positions as text. The differing
    /// seed matters too: without it, traffic that ignored the seed would pass.
    /// </summary>
    [Fact]
    public void The_same_seed_makes_the_same_traffic()
    {
        string Layout(int seed) => string.Join(";", Walk(GameplayFixture.OnScene(Scene(10, 10, seed)).Boot("GamePlay").Find("/Traffic")));
        Assert.Equal(Layout(5), Layout(5));
        Assert.NotEqual(Layout(5), Layout(6));
    }

    [Fact]
    public void A_map_without_a_ringed_block_is_refused()
    {
        // Replace finds the map by its exact text. In the new one the only block has '~' on one
        // side, so no street runs all the way round it.
        var rig = GameplayFixture.OnScene(Scene(4, 4, 1).Replace(Map, """["....", ".#~.", "...."]"""));
        // Goes to the runtime directly, because the rig's own Boot would throw where a false is
        // expected.
        Assert.False(rig.Runtime.Boot("GamePlay"));
        Assert.Contains("to walk round", rig.Runtime.Scenes.LastError!.Message);
    }

    [Fact]
    public void The_streets_move_stay_on_the_streets_and_pause_at_crossings()
    {
        var rig = GameplayFixture.OnScene(Scene(12, 12, 3)).Boot("GamePlay");
        var city = rig.Get<CityBlocks>("/Town");
        var cars = rig.Find("/Traffic/Cars").Children;
        var start = new Vector3[cars.Count];
        for (int i = 0; i < cars.Count; i++) start[i] = cars[i].Position;
        // With no player about, only the pause crossings stop a car, each time for 5 s.
        var stoppedFor = new int[cars.Count];
        int pauses = 0;
        // Sixty rounds of 60 frames make one minute. Pauses are followed on each frame, while the
        // street check runs once a second.
        for (int s = 0; s < 60; s++)
        {
            for (int f = 0; f < 60; f++)
            {
                rig.Frames(1);
                for (int i = 0; i < cars.Count; i++)
                {
                    // A paused car has its follower switched off, so the frames spent disabled
                    // measure the stop.
                    if (cars[i].Require<WaypointFollower>().Enabled)
                    {
                        // Reached on the first moving frame after a stop: 5 s is 300 frames, give
                        // or take one at the edges. A stop still going on when the minute ends is
                        // neither measured nor counted.
                        if (stoppedFor[i] > 0) { pauses++; Assert.InRange(stoppedFor[i], 299, 301); }
                        stoppedFor[i] = 0;
                    }
                    else stoppedFor[i]++;
                }
            }
            foreach (var car in cars)
            {
                var (c, r) = TileOf(city, car.Position);
                Assert.True(city.At(c, r) == '.', $"{car.Path} left the street at {car.Position} after {s + 1} s");
            }
        }
        for (int i = 0; i < cars.Count; i++) Assert.NotEqual(start[i], cars[i].Position);
        // Without this, a run in which no car ever stopped would pass with the duration check
        // never reached.
        Assert.True(pauses > 0, "no car paused at a crossing");
    }

    /// <summary>
    /// The map is centred on the town's position, with columns growing along X and rows growing
    /// against Z. With 8 columns and 6 rows, a point 10 m right of the centre and 10 m below it
    /// gives 0.5 + 4 = 4.5 and 3 + 0.5 = 3.5, which is column 4, row 3. Floor keeps a point just
    /// outside the left or top edge at -1, where a plain cast would pull it into tile 0.
    /// </summary>
    private static (int C, int R) TileOf(CityBlocks city, Vector3 p)
    {
        var rel = p - city.Object.Position;
        return ((int)MathF.Floor(rel.X / Tile + city.Columns / 2f), (int)MathF.Floor(city.Rows / 2f - rel.Z / Tile));
    }

    /// <summary>
    /// Lists the object and then its children, depth first, so the text depends on child order as
    /// well as on names and positions.
    /// </summary>
    private static IEnumerable<string> Walk(SceneObject o)
    {
        yield return $"{o.Name}@{o.Position}";
        foreach (var c in o.Children) foreach (var s in Walk(c)) yield return s;
    }
}
