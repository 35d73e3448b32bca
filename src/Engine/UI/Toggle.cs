/*
 * Keeps an on/off state that Flip reverses before running OnChanged, so the handler reads the new
 * value. Assigning IsOn directly changes the state without the handler.
 */
using CityMissions.Engine.Rendering;

namespace CityMissions.Engine.UI;

/// <summary>An on/off switch; its handler runs on each change.</summary>
public sealed class Toggle : Widget
{
    public bool IsOn { get; set; }
    public bool Interactable { get; set; } = true;
    public HandlerBinding? OnChanged { get; set; }
    public ColorRgba OnColor { get; set; } = new(60, 180, 90);
    public ColorRgba OffColor { get; set; } = new(90, 94, 104);

    public void Flip()
    {
        if (!Interactable || !IsLive) return;
        IsOn = !IsOn;
        OnChanged?.Invoke();
    }
}
