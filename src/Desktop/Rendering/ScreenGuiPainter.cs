/*
 * Lays each label out into one reused layout, then draws it line by line, so calls must not
 * overlap.
 */
using System.Numerics;
using CityMissions.Engine.Rendering;

namespace CityMissions.Desktop.Rendering;

/// <summary>The scripts' immediate-mode labels, in window pixels from the top-left corner.</summary>
public sealed unsafe class ScreenGuiPainter : IGuiPainter
{
    private readonly FontSet _fonts;
    private readonly TextLayout _scratch = new();

    public ScreenGuiPainter(FontSet fonts) => _fonts = fonts;

    public void Label(float x, float y, float width, float height, ReadOnlySpan<char> text, int fontSize, ColorRgba color)
    {
        if (text.IsEmpty || color.A == 0) return;
        // Sizes below 6 are raised before layout, so wrapping and line spacing both follow the
        // raised size.
        float px = Math.Max(6, fontSize);
        _scratch.Build(_fonts, text, px, width > 0 ? width : 0);
        var c = WidgetPainter.ToColor(color);
        // Pinned because Draw takes a raw pointer; at size 20 the third line starts 47.2 pixels
        // below y.
        fixed (int* cps = _scratch.Codepoints)
            for (int i = 0; i < _scratch.Lines; i++)
                _fonts.Draw(cps + _scratch.LineStart[i], _scratch.LineCount[i], new Vector2(x, y + i * px * 1.18f), px, c);
    }
}
