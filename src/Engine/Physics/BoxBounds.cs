using nkast.Aether.Physics2D.Collision;

namespace CityMissions.Engine.Physics;

/// <summary>The smallest area holding a run of boxes, for a grid to lay its cells over.</summary>
internal static class BoxBounds
{
    public static void Of(AABB[] boxes, int count, out float minX, out float minY, out float maxX, out float maxY)
    {
        minX = float.MaxValue; minY = float.MaxValue; maxX = float.MinValue; maxY = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            ref readonly var b = ref boxes[i];
            minX = MathF.Min(minX, b.LowerBound.X); minY = MathF.Min(minY, b.LowerBound.Y);
            maxX = MathF.Max(maxX, b.UpperBound.X); maxY = MathF.Max(maxY, b.UpperBound.Y);
        }
    }
}
