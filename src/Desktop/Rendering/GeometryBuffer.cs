using System.Numerics;
using CityMissions.Engine.Rendering;
using Raylib_cs;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// Vertices and 16-bit indices being put together on the managed side, under a current transform
/// and colour, then copied into a library mesh. Reused between builds, so rebuilding allocates
/// only when it grows.
/// </summary>
public sealed class GeometryBuffer
{
    public const int MaxVertices = 65535;

    private float[] _positions = new float[3 * 256];
    private float[] _normals = new float[3 * 256];
    private float[] _uvs = new float[2 * 256];
    private byte[] _colors = new byte[4 * 256];
    private ushort[] _indices = new ushort[3 * 256];
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalTransform = Matrix4x4.Identity;
    private ColorRgba _color = ColorRgba.White;

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>The box around every vertex added since the last clear (after their transforms).</summary>
    public Vector3 BoundsMin { get; private set; } = new(float.MaxValue);
    public Vector3 BoundsMax { get; private set; } = new(float.MinValue);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        BoundsMin = new Vector3(float.MaxValue);
        BoundsMax = new Vector3(float.MinValue);
        SetTransform(Matrix4x4.Identity);
        _color = ColorRgba.White;
    }

    /// <summary>Makes room ahead of time, so filling up to this many allocates nothing.</summary>
    public void Reserve(int vertices, int indices)
    {
        ArrayRoom.Grow(ref _positions, vertices * 3);
        ArrayRoom.Grow(ref _normals, vertices * 3);
        ArrayRoom.Grow(ref _uvs, vertices * 2);
        ArrayRoom.Grow(ref _colors, vertices * 4);
        ArrayRoom.Grow(ref _indices, indices);
    }

    /// <summary>Where the next vertices go (System.Numerics row-vector convention).</summary>
    public void SetTransform(in Matrix4x4 transform)
    {
        _transform = transform;
        _normalTransform = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }

    public void SetColor(ColorRgba color) => _color = color;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        int v = VertexCount;
        if (v >= MaxVertices) throw new InvalidOperationException("a mesh holds at most 65,535 vertices");
        ArrayRoom.Grow(ref _positions, (v + 1) * 3);
        ArrayRoom.Grow(ref _normals, (v + 1) * 3);
        ArrayRoom.Grow(ref _uvs, (v + 1) * 2);
        ArrayRoom.Grow(ref _colors, (v + 1) * 4);
        var p = Vector3.Transform(position, _transform);
        var n = Vector3.TransformNormal(normal, _normalTransform);
        float len = n.Length();
        n = len > 1e-8f ? n / len : Vector3.UnitY;
        _positions[v * 3] = p.X; _positions[v * 3 + 1] = p.Y; _positions[v * 3 + 2] = p.Z;
        BoundsMin = Vector3.Min(BoundsMin, p);
        BoundsMax = Vector3.Max(BoundsMax, p);
        _normals[v * 3] = n.X; _normals[v * 3 + 1] = n.Y; _normals[v * 3 + 2] = n.Z;
        _uvs[v * 2] = uv.X; _uvs[v * 2 + 1] = uv.Y;
        _colors[v * 4] = _color.R; _colors[v * 4 + 1] = _color.G; _colors[v * 4 + 2] = _color.B; _colors[v * 4 + 3] = _color.A;
        VertexCount = v + 1;
        return v;
    }

    /// <summary>
    /// Adds a triangle facing the way its vertex normals point. The world is drawn mirrored in x
    /// (the game's +x is the screen's right, the library's is its left), so the stored order is
    /// the reverse of the one that faces outwards in the game's own coordinates.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = Position(a);
        var geometric = Vector3.Cross(Position(b) - pa, Position(c) - pa);
        var wanted = Normal(a) + Normal(b) + Normal(c);
        if (Vector3.Dot(geometric, wanted) < 0) (b, c) = (c, b);
        ArrayRoom.Grow(ref _indices, IndexCount + 3);
        _indices[IndexCount++] = (ushort)a;
        _indices[IndexCount++] = (ushort)c;
        _indices[IndexCount++] = (ushort)b;
    }

    /// <summary>
    /// Adds every vertex and triangle of a buffer built without a transform, under the current
    /// transform and colour: what appending the same shape again would give, without working the
    /// shape out anew. A mirroring transform turns the triangles round, as <see cref="AddTriangle"/> would.
    /// </summary>
    public void Append(GeometryBuffer unit)
    {
        int first = VertexCount, n = unit.VertexCount;
        if (first + n > MaxVertices) throw new InvalidOperationException("a mesh holds at most 65,535 vertices");
        ArrayRoom.Grow(ref _positions, (first + n) * 3);
        ArrayRoom.Grow(ref _normals, (first + n) * 3);
        ArrayRoom.Grow(ref _uvs, (first + n) * 2);
        ArrayRoom.Grow(ref _colors, (first + n) * 4);
        ArrayRoom.Grow(ref _indices, IndexCount + unit.IndexCount);
        var min = BoundsMin;
        var max = BoundsMax;
        for (int i = 0; i < n; i++)
        {
            int v = first + i;
            var p = Vector3.Transform(unit.Position(i), _transform);
            var nn = Vector3.TransformNormal(unit.Normal(i), _normalTransform);
            float len = nn.Length();
            nn = len > 1e-8f ? nn / len : Vector3.UnitY;
            _positions[v * 3] = p.X; _positions[v * 3 + 1] = p.Y; _positions[v * 3 + 2] = p.Z;
            _normals[v * 3] = nn.X; _normals[v * 3 + 1] = nn.Y; _normals[v * 3 + 2] = nn.Z;
            _uvs[v * 2] = unit._uvs[i * 2]; _uvs[v * 2 + 1] = unit._uvs[i * 2 + 1];
            _colors[v * 4] = _color.R; _colors[v * 4 + 1] = _color.G; _colors[v * 4 + 2] = _color.B; _colors[v * 4 + 3] = _color.A;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
        bool mirrored = _transform.GetDeterminant() < 0;
        for (int t = 0; t < unit.IndexCount; t += 3)
        {
            int a = unit._indices[t], b = unit._indices[t + 1], c = unit._indices[t + 2];
            _indices[IndexCount++] = (ushort)(first + a);
            _indices[IndexCount++] = (ushort)(first + (mirrored ? c : b));
            _indices[IndexCount++] = (ushort)(first + (mirrored ? b : c));
        }
        VertexCount = first + n;
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// Moves the corners of the rectangle of four vertices from <paramref name="first"/>, which spans
    /// the box <paramref name="min"/> to <paramref name="max"/> on its own plane, in to the box
    /// <paramref name="lo"/> to <paramref name="hi"/>, carrying their texture coordinates along, so
    /// what is left draws as it did.
    /// </summary>
    public void CutQuad(int first, Vector3 min, Vector3 max, Vector3 lo, Vector3 hi)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            float from = min[axis], to = max[axis], l = lo[axis], h = hi[axis];
            // The face's own plane, or an edge left where it was.
            if (h - l <= 1e-6f || (l <= from + 1e-5f && h >= to - 1e-5f)) continue;
            for (int i = first; i < first + 4; i++)
            {
                float c = _positions[i * 3 + axis];
                float target = MathF.Abs(c - from) <= MathF.Abs(c - to) ? MathF.Max(c, l) : MathF.Min(c, h);
                if (target == c) continue;
                // The corner at the other end along this axis, level with this one on the others (it may have moved along this one already).
                int partner = -1;
                for (int k = first; k < first + 4 && partner < 0; k++)
                {
                    if (MathF.Abs(_positions[k * 3 + axis] - c) <= 1e-6f) continue;
                    var d = Vector3.Abs(Position(k) - Position(i));
                    if ((axis == 0 || d.X <= 1e-3f) && (axis == 1 || d.Y <= 1e-3f) && (axis == 2 || d.Z <= 1e-3f)) partner = k;
                }
                if (partner < 0) continue;
                float t = (target - c) / (_positions[partner * 3 + axis] - c);
                _uvs[i * 2] += (_uvs[partner * 2] - _uvs[i * 2]) * t;
                _uvs[i * 2 + 1] += (_uvs[partner * 2 + 1] - _uvs[i * 2 + 1]) * t;
                _positions[i * 3 + axis] = target;
            }
        }
    }

    /// <summary>
    /// Keeps, of the last <paramref name="quads"/> rectangles added (four vertices and two triangles
    /// each, from <paramref name="firstVertex"/> and <paramref name="firstIndex"/>), those whose bit is
    /// set in <paramref name="keep"/>, closing up the gaps.
    /// </summary>
    public void KeepQuads(int firstVertex, int firstIndex, int quads, int keep)
    {
        if (VertexCount != firstVertex + 4 * quads || IndexCount != firstIndex + 6 * quads)
            throw new InvalidOperationException("only the rectangles added last can be dropped");
        int wv = firstVertex, wi = firstIndex;
        for (int q = 0; q < quads; q++)
        {
            if ((keep & (1 << q)) == 0) continue;
            int rv = firstVertex + 4 * q, ri = firstIndex + 6 * q;
            if (rv != wv)
            {
                Array.Copy(_positions, rv * 3, _positions, wv * 3, 12);
                Array.Copy(_normals, rv * 3, _normals, wv * 3, 12);
                Array.Copy(_uvs, rv * 2, _uvs, wv * 2, 8);
                Array.Copy(_colors, rv * 4, _colors, wv * 4, 16);
            }
            for (int j = 0; j < 6; j++) _indices[wi + j] = (ushort)(_indices[ri + j] - rv + wv);
            wv += 4;
            wi += 6;
        }
        VertexCount = wv;
        IndexCount = wi;
    }

    /// <summary>
    /// Leaves out the triangles added from <paramref name="firstIndex"/> on that face straight down
    /// from no higher than <paramref name="floor"/>, and those wholly under <paramref name="underground"/>.
    /// </summary>
    public void DropUnseen(int firstIndex, float floor, float underground)
    {
        int w = firstIndex;
        for (int t = firstIndex; t < IndexCount; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            if (Down(a, floor) && Down(b, floor) && Down(c, floor)) continue;
            if (_positions[a * 3 + 1] < underground && _positions[b * 3 + 1] < underground && _positions[c * 3 + 1] < underground) continue;
            _indices[w++] = (ushort)a;
            _indices[w++] = (ushort)b;
            _indices[w++] = (ushort)c;
        }
        IndexCount = w;
    }

    private bool Down(int v, float floor) => _normals[v * 3 + 1] < -0.999f && _positions[v * 3 + 1] <= floor;

    public Vector3 Position(int i) => new(_positions[i * 3], _positions[i * 3 + 1], _positions[i * 3 + 2]);
    public Vector2 Uv(int i) => new(_uvs[i * 2], _uvs[i * 2 + 1]);
    public int Index(int i) => _indices[i];
    public Vector3 Normal(int i) => new(_normals[i * 3], _normals[i * 3 + 1], _normals[i * 3 + 2]);

    /// <summary>Copies the buffer into a new library mesh on the GPU.</summary>
    public Mesh Upload(bool withColors) => Upload(withColors, VertexCount, IndexCount, dynamic: false);

    /// <summary>Copies the buffer into a new mesh with room for more, for <see cref="Refill"/> to write into each frame.</summary>
    public Mesh UploadDynamic(int vertexRoom, int indexRoom) => Upload(true, Math.Max(vertexRoom, VertexCount), Math.Max(indexRoom, IndexCount), dynamic: true);

    /// <summary>Writes the buffer over a mesh made by <see cref="UploadDynamic"/> with room enough; it draws this buffer's triangles.</summary>
    public unsafe void Refill(ref Mesh mesh)
    {
        fixed (float* p = _positions) Raylib.UpdateMeshBuffer(mesh, 0, p, VertexCount * 3 * sizeof(float), 0);
        fixed (float* t = _uvs) Raylib.UpdateMeshBuffer(mesh, 1, t, VertexCount * 2 * sizeof(float), 0);
        fixed (float* n = _normals) Raylib.UpdateMeshBuffer(mesh, 2, n, VertexCount * 3 * sizeof(float), 0);
        fixed (byte* c = _colors) Raylib.UpdateMeshBuffer(mesh, 3, c, VertexCount * 4, 0);
        // Buffers are untyped: the index buffer takes its bytes through the plain vertex-buffer path,
        // which leaves whatever vertex array is bound alone.
        fixed (ushort* i = _indices) Rlgl.UpdateVertexBuffer(mesh.VboId[IndexBufferSlot], i, IndexCount * sizeof(ushort), 0);
        mesh.TriangleCount = IndexCount / 3;
    }

    /// <summary>Where the library keeps a mesh's index buffer among its buffers.</summary>
    private const int IndexBufferSlot = 6;

    private unsafe Mesh Upload(bool withColors, int vertexRoom, int indexRoom, bool dynamic)
    {
        var mesh = new Mesh(vertexRoom, indexRoom / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        new ReadOnlySpan<float>(_positions, 0, VertexCount * 3).CopyTo(new Span<float>(mesh.Vertices, VertexCount * 3));
        new ReadOnlySpan<float>(_normals, 0, VertexCount * 3).CopyTo(new Span<float>(mesh.Normals, VertexCount * 3));
        new ReadOnlySpan<float>(_uvs, 0, VertexCount * 2).CopyTo(new Span<float>(mesh.TexCoords, VertexCount * 2));
        new ReadOnlySpan<ushort>(_indices, 0, IndexCount).CopyTo(new Span<ushort>(mesh.Indices, IndexCount));
        if (withColors)
        {
            mesh.AllocColors();
            new ReadOnlySpan<byte>(_colors, 0, VertexCount * 4).CopyTo(new Span<byte>(mesh.Colors, VertexCount * 4));
        }
        Raylib.UploadMesh(ref mesh, dynamic);
        mesh.TriangleCount = IndexCount / 3;
        // Drawing and refilling read and write the GPU buffers only; the library's CPU copy would be a
        // second city in memory (a third with a software renderer) for as long as the mesh lives.
        // The indices stay: the library draws a mesh without them as a plain list of triangles.
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        if (withColors) { Raylib.MemFree(mesh.Colors); mesh.Colors = null; }
        return mesh;
    }
}
