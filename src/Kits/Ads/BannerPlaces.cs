using CityMissions.Engine.UI;

namespace CityMissions.Kits.Ads;

/// <summary>
/// Finds room for a banner: the free spot nearest the corner it was asked for, among the corners and
/// the middles of the edges, where it covers no widget the player reads or presses (buttons, sliders,
/// toggles, text fields, labels with text, pictures) and no other banner. No room: no banner.
/// </summary>
public static class BannerPlaces
{
    public const float Margin = 8f;

    /// <summary>Whether a banner at this rectangle would hide something the player needs.</summary>
    public static bool Covers(UiSystem ui, RectF r)
    {
        var widgets = ui.Widgets;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            // The top layer is the promotions' own.
            if (w.IsLive && !w.OnTopLayer && Matters(w) && Overlap(r, w.Rect)) return true;
        }
        return false;
    }

    /// <summary>Widgets a banner must leave in sight.</summary>
    public static bool Matters(Widget w) => w switch
    {
        Button or Slider or Toggle or TextField => w.Rect.Width > 0,
        Label l => l.Text.Length > 0,
        // Pictures (flags, avatars, cars); a full-screen backdrop is no picture to read.
        Panel p => p.Texture != null && p.Rect.Width * p.Rect.Height < Widget.CanvasWidth * Widget.CanvasHeight / 4,
        _ => false,
    };

    public static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// The top-left corner of a free spot for a w x h banner, trying the spots in order of distance
    /// from (preferX, preferY) (fractions of the canvas), or null when every spot covers something.
    /// </summary>
    public static RectF? Find(UiSystem ui, float w, float h, float preferX, float preferY, RectF[] taken, int takenCount)
    {
        Span<float> fx = stackalloc float[8] { 0, 1, 0, 1, 0.5f, 0.5f, 0, 1 };
        Span<float> fy = stackalloc float[8] { 0, 0, 1, 1, 0, 1, 0.5f, 0.5f };
        Span<float> dist = stackalloc float[8];
        for (int i = 0; i < 8; i++) dist[i] = (fx[i] - preferX) * (fx[i] - preferX) + (fy[i] - preferY) * (fy[i] - preferY);
        Span<bool> tried = stackalloc bool[8];
        for (int n = 0; n < 8; n++)
        {
            int best = -1;
            for (int i = 0; i < 8; i++) if (!tried[i] && (best < 0 || dist[i] < dist[best])) best = i;
            tried[best] = true;
            float x = Margin + fx[best] * (Widget.CanvasWidth - w - 2 * Margin);
            float y = Margin + fy[best] * (Widget.CanvasHeight - h - 2 * Margin);
            var r = new RectF(x, y, w, h);
            bool clash = false;
            for (int t = 0; t < takenCount; t++) clash |= Overlap(r, taken[t]);
            if (!clash && !Covers(ui, r)) return r;
        }
        return null;
    }
}
