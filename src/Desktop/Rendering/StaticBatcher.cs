using System.Numerics;
using System.Runtime.CompilerServices;
using CityMissions.Engine.Rendering;
using Raylib_cs;
using Material = CityMissions.Engine.Rendering.Material;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// Merges every live static shape into meshes by material and by square block of the ground, each
/// chunk under the 16-bit index limit, so a city block is one draw call and blocks out of view can
/// be skipped. Shapes larger than a block (the ground itself) go into chunks of their own. When the
/// set of live static shapes changes, or one of them does (its look, its own transform, or its
/// version when something else about it moved), only the chunks of the materials and blocks it was
/// and is in are made again: a door opening mid-level costs its block, not the whole city. A group
/// whose shapes come out the same as its chunks (by <see cref="ShapeSignature"/>; the next level's
/// city) keeps them, and the chunks of a group left empty (the menus between two levels) are set
/// aside for a while for a group that comes back the same: the city is merged and uploaded once.
/// </summary>
public sealed class StaticBatcher : IDisposable
{
    private readonly GeometryBuffer _buffer = new();
    // What the chunks hold now, in the order of the runtime's list, and the same for the shapes live this frame.
    private List<ShapeRenderer> _built = new(), _live = new();
    private List<Baked> _builtState = new(), _liveState = new();
    private List<GroupKey> _builtKey = new(), _liveKey = new();
    private readonly Dictionary<ShapeRenderer, int> _wasAt = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GroupKey, Group> _groups = new();
    private readonly List<Group> _order = new();
    private readonly Stack<Group> _spare = new();
    private readonly Dictionary<AsideKey, Aside> _aside = new();
    private readonly List<AsideKey> _stale = new();
    private readonly List<Chunk> _chunks = new();
    private readonly HiddenFaces _hidden = new();
    private readonly HashSet<long> _dirtyBlocks = new();
    // What of each box in the built list is hidden, worked out for its group's fingerprint and used to merge it.
    private HiddenFaces.Cut[] _cuts = new HiddenFaces.Cut[256];
    private bool[] _cutFound = new bool[256];
    private readonly Func<GeometryBuffer, Mesh> _upload;
    private readonly Action<Mesh> _unload;

    /// <summary>Chunks go to the GPU, unless told where else (a test keeps them on the CPU side).</summary>
    public StaticBatcher(Func<GeometryBuffer, Mesh>? upload = null, Action<Mesh>? unload = null)
    {
        _upload = upload ?? (b => b.Upload(withColors: true));
        _unload = unload ?? Raylib.UnloadMesh;
    }

    /// <summary>The side of a block of the ground that shares chunks, in metres.</summary>
    public const float BlockSize = 72f;

    /// <summary>
    /// A merged mesh, the box around it in the game's coordinates, whether it lets light through,
    /// whether it holds shapes larger than a block (the ground under everything else, drawn last),
    /// whether its fog is worked out per pixel (large flat shapes, whose few vertices are too far
    /// apart for the fog between them), and how far down its shapes to draw from afar.
    /// </summary>
    public readonly record struct Chunk(Material? Material, Mesh Mesh, Vector3 Min, Vector3 Max, bool LetsLightThrough, bool Large, bool FogPerPixel = false, SizeSteps? Steps = null, FarLook? Far = null)
    {
        /// <summary>A block's floors (<see cref="Material.Floor"/>), drawn after what stands on them.</summary>
        public bool Floor => Material is { Floor: true };
    }

    /// <summary>
    /// The same chunk with its round shapes in fewer segments, for where even the largest of them
    /// (<paramref name="RoundSize"/>, metres) is too small on screen for the difference to show. A
    /// value, so a chunk made again mid-level (a door opening) allocates nothing for it.
    /// </summary>
    public readonly record struct FarLook(Mesh Mesh, SizeSteps? Steps, float RoundSize);

    /// <summary>What of a shape went into the merged mesh; any change means its chunks are made again.</summary>
    private readonly record struct Baked(int Version, ShapeKind Shape, Vector3 Size, Vector3 Offset, ColorRgba Color, Material? Material, int TransformVersion)
    {
        public static Baked Of(ShapeRenderer s) => new(s.Version, s.Shape, s.Size, s.Offset, s.Color, s.Material, s.Object.TransformVersion);
    }

