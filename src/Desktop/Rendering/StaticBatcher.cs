using System.Numerics;
using CityMissions.Engine.Rendering;
using Raylib_cs;
using Material = CityMissions.Engine.Rendering.Material;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// Merges every live static shape into meshes by material and by square block of the ground, each
/// chunk under the 16-bit index limit, so a city block is one draw call and blocks out of view can
/// be skipped. Shapes larger than a block (the ground itself) go into chunks of their own. Rebuilt
/// only when the set of live static shapes changes, or one of them does (its look, its own
/// transform, or its version when something else about it moved). A rebuild keeps the meshes of
/// every block whose shapes came out the same (by <see cref="ShapeSignature"/>), so the city is
/// merged and uploaded once per process and only blocks with a level's own props are made again.
/// </summary>
public sealed class StaticBatcher : IDisposable
{
    private readonly GeometryBuffer _buffer = new();
    private readonly List<ShapeRenderer> _built = new();
    private readonly List<Baked> _builtState = new();
    private readonly List<Material?> _materials = new();
    private readonly List<Chunk> _chunks = new();
    private readonly List<(long Block, int Shape)> _order = new();
    private readonly Dictionary<GroupKey, Group> _groups = new();
    private readonly List<GroupKey> _stale = new();
    private int _build;

    /// <summary>Rebuilds a kept block may sit unused through (the menus between two levels) before its meshes go.</summary>
    public const int KeptBuilds = 16;

    /// <summary>
    /// One material's shapes in one block, by what they look like; the whole key must match to keep
    /// the meshes. The material goes by name: the meshes hold no more of it than its tiling, which
    /// the content covers, so another game's material of that name draws them the same.
    /// </summary>
    private readonly record struct GroupKey(string? Material, long Block, ulong Content, int Shapes, bool ClearMaterial, int Occurrence);

    private sealed class Group
    {
        public readonly List<Chunk> Chunks = new();
        public int LastBuild;
    }

    /// <summary>The side of a block of the ground that shares chunks, in metres.</summary>
    public const float BlockSize = 72f;

    /// <summary>
    /// A merged mesh, the box around it in the game's coordinates, whether it lets light through,
    /// and whether it holds shapes larger than a block (the ground under everything else).
    /// </summary>
    public readonly record struct Chunk(Material? Material, Mesh Mesh, Vector3 Min, Vector3 Max, bool LetsLightThrough, bool Large);

    /// <summary>What of a shape went into the merged mesh; any change means a rebuild.</summary>
    private readonly record struct Baked(int Version, ShapeKind Shape, Vector3 Size, Vector3 Offset, ColorRgba Color, Material? Material, int TransformVersion)
    {
        public static Baked Of(ShapeRenderer s) => new(s.Version, s.Shape, s.Size, s.Offset, s.Color, s.Material, s.Object.TransformVersion);
    }

    public IReadOnlyList<Chunk> Chunks => _chunks;
    public int Rebuilds { get; private set; }

    /// <summary>Block meshes merged and uploaded, and those kept from an earlier build, over all rebuilds.</summary>
    public int GroupsMade { get; private set; }
    public int GroupsKept { get; private set; }

    /// <summary>Checks the live shapes against the last build and rebuilds when they differ.</summary>
    public void Sync(List<ShapeRenderer> shapes)
    {
        if (Matches(shapes)) return;
        Rebuild(shapes);
    }

