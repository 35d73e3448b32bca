using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

[Collection(SharedStatics.Collection)]
public class CityBlocksTests
{
    private static string Town(string map, int seed) =>
        GameplayFixture.SceneText($$"""{ "name": "Town", "position": [100, 0, 0], "components": [ { "type": "CityBlocks", "Tile": 20, "Seed": {{seed}}, "Map": {{map}} } ] },""");

    private const string Map = """["#.P", "...", "QW~"]""";

    private static List<ShapeRenderer> Shapes(GameRig w)
    {
        var list = new List<ShapeRenderer>();
        w.Find("/Town").GetComponentsInChildren(list);
        return list;
    }

    [Fact]
    public void The_same_seed_builds_the_same_static_city()
    {
        var a = Shapes(GameplayRig.Open(3, sceneText: Town(Map, 5)));
        var b = Shapes(GameplayRig.Open(3, sceneText: Town(Map, 5)));
        var c = Shapes(GameplayRig.Open(3, sceneText: Town(Map, 6)));
        Assert.All(a, s => Assert.True(s.IsStatic));
        Assert.Equal(a.Select(s => (s.Object.Position, s.Size)), b.Select(s => (s.Object.Position, s.Size)));
        Assert.NotEqual(a.Select(s => s.Size), c.Select(s => s.Size));
    }

    /// <summary>Every kind of thing over the pavement that no car meets but a lens could sit in, by the start of its name.</summary>
    [Theory]
    [InlineData("Leaves")]
    [InlineData("Crown")]
    [InlineData("Trunk")]
    [InlineData("Lamp ")]
    [InlineData("LampHead")]
    [InlineData("Sign")]
    [InlineData("Awning")]
    public void Street_trees_and_furniture_are_named_to_the_cameras_where_they_are_drawn(string kind)
    {
        var w = GameplayRig.Open(3, sceneText: Town(Map, 5));
        var blockers = w.Runtime.Services.Find<ICameraBlockers>()!;
        var things = Shapes(w).Where(s => s.Object.Name.StartsWith(kind)).ToList();
        Assert.NotEmpty(things);
        Assert.All(things, c => Assert.True(blockers.Inside(c.Object.Position), $"{c.Object.Path} at {c.Object.Position}"));
        Assert.All(things, c => Assert.False(blockers.Inside(c.Object.Position + new System.Numerics.Vector3(0, 6, 0))));
        // The street's middle tile is clear.
        Assert.False(blockers.Inside(new System.Numerics.Vector3(100, 3.6f, 0)));
    }

    [Fact]
    public void Buildings_sheds_trunks_and_edges_are_solid_and_the_map_is_centred_on_its_object()
    {
        var w = GameplayRig.Open(3, sceneText: Town(Map, 5));
        var town = w.Find("/Town");
        var solids = new List<Collider>();
        town.GetComponentsInChildren(solids);
        Assert.All(solids, s => Assert.False(s.IsTrigger));
        Assert.Contains(solids, s => s.Object.Name.StartsWith("Building"));
        Assert.Contains(solids, s => s.Object.Name == "Shed");
        Assert.Contains(solids, s => s.Object.Name.StartsWith("Tree"));
        Assert.Equal(4, solids.Count(s => s.Object.Parent!.Name == "Edges"));
        Assert.Equal(new System.Numerics.Vector3(100, 0, 0), town.Require<CityBlocks>().TileCentre(1, 1));
    }

