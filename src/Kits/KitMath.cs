using System.Numerics;

namespace CityMissions.Kits;

/// <summary>
/// Small ground-plane helpers shared by the kits. Seen on screen, looking along +Z, +X is to the right,
/// so the screen's right of a heading is the object's own +X and turning right raises the yaw.
/// </summary>
public static class KitMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    /// <summary>The screen's right of a ground-plane heading (x, z).</summary>
    public static Vector2 ScreenRight(Vector2 forward) => new(forward.Y, -forward.X);

    /// <summary>Heading (x, z) of a yaw in degrees.</summary>
    public static Vector2 Heading(float yawDegrees)
    {
        float a = yawDegrees * DegToRad;
        return new Vector2(MathF.Sin(a), MathF.Cos(a));
    }

    /// <summary>Yaw in degrees that looks along a ground-plane direction.</summary>
    public static float YawOf(Vector2 direction) => MathF.Atan2(direction.X, direction.Y) * RadToDeg;

    /// <summary>A rotation that looks from one point to another (yaw, then pitch; no roll).</summary>
    public static Quaternion LookRotation(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float yaw = MathF.Atan2(d.X, d.Z);
        float pitch = MathF.Atan2(-d.Y, flat);
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    /// <summary>Fraction to move towards a goal this frame for a smoothing rate per second.</summary>
    public static float Ease(float rate, float dt) => 1f - MathF.Exp(-rate * dt);

    /// <summary>Signed difference b - a of two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