    private bool Matches(List<ShapeRenderer> shapes)
    {
        int k = 0;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!s.IsStatic) continue;
            if (k >= _built.Count || !ReferenceEquals(_built[k], s) || _builtState[k] != Baked.Of(s)) return false;
            k++;
        }
        return k == _built.Count;
    }

    private void Rebuild(List<ShapeRenderer> shapes)
    {
        Rebuilds++;
        _build++;
        _chunks.Clear();
        _built.Clear();
        _builtState.Clear();
        _materials.Clear();
        foreach (var s in shapes)
        {
            if (!s.IsStatic) continue;
            _built.Add(s);
            _builtState.Add(Baked.Of(s));
            if (!_materials.Contains(s.Material)) _materials.Add(s.Material);
        }

        foreach (var material in _materials)
        {
            _order.Clear();
            for (int k = 0; k < _built.Count; k++)
                if (ReferenceEquals(_built[k].Material, material)) _order.Add((BlockOf(_built[k]), k));
            _order.Sort();
            for (int start = 0; start < _order.Count;)
            {
                int end = start + 1;
                while (end < _order.Count && _order[end].Block == _order[start].Block) end++;
                Place(material, start, end);
                start = end;
            }
        }
        DropStale();
    }

    /// <summary>One block of one material: its kept meshes when its shapes look as they did, else merged anew.</summary>
    private void Place(Material? material, int start, int end)
    {
        long block = _order[start].Block;
        ulong content = ShapeSignature.Empty;
        for (int i = start; i < end; i++)
        {
            var s = _built[_order[i].Shape];
            content = ShapeSignature.Add(content, s, ShapeMatrix(s), Repeats(s));
        }
        var key = new GroupKey(material?.Name, block, content, end - start, material != null && material.Tint.A < 255, 0);
        Group? kept;
        // Two materials of one name with the same shapes in one block: each keeps a group of its own.
        while (_groups.TryGetValue(key, out kept) && kept.LastBuild == _build) key = key with { Occurrence = key.Occurrence + 1 };
        if (kept != null)
        {
            kept.LastBuild = _build;
            for (int c = 0; c < kept.Chunks.Count; c++)
            {
                kept.Chunks[c] = kept.Chunks[c] with { Material = material };
                _chunks.Add(kept.Chunks[c]);
            }
            GroupsKept++;
            return;
        }
        var group = new Group { LastBuild = _build };
        _groups[key] = group;
        GroupsMade++;
        int first = _chunks.Count;
        _buffer.Clear();
        bool clear = false;
        for (int i = start; i < end; i++)
        {
            var s = _built[_order[i].Shape];
            if (_buffer.VertexCount + ShapeGeometry.VertexCount(s.Shape) > GeometryBuffer.MaxVertices) Flush(material, clear, block == LargeBlock);
            clear |= s.Color.A < 255;
            _buffer.SetTransform(ShapeMatrix(s));
            _buffer.SetColor(s.Color);
            var repeats = Repeats(s);
            // Only tiled faces need their own texture coordinates; the rest copy the unit shape.
            if (repeats == Vector3.Zero) _buffer.Append(ShapeGeometry.Unit(s.Shape));
            else ShapeGeometry.Append(_buffer, s.Shape, repeats);
        }
        Flush(material, clear, block == LargeBlock);
        for (int c = first; c < _chunks.Count; c++) group.Chunks.Add(_chunks[c]);
    }

    /// <summary>Frees the meshes of blocks no build has used for a while.</summary>
    private void DropStale()
    {
        _stale.Clear();
        foreach (var (key, group) in _groups)
            if (_build - group.LastBuild > KeptBuilds) _stale.Add(key);
        foreach (var key in _stale)
        {
            foreach (var c in _groups[key].Chunks) Raylib.UnloadMesh(c.Mesh);
            _groups.Remove(key);
        }
    }

    private const long LargeBlock = long.MaxValue;


    /// <summary>The block a shape's centre stands in; one key for every shape larger than a block.</summary>
    private static long BlockOf(ShapeRenderer s)
    {
        var m = ShapeMatrix(s);
        float reach = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        if (reach > BlockSize) return LargeBlock;
        long x = (long)MathF.Floor(m.M41 / BlockSize), z = (long)MathF.Floor(m.M43 / BlockSize);
        return (x << 32) ^ (z & 0xFFFFFFFFL);
    }

    private void Flush(Material? material, bool lightThrough, bool large)
    {
        if (_buffer.VertexCount == 0) return;
        bool clear = lightThrough || (material != null && material.Tint.A < 255);
        _chunks.Add(new Chunk(material, _buffer.Upload(withColors: true), _buffer.BoundsMin, _buffer.BoundsMax, clear, large));
        _buffer.Clear();
    }

    /// <summary>How often a tiled material's texture repeats over the shape on each axis; zero when it does not tile.</summary>
    private static Vector3 Repeats(ShapeRenderer s)
    {
        var tile = s.Material?.Tile ?? Vector2.Zero;
        if (tile.X <= 0 || tile.Y <= 0) return Vector3.Zero;
        return new Vector3(s.Size.X / tile.X, s.Size.Y / tile.Y, s.Size.Z / tile.X);
    }

    /// <summary>The unit shape's placement: its size, then its offset, then its object.</summary>
    public static Matrix4x4 ShapeMatrix(ShapeRenderer s) =>
        s.Turn.IsIdentity
            ? Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateTranslation(s.Offset) * s.Object.WorldMatrix
            : Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateFromQuaternion(s.Turn) * Matrix4x4.CreateTranslation(s.Offset) * s.Object.WorldMatrix;

    public void Dispose()
    {
        foreach (var group in _groups.Values)
            foreach (var c in group.Chunks) Raylib.UnloadMesh(c.Mesh);
        _groups.Clear();
        _chunks.Clear();
    }
}