    /// <summary>The shapes of one material in one block share chunks.</summary>
    private readonly record struct GroupKey(Material? Material, long Block)
    {
        public bool Equals(GroupKey other) => ReferenceEquals(Material, other.Material) && Block == other.Block;
        public override int GetHashCode() => HashCode.Combine(Material == null ? 0 : RuntimeHelpers.GetHashCode(Material), Block);
    }

    private sealed class Group
    {
        public GroupKey Key;
        public bool Dirty;
        public readonly List<int> Members = new();
        public readonly List<Chunk> Chunks = new();
        // What the chunks were made from.
        public ulong Content;
        public int Count;
    }

    /// <summary>
    /// Chunks set aside, by what made them. The material goes by name: the meshes hold no more of
    /// it than its tiling, which the content covers, so another game's material of that name draws them the same.
    /// </summary>
    private readonly record struct AsideKey(string? Material, long Block, ulong Content, int Count, bool ClearMaterial);

    private sealed class Aside
    {
        public readonly List<Chunk> Chunks = new();
        public int Since;
    }

    /// <summary>Rebuilds set-aside chunks wait through (the menus between two levels) before they are given back.</summary>
    public const int AsideRebuilds = 16;

    public IReadOnlyList<Chunk> Chunks => _chunks;

    /// <summary>How many times the chunks were brought up to date.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Chunks made since the start: a small change should add few.</summary>
    public int ChunksMade { get; private set; }

    /// <summary>Groups merged anew and groups that kept or took back chunks of the same shapes, since the start.</summary>
    public int GroupsMade { get; private set; }
    public int GroupsKept { get; private set; }

    /// <summary>Meshes of the chunks set aside, their far forms included.</summary>
    public int MeshesAside { get; private set; }

    /// <summary>Chunks set aside now, neither drawn nor given back yet.</summary>
    public int ChunksAside { get; private set; }

    /// <summary>Checks the live shapes against the chunks and makes again those whose shapes differ.</summary>
    public void Sync(List<ShapeRenderer> shapes)
    {
        if (Matches(shapes)) return;
        Rebuilds++;
        _live.Clear();
        _liveState.Clear();
        _liveKey.Clear();
        foreach (var s in shapes)
        {
            if (!s.IsStatic) continue;
            _live.Add(s);
            _liveState.Add(Baked.Of(s));
            _liveKey.Add(new GroupKey(s.Material, BlockOf(s)));
        }

        _wasAt.Clear();
        for (int k = 0; k < _built.Count; k++) _wasAt[_built[k]] = k;
        for (int i = 0; i < _live.Count; i++)
        {
            if (_wasAt.Remove(_live[i], out int k))
            {
                if (_builtState[k] == _liveState[i]) continue;
                MarkDirty(_builtKey[k]);
            }
            MarkDirty(_liveKey[i]);
        }
        foreach (var k in _wasAt.Values) MarkDirty(_builtKey[k]);
        _wasAt.Clear();

        (_built, _live) = (_live, _built);
        (_builtState, _liveState) = (_liveState, _builtState);
        (_builtKey, _liveKey) = (_liveKey, _builtKey);
        _live.Clear();

        // What hides a face may be of another material in the block: its other groups are looked at again too.
        _dirtyBlocks.Clear();
        foreach (var g in _order) if (g.Dirty) _dirtyBlocks.Add(g.Key.Block);
        foreach (var g in _order) if (!g.Dirty && _dirtyBlocks.Contains(g.Key.Block)) MarkDirty(g.Key);
        if (_cuts.Length < _built.Count)
        {
            _cuts = new HiddenFaces.Cut[_built.Count + _built.Count / 4 + 64];
            _cutFound = new bool[_cuts.Length];
        }

        for (int k = 0; k < _built.Count; k++)
            if (_groups.TryGetValue(_builtKey[k], out var g) && g.Dirty) g.Members.Add(k);
        FileSolids();
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var g = _order[i];
            if (!g.Dirty) continue;
            g.Dirty = false;
            Build(g);
            if (g.Chunks.Count > 0) continue;
            _groups.Remove(g.Key);
            _order.RemoveAt(i);
            _spare.Push(g);
        }
        _chunks.Clear();
        foreach (var g in _order) _chunks.AddRange(g.Chunks);
        GiveBackStale();
        // Room for the next change while the scene opens, not when a door opens mid-level; grown
        // only when the shapes come near the room there is, so a few more do not grow it each time.
        if (_live.Capacity < _built.Count + 16)
        {
            int room = _built.Count + _built.Count / 4 + 64;
            _live.EnsureCapacity(room);
            _liveState.EnsureCapacity(room);
            _liveKey.EnsureCapacity(room);
            _built.EnsureCapacity(room);
            _builtState.EnsureCapacity(room);
            _builtKey.EnsureCapacity(room);
            _wasAt.EnsureCapacity(room);
        }
        if (_order.Capacity < _order.Count + 8)
        {
            _groups.EnsureCapacity(_order.Count * 2);
            _order.EnsureCapacity(_order.Count * 2);
            _dirtyBlocks.EnsureCapacity(_order.Count * 2);
            _hidden.MakeRoom(_order.Count * 2);
        }
        if (_chunks.Capacity < _chunks.Count + 8) _chunks.EnsureCapacity(_chunks.Count * 2);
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

