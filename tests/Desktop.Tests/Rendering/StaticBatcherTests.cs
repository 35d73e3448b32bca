using System.Numerics;
using CityMissions.Engine.Objects;
using Raylib_cs;
using Xunit;

namespace CityMissions.Desktop.Tests.Rendering;

/// <summary>The city's merged chunks follow its static shapes when a few of them change.</summary>
[Collection(SharedStatics.Collection)]
public sealed class StaticBatcherTests
{
    /// <summary>Chunks kept on the CPU side: a mesh stands for its vertex and triangle counts.</summary>
    private static StaticBatcher Batcher(List<Mesh>? unloaded = null, List<Mesh>? uploaded = null) =>
        new(b =>
        {
            var m = new Mesh(b.VertexCount, b.IndexCount / 3);
            uploaded?.Add(m);
            return m;
        }, m => unloaded?.Add(m));

    private static string Describe(StaticBatcher b) => string.Join("\n", b.Chunks
        .Select(c => $"{c.Material?.Name} {c.Mesh.VertexCount} {c.Mesh.TriangleCount} {c.Min} {c.Max} {c.LetsLightThrough} {c.Large} far {c.Far?.Mesh.VertexCount} {c.Far?.Mesh.TriangleCount} {c.Far?.RoundSize}").Order());

