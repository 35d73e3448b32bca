using System.Numerics;
using CityMissions.Engine.Objects;

namespace CityMissions.Engine.Physics;

public enum ColliderShape { Box, Circle }

/// <summary>
/// A solid collider or a trigger volume on the ground plane. It belongs to the nearest live rigid body
/// on its object or an ancestor; without one it is static (and follows its object if a script moves it).
/// Sizes are metres; the object's scale is not applied.
/// </summary>
public sealed class Collider : Component
{
    public ColliderShape Shape { get; set; } = ColliderShape.Box;

    /// <summary>Box: width (x), height (y, for drawing only) and depth (z). Circle: x is the diameter.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Offset from the object, in its own axes.</summary>
    public Vector3 Center { get; set; }

    /// <summary>A trigger volume reports entering and leaving and stops nothing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The rigid body this collider moves with, or null for a static one.</summary>
    public RigidBody? Body
    {
        get
        {
            var host = Object?.Scene?.Runtime.Physics.HostOf(this);
            if (host != null) return host;
            for (var o = Object; o != null; o = o.Parent)
            {
                var b = o.GetComponent<RigidBody>();
                if (b != null) return b;
            }
            return null;
        }
    }

    protected internal override void BecameLive() => Object.Runtime.Physics.ColliderLive(this);
    protected internal override void BecameDead() => Object.Runtime.Physics.ColliderDead(this);
}