    private void MarkDirty(GroupKey key)
    {
        if (!_groups.TryGetValue(key, out var g))
        {
            g = _spare.Count > 0 ? _spare.Pop() : new Group();
            g.Key = key;
            _groups[key] = g;
            _order.Add(g);
        }
        if (g.Dirty) return;
        g.Dirty = true;
        g.Members.Clear();
    }

    /// <summary>Makes a group's chunks again from its members, unless chunks of the same shapes are at hand.</summary>
    private void Build(Group g)
    {
        var material = g.Key.Material;
        ulong content = ShapeSignature.Empty;
        foreach (int k in g.Members)
        {
            var s = _built[k];
            content = ShapeSignature.Add(content, s, ShapeMatrix(s), Repeats(s));
            _cutFound[k] = _hidden.Decide(s, k, g.Key.Block, out _cuts[k]);
            if (_cutFound[k]) content = HiddenFaces.Add(content, _cuts[k]);
        }
        int count = g.Members.Count;
        if (g.Chunks.Count > 0 && g.Content == content && g.Count == count)
        {
            GroupsKept++;
            return;
        }
        if (count == 0) SetAside(g);
        foreach (var c in g.Chunks) Unload(c);
        g.Chunks.Clear();
        g.Content = content;
        g.Count = count;
        if (count == 0) return;
        if (_aside.Remove(KeyOf(g), out var back))
        {
            foreach (var c in back.Chunks) g.Chunks.Add(c with { Material = material });
            ChunksAside -= back.Chunks.Count;
            MeshesAside -= MeshesOf(back.Chunks);
            GroupsKept++;
            return;
        }
        GroupsMade++;
        bool large = g.Key.Block is LargeBlock or LargeRoundBlock;
        Order(g.Members, highestFirst: large);
        _buffer.Clear();
        _farBuffer.Clear();
        // A far form only where there is something round to make coarser; the ground and hills keep theirs.
        bool far = false;
        if (!large) foreach (int k in g.Members) far |= ShapeGeometry.IsRound(_built[k].Shape);
        bool clear = false;
        foreach (int k in g.Members)
        {
            var s = _built[k];
            if (_buffer.VertexCount + ShapeGeometry.VertexCount(s.Shape) > GeometryBuffer.MaxVertices)
            {
                Flush(g, clear, large);
                clear = false;
            }
            clear |= s.Color.A < 255;
            AppendSeen(_buffer, s, k, coarse: false);
            if (large) continue;
            float size = SizeOf(s);
            (_steps ??= TakeSteps()).Add(size, _buffer.IndexCount / 3);
            if (!far) continue;
            AppendSeen(_farBuffer, s, k, coarse: true);
            (_farSteps ??= TakeSteps()).Add(size, _farBuffer.IndexCount / 3);
            if (ShapeGeometry.IsRound(s.Shape)) _roundSize = MathF.Max(_roundSize, ShapeGeometry.WidestOf(ShapeMatrix(s)));
        }
        Flush(g, clear, large);
        ChunksMade += g.Chunks.Count;
    }

