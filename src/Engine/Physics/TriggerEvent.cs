using CityMissions.Engine.Objects;

namespace CityMissions.Engine.Physics;

/// <summary>A collider entered or left a trigger volume. Delivered to the scripts of both parties.</summary>
public readonly struct TriggerEvent
{
    public TriggerEvent(Collider own, Collider other) { Own = own; Other = other; }

    /// <summary>The receiving side's collider.</summary>
    public Collider Own { get; }

    /// <summary>The other party's collider.</summary>
    public Collider Other { get; }

    /// <summary>The object that owns the other collider.</summary>
    public SceneObject OtherObject => Other.Object;

    /// <summary>The tag of the object that owns the other collider.</summary>
    public string OtherTag => Other.Object.Tag;
}
