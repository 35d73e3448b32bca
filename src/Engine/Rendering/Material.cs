namespace CityMissions.Engine.Rendering;
/// <summary>A shared look: a tint and a main texture. Changing it changes every shape that uses it.</summary>
public sealed class Material
{
    public Material(string name, TextureAsset? mainTexture = null)
    {
        Name = name;
        MainTexture = mainTexture;
    }

    public string Name { get; }
    public TextureAsset? MainTexture { get; set; }
    public ColorRgba Tint { get; set; } = ColorRgba.White;

    /// <summary>
    /// Metres the texture covers across and up before it repeats, for facades that tile by the metre
    /// whatever a box's size; zero stretches the texture over each face.
    /// </summary>
    public System.Numerics.Vector2 Tile { get; set; }

    /// <summary>The texture has clear or half-clear pixels (a soft shadow), so shapes wearing it mix with what is behind.</summary>
    public bool SeeThrough { get; set; }

    /// <summary>
    /// Shapes wearing this are floors (streets, pavements, yards): nothing standing on them is behind
    /// them, so the 3D view draws them after what stands, and the floor hidden behind it is only tested, never shaded.
    /// </summary>
    public bool Floor { get; set; }

    /// <summary>Whether shapes wearing this must be drawn mixed with what is behind them.</summary>
    public bool LetsLightThrough => SeeThrough || Tint.A < 255;
}
