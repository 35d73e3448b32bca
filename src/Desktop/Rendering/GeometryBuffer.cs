using System.Numerics;
using CityMissions.Engine;
using Raylib_cs;

namespace CityMissions.Desktop;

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

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        SetTransform(Matrix4x4.Identity);
        _color = ColorRgba.White;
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
        Grow(ref _positions, (v + 1) * 3);
        Grow(ref _normals, (v + 1) * 3);
        Grow(ref _uvs, (v + 1) * 2);
        Grow(ref _colors, (v + 1) * 4);
        var p = Vector3.Transform(position, _transform);
        var n = Vector3.TransformNormal(normal, _normalTransform);
        float len = n.Length();
        n = len > 1e-8f ? n / len : Vector3.UnitY;
        _positions[v * 3] = p.X; _positions[v * 3 + 1] = p.Y; _positions[v * 3 + 2] = p.Z;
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
        Grow(ref _indices, IndexCount + 3);
        _indices[IndexCount++] = (ushort)a;
        _indices[IndexCount++] = (ushort)c;
        _indices[IndexCount++] = (ushort)b;
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public Vector3 Position(int i) => new(_positions[i * 3], _positions[i * 3 + 1], _positions[i * 3 + 2]);
    public Vector2 Uv(int i) => new(_uvs[i * 2], _uvs[i * 2 + 1]);
    public int Index(int i) => _indices[i];
    private Vector3 Normal(int i) => new(_normals[i * 3], _normals[i * 3 + 1], _normals[i * 3 + 2]);

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    /// <summary>Copies the buffer into a new library mesh on the GPU.</summary>
    public unsafe Mesh Upload(bool withColors)
    {
        var mesh = new Mesh(VertexCount, IndexCount / 3);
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
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