    /// <summary>Files anew the solids of the blocks about to be made again, for the faces they hide.</summary>
    private void FileSolids()
    {
        foreach (long block in _dirtyBlocks) if (block is not (LargeBlock or LargeRoundBlock)) _hidden.Open(block);
        foreach (var g in _order)
        {
            if (!g.Dirty || g.Key.Block is LargeBlock or LargeRoundBlock) continue;
            foreach (int k in g.Members) _hidden.Offer(g.Key.Block, _built[k], k);
        }
        foreach (long block in _dirtyBlocks) if (block is not (LargeBlock or LargeRoundBlock)) _hidden.Close(block);
    }

    /// <summary>Adds a static shape (index <paramref name="k"/> of the built list) without the faces no camera sees.</summary>
    private void AppendSeen(GeometryBuffer buffer, ShapeRenderer s, int k, bool coarse)
    {
        int firstVertex = buffer.VertexCount, firstIndex = buffer.IndexCount;
        AppendShape(buffer, s, coarse);
        if (_cutFound[k]) HiddenFaces.Apply(buffer, firstVertex, firstIndex, _cuts[k]);
        else buffer.DropUnseen(firstIndex, HiddenFaces.LensFloor, HiddenFaces.Underground);
    }

    /// <summary>The meshes chunks hold: each its own, and its far form where it has one.</summary>
    public static int MeshesOf(IReadOnlyList<Chunk> chunks)
    {
        int n = 0;
        for (int i = 0; i < chunks.Count; i++) n += chunks[i].Far == null ? 1 : 2;
        return n;
    }

    private static AsideKey KeyOf(Group g) =>
        new(g.Key.Material?.Name, g.Key.Block, g.Content, g.Count, g.Key.Material is { LetsLightThrough: true });

    /// <summary>Moves an emptied group's chunks aside; one already aside for the same shapes is given back.</summary>
    private void SetAside(Group g)
    {
        if (g.Chunks.Count == 0) return;
        var key = KeyOf(g);
        if (_aside.Remove(key, out var old)) GiveBack(old);
        var aside = new Aside { Since = Rebuilds };
        // Set aside without their material: a game that has ended should not be kept alive by it.
        foreach (var c in g.Chunks) aside.Chunks.Add(c with { Material = null });
        _aside[key] = aside;
        // Room to list them all when they go stale, which may be mid-level.
        if (_stale.Capacity < _aside.Count) _stale.Capacity = _aside.Count * 2;
        ChunksAside += aside.Chunks.Count;
        MeshesAside += MeshesOf(aside.Chunks);
        g.Chunks.Clear();
    }

    private void GiveBack(Aside a)
    {
        foreach (var c in a.Chunks) Unload(c);
        ChunksAside -= a.Chunks.Count;
        MeshesAside -= MeshesOf(a.Chunks);
    }

    private void GiveBackStale()
    {
        if (_aside.Count == 0) return;
        _stale.Clear();
        foreach (var (key, a) in _aside)
            if (Rebuilds - a.Since > AsideRebuilds) _stale.Add(key);
        foreach (var key in _stale)
        {
            GiveBack(_aside[key]);
            _aside.Remove(key);
        }
    }

    private const long LargeBlock = long.MaxValue;
    // Large round shapes (hills) have vertices enough for the fog between them.
    private const long LargeRoundBlock = long.MaxValue - 1;


    /// <summary>The block a shape's centre stands in; one key for every shape larger than a block.</summary>
    private static long BlockOf(ShapeRenderer s)
    {
        var m = ShapeMatrix(s);
        float reach = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        if (reach > BlockSize) return s.Shape is ShapeKind.Sphere or ShapeKind.Cylinder or ShapeKind.Cone ? LargeRoundBlock : LargeBlock;
        long x = (long)MathF.Floor(m.M41 / BlockSize), z = (long)MathF.Floor(m.M43 / BlockSize);
        return (x << 32) ^ (z & 0xFFFFFFFFL);
    }

    private void Flush(Group g, bool lightThrough, bool large)
    {
        if (_buffer.VertexCount == 0) return;
        var material = g.Key.Material;
        bool clear = lightThrough || material is { LetsLightThrough: true };
        FarLook? far = null;
        if (_roundSize > 0) far = new FarLook(_upload(_farBuffer), _farSteps, _roundSize);
        else if (_farSteps != null) _spareSteps.Push(_farSteps);
        g.Chunks.Add(new Chunk(material, _upload(_buffer), _buffer.BoundsMin, _buffer.BoundsMax, clear, large, g.Key.Block == LargeBlock, _steps, far));
        _buffer.Clear();
        _farBuffer.Clear();
        _steps = null;
        _farSteps = null;
        _roundSize = 0;
    }

