using CityMissions.Engine.Rendering;
using Raylib_cs;
using Material = CityMissions.Engine.Rendering.Material;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// The moving shapes of one frame merged into few meshes, one per material (more when one fills
/// up), written anew each frame into meshes kept on the GPU: a few draw calls instead of one per
/// shape. Shapes that let light through are left to the caller, to draw one by one after the rest.
/// </summary>
public sealed class MovingShapeBatch : IDisposable
{
    private readonly List<Part> _parts = new();

    private sealed class Part
    {
        public Material? Material;
        public readonly GeometryBuffer Buffer = new();
        public Mesh Mesh;
        public int VertexRoom, IndexRoom;
    }

    public int Count { get; private set; }

    public static bool LetsLightThrough(ShapeRenderer s) => s.Color.A < 255 || s.Material is { LetsLightThrough: true };

    /// <summary>
    /// Makes a batch for every material the scene's moving shapes use, live or not yet, while the
    /// scene opens: a batch made on the frame its first shape shows would allocate mid-play.
    /// </summary>
    public void Prepare(List<ShapeRenderer> shapes)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!s.IsStatic && !LetsLightThrough(s)) PartFor(s.Material, 0);
        }
    }

    /// <summary>Starts a frame: no shapes yet.</summary>
    public void Begin()
    {
        for (int i = 0; i < _parts.Count; i++) _parts[i].Buffer.Clear();
    }

    public void Add(ShapeRenderer s)
    {
        var unit = ShapeGeometry.Unit(s.Shape);
        var part = PartFor(s.Material, unit.VertexCount);
        part.Buffer.SetTransform(StaticBatcher.ShapeMatrix(s));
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
                // Room to grow, so a few more cars do not mean a new mesh every frame.
                p.VertexRoom = Math.Min(GeometryBuffer.MaxVertices, p.Buffer.VertexCount * 3 / 2 + 64);
                p.IndexRoom = (p.Buffer.IndexCount * 3 / 2 + 64) / 3 * 3;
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
        var made = new Part { Material = material };
        // Room for a crowd, so more movers showing up later do not grow the arrays mid-play.
        made.Buffer.Reserve(8192, 12288);
        _parts.Add(made);
        return made;
    }


    public void Dispose()
    {
        foreach (var p in _parts) if (p.VertexRoom > 0) Raylib.UnloadMesh(p.Mesh);
        _parts.Clear();
    }
}
