using System.Numerics;

namespace CityMissions.Engine.Rendering;

/// <summary>
/// The light of the hour the scene is set at: where the sun stands, the colour of its light and of
/// the shade, and the sky the far distance fades into. The game sets it; the renderer reads it.
/// </summary>
public sealed class SkyLight
{
    public static readonly Vector3 NoonSun = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.3f));
    public static readonly ColorRgba NoonSky = new(158, 196, 226);

    /// <summary>The way the sunlight travels (pointing down from the sun).</summary>
    public Vector3 SunDirection { get; set; } = NoonSun;
    public ColorRgba SkyColor { get; set; } = NoonSky;
    public ColorRgba SunColor { get; set; } = ColorRgba.White;
    public ColorRgba ShadeColor { get; set; } = ColorRgba.White;

    /// <summary>Where the fog starts, as a share of the camera's far distance.</summary>
    public float FogStart { get; set; } = 0.3f;

    public void Reset()
    {
        SunDirection = NoonSun;
        SkyColor = NoonSky;
        SunColor = ColorRgba.White;
        ShadeColor = ColorRgba.White;
        FogStart = 0.3f;
    }
}
