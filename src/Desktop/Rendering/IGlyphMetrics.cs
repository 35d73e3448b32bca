namespace CityMissions.Desktop.Rendering;
/// <summary>What text layout needs to know of a font: which codepoint it draws and how wide.</summary>
public interface IGlyphMetrics
{
    /// <summary>The codepoint to draw for one in the text (a placeholder for ones the font lacks).</summary>
    int Drawable(int codepoint);

    /// <summary>Pen advance in pixels at a pixel size, spacing included.</summary>
    float Advance(int codepoint, float px);
}
