using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace CityMissions.Engine.Physics;

/// <summary>Exact overlap of two boxes or circles where their bodies stand (the library's own test allocates on every call).</summary>
internal static class ShapeOverlap
{
    public static bool Test(ColliderSlot a, ColliderSlot b)
    {
        Span<AVec> pa = stackalloc AVec[8];
        Span<AVec> pb = stackalloc AVec[8];
        int na = WorldShape(a, pa, out var ca, out float ra);
        int nb = WorldShape(b, pb, out var cb, out float rb);
        if (na == 0 && nb == 0)
        {
            float dx = ca.X - cb.X, dy = ca.Y - cb.Y;
            return dx * dx + dy * dy < (ra + rb) * (ra + rb);
        }
        if (na == 0) return CircleTouchesPolygon(ca, ra, pb[..nb]);
        if (nb == 0) return CircleTouchesPolygon(cb, rb, pa[..na]);
        return !Separates(pa[..na], pb[..nb]) && !Separates(pb[..nb], pa[..na]);
    }

    /// <summary>Polygon corners in world space (returns their count), or 0 and the circle's centre and radius.</summary>
    private static int WorldShape(ColliderSlot slot, Span<AVec> into, out AVec centre, out float radius)
    {
        AVec p;
        float c, s;
        // A kinematic body's place is the physics' own record of it: out of the library's world its library body is not kept moving.
        if (slot.Host is { Kinematic: true } host) { p = new AVec(host.X, host.Y); c = host.Cos; s = host.Sin; }
        else
        {
            var body = slot.Fixture!.Body;
            p = body.Position;
            float angle = body.Rotation;
            c = MathF.Cos(angle); s = MathF.Sin(angle);
        }
        if (slot.ShapeIsCircle)
        {
            var l = slot.ShapeCentre;
            centre = new AVec(p.X + c * l.X - s * l.Y, p.Y + s * l.X + c * l.Y);
            radius = slot.ShapeRadius;
            return 0;
        }
        int n = Math.Min(slot.CornerCount, into.Length);
        for (int i = 0; i < n; i++)
        {
            var l = slot.Corners[i];
            into[i] = new AVec(p.X + c * l.X - s * l.Y, p.Y + s * l.X + c * l.Y);
        }
        centre = p;
        radius = 0;
        return n;
    }

    /// <summary>Whether one of the polygon's edges is a separating axis for the other polygon.</summary>
    private static bool Separates(ReadOnlySpan<AVec> poly, ReadOnlySpan<AVec> other)
    {
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            var axis = new AVec(b.Y - a.Y, a.X - b.X);
            float minP = float.MaxValue, maxP = float.MinValue, minO = float.MaxValue, maxO = float.MinValue;
            foreach (var v in poly) { float d = axis.X * v.X + axis.Y * v.Y; minP = MathF.Min(minP, d); maxP = MathF.Max(maxP, d); }
            foreach (var v in other) { float d = axis.X * v.X + axis.Y * v.Y; minO = MathF.Min(minO, d); maxO = MathF.Max(maxO, d); }
            if (maxP < minO || maxO < minP) return true;
        }
        return false;
    }

    private static bool CircleTouchesPolygon(AVec centre, float radius, ReadOnlySpan<AVec> poly)
    {
        bool inside = true;
        float best = float.MaxValue;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            var e = new AVec(b.X - a.X, b.Y - a.Y);
            var w = new AVec(centre.X - a.X, centre.Y - a.Y);
            // Corners run counter-clockwise, so the inside is left of every edge.
            if (e.X * w.Y - e.Y * w.X < 0) inside = false;
            float t = Math.Clamp((w.X * e.X + w.Y * e.Y) / MathF.Max(1e-9f, e.X * e.X + e.Y * e.Y), 0f, 1f);
            float dx = w.X - e.X * t, dy = w.Y - e.Y * t;
            best = MathF.Min(best, dx * dx + dy * dy);
        }
        return inside || best < radius * radius;
    }
}
