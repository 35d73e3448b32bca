using Raylib_cs;
using Xunit;

namespace CityMissions.Desktop.Tests.Rendering;

/// <summary>The detail at the city's west edge merges into a few chunks instead of a draw call per piece.</summary>
[Collection(SharedStatics.Collection)]
public sealed class CityEdgeChunksTests
{
    [Fact]
    public void The_west_banks_fence_pines_and_sheds_share_one_plain_chunk_per_block_of_its_strip()
    {
        var rig = new GameRig(new RigOptions { Prefs = MenuRig.WithProfile(), Level = 0 }).Boot("GamePlay");
        rig.Frames(30);
        var shapes = rig.Runtime.Shapes;
        var west = shapes.Where(s => s.IsStatic && s.IsLive && s.Object.Name.StartsWith("West") && !StaticBatcher.IsLarge(s)).ToList();
        Assert.True(west.Count > 50, $"only {west.Count} pieces at the west edge: the test shows nothing");
        Assert.All(west, s => Assert.Null(s.Material));

        var batcher = new StaticBatcher(b => new Mesh(b.VertexCount, b.IndexCount / 3), _ => { });
        batcher.Sync(shapes);
        float rail = west.Max(s => s.Object.Position.X) + 1;
        // Every chunk of the strip lies wholly west of the bank's foot, one per block along it.
        var strip = batcher.Chunks.Where(c => !c.Large && c.Max.X < rail).ToList();
        var blocks = west.Select(s => ((int)MathF.Floor(s.Object.Position.X / StaticBatcher.BlockSize), (int)MathF.Floor(s.Object.Position.Z / StaticBatcher.BlockSize)))
            .Distinct().ToList();
        Assert.True(blocks.Select(b => b.Item1).Distinct().Count() == 1, "the west edge spreads over two strips of blocks");
        Assert.True(strip.Count <= blocks.Count, $"{strip.Count} chunks for the {blocks.Count} blocks of the west edge");
    }
}
