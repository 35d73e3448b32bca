using System.Numerics;
using Raylib_cs;

namespace CityMissions.Desktop.Rendering;

/// <summary>A text the window itself draws over the game (notices, error panels), laid out once per change.</summary>
public sealed unsafe class OverlayText
{
    private readonly TextLayout _layout = new();

    public float Width => _layout.Width;

    public float Height => _layout.Lines * _layout.Px * LineHeight;

    private const float LineHeight = 1.18f;

    /// <summary>Lays the text out (only when it, the size or the width changed).</summary>
    public void Set(FontSet fonts, string text, float px, float wrapWidth)
    {
        if (!_layout.Matches(text, px, wrapWidth)) _layout.Build(fonts, text, px, wrapWidth);
    }

    public void Draw(FontSet fonts, Vector2 at, Color color)
    {
        fixed (int* cps = _layout.Codepoints)
            for (int i = 0; i < _layout.Lines; i++)
                fonts.Draw(cps + _layout.LineStart[i], _layout.LineCount[i], at + new Vector2(0, i * _layout.Px * LineHeight), _layout.Px, color);
    }
}