    // The far form of the chunk being filled, and the largest round shape in it.
    private readonly GeometryBuffer _farBuffer = new();
    private SizeSteps? _farSteps;
    private float _roundSize;

    // The sizes of the chunk being filled, and those of chunks given back, for the next to reuse.
    private SizeSteps? _steps;
    private readonly Stack<SizeSteps> _spareSteps = new(256);

    private SizeSteps TakeSteps()
    {
        if (!_spareSteps.TryPop(out var steps)) steps = new SizeSteps();
        steps.Clear();
        return steps;
    }

    private void Unload(in Chunk c)
    {
        _unload(c.Mesh);
        if (c.Steps != null) _spareSteps.Push(c.Steps);
        if (c.Far is not { } far) return;
        _unload(far.Mesh);
        if (far.Steps != null) _spareSteps.Push(far.Steps);
    }
    private long[] _sortKeys = new long[256];
    private int[] _sortMembers = new int[256];

    /// <summary>
    /// Orders a group's members from the largest down (ties in the list's order), so a chunk drawn
    /// from afar can stop where its shapes get too small to see, and what stands in front of the
    /// rest tends to be drawn first. The ground's layers go from the highest top down instead: the
    /// water and the city's base hide the country under them, which is then skipped pixel by pixel.
    /// </summary>
    private void Order(List<int> members, bool highestFirst)
    {
        int n = members.Count;
        if (_sortKeys.Length < n)
        {
            _sortKeys = new long[n * 2];
            _sortMembers = new int[n * 2];
        }
        for (int i = 0; i < n; i++)
        {
            var s = _built[members[i]];
            _sortKeys[i] = (long)(uint.MaxValue - Ordered(highestFirst ? TopOf(s) : SizeOf(s))) << 32 | (uint)i;
            _sortMembers[i] = members[i];
        }
        Array.Sort(_sortKeys, _sortMembers, 0, n);
        for (int i = 0; i < n; i++) members[i] = _sortMembers[i];
    }

    /// <summary>A float's bits turned so that they order as the numbers do, negative ones included.</summary>
    private static uint Ordered(float f)
    {
        uint bits = BitConverter.SingleToUInt32Bits(f);
        return (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
    }

    /// <summary>The height of a shape's highest point, as placed (its box, for a turned shape).</summary>
    private static float TopOf(ShapeRenderer s)
    {
        var m = ShapeMatrix(s);
        return m.M42 + 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));
    }

    /// <summary>How large a static shape looks from afar, as placed (<see cref="SizeSteps.SizeOf"/>).</summary>
    public static float SizeOf(ShapeRenderer s)
    {
        var m = ShapeMatrix(s);
        return SizeSteps.SizeOf(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
    }

    /// <summary>Adds a static shape in place, its tiled faces repeating their texture by the metre.</summary>
    public static void AppendShape(GeometryBuffer buffer, ShapeRenderer s, bool coarse = false)
    {
        buffer.SetTransform(ShapeMatrix(s));
        buffer.SetColor(s.Color);
        var repeats = Repeats(s);
        // Only tiled faces need their own texture coordinates; the rest copy the unit shape.
        if (repeats == Vector3.Zero) buffer.Append(coarse ? ShapeGeometry.Coarse(s.Shape) : ShapeGeometry.Unit(s.Shape));
        else if (coarse) ShapeGeometry.AppendCoarse(buffer, s.Shape, repeats);
        else ShapeGeometry.Append(buffer, s.Shape, repeats);
    }

    /// <summary>Shapes larger than a block (the ground, hills) go into chunks of their own, drawn last.</summary>
    public static bool IsLarge(ShapeRenderer s) => BlockOf(s) is LargeBlock or LargeRoundBlock;

    /// <summary>The large flat shapes, whose fog is worked out per pixel.</summary>
    public static bool FogPerPixel(ShapeRenderer s) => BlockOf(s) == LargeBlock;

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
        foreach (var c in _chunks) Unload(c);
        _chunks.Clear();
        foreach (var g in _order) g.Chunks.Clear();
        foreach (var a in _aside.Values) GiveBack(a);
        _aside.Clear();
    }
}
