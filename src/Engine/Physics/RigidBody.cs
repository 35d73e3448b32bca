using System.Numerics;
using CityMissions.Engine.Objects;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace CityMissions.Engine.Physics;

/// <summary>
/// A body moved by the physics on the ground plane (x, z) with yaw about the up axis.
/// Linear drag slows it each step by the factor (1 - dt x drag), floored at 0: 0.01 rolls on,
/// 12 brakes hard within a few metres, 60 and more stops it in one step (100 holds it still).
/// A kinematic body is never moved by the physics; it follows its object.
/// </summary>
public sealed class RigidBody : Component
{
    private const float DegToRad = MathF.PI / 180f;
    private float _drag = 0.01f;
    private float _angularDrag = 2f;
    private float _mass = 1f;
    private bool _kinematic;
    private bool _freezeRotation;
    private Vector3 _velocity;
    private float _angularVelocity;

    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            if (Handle != null) Handle.LinearDamping = _drag;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            if (Handle != null) Handle.AngularDamping = _angularDrag;
        }
    }

    /// <summary>
    /// Contacts no longer turn the body; only its own <see cref="AngularVelocity"/> does (characters that
    /// turn where their player looks, however they brush against a wall).
    /// </summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Handle != null) Handle.FixedRotation = value;
        }
    }

    /// <summary>Kilograms; spread over the body's colliders.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(0.001f, value);
            if (Handle != null) Object.Runtime.Physics.MassChanged(this);
        }
    }

    /// <summary>Kinematic bodies are not moved by the physics; they follow their object. Switching stops the body.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = 0;
            if (Handle == null) return;
            Handle.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
            Handle.LinearVelocity = AVec.Zero;
            Handle.AngularVelocity = 0;
            Handle.Awake = true;
            Object.Runtime.Physics.KindChanged(this);
        }
    }

    /// <summary>Velocity on the ground plane, metres per second (Y is ignored). Always zero while kinematic.</summary>
    public Vector3 Velocity
    {
        get
        {
            if (Handle == null) return _velocity;
            if (_kinematic) return Vector3.Zero;
            var v = Handle.LinearVelocity;
            return new Vector3(v.X, 0, v.Y);
        }
        set
        {
            if (_kinematic) return;
            _velocity = new Vector3(value.X, 0, value.Z);
            if (Handle == null) return;
            Handle.LinearVelocity = new AVec(value.X, value.Z);
            Handle.Awake = true;
        }
    }

    /// <summary>Turn rate about the up axis, degrees per second (positive: the yaw grows).</summary>
    public float AngularVelocity
    {
        get => Handle == null ? _angularVelocity : _kinematic ? 0 : -Handle.AngularVelocity / DegToRad;
        set
        {
            if (_kinematic) return;
            _angularVelocity = value;
            if (Handle == null) return;
            Handle.AngularVelocity = -value * DegToRad;
            Handle.Awake = true;
        }
    }

    /// <summary>Ground speed, metres per second.</summary>
    public float Speed => Velocity.Length();

    /// <summary>The physics' own body while live.</summary>
    internal Body? Handle { get; set; }

    // Pushes given while the body is out of the world, handed to it when it comes back.
    internal Vector3 HeldForce;
    internal float HeldTorque;

    /// <summary>A force in newtons held for the next frame's physics steps.</summary>
    public void AddForce(Vector3 force)
    {
        if (Handle != null) BodySlot.Of(Handle).Push(force, 0);
        else HeldForce += force;
    }

    /// <summary>A turning moment (newton metres, same sense as <see cref="AngularVelocity"/>) held for the next frame's steps.</summary>
    public void AddTorque(float torque)
    {
        if (Handle != null) BodySlot.Of(Handle).Push(Vector3.Zero, torque);
        else HeldTorque += torque;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal float StoredAngularVelocity => _angularVelocity;

    /// <summary>Keeps the last values when the body leaves the world, so it comes back moving the same way.</summary>
    internal void Park()
    {
        if (Handle == null) return;
        var v = Handle.LinearVelocity;
        _velocity = new Vector3(v.X, 0, v.Y);
        _angularVelocity = -Handle.AngularVelocity / DegToRad;
    }

    protected internal override void BecameLive() => Object.Runtime.Physics.BodyLive(this);
    protected internal override void BecameDead() => Object.Runtime.Physics.BodyDead(this);
}
