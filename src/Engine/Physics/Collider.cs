using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace CityMissions.Engine;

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
            if (Host != null) return Host;
            for (var o = Object; o != null; o = o.Parent)
            {
                var b = o.GetComponent<RigidBody>();
                if (b != null) return b;
            }
            return null;
        }
    }

    /// <summary>The rigid body whose physics body carries this collider now, if any.</summary>
    internal RigidBody? Host { get; set; }
    internal Fixture? Fixture { get; set; }

    /// <summary>The body of its own when the collider is static.</summary>
    internal Body? StaticBody { get; set; }
    internal long SyncedVersion;
    // Where the shape sits on its physics body (offset, turn, half sizes), for the engine's own overlap pass.
    internal float LocalX, LocalY, LocalAngle, HalfX, HalfY;
    internal bool SensorFixture, CircleFixture;
    internal int PhysicsId;
    internal bool Pending;

    protected internal override void BecameLive() => Object.Runtime.Physics.ColliderLive(this);
    protected internal override void BecameDead() => Object.Runtime.Physics.ColliderDead(this);
}
