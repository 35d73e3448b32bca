using System.Numerics;
using Xunit;

namespace CityMissions.Desktop.Tests;

/// <summary>The shortcuts the renderer takes each frame give what the slow way would.</summary>
public sealed class BatchGeometryTests
{
    public static TheoryData<ShapeKind, bool> KindsAndMirroring()
    {
        var d = new TheoryData<ShapeKind, bool>();
        foreach (var k in Enum.GetValues<ShapeKind>()) { d.Add(k, false); d.Add(k, true); }
        return d;
    }

    [Theory]
    [MemberData(nameof(KindsAndMirroring))]
    public void A_copied_unit_shape_matches_one_worked_out_in_place(ShapeKind kind, bool mirrored)
    {
        var m = Matrix4x4.CreateScale(mirrored ? -2 : 2, 3, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, 0) * Matrix4x4.CreateTranslation(5, 1, -8);
        var color = new ColorRgba(10, 20, 30, 255);
        var slow = new GeometryBuffer();
        ShapeGeometry.Append(slow, ShapeKind.Box); // something before it, so indices are offset
        slow.SetTransform(m);
        slow.SetColor(color);
        ShapeGeometry.Append(slow, kind);

        var unit = new GeometryBuffer();
        ShapeGeometry.Append(unit, kind);
        var fast = new GeometryBuffer();
        ShapeGeometry.Append(fast, ShapeKind.Box);
        fast.SetTransform(m);
        fast.SetColor(color);
        fast.Append(unit);

        Assert.Equal(slow.VertexCount, fast.VertexCount);
        Assert.Equal(slow.IndexCount, fast.IndexCount);
        for (int i = 0; i < slow.VertexCount; i++)
        {
            Assert.True(Vector3.Distance(slow.Position(i), fast.Position(i)) < 1e-4f, $"vertex {i}");
            Assert.True(Vector3.Distance(slow.Normal(i), fast.Normal(i)) < 1e-4f, $"normal {i}");
        }
        for (int i = 0; i < slow.IndexCount; i++) Assert.Equal(slow.Index(i), fast.Index(i));
        Assert.True(Vector3.Distance(slow.BoundsMin, fast.BoundsMin) < 1e-4f && Vector3.Distance(slow.BoundsMax, fast.BoundsMax) < 1e-4f);
    }

    [Theory]
    [InlineData(0, 0, -20, true)]     // straight ahead
    [InlineData(0, 0, 20, false)]     // behind
    [InlineData(200, 0, -20, false)]  // far off to the side
    [InlineData(0, 0, -700, false)]   // past the far plane
    [InlineData(0, 0, -0.5f, true)]   // the camera inside the box's reach
    public void The_view_keeps_boxes_that_can_show_and_drops_the_rest(float x, float y, float z, bool seen)
    {
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9f, 0.1f, 600f);
        var frustum = new ViewFrustum(view * projection);
        var c = new Vector3(x, y, z);
        Assert.Equal(seen, frustum.Touches(c - Vector3.One, c + Vector3.One));
    }

    [Theory]
    [InlineData(0, 0, -20, 1, true)]      // straight ahead
    [InlineData(0, 0, 20, 1, false)]      // behind
    [InlineData(0, 0, 20, 25, true)]      // behind, but large enough to reach round in front
    [InlineData(-23, 0, -20, 1, false)]   // just past the left edge
    [InlineData(-23, 0, -20, 3, true)]    // just past it, reaching over
    [InlineData(0, 0, -700, 1, false)]    // past the far plane, where the fog is whole
    [InlineData(0, 0, -700, 120, true)]   // past it, reaching back
    public void The_view_keeps_balls_that_can_show_and_drops_the_rest(float x, float y, float z, float radius, bool seen)
    {
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9f, 0.1f, 600f);
        Assert.Equal(seen, new ViewFrustum(view * projection).Touches(new Vector3(x, y, z), radius));
    }
}
