using CityMissions.Engine.Runtime;
using CityMissions.Engine.Scenes;

namespace CityMissions.Engine.Objects;

/// <summary>
/// Something attached to a scene object. A component is live while it is enabled and its object
/// is active in a started scene; the engine tells it when that changes.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public GameRuntime Runtime => Object.Runtime;
    public bool IsLive { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Object != null && Object.ActiveInScene) Object.Runtime.Activation.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Called once when the component is attached to its object.</summary>
    protected internal virtual void Attached() { }

    /// <summary>The component became live (enabled and its object active in the scene).</summary>
    protected internal virtual void BecameLive() { }

    /// <summary>The component stopped being live (disabled, deactivated or destroyed at a scene change).</summary>
    protected internal virtual void BecameDead() { }

    /// <summary>Called after the scene file's values are bound and before the scene starts.</summary>
    protected internal virtual void Loaded() { }

    /// <summary>Checks bound values that belong together (array lengths that must match and so on).</summary>
    protected internal virtual void CheckFields(FieldChecks checks) { }
}
