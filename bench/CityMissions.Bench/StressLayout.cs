using System.Numerics;

namespace CityMissions.Bench;

/// <summary>
/// A stress city: square blocks on a grid, traffic lapping each block on the street side and
/// pedestrians lapping it on the pavement. The density stays the same at every size, so the cost
/// per car can be compared across sizes. The engine's scene and the bare physics world are both
/// built from this one layout.
/// </summary>
public sealed class StressLayout
{
    public const float BlockSize = 80f;
    public const float StreetWidth = 16f;
    public const float CarLaneOffset = 3f;   // outside the block edge
    public const float PavementInset = 1.5f; // inside the block edge
    public const float Spacing = 12f;
    public const float CarSpeed = 8f;
    public const float WalkSpeed = 1.4f;

    public sealed record Mover(int Loop, int NextCorner, Vector2 Start, float Yaw);

    private StressLayout(int cars)
    {
        Cars = new List<Mover>(cars);
        Pedestrians = new List<Mover>(cars);
        // Each loop fits this many movers at the spacing; enough blocks for the requested count.
        int perCarLoop = (int)((BlockSize + 2 * CarLaneOffset) * 4 / Spacing);
        int blocks = Math.Max(1, (cars + perCarLoop - 1) / perCarLoop);
        int side = (int)Math.Ceiling(Math.Sqrt(blocks));
        for (int b = 0; b < blocks; b++)
        {
            float x0 = (b % side) * (BlockSize + StreetWidth);
            float z0 = (b / side) * (BlockSize + StreetWidth);
            CarLoops.Add(Square(x0 - CarLaneOffset, z0 - CarLaneOffset, BlockSize + 2 * CarLaneOffset));
            WalkLoops.Add(Square(x0 + PavementInset, z0 + PavementInset, BlockSize - 2 * PavementInset));
        }
        Place(Cars, CarLoops, cars);
        Place(Pedestrians, WalkLoops, cars);
        Extent = side * (BlockSize + StreetWidth);
    }

    public List<Vector2[]> CarLoops { get; } = new();
    public List<Vector2[]> WalkLoops { get; } = new();
    public List<Mover> Cars { get; }
    public List<Mover> Pedestrians { get; }
    public float Extent { get; }

    public static StressLayout For(int cars) => new(cars);

    private static Vector2[] Square(float x, float z, float size) =>
        new[] { new Vector2(x, z), new Vector2(x + size, z), new Vector2(x + size, z + size), new Vector2(x, z + size) };

    /// <summary>Spreads movers along the loops in turn, each heading for the corner ahead of it.</summary>
    private static void Place(List<Mover> into, List<Vector2[]> loops, int count)
    {
        var slots = new int[loops.Count];
        for (int i = 0; i < count; i++)
        {
            int loop = i % loops.Count;
            var pts = loops[loop];
            float side = Vector2.Distance(pts[0], pts[1]);
            float along = slots[loop]++ * Spacing % (4 * side);
            int edge = (int)(along / side) % 4;
            float t = (along - edge * side) / side;
            var a = pts[edge];
            var b = pts[(edge + 1) % 4];
            var d = b - a;
            float yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
            into.Add(new Mover(loop, (edge + 1) % 4, a + d * t, yaw));
        }
    }
}
