using CityMissions.Engine.Rendering;

namespace CityMissions.Engine.UI;

/// <summary>Text in a rectangle.</summary>
public sealed class Label : Widget
{
    public Label() => BlocksPointer = false;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24;
    public ColorRgba Color { get; set; } = ColorRgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; }

    /// <summary>Draws a dark rim under the text so it stays readable over a bright 3D view.</summary>
    public bool Shadow { get; set; }
}
