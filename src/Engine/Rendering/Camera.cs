using CityMissions.Engine.Objects;

namespace CityMissions.Engine.Rendering;

/// <summary>A view into the scene. The enabled, live camera with the highest priority is drawn.</summary>
public sealed class Camera : Component
{
    public int Priority { get; set; }
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 600f;

    protected internal override void BecameLive() => Object.Runtime.Cameras.Add(this);
    protected internal override void BecameDead() => Object.Runtime.Dropped(Object.Runtime.Cameras, this);
}
