using System.Numerics;
using CityMissions.Engine.Objects;
using nkast.Aether.Physics2D.Dynamics;

namespace CityMissions.Engine.Physics;

/// <summary>
/// The physics' record of one rigid body, kept on its library body's tag. Both are made with the
/// scene and kept while the body is switched off. It copies what the per-step passes read, so they
/// touch the record, the library body and the object, not the component.
/// </summary>
internal sealed class BodySlot
{
    public RigidBody Rigid = null!;
    public Body Handle = null!;
    public SceneObject Object = null!;
    public bool Kinematic;

    /// <summary>Force and turning moment held for this frame's steps.</summary>
    public Vector3 Force;
    public float Torque;

    /// <summary>The bodies pushed this frame, shared by a world's records: only they are cleared after the steps.</summary>
    public List<BodySlot> Pushed = null!;
    public bool InPushed;

    public void Push(Vector3 force, float torque)
    {
        if (!InPushed)
        {
            InPushed = true;
            Pushed.Add(this);
        }
        Force += force;
        Torque += torque;
    }

    /// <summary>Transform version of the object when the physics last wrote or read it.</summary>
    public long SyncedVersion;

    /// <summary>Kinematic only: moving to its object's place by velocity during the current step.</summary>
    public bool Gliding;

    /// <summary>
    /// Kinematic only: its place on the plane as last taken from its object. Far from every dynamic
    /// body it is out of the library's world and its library body is left where it was.
    /// </summary>
    public float X, Y, Angle;

    /// <summary>Kinematic only: the cosine and sine of <see cref="Angle"/>, worked out when it changes, not at every filing.</summary>
    public float Cos = 1, Sin;

    /// <summary>Kinematic only: the object's world turn version when <see cref="Angle"/> was taken (long.MinValue: take it next time).</summary>
    public long TurnSeen = long.MinValue;

    /// <summary>Dynamic only: the library body's turn as last written to the object (NaN: write it next time).</summary>
    public float WrittenAngle = float.NaN;

    /// <summary>In the library's world (its library body enabled).</summary>
    public bool InWorld;

    public bool MassDirty;

    /// <summary>Switched off, waiting to be taken off the list of bodies.</summary>
    public bool Left;
    public readonly List<ColliderSlot> Colliders = new(4); // room for a car's few colliders, kept as the record is reused

    /// <summary>Takes the place the library body has now as its own record.</summary>
    public void TakePose()
    {
        var p = Handle.Position;
        X = p.X; Y = p.Y;
        SetAngle(Handle.Rotation);
        TurnSeen = long.MinValue;
    }

    public void SetAngle(float angle)
    {
        if (BitConverter.SingleToInt32Bits(angle) == BitConverter.SingleToInt32Bits(Angle)) return;
        Angle = angle;
        Cos = MathF.Cos(angle);
        Sin = MathF.Sin(angle);
    }

    public static BodySlot Of(Body handle) => (BodySlot)handle.Tag;
}
