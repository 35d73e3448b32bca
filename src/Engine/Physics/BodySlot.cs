using nkast.Aether.Physics2D.Dynamics;

namespace CityMissions.Engine;

/// <summary>The physics' record of one live rigid body, kept on its library body's tag.</summary>
internal sealed class BodySlot
{
    public RigidBody Rigid = null!;
    public Body Handle = null!;

    /// <summary>Transform version of the object when the physics last wrote or read it.</summary>
    public long SyncedVersion;

    /// <summary>Kinematic only: moving to its object's place by velocity during the current step.</summary>
    public bool Gliding;

    public bool MassDirty;
    public readonly List<ColliderSlot> Colliders = new();
}
