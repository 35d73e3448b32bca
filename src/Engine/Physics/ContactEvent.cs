using CityMissions.Engine.Objects;

namespace CityMissions.Engine.Physics;

/// <summary>Two solid colliders started touching. Delivered to the scripts of both parties.</summary>
public readonly struct ContactEvent
{
    public ContactEvent(Collider own, Collider other) { Own = own; OtherCollider = other; }

    public Collider Own { get; }
    public Collider OtherCollider { get; }

    /// <summary>The other party: the object of its rigid body if it has one, else the collider's own object.</summary>
    public SceneObject OtherParty => OtherCollider.Body?.Object ?? OtherCollider.Object;
}
