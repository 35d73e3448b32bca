using CityMissions.Engine.Rendering;

namespace CityMissions.Engine.UI;

/// <summary>A horizontal slider; its change handler runs whenever the value changes.</summary>
public sealed class Slider : Widget
{
    private float _value;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public HandlerBinding? OnChanged { get; set; }
    public ColorRgba TrackColor { get; set; } = new(60, 64, 76);
    public ColorRgba FillColor { get; set; } = new(52, 160, 220);
    public ColorRgba KnobColor { get; set; } = new(240, 240, 240);
    public bool Interactable { get; set; } = true;

    public float Value
    {
        get => _value;
        set => _value = Math.Clamp(value, Min, Max);
    }

    public float Fraction => Max > Min ? (_value - Min) / (Max - Min) : 0f;

    /// <summary>Moves the slider as a player would: the change handler runs if the value changed.</summary>
    public void Slide(float value)
    {
        float before = _value;
        Value = value;
        if (_value != before) OnChanged?.Invoke();
    }
}