    public static TheoryData<string> Changes() => new() { "hidden", "moved", "recoloured", "shown again" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_chunks_are_what_a_fresh_build_makes_and_only_the_blocks_touched_are_made_again(string change)
    {
        var rig = new GameRig(new RigOptions { Prefs = MenuRig.WithProfile(), Level = 0 }).Boot("GamePlay");
        rig.Frames(30);
        var shapes = rig.Runtime.Shapes;
        var unloaded = new List<Mesh>();
        var uploaded = new List<Mesh>();
        var kept = Batcher(unloaded, uploaded);
        kept.Sync(shapes);
        // A shape in a block of the city, not the ground.
        var target = shapes.Where(s => s.IsStatic && s.IsLive && !StaticBatcher.IsLarge(s)).ElementAt(40);
        if (change == "shown again")
        {
            target.Object.SetActive(false);
            rig.Frames(1);
            kept.Sync(shapes);
        }
        int before = kept.ChunksMade;

        switch (change)
        {
            case "hidden": target.Object.SetActive(false); break;
            case "moved": target.Object.LocalPosition += new System.Numerics.Vector3(80, 0, 0); break;
            case "recoloured": target.Color = new ColorRgba(1, 2, 3); break;
            case "shown again": target.Object.SetActive(true); break;
        }
        rig.Frames(1);
        kept.Sync(shapes);

        var fresh = Batcher();
        fresh.Sync(shapes);
        Assert.Equal(Describe(fresh), Describe(kept));
        // Its block, and the one it moved to: a handful of chunks, not the city's.
        Assert.InRange(kept.ChunksMade - before, 1, 4);
        Assert.True(fresh.ChunksMade > 20, $"the city makes only {fresh.ChunksMade} chunks: the test shows nothing");
        // Every chunk replaced was given back, or set aside for shapes that may come back; far forms with them.
        Assert.Equal(uploaded.Count, unloaded.Count + StaticBatcher.MeshesOf(kept.Chunks) + kept.MeshesAside);
    }

    [Fact]
    public void In_one_game_the_city_is_merged_once_through_a_while_in_the_real_menus_and_from_level_to_level()
    {
        var rig = new GameRig(new RigOptions { Prefs = MenuRig.WithProfile(), Level = 0 }).Boot("GamePlay");
        var kept = Batcher();
        void Play(double seconds)
        {
            for (double t = 0; t < seconds; t += 1 / 60.0)
            {
                rig.Frames(1);
                kept.Sync(rig.Runtime.Shapes);
            }
        }
        Play(1);
        int made = kept.GroupsMade;
        rig.Runtime.Scenes.Load("MainMenu");
        // Longer than a player usually stays: whatever the menus change, the city waits.
        Play(30);
        rig.Runtime.Scenes.Load("GamePlay");
        Play(1);
        Assert.Equal(made, kept.GroupsMade);
        // Straight on to the next level, as its button reloads the scene.
        rig.Runtime.Scenes.ReloadCurrent();
        Play(1);
        Assert.Equal(made, kept.GroupsMade);
    }

    /// <summary>
    /// Chunks set aside in the menus go stale some rebuilds later, which may be a door opening
    /// mid-level: that rebuild gives them back without allocating.
    /// </summary>
    [Fact]
    public void Chunks_set_aside_go_stale_in_a_rebuild_that_allocates_nothing()
    {
        var door = new SceneObject("door") { LocalPosition = new Vector3(10, 2, 10) }.AddComponent(new ShapeRenderer { IsStatic = true });
        var city = new List<ShapeRenderer> { door };
        for (int i = 1; i <= 12; i++)
            city.Add(new SceneObject($"house {i}") { LocalPosition = new Vector3(10 + i * StaticBatcher.BlockSize, 5, 10) }.AddComponent(new ShapeRenderer { IsStatic = true, Size = new Vector3(8, 10, 8) }));
        var kept = Batcher();
        var menus = new List<ShapeRenderer> { door };
        List<long> Visit(int houses)
        {
            kept.Sync(city.Take(1 + houses).ToList());
            // Into the menus: every house leaves, their blocks' chunks are set aside.
            kept.Sync(menus);
            Assert.Equal(houses, kept.ChunksAside);
            var bytes = new List<long>();
            for (int i = 0; i <= StaticBatcher.AsideRebuilds + 1; i++)
            {
                door.Color = new ColorRgba((byte)i, 2, (byte)bytes.Count);
                long before = GC.GetAllocatedBytesForCurrentThread();
                kept.Sync(menus);
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.Equal(0, kept.ChunksAside);
            return bytes;
        }
        // A first visit to a smaller town warms the code up; the second one's rebuilds, the one that gives the chunks back among them, allocate nothing.
        Visit(1);
        var second = Visit(12);
        Assert.True(second.All(b => b == 0), string.Join(" ", second));
    }

    [Fact]
    public void The_city_is_merged_once_and_kept_through_the_menus_into_another_level_of_another_game()
    {
        var first = new GameRig(new RigOptions { Prefs = MenuRig.WithProfile(), Level = 0 }).Boot("GamePlay");
        first.Frames(30);
        var unloaded = new List<Mesh>();
        var uploaded = new List<Mesh>();
        var kept = Batcher(unloaded, uploaded);
        kept.Sync(first.Runtime.Shapes);
        int made = kept.ChunksMade;
        Assert.True(made > 20, $"the city makes only {made} chunks: the test shows nothing");

        // The menus: no static shapes, nothing given back yet.
        kept.Sync(new List<ShapeRenderer>());
        Assert.Empty(kept.Chunks);
        Assert.Empty(unloaded);
        Assert.Equal(made, kept.ChunksAside);
        Assert.Equal(uploaded.Count, kept.MeshesAside);

        var next = new GameRig(new RigOptions { Prefs = MenuRig.WithProfile(), Level = 3 }).Boot("GamePlay");
        next.Frames(30);
        var shapes = next.Runtime.Shapes;
        kept.Sync(shapes);
        var fresh = Batcher();
        fresh.Sync(shapes);
        Assert.Equal(Describe(fresh), Describe(kept));
        // Only blocks holding a level's own props are made again.
        Assert.InRange(kept.ChunksMade - made, 0, fresh.ChunksMade / 4);
        var materials = next.Runtime.Assets.Materials.ToHashSet();
        Assert.All(kept.Chunks, c => Assert.True(c.Material == null || materials.Contains(c.Material), $"{c.Material?.Name} is the first game's"));

        // What the first level had alone goes back after a while of changes.
        var target = shapes.Where(s => s.IsStatic && s.IsLive && !StaticBatcher.IsLarge(s)).ElementAt(40);
        for (int i = 0; i <= StaticBatcher.AsideRebuilds; i++)
        {
            target.Color = new ColorRgba((byte)i, 2, 3);
            kept.Sync(shapes);
        }
        Assert.Equal(0, kept.ChunksAside);
        Assert.Equal(0, kept.MeshesAside);
        Assert.Equal(uploaded.Count, unloaded.Count + StaticBatcher.MeshesOf(kept.Chunks));
    }

    /// <summary>
    /// One block of four shapes far apart, not listed by size; a pole counts by an eighth of its
    /// height. They float a metre up, so that no face of theirs is one a camera never sees.
    /// </summary>
    private static readonly (string Name, ShapeKind Kind, Vector3 Size, Vector3 At)[] Props =
    {
        ("pole", ShapeKind.Box, new(0.2f, 5, 0.2f), new(5, 3.5f, 50)),
        ("tower", ShapeKind.Box, new(10, 20, 10), new(10, 11, 10)),
        ("bin", ShapeKind.Box, new(0.5f, 0.5f, 0.5f), new(50, 1.25f, 5)),
        ("ball", ShapeKind.Sphere, new(1, 1, 1), new(30, 2, 30)),
    };

    [Theory]
    [InlineData(0f, "pole tower bin ball")]
    [InlineData(0.55f, "pole tower ball")]
    [InlineData(0.75f, "tower ball")]
    [InlineData(5f, "tower")]
    [InlineData(25f, "")]
    public void From_afar_a_chunk_is_drawn_up_to_its_smallest_shape_still_seen_and_holds_no_smaller_one(float smallest, string seen)
    {
        var shapes = new List<ShapeRenderer>();
        foreach (var p in Props)
        {
            var o = new SceneObject(p.Name) { LocalPosition = p.At };
            shapes.Add(o.AddComponent(new ShapeRenderer { Shape = p.Kind, Size = p.Size, IsStatic = true }));
        }
        // The far form goes up first, then the chunk itself.
        var built = new List<GeometryBuffer>();
        var batcher = new StaticBatcher(b =>
        {
            var copy = new GeometryBuffer();
            copy.Append(b);
            built.Add(copy);
            return new Mesh(b.VertexCount, b.IndexCount / 3);
        }, _ => { });
        batcher.Sync(shapes);

        var chunk = Assert.Single(batcher.Chunks);
        Assert.NotNull(chunk.Steps);
        Assert.NotNull(chunk.Far?.Steps);
        var far = chunk.Far!.Value;
        Assert.Equal(chunk.Mesh.TriangleCount, chunk.Steps.AllTriangles);
        Assert.Equal(far.Mesh.TriangleCount, far.Steps!.AllTriangles);
        var expected = Props.Where(p => seen.Split(' ').Contains(p.Name)).ToList();
        foreach (var (steps, buffer, coarse) in new[] { (chunk.Steps, built[1], false), (far.Steps, built[0], true) })
        {
            int triangles = steps.TrianglesFrom(smallest);
            Assert.Equal(expected.Sum(p => (coarse ? ShapeGeometry.Coarse(p.Kind) : ShapeGeometry.Unit(p.Kind)).IndexCount / 3), triangles);
            // Every corner drawn lies on one of the shapes still seen.
            for (int i = 0; i < triangles * 3; i++)
            {
                var v = buffer.Position(buffer.Index(i));
                Assert.Contains(expected, p => Vector3.Abs(v - p.At) is var d && d.X <= p.Size.X / 2 + 1e-3f && d.Y <= p.Size.Y / 2 + 1e-3f && d.Z <= p.Size.Z / 2 + 1e-3f);
            }
        }
    }

    /// <summary>
    /// A block with a round shape of this size takes its coarse form only from where its outline
    /// strays by a pixel at most; a block of boxes alone has no far form.
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.Sphere, 2f, 70f, false)]
    [InlineData(ShapeKind.Sphere, 2f, 80f, true)]
    [InlineData(ShapeKind.Cylinder, 0.3f, 10f, false)]
    [InlineData(ShapeKind.Cylinder, 0.3f, 12f, true)]
    [InlineData(ShapeKind.Box, 2f, 500f, false)]
    public void Far_off_a_block_is_drawn_from_its_coarse_form_once_the_difference_is_under_a_pixel(ShapeKind kind, float size, float distance, bool coarse)
    {
        // 1,000 pixels across for a thing 1 m wide 1 m away: the switch lies at size * 38 m.
        const float Detail = 1000f;
        var round = new SceneObject("round") { LocalPosition = new Vector3(10, 2, 10) };
        // Off the ground, so that the wall keeps its underside.
        var wall = new SceneObject("wall") { LocalPosition = new Vector3(20, 3, 20) };
        var shapes = new List<ShapeRenderer>
        {
            round.AddComponent(new ShapeRenderer { Shape = kind, Size = new Vector3(size), IsStatic = true }),
            wall.AddComponent(new ShapeRenderer { Shape = ShapeKind.Box, Size = new Vector3(4), IsStatic = true }),
        };
        var batcher = new StaticBatcher(b => new Mesh(b.VertexCount, b.IndexCount / 3), _ => { });
        batcher.Sync(shapes);
        var chunk = Assert.Single(batcher.Chunks);
        Assert.Equal(kind == ShapeKind.Box, chunk.Far == null);

        var mesh = SceneRenderer.MeshSeen(chunk, distance, Detail);
        var shape = coarse ? ShapeGeometry.Coarse(kind) : ShapeGeometry.Unit(kind);
        Assert.Equal(ShapeGeometry.Unit(ShapeKind.Box).VertexCount + shape.VertexCount, mesh.VertexCount);
        Assert.Equal((ShapeGeometry.Unit(ShapeKind.Box).IndexCount + shape.IndexCount) / 3, mesh.TriangleCount);
    }
}
