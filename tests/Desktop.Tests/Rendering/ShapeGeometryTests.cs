using System.Numerics;
using Xunit;

namespace CityMissions.Desktop.Tests;

public sealed class ShapeGeometryTests
{
    public static TheoryData<ShapeKind, bool> Kinds()
    {
        var d = new TheoryData<ShapeKind, bool>();
        foreach (var k in Enum.GetValues<ShapeKind>()) { d.Add(k, false); d.Add(k, true); }
        return d;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ShapesAddTheVerticesTheyAnnounceAndFaceOutwards(ShapeKind kind, bool coarse)
    {
        var g = new GeometryBuffer();
        if (coarse) g.Append(ShapeGeometry.Coarse(kind));
        else ShapeGeometry.Append(g, kind);
        // Static chunks are cut by the announced count; a wrong one overflows 16-bit indices. A far
        // mover fits the room made for a near one.
        if (coarse) Assert.InRange(g.VertexCount, 3, ShapeGeometry.VertexCount(kind));
        else Assert.Equal(ShapeGeometry.VertexCount(kind), g.VertexCount);
        Assert.True(g.IndexCount > 0 && g.IndexCount % 3 == 0);

        // A point inside the shape (the wedge's slope runs through the origin).
        var inside = kind == ShapeKind.Wedge ? new Vector3(0, -0.25f, 0.25f) : kind == ShapeKind.Plane ? new Vector3(0, -1, 0) : Vector3.Zero;
        for (int i = 0; i < g.IndexCount; i += 3)
        {
            Vector3 a = g.Position(g.Index(i)), b = g.Position(g.Index(i + 1)), c = g.Position(g.Index(i + 2));
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.Length() > 1e-6f, $"triangle {i / 3} has no area");
            // The world is drawn mirrored in x, so the stored order winds the other way round:
            // its geometric normal points into the shape.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3 - inside) < 0, $"triangle {i / 3} of the {kind} faces inwards");
        }
    }

    [Fact]
    public void TransformAndColourApplyToTheVerticesAdded()
    {
        var g = new GeometryBuffer();
        g.SetTransform(Matrix4x4.CreateScale(2, 4, 2) * Matrix4x4.CreateTranslation(10, 2, -5));
        ShapeGeometry.Append(g, ShapeKind.Box);
        float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue;
        for (int i = 0; i < g.VertexCount; i++)
        {
            var p = g.Position(i);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); minX = MathF.Min(minX, p.X);
        }
        Assert.Equal(0f, minY, 4);
        Assert.Equal(4f, maxY, 4);
        Assert.Equal(9f, minX, 4);
    }

    [Fact]
    public void A_tiled_box_repeats_its_texture_by_its_size_counting_from_the_bottom_edge()
    {
        var g = new GeometryBuffer();
        ShapeGeometry.Append(g, ShapeKind.Box, new Vector3(3, 2, 1));
        int seen = 0;
        for (int i = 0; i < g.VertexCount; i++)
        {
            var p = g.Position(i);
            // The four corners of the +z face: across it runs x (three repeats), up it y (two), its foot at v = 0.
            if (MathF.Abs(p.Z - 0.5f) > 1e-4f || i / 4 != 2) continue;
            seen++;
            var uv = g.Uv(i);
            Assert.Equal(p.X + 0.5f, uv.X / 3f, 4);
            Assert.Equal(p.Y < 0 ? 0f : -2f, uv.Y, 4);
        }
        Assert.Equal(4, seen);

        // Untiled, every face spans the texture once.
        var plain = new GeometryBuffer();
        ShapeGeometry.Append(plain, ShapeKind.Box);
        for (int i = 0; i < plain.VertexCount; i++)
        {
            Assert.InRange(plain.Uv(i).X, 0f, 1f);
            Assert.InRange(plain.Uv(i).Y, 0f, 1f);
        }
    }
}
