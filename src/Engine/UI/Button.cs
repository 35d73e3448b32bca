using CityMissions.Engine.Rendering;

namespace CityMissions.Engine.UI;

/// <summary>A clickable rectangle: the click happens on release inside it, when it is interactable.</summary>
public sealed class Button : Widget
{
    public bool Interactable { get; set; } = true;
    public HandlerBinding? OnClick { get; set; }

    public ColorRgba Color { get; set; } = new(52, 120, 220);
    public ColorRgba HoverColor { get; set; } = new(72, 142, 240);
    public ColorRgba PressedColor { get; set; } = new(36, 92, 180);
    public ColorRgba DisabledColor { get; set; } = new(90, 94, 104, 200);
    public TextureAsset? Icon { get; set; }
    public float Roundness { get; set; } = 0.3f;

    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }

    /// <summary>Runs the handler as a player's click would.</summary>
    public void Click()
    {
        if (Interactable && IsLive) OnClick?.Invoke();
    }

    public ColorRgba CurrentColor =>
        !Interactable ? DisabledColor : Pressed ? PressedColor : Hovered ? HoverColor : Color;
}
