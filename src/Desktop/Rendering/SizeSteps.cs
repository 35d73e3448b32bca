namespace CityMissions.Desktop.Rendering;

/// <summary>
/// A merged chunk's shapes laid in from the largest down, with the triangles drawn up to each:
/// far off only a prefix of the chunk is drawn, leaving out what would cover less than a pixel.
/// </summary>
public sealed class SizeSteps
{
    // Sizes from the largest down; Triangles[i] counts the triangles of shapes 0..i.
    private readonly float[] _sizes;
    private readonly int[] _triangles;

    public SizeSteps(float[] sizes, int[] triangles)
    {
        _sizes = sizes;
        _triangles = triangles;
    }

    public int AllTriangles => _triangles.Length == 0 ? 0 : _triangles[^1];

    /// <summary>The triangles of every shape at least this large (metres).</summary>
    public int TrianglesFrom(float smallest)
    {
        int lo = 0, hi = _sizes.Length;
        // First shape smaller than asked: everything before it is drawn.
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_sizes[mid] >= smallest) lo = mid + 1;
            else hi = mid;
        }
        return lo == 0 ? 0 : _triangles[lo - 1];
    }

    /// <summary>
    /// How large a shape looks from afar: the middle of its three extents, so that a bin counts by
    /// its width and a wall by its height, but no less than an eighth of the longest, so that a
    /// long thin mast against the sky still counts as the line it draws.
    /// </summary>
    public static float SizeOf(float x, float y, float z)
    {
        float lo = MathF.Min(x, MathF.Min(y, z)), hi = MathF.Max(x, MathF.Max(y, z));
        return MathF.Max(x + y + z - lo - hi, hi / 8);
    }
}
