using System.Numerics;

namespace CityMissions.Engine.Physics;

/// <summary>The nearest solid collider a ray met.</summary>
public readonly struct RayHit
{
    public RayHit(Collider collider, Vector3 point, float distance)
    {
        Collider = collider;
        Point = point;
        Distance = distance;
    }

    public Collider Collider { get; }

    /// <summary>Where the ray met it, on the ground plane at the ray's height.</summary>
    public Vector3 Point { get; }
    public float Distance { get; }
}
