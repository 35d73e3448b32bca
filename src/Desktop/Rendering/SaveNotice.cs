using System.Numerics;
using CityMissions.Engine;
using Raylib_cs;

namespace CityMissions.Desktop;

/// <summary>
/// A thin strip at the top of the window, over every scene, while the store cannot save progress: what went
/// wrong in plain words and that play goes on. It only draws; clicks reach the game beneath it.
/// </summary>
public sealed unsafe class SaveNotice
{
    private const float Px = 18f;
    private readonly FontSet _fonts;
    private readonly TextLayout _layout = new();
    private string _shownProblem = "";
    private string _text = "";

    public SaveNotice(FontSet fonts) => _fonts = fonts;

    /// <summary>The line shown for a problem (kept until the problem changes, so drawing allocates nothing).</summary>
    public static string TextFor(string problem) =>
        $"Progress is not being saved: {problem}. You can play on; saving starts again by itself once that is fixed.";

    public void Draw(string problem, int windowWidth)
    {
        if (problem.Length == 0) return;
        if (!ReferenceEquals(problem, _shownProblem))
        {
            _shownProblem = problem;
            _text = TextFor(problem);
        }
        float maxWidth = Math.Max(100, windowWidth - 40);
        if (!_layout.Matches(_text, Px, maxWidth)) _layout.Build(_fonts, _text, Px, maxWidth);
        float width = _layout.Width + 24, height = _layout.Lines * Px * 1.18f + 10;
        float x = (windowWidth - width) / 2, y = 6;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, width, height), 0.3f, 6, new Color(120, 24, 24, 225));
        fixed (int* cps = _layout.Codepoints)
            for (int i = 0; i < _layout.Lines; i++)
                _fonts.Draw(cps + _layout.LineStart[i], _layout.LineCount[i], new Vector2(x + 12, y + 5 + i * Px * 1.18f), Px, Color.White);
    }
}
