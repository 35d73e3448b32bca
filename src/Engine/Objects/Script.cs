using CityMissions.Engine.Physics;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Timing;

namespace CityMissions.Engine.Objects;

/// <summary>
/// Base of the game's behaviour. The engine calls, in this order:
/// <list type="number">
/// <item>OnSwitchedOn each time the script becomes live (enabled and its object active in the scene);</item>
/// <item>OnStart once, right after the first OnSwitchedOn (for objects active when a scene loads: when the scene starts);</item>
/// <item>every frame while live: trigger and contact calls after each physics step, then OnFrame, then (after the animators and the late-frame hooks) the timed sequences;</item>
/// <item>OnGui in the drawing pass (windowed runs only);</item>
/// <item>OnSwitchedOff when it stops being live, also when its object is destroyed at a scene change.</item>
/// </list>
/// Drag calls arrive during input handling. Public methods are button handlers bound from scene files.
/// </summary>
public abstract class Script : Component
{
    public bool Started { get; internal set; }

    /// <summary>Switched off during play, its place in the runtime's lists not yet taken out.</summary>
    internal bool DropPending;

    protected internal virtual void OnStart() { }
    protected internal virtual void OnSwitchedOn() { }
    protected internal virtual void OnSwitchedOff() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnGui(IGuiPainter gui) { }
    protected internal virtual void OnTriggerEntered(in TriggerEvent e) { }
    protected internal virtual void OnTriggerLeft(in TriggerEvent e) { }
    protected internal virtual void OnContactStarted(in ContactEvent e) { }
    protected internal virtual void OnDragMoved(in DragEvent e) { }
    protected internal virtual void OnDragEnded(in DragEvent e) { }

    /// <summary>Starts a timed sequence owned by this script; it runs to its first wait inside this call.</summary>
    protected Sequence StartSequence(IEnumerator<Wait> routine) => Runtime.Sequences.Start(this, routine);

    /// <summary>Ends every timed sequence this script started, and no other.</summary>
    protected void StopAllSequences() => Runtime.Sequences.StopAll(this);

    protected internal override void BecameLive() { }
}
