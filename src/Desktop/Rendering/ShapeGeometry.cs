using System.Numerics;
using CityMissions.Engine.Rendering;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// The low-poly primitives at unit size, centred on the origin: a 1 m box, cylinder and cone of
/// 1 m diameter and height, a 1 m sphere, a 1x1 m ground plane facing up, and a wedge (a ramp
/// rising towards +z).
/// </summary>
public static class ShapeGeometry
{
    private const int RoundSegments = 16;
    private const int SphereRings = 8;

    /// <summary>Vertices the shape adds, so a caller can tell whether it still fits a chunk.</summary>
    public static int VertexCount(ShapeKind kind) => kind switch
    {
        ShapeKind.Box => 24,
        ShapeKind.Plane => 4,
        ShapeKind.Wedge => 18,
        ShapeKind.Cylinder => (RoundSegments + 1) * 2 + 2 * (RoundSegments + 2),
        ShapeKind.Cone => RoundSegments * 3 + RoundSegments + 2,
        ShapeKind.Sphere => (SphereRings + 1) * (RoundSegments + 1),
        _ => 24,
    };

    // Far off, round shapes go with half the segments and rings: a walker's head a few pixels high loses nothing.
    private const int CoarseSegments = 8;
    private const int CoarseRings = 4;

    private static readonly GeometryBuffer?[] Units = new GeometryBuffer?[Enum.GetValues<ShapeKind>().Length];
    private static readonly GeometryBuffer?[] CoarseUnits = new GeometryBuffer?[Enum.GetValues<ShapeKind>().Length];

    /// <summary>The shape with fewer segments where it is round (the unit shape itself where it is not), for far away.</summary>
    public static GeometryBuffer Coarse(ShapeKind kind)
    {
        if (!IsRound(kind)) return Unit(kind);
        var unit = CoarseUnits[(int)kind];
        if (unit != null) return unit;
        unit = new GeometryBuffer();
        Append(unit, kind, Vector3.Zero, CoarseSegments, CoarseRings);
        return CoarseUnits[(int)kind] = unit;
    }

    /// <summary>The shape worked out once, for <see cref="GeometryBuffer.Append(GeometryBuffer)"/> to copy into place.</summary>
    public static GeometryBuffer Unit(ShapeKind kind)
    {
        var unit = Units[(int)kind];
        if (unit != null) return unit;
        unit = new GeometryBuffer();
        Append(unit, kind);
        return Units[(int)kind] = unit;
    }

    public static void Append(GeometryBuffer g, ShapeKind kind) => Append(g, kind, Vector3.Zero);

    /// <summary>
    /// A box's faces take their texture coordinates from <paramref name="repeats"/> (times the texture
    /// repeats along x, y and z), counted from the bottom edge up so a facade's ground floor sits at the
    /// foot of every building; zero stretches the texture once over each face.
    /// </summary>
    public static void Append(GeometryBuffer g, ShapeKind kind, Vector3 repeats) => Append(g, kind, repeats, RoundSegments, SphereRings);

    /// <summary>As <see cref="Append(GeometryBuffer, ShapeKind, Vector3)"/>, with the fewer segments of <see cref="Coarse"/>.</summary>
    public static void AppendCoarse(GeometryBuffer g, ShapeKind kind, Vector3 repeats) => Append(g, kind, repeats, CoarseSegments, CoarseRings);

    /// <summary>The widest a unit shape placed so is along its own axes: what a coarse outline's stray grows with.</summary>
    public static float WidestOf(in Matrix4x4 place) =>
        MathF.Max(new Vector3(place.M11, place.M12, place.M13).Length(), MathF.Max(new Vector3(place.M21, place.M22, place.M23).Length(), new Vector3(place.M31, place.M32, place.M33).Length()));

    public static bool IsRound(ShapeKind kind) => kind is ShapeKind.Cylinder or ShapeKind.Cone or ShapeKind.Sphere;

    /// <summary>
    /// How far a round shape's coarse outline strays from the full one, per metre of its size: an
    /// 8-sided outline falls inside the circle by its radius times 1 - cos(22.5 degrees), and the
    /// 16-sided one lies between the two.
    /// </summary>
    public const float CoarseStray = 0.5f * 0.0761f;

    private static void Append(GeometryBuffer g, ShapeKind kind, Vector3 repeats, int segments, int rings)
    {
        switch (kind)
        {
            case ShapeKind.Plane: Plane(g); break;
            case ShapeKind.Cylinder: Cylinder(g, segments); break;
            case ShapeKind.Sphere: Sphere(g, segments, rings); break;
            case ShapeKind.Cone: Cone(g, segments); break;
            case ShapeKind.Wedge: Wedge(g); break;
            default: Box(g, repeats); break;
        }
    }

