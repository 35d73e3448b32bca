using System.Numerics;

namespace CityMissions.Desktop.Rendering;

/// <summary>The six planes of what a camera sees, for telling whether a box can show at all.</summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a view times projection (System.Numerics row vectors, depth 0 to 1).</summary>
    public ViewFrustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c4 + c1;
        _right = c4 - c1;
        _bottom = c4 + c2;
        _top = c4 - c2;
        _near = c3;
        _far = c4 - c3;
    }

    public bool Touches(Vector3 min, Vector3 max) =>
        Inside(_left, min, max) && Inside(_right, min, max) && Inside(_bottom, min, max)
        && Inside(_top, min, max) && Inside(_near, min, max) && Inside(_far, min, max);

    /// <summary>Whether a ball can show at all.</summary>
    public bool Touches(Vector3 centre, float radius) =>
        Reaches(_left, centre, radius) && Reaches(_right, centre, radius) && Reaches(_bottom, centre, radius)
        && Reaches(_top, centre, radius) && Reaches(_near, centre, radius) && Reaches(_far, centre, radius);

    // The planes are not of unit length: the distance scales with the normal's.
    private static bool Reaches(Vector4 p, Vector3 c, float r) =>
        p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -r * new Vector3(p.X, p.Y, p.Z).Length();

    /// <summary>The box's corner furthest along the plane's normal is on the inner side.</summary>
    private static bool Inside(Vector4 p, Vector3 min, Vector3 max)
    {
        float x = p.X >= 0 ? max.X : min.X;
        float y = p.Y >= 0 ? max.Y : min.Y;
        float z = p.Z >= 0 ? max.Z : min.Z;
        return p.X * x + p.Y * y + p.Z * z + p.W >= 0;
    }
}
