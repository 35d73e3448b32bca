using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace CityMissions.Engine.Physics;

/// <summary>Between the scene's 3D transforms and the physics' ground plane (x, z; yaw about up).</summary>
internal static class PlaneMath
{
    public const float RadToDeg = 180f / MathF.PI;
    public const float DegToRad = MathF.PI / 180f;

    public static AVec ToPlane(Vector3 p) => new(p.X, p.Z);
}
