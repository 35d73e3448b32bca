namespace CityMissions.Desktop.Rendering;

/// <summary>
/// A merged chunk's shapes laid in from the largest down, with the triangles drawn up to each:
/// far off only a prefix of the chunk is drawn, leaving out what would cover less than a pixel.
/// </summary>
public sealed class SizeSteps
{
    // Sizes from the largest down; Triangles[i] counts the triangles of shapes 0..i. Kept and
    // refilled when a chunk is made again, so a door opening mid-level allocates nothing.
    private float[] _sizes = new float[64];
    private int[] _triangles = new int[64];
    private int _count;

    public void Clear() => _count = 0;

    /// <summary>The next shape laid in: its size, and the chunk's triangles once it is in.</summary>
    public void Add(float size, int trianglesSoFar)
    {
        if (_count == _sizes.Length)
        {
            Array.Resize(ref _sizes, _count * 2);
            Array.Resize(ref _triangles, _count * 2);
        }
        _sizes[_count] = size;
        _triangles[_count] = trianglesSoFar;
        _count++;
    }

    public int AllTriangles => _count == 0 ? 0 : _triangles[_count - 1];

    /// <summary>The triangles of every shape at least this large (metres).</summary>
    public int TrianglesFrom(float smallest)
    {
        int lo = 0, hi = _count;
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
