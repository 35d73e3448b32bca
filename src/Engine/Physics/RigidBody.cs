using System.Numerics;

namespace CityMissions.Engine;

/// <summary>
/// A body moved by the physics on the ground plane (x, z) with yaw about the up axis.
/// Linear drag slows it each step by the factor (1 - dt x drag), floored at 0.
/// </summary>
public sealed class RigidBody : Component
{
    public float Drag { get; set; } = 0.01f;
    public float AngularDrag { get; set; } = 2f;
    public float Mass { get; set; } = 1f;

    /// <summary>Kinematic bodies are not moved by the physics; scripts may still place them.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Velocity on the ground plane, metres per second (Y is ignored).</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Turn rate about the up axis, degrees per second.</summary>
    public float AngularVelocity { get; set; }

    /// <summary>Set by the physics world; its own handle for this body.</summary>
    internal object? Handle { get; set; }

    internal Vector3 PendingForce;
    internal float PendingTorque;

    public void AddForce(Vector3 force) => PendingForce += force;
    public void AddTorque(float torque) => PendingTorque += torque;

    protected internal override void BecameLive() => Object.Runtime.Physics.BodyLive(this);
    protected internal override void BecameDead() => Object.Runtime.Physics.BodyDead(this);
}
