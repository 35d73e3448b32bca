using System.Numerics;
using Raylib_cs;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// A thin strip at the top of the window, over every scene, while the store cannot save progress: what went
/// wrong in plain words and that play goes on. It only draws; clicks reach the game beneath it.
/// </summary>
public sealed class SaveNotice
{
    private const float Px = 17f, MaxWidth = 540f;
    private readonly FontSet _fonts;
    private readonly OverlayText _text = new();
    private string _shownProblem = "";
    private string _line = "";

    public SaveNotice(FontSet fonts) => _fonts = fonts;

    /// <summary>The line shown for a problem (made once per problem, so drawing allocates nothing).</summary>
    public static string TextFor(string problem) =>
        $"Progress is not being saved: {problem}. Play on; saving resumes by itself once that is fixed.";

    /// <param name="scale">Window pixels per canvas pixel: the strip keeps to the top centre, clear of the corner buttons.</param>
    public void Draw(string problem, int windowWidth, float scale)
    {
        if (problem.Length == 0) return;
        if (!ReferenceEquals(problem, _shownProblem))
        {
            _shownProblem = problem;
            _line = TextFor(problem);
        }
        _text.Set(_fonts, _line, MathF.Max(11, Px * scale), MathF.Min(windowWidth - 40, MaxWidth * scale));
        float width = _text.Width + 24, height = _text.Height + 10;
        float x = (windowWidth - width) / 2, y = 4;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, width, height), 0.3f, 6, new Color(120, 24, 24, 225));
        _text.Draw(_fonts, new Vector2(x + 12, y + 5), Color.White);
    }
}
