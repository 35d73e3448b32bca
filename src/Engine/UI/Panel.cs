using CityMissions.Engine.Rendering;

namespace CityMissions.Engine.UI;

/// <summary>A filled rectangle or an image.</summary>
public sealed class Panel : Widget
{
    public ColorRgba Color { get; set; } = new(30, 34, 44, 230);
    public TextureAsset? Texture { get; set; }

    /// <summary>Corner rounding as a fraction of the shorter side (0 square, 1 pill).</summary>
    public float Roundness { get; set; }

    public ColorRgba BorderColor { get; set; } = ColorRgba.Clear;
    public float BorderWidth { get; set; }
}
