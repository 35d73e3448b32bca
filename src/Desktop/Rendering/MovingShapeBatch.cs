using System.Numerics;
using CityMissions.Engine.Rendering;
using Raylib_cs;
using Material = CityMissions.Engine.Rendering.Material;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// The moving shapes of one frame merged into few meshes, one per material (more when one fills
/// up), written anew each frame into meshes kept on the GPU: a few draw calls instead of one per
/// shape. A batch takes either the solid shapes or those that let light through (drawn with
/// blending after everything solid), never both.
/// </summary>
public sealed class MovingShapeBatch : IDisposable
{
    private readonly List<Part> _parts = new();
    private readonly bool _seeThrough;

    /// <param name="seeThrough">Whether the batch holds the shapes that let light through rather than the solid ones.</param>
    public MovingShapeBatch(bool seeThrough = false) => _seeThrough = seeThrough;

    public bool SeeThrough => _seeThrough;

    /// <summary>Whether a moving shape belongs in this batch.</summary>
    public bool Takes(ShapeRenderer s) => LetsLightThrough(s) == _seeThrough;

    private sealed class Part
    {
        public Material? Material;
        public readonly GeometryBuffer Buffer = new();
        public Mesh Mesh;
        public int VertexRoom, IndexRoom;
        // What Prepare made room for: the mesh on the GPU gets as much from the start.
        public int ReservedVertices, ReservedIndices;
    }

    private readonly List<(Material? Material, int Vertices, float IndicesPerVertex)> _need = new();

    public int Count { get; private set; }

    public static bool LetsLightThrough(ShapeRenderer s) => s.Color.A < 255 || s.Material is { LetsLightThrough: true };

    /// <summary>
    /// Makes room for every moving shape the scene has, live or not yet, as if all showed at once,
    /// while the scene opens: a batch made or grown on the frame more shapes come into view would
    /// allocate mid-play.
    /// </summary>
    public void Prepare(List<ShapeRenderer> shapes)
    {
        _need.Clear();
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.IsStatic || !Takes(s)) continue;
            var unit = ShapeGeometry.Unit(s.Shape);
            int k = _need.Count - 1;
            while (k >= 0 && !ReferenceEquals(_need[k].Material, s.Material)) k--;
            if (k < 0) { _need.Add((s.Material, 0, 0f)); k = _need.Count - 1; }
            var n = _need[k];
            // The most indices a vertex of these shapes brings, whichever of them show together.
            _need[k] = (n.Material, n.Vertices + unit.VertexCount, MathF.Max(n.IndicesPerVertex, unit.IndexCount / (float)Math.Max(1, unit.VertexCount)));
        }
        foreach (var (material, vertices, perVertex) in _need)
        {
            int reserved = 0;
            foreach (var p in _parts) if (ReferenceEquals(p.Material, material)) reserved += p.ReservedVertices;
            // A part fills up to the vertex limit before the next is used; the spare covers the
            // shape that did not fit at the end of each.
            while (reserved < vertices)
            {
                int v = Math.Min(GeometryBuffer.MaxVertices, vertices - reserved + 256);
                NewPart(material, v, (int)MathF.Ceiling(v * perVertex) + 64);
                reserved += v;
            }
        }
        _need.Clear();
    }

    /// <summary>Starts a frame: no shapes yet.</summary>
    public void Begin()
    {
        for (int i = 0; i < _parts.Count; i++) _parts[i].Buffer.Clear();
    }

    /// <summary>Adds a shape placed by its <see cref="StaticBatcher.ShapeMatrix"/>; far off, with fewer segments where it is round.</summary>
    public void Add(ShapeRenderer s, in Matrix4x4 place, bool far = false)
    {
        var unit = far ? ShapeGeometry.Coarse(s.Shape) : ShapeGeometry.Unit(s.Shape);
        var part = PartFor(s.Material, unit.VertexCount);
        part.Buffer.SetTransform(place);
        part.Buffer.SetColor(s.Color);
        part.Buffer.Append(unit);
    }

    /// <summary>Puts this frame's shapes on the GPU; then <see cref="Mesh"/> and <see cref="MaterialOf"/> give each part to draw.</summary>
    public void End()
    {
        Count = 0;
        for (int i = 0; i < _parts.Count; i++)
        {
            var p = _parts[i];
            if (p.Buffer.VertexCount == 0) continue;
            if (p.VertexRoom < p.Buffer.VertexCount || p.IndexRoom < p.Buffer.IndexCount)
            {
                if (p.VertexRoom > 0) Raylib.UnloadMesh(p.Mesh);
                // Room for all it was prepared for, or to grow, so a few more cars do not mean a new mesh every frame.
                p.VertexRoom = Math.Min(GeometryBuffer.MaxVertices, Math.Max(p.ReservedVertices, p.Buffer.VertexCount * 3 / 2 + 64));
                p.IndexRoom = (Math.Max(p.ReservedIndices, p.Buffer.IndexCount * 3 / 2 + 64) + 2) / 3 * 3;
                p.Mesh = p.Buffer.UploadDynamic(p.VertexRoom, p.IndexRoom);
            }
            else
            {
                p.Buffer.Refill(ref p.Mesh);
            }
            // Drawn parts first, in order.
            if (i != Count) (_parts[i], _parts[Count]) = (_parts[Count], _parts[i]);
            Count++;
        }
    }

    public Mesh Mesh(int i) => _parts[i].Mesh;
    public Material? MaterialOf(int i) => _parts[i].Material;

    private Part PartFor(Material? material, int vertices)
    {
        for (int i = 0; i < _parts.Count; i++)
        {
            var p = _parts[i];
            if (ReferenceEquals(p.Material, material) && p.Buffer.VertexCount + vertices <= GeometryBuffer.MaxVertices) return p;
        }
        // A material first seen mid-play: room for a crowd, so more movers do not grow it again.
        return NewPart(material, 8192, 12288);
    }

    private Part NewPart(Material? material, int vertices, int indices)
    {
        var made = new Part { Material = material, ReservedVertices = vertices, ReservedIndices = indices };
        made.Buffer.Reserve(vertices, indices);
        _parts.Add(made);
        return made;
    }


    public void Dispose()
    {
        foreach (var p in _parts) if (p.VertexRoom > 0) Raylib.UnloadMesh(p.Mesh);
        _parts.Clear();
    }
}
