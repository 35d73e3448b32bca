/*
 * Grows a min/max rectangle over boxes one at a time, starting from the inverted None; Of does
 * this for an array's leading entries.
 */
using nkast.Aether.Physics2D.Collision;

namespace CityMissions.Engine.Physics;

/// <summary>The smallest area holding a run of boxes, for a grid to lay its cells over.</summary>
internal struct BoxBounds
{
    public float MinX, MinY, MaxX, MaxY;

    /// <summary>
    /// Inverted on purpose, so the first box taken replaces all four limits; starting from zeros
    /// would wrongly pull the origin in.
    /// </summary>
    public static BoxBounds None => new() { MinX = float.MaxValue, MinY = float.MaxValue, MaxX = float.MinValue, MaxY = float.MinValue };

    public void Take(in AABB b)
    {
        MinX = MathF.Min(MinX, b.LowerBound.X); MinY = MathF.Min(MinY, b.LowerBound.Y);
        MaxX = MathF.Max(MaxX, b.UpperBound.X); MaxY = MathF.Max(MaxY, b.UpperBound.Y);
    }

    /// <summary>
    /// With a count of 0 the results stay inverted (minX above maxX), so a caller must handle an
    /// empty run itself.
    /// </summary>
    public static void Of(AABB[] boxes, int count, out float minX, out float minY, out float maxX, out float maxY)
    {
        var all = None;
        for (int i = 0; i < count; i++) all.Take(boxes[i]);
        minX = all.MinX; minY = all.MinY; maxX = all.MaxX; maxY = all.MaxY;
    }
}