    [Fact]
    public void Level_1s_contact_and_lock_up_stand_in_a_back_alley_between_solid_walls_with_room_for_the_lock_up()
    {
        var w = GameplayRig.Open(1, sceneText: File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json")));
        w.Host.Step(); // the city's solids are in the world
        var city = w.Find("/City").Require<CityBlocks>();
        var roof = w.Find("/Levels/Level1/LockUp/Roof");
        foreach (var place in new[] { w.Find("/Levels/Level1/Contact"), roof })
        {
            Assert.True(city.TileAt(place.Position, out int c, out int r));
            Assert.True(city.At(c, r) == 'A', $"{place.Path} stands on '{city.At(c, r)}', not in the alley");
        }
        // Looking across the lane from the lock-up's middle, a wall stands close on either side, past the lock-up's own walls.
        float lockUp = roof.Require<ShapeRenderer>().Size.X;
        foreach (var side in new[] { 1f, -1f })
        {
            Assert.True(w.Runtime.Physics.Raycast(roof.Position with { Y = 1 }, new System.Numerics.Vector3(side, 0, 0), 10, out var hit), "an open side");
            Assert.False(hit.Collider.IsTrigger);
            Assert.InRange(hit.Distance, lockUp / 2 + 0.9f, CityBlocks.AlleyWidth / 2 + 0.5f);
        }
    }

    /// <summary>
    /// Nothing is laid under the whole city or the sea, so each tile's own floor, the country round the
    /// city and the sea must meet: a gap would show the sky through the ground. Checked from the city
    /// out to the haze, finely near the rim, with and without a harbour and with every kind of tile.
    /// </summary>
    [Theory]
    [InlineData("""["#.P", "...", "QW~"]""")]
    [InlineData("""["~~~~", "QWQ~", "....", "#A.P"]""")]
    public void The_ground_is_closed_everywhere_from_the_city_out_to_the_haze(string map)
    {
        var w = GameplayRig.Open(3, sceneText: Town(map, 5));
        var town = w.Find("/Town");
        var city = town.Require<CityBlocks>();
        // What lies flat at ground level: unturned boxes whose top is within a few tens of centimetres of it.
        var floors = Shapes(w)
            .Where(s => s.Shape == ShapeKind.Box && s.Turn.IsIdentity && s.Size.X >= 1 && s.Size.Z >= 1)
            .Select(s => (Centre: s.Object.Position + s.Offset - town.Position, Half: s.Size / 2))
            .Where(f => f.Centre.Y + f.Half.Y is > -0.4f and < 0.3f)
            .ToList();
        bool Covered(float x, float z) => floors.Any(f => MathF.Abs(x - f.Centre.X) <= f.Half.X && MathF.Abs(z - f.Centre.Z) <= f.Half.Z);
        float halfW = city.Columns * city.Tile / 2, halfD = city.Rows * city.Tile / 2;
        var holes = new List<string>();
        void Sweep(float reachX, float reachZ, float step)
        {
            for (float x = -reachX; x <= reachX; x += step)
            for (float z = -reachZ; z <= reachZ; z += step)
                if (!Covered(x, z) && holes.Count < 5) holes.Add($"({x:0.0}, {z:0.0})");
        }
        Sweep(halfW + 20, halfD + 20, 0.7f);
        Sweep(1150, 1150, 23f);
        Assert.True(holes.Count == 0, "the sky shows through the ground at " + string.Join(", ", holes));
    }

    [Theory]
    [InlineData("""["#.", "..."]""")]
    [InlineData("""["#x"]""")]
    public void A_ragged_map_or_an_unknown_tile_refuses_the_scene(string map)
    {
        var e = Assert.Throws<InvalidOperationException>(() => GameplayRig.Open(3, sceneText: Town(map, 1)));
        Assert.Contains("Map", e.Message);
    }

    [Theory]
    [InlineData("""["#.P", "...", "QW~"]""", 1, 0, 0, 1, "1,0 1,1 0,1")]
    [InlineData("""["#.#", "#.#", "..."]""", 1, 0, 0, 2, "1,0 1,1 1,2 0,2")]
    [InlineData("""["~~", "QQ", ".."]""", 0, 2, 1, 0, "0,2 1,2 1,0")]
    public void A_route_keeps_to_the_streets_and_ends_straight_on_when_its_goal_is_off_them(string map, int fc, int fr, int tc, int tr, string expected)
    {
        var w = GameplayRig.Open(3, sceneText: Town(map, 1));
        var city = w.Find("/Town").Require<CityBlocks>();
        var path = city.StreetPath(fc, fr, tc, tr);
        Assert.Equal(expected, string.Join(" ", path.Select(t => $"{t.c},{t.r}")));
        Assert.True(city.TileAt(city.TileCentre(tc, tr), out int c, out int r));
        Assert.Equal((tc, tr), (c, r));
    }

    private static string Ends(string[] map) => string.Join(", ", RoadEnd.FindAll(map).Select(e =>
        $"{e.Column},{e.Row} {(e.Dr < 0 ? 'N' : e.Dc > 0 ? 'E' : e.Dr > 0 ? 'S' : 'W')} {(e.Left ? "L" : "")}{(e.Right ? "R" : "")}{(e.Left || e.Right ? "" : "-")}"));

    [Theory]
    // A street's ends at the rim: which ways the road goes on, as the driver coming in sees them.
    [InlineData("""["...", "#.#"]""", "0,0 W -, 1,0 N LR, 2,0 E -, 1,1 S -")]
    // Ends at a quay are marked, one at a warehouse (its shed stands in the way) is not.
    [InlineData("""["~~~", "QWQ", "...", "..."]""", "0,2 N R, 0,2 W L, 2,2 N L, 2,2 E R, 0,3 S L, 0,3 W R, 1,3 S LR, 2,3 E L, 2,3 S R")]
    // A block, a park or the alley ahead is no end of this kind, and a crossing is none at all.
    [InlineData("""["#P#", "...", "#.#", "#A#", "...", "#.#", "###"]""", "0,1 W -, 2,1 E -, 0,4 W -, 2,4 E -")]
    public void The_road_ends_by_the_rim_and_the_water_are_found_with_the_ways_on(string map, string expected)
    {
        Assert.Equal(expected, Ends(System.Text.Json.JsonSerializer.Deserialize<string[]>(map)!));
    }

    [Theory]
    // The warehouse's yard meets the water on its east side: a kerb along that side only.
    [InlineData(109.5f, -20f, true)]
    [InlineData(108.5f, -20f, false)]
    [InlineData(100f, -29.5f, false)]
    // The quay beside it meets no water.
    [InlineData(89.5f, -20f, false)]
    [InlineData(80f, -29.5f, false)]
    [InlineData(80f, 0f, false)]       // the street
    [InlineData(80f, 20f, true)]       // the block
    [InlineData(120f, -20f, true)]     // the water past it
    public void A_quay_is_kerbside_only_along_its_waters_edge(float x, float z, bool kerbside)
    {
        var w = GameplayRig.Open(3, sceneText: Town(Map, 5));
        Assert.Equal(kerbside, w.Find("/Town").Require<CityBlocks>().IsKerbside(x, z));
    }

    [Theory]
    // Up the east street's end: a barrier, as the quay road turns west only.
    [InlineData(120f, false)]
    // Beside that barrier, and on a quay no street runs straight up to, the chain stops the car.
    [InlineData(115f, false)]
    [InlineData(-100f, false)]
    // Straight past the end of a street that meets the quay road at a T, the quay is open.
    [InlineData(0f, true)]
    [InlineData(40f, true)]
    public void A_car_run_across_the_quay_is_held_at_its_kerb_and_goes_in_only_where_the_quay_is_open(float x, bool intoTheWater)
    {
        var w = GameplayRig.Open(4, sceneText: File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json")));
        w.Gm.StrtSkip();
        w.Host.RunFrames(2);
        var car = w.Vehicle;
        var body = car.Require<RigidBody>();
        var vehicle = car.Require<Vehicle>();
        car.Position = new System.Numerics.Vector3(x, 0, 52);
        car.Yaw = 0;
        body.Velocity = new System.Numerics.Vector3(0, 0, 25);
        float fastest = -1;
        bool failed = w.Host.RunUntil(() =>
        {
            // Full throttle all the way, as a driver who missed the turn.
            w.Runtime.Input.SetKey(Key.W, true);
            if (vehicle.AtKerb && !vehicle.Sinking) fastest = MathF.Max(fastest, body.Velocity.Length());
            return w.Gm.LvlFail.ActiveInScene;
        }, 12);
        Assert.InRange(fastest, 0f, vehicle.KerbSpeed + 0.5f);
        Assert.Equal(intoTheWater, failed);
    }
}
