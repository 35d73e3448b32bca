/*
 * Fits the UI canvas into a window of any shape: For works out scale and origin, and the
 * conversions apply them to drawing or undo them for screen points.
 */
using System.Numerics;
using CityMissions.Engine.UI;
using Raylib_cs;

namespace CityMissions.Desktop.Rendering;

/// <summary>The 1280x720 reference canvas scaled uniformly into the window and centred in it.</summary>
public readonly record struct CanvasView(float Scale, Vector2 Origin)
{
    public static CanvasView For(int windowWidth, int windowHeight)
    {
        // The tighter side decides: 1920x1200 gives scale 1.5 and origin (0, 60).
        float s = MathF.Min(windowWidth / Widget.CanvasWidth, windowHeight / Widget.CanvasHeight);
        // A zero-sized window would otherwise make ToCanvas divide by zero.
        if (!(s > 0)) s = 1;
        var origin = new Vector2((windowWidth - Widget.CanvasWidth * s) / 2f, (windowHeight - Widget.CanvasHeight * s) / 2f);
        return new CanvasView(s, new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y)));
    }

    public Vector2 ToScreen(Vector2 canvas) => Origin + canvas * Scale;
    public Vector2 ToCanvas(Vector2 screen) => (screen - Origin) / Scale;
    public Rectangle ToScreen(RectF r) => new(Origin.X + r.X * Scale, Origin.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);
}