    private static void Face(GeometryBuffer g, Vector3 n, Vector3 u, Vector3 repeats)
    {
        var v = Vector3.Cross(n, u);
        var c = n * 0.5f;
        float su = MathF.Abs(Vector3.Dot(u, repeats)), sv = MathF.Abs(Vector3.Dot(v, repeats));
        // Untiled faces keep 0..1; tiled ones run 0..su across and -sv..0 up from the bottom edge.
        float top = sv > 0 ? -sv : 0, bottom = sv > 0 ? 0 : 1, right = su > 0 ? su : 1;
        int a = g.AddVertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, bottom));
        int b = g.AddVertex(c + u * 0.5f - v * 0.5f, n, new Vector2(right, bottom));
        int d = g.AddVertex(c + u * 0.5f + v * 0.5f, n, new Vector2(right, top));
        int e = g.AddVertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, top));
        g.AddQuad(a, b, d, e);
    }

    private static void Box(GeometryBuffer g, Vector3 repeats)
    {
        Face(g, Vector3.UnitX, -Vector3.UnitZ, repeats);
        Face(g, -Vector3.UnitX, Vector3.UnitZ, repeats);
        Face(g, Vector3.UnitZ, Vector3.UnitX, repeats);
        Face(g, -Vector3.UnitZ, -Vector3.UnitX, repeats);
        Face(g, Vector3.UnitY, Vector3.UnitX, repeats);
        Face(g, -Vector3.UnitY, Vector3.UnitX, repeats);
    }

    private static void Plane(GeometryBuffer g)
    {
        var n = Vector3.UnitY;
        int a = g.AddVertex(new(-0.5f, 0, -0.5f), n, new(0, 1));
        int b = g.AddVertex(new(0.5f, 0, -0.5f), n, new(1, 1));
        int c = g.AddVertex(new(0.5f, 0, 0.5f), n, new(1, 0));
        int d = g.AddVertex(new(-0.5f, 0, 0.5f), n, new(0, 0));
        g.AddQuad(a, b, c, d);
    }

    private static Vector3 Ring(int i, int segments, float radius, float y)
    {
        float a = i * (MathF.Tau / segments);
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    private static void Cap(GeometryBuffer g, int segments, float y, Vector3 n)
    {
        int centre = g.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            var p = Ring(i, segments, 0.5f, y);
            int v = g.AddVertex(p, n, new Vector2(0.5f + p.X, 0.5f + p.Z));
            if (i > 0) g.AddTriangle(centre, v - 1, v);
        }
    }

    private static void Cylinder(GeometryBuffer g, int segments)
    {
        for (int i = 0; i <= segments; i++)
        {
            var bottom = Ring(i, segments, 0.5f, -0.5f);
            var n = Vector3.Normalize(bottom with { Y = 0 });
            float u = (float)i / segments;
            int b = g.AddVertex(bottom, n, new Vector2(u, 1));
            int t = g.AddVertex(bottom with { Y = 0.5f }, n, new Vector2(u, 0));
            if (i > 0) g.AddQuad(b - 2, b, t, t - 2);
        }
        Cap(g, segments, 0.5f, Vector3.UnitY);
        Cap(g, segments, -0.5f, -Vector3.UnitY);
    }

    private static void Cone(GeometryBuffer g, int segments)
    {
        var apex = new Vector3(0, 0.5f, 0);
        for (int i = 0; i < segments; i++)
        {
            var p0 = Ring(i, segments, 0.5f, -0.5f);
            var p1 = Ring(i + 1, segments, 0.5f, -0.5f);
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, apex - p0));
            var mid = (p0 + p1) * 0.5f;
            if (Vector3.Dot(n, mid with { Y = 0 }) < 0) n = -n;
            int a = g.AddVertex(p0, n, new Vector2((float)i / segments, 1));
            int b = g.AddVertex(p1, n, new Vector2((float)(i + 1) / segments, 1));
            int c = g.AddVertex(apex, n, new Vector2((i + 0.5f) / segments, 0));
            g.AddTriangle(a, b, c);
        }
        Cap(g, segments, -0.5f, -Vector3.UnitY);
    }

    private static void Sphere(GeometryBuffer g, int segments, int rings)
    {
        int cols = segments + 1;
        int first = g.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float y = MathF.Cos(phi) * 0.5f, rad = MathF.Sin(phi) * 0.5f;
            for (int i = 0; i <= segments; i++)
            {
                var p = Ring(i, segments, rad, y);
                var n = p.LengthSquared() > 1e-8f ? Vector3.Normalize(p) : new Vector3(0, MathF.Sign(y), 0);
                g.AddVertex(p, n, new Vector2((float)i / segments, (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int i = 0; i < segments; i++)
            {
                int a = first + r * cols + i;
                int c = a + cols;
                if (r > 0) g.AddTriangle(a, a + 1, c + 1);
                if (r < rings - 1) g.AddTriangle(a, c + 1, c);
            }
    }

    private static void Wedge(GeometryBuffer g)
    {
        // Corners: bottom at y -0.5; the slope runs from the front bottom edge (z -0.5) to the back top edge (z +0.5).
        Vector3 fl = new(-0.5f, -0.5f, -0.5f), fr = new(0.5f, -0.5f, -0.5f);
        Vector3 bl = new(-0.5f, -0.5f, 0.5f), br = new(0.5f, -0.5f, 0.5f);
        Vector3 tl = new(-0.5f, 0.5f, 0.5f), tr = new(0.5f, 0.5f, 0.5f);
        Quad(g, fl, fr, br, bl, -Vector3.UnitY);
        Quad(g, bl, br, tr, tl, Vector3.UnitZ);
        Quad(g, fl, fr, tr, tl, Vector3.Normalize(new Vector3(0, 1, -1)));
        Tri(g, fl, bl, tl, -Vector3.UnitX);
        Tri(g, fr, br, tr, Vector3.UnitX);
    }

    private static void Quad(GeometryBuffer g, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        int i = g.AddVertex(a, n, new(0, 1));
        int j = g.AddVertex(b, n, new(1, 1));
        int k = g.AddVertex(c, n, new(1, 0));
        int l = g.AddVertex(d, n, new(0, 0));
        g.AddQuad(i, j, k, l);
    }

    private static void Tri(GeometryBuffer g, Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        int i = g.AddVertex(a, n, new(0, 1));
        int j = g.AddVertex(b, n, new(1, 1));
        int k = g.AddVertex(c, n, new(1, 0));
        g.AddTriangle(i, j, k);
    }
}
