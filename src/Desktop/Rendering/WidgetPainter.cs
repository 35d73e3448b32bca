/*
 * Paints the user interface through Raylib in two passes a frame, Draw and then DrawTopLayer, both
 * going through DrawLayer, which hands a live widget to the method for its type. When the current
 * scene has changed, Draw first retires the text layouts of dead widgets and readies textures and
 * layouts for the new ones. DrawTopLayer does none of that and relies on Draw having run earlier
 * in the frame. Labels and text fields share one cache of layouts, keyed by widget and rebuilt
 * when text, pixel size or wrapping changes. Both passes belong between BeginDrawing and
 * EndDrawing.
 */
using System.Numerics;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Runtime;
using CityMissions.Engine.Scenes;
using CityMissions.Engine.UI;
using Raylib_cs;

namespace CityMissions.Desktop.Rendering;

/// <summary>Draws the live widgets over the 3D view, in tree order, on the scaled canvas.</summary>
public sealed unsafe class WidgetPainter
{
    private const int Segments = 8;
    private readonly FontSet _fonts;
    private readonly TextureCache _textures;
    /// <summary>
    /// Keyed by the widget object itself, not by equality, so two labels with the same content keep
    /// separate layouts.
    /// </summary>
    private readonly Dictionary<Widget, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Widget> _stale = new();
    /// <summary>
    /// Layouts without a widget: Prune puts retired ones here, Prepare tops the stack up, and
    /// Layout takes from it for a widget it has not met.
    /// </summary>
    private readonly Stack<TextLayout> _spare = new();

    /// <summary>Layouts kept ready for widgets a scene makes while it runs (a pop-up, a promotion).</summary>
    private const int SpareLayouts = 24;
    /// <summary>
    /// The scene the caches were last prepared for; null until Draw meets the first one.
    /// </summary>
    private Scene? _scene;

    public WidgetPainter(FontSet fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public static Color ToColor(ColorRgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The scene's widgets; the top layer (advert cards) waits for <see cref="DrawTopLayer"/>.</summary>
    public void Draw(GameRuntime runtime, CanvasView view, double realTime)
    {
        // Compared by reference, so the costly preparation runs on the frame a scene is swapped
        // and not on the frames after it.
        if (!ReferenceEquals(runtime.CurrentScene, _scene))
        {
            if (_scene == null) CallEachOnce(_textures.White);
            _scene = runtime.CurrentScene;
            _textures.Prepare(runtime.Assets);
            // Pruning comes before preparing: the layouts it frees count towards the spare ones
            // Prepare wants, so with 10 freed into an empty stack just 14 are made.
            Prune();
            Prepare(runtime.Ui.Widgets);
        }
        runtime.Ui.Layout();
        DrawLayer(runtime, view, realTime, top: false);
    }

    /// <summary>The top layer, after the scripts' GUI labels, so nothing is drawn over an advert card.</summary>
    public void DrawTopLayer(GameRuntime runtime, CanvasView view, double realTime) => DrawLayer(runtime, view, realTime, top: true);

    private void DrawLayer(GameRuntime runtime, CanvasView view, double realTime, bool top)
    {
        var widgets = runtime.Ui.Widgets;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            // The two passes split the widgets by OnTopLayer, so a live widget is drawn in exactly
            // one of them. Within a pass a later widget covers an earlier one.
            if (!w.IsLive || w.OnTopLayer != top) continue;
            switch (w)
            {
                case Panel p: DrawPanel(p, view); break;
                case Button b: DrawButton(b, view); break;
                case Label l: DrawLabel(l, view); break;
                case Slider s: DrawSlider(s, view); break;
                case TextField f: DrawField(f, view, realTime); break;
                case Toggle t: DrawToggle(t, view); break;
            }
        }
        // Drawn after the layer's widgets so that none of them hides the ring, and in the pass of
        // the focused widget's own layer so that it appears once a frame.
        var nav = runtime.Ui.Navigation;
        if (nav.Visible && nav.Focused is { IsLive: true } focused && focused.OnTopLayer == top) DrawFocus(focused, view, realTime);
    }

    private static readonly Color FocusColor = new(255, 214, 64, 255);

    // A bright ring that breathes a little, so the eye finds it at once.
    private static void DrawFocus(Widget w, CanvasView view, double realTime)
    {
        var r = view.ToScreen(w.Rect);
        // The sine swings the gap between 1.5 and 4.5 canvas units, one breath taking 2π/5, about
        // 1.26 seconds.
        float grow = (3f + 1.5f * MathF.Sin((float)realTime * 5f)) * view.Scale;
        var ring = new Rectangle(r.X - grow, r.Y - grow, r.Width + grow * 2, r.Height + grow * 2);
        float round = w is Button b ? b.Roundness : 0.2f;
        Raylib.DrawRectangleRoundedLinesEx(ring, round, Segments, MathF.Max(2f, 4f * view.Scale), FocusColor);
    }

    /// <summary>A panel that covers the whole canvas covers the whole window, whatever its shape.</summary>
    private static Rectangle Backdrop(Panel p, CanvasView view)
    {
        var r = p.Rect;
        // A rotated panel keeps its own rectangle, since swapping in the window's size would
        // change the shape being turned.
        if (r.X <= 0 && r.Y <= 0 && r.Width >= Widget.CanvasWidth && r.Height >= Widget.CanvasHeight && p.Rotation == 0)
            return new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return view.ToScreen(r);
    }

    /// <summary>
    /// The runtime makes a little garbage the first time each drawing function is called (it binds
    /// the native code then), which would fall on the frame a widget of a new form first shows: a
    /// rotated arrow, a crosshair's ticks mid-level. Each one the widgets use is called here once,
    /// inside the first frame, on nothing and in no colour.
    /// </summary>
    private static void CallEachOnce(Texture2D white)
    {
        var none = new Rectangle(0, 0, 0, 0);
        var blank = new Color(0, 0, 0, 0);
        // These match the Raylib drawing calls made by the methods of this class; a new kind of
        // call needs its own line here to be bound early too.
        Raylib.DrawRectangleRec(none, blank);
        Raylib.DrawRectanglePro(none, Vector2.Zero, 0, blank);
        Raylib.DrawRectangleRounded(none, 0.5f, Segments, blank);
        Raylib.DrawRectangleRoundedLinesEx(none, 0.5f, Segments, 1f, blank);
        Raylib.DrawRectangleLinesEx(none, 1f, blank);
        Raylib.DrawTexturePro(white, none, none, Vector2.Zero, 0, blank);
        Raylib.DrawCircleV(Vector2.Zero, 0, blank);
        Raylib.DrawCircleLinesV(Vector2.Zero, 0, blank);
        Raylib.BeginScissorMode(0, 0, 0, 0);
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Everything a new scene's widgets will need, made while it opens rather than on the frame a
    /// widget first shows: their textures on the GPU, and text layouts with room for longer texts.
    /// </summary>
    private void Prepare(IReadOnlyList<Widget> widgets)
    {
        // Leaves room for 48 entries beyond the scene's widgets, so the dictionary need not grow,
        // and allocate, when widgets are made mid-scene.
        _layouts.EnsureCapacity(widgets.Count + SpareLayouts * 2);
        _spare.EnsureCapacity(SpareLayouts * 2);
        while (_spare.Count < SpareLayouts) _spare.Push(NewLayout());
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            switch (w)
            {
                // The returned texture is dropped; the call is made for its effect on the cache,
                // which DrawPanel and DrawButton ask again with the same key.
                case Panel p when p.Texture != null: _textures.GetFlat(p.Texture); break;
                case Button b when b.Icon != null: _textures.GetFlat(b.Icon); break;
                case Label l: Reserve(w, l.Text.Length); break;
                // A field shows either its text or its placeholder through one layout, so room is
                // made for the longer of the two.
                case TextField f: Reserve(w, Math.Max(f.Text.Length, f.Placeholder.Length)); break;
            }
        }
    }

    private void Reserve(Widget w, int chars)
    {
        if (!_layouts.TryGetValue(w, out var layout)) _layouts[w] = layout = NewLayout();
        // Twice the present length, but at least 128: a text of 40 reserves 128, one of 100
        // reserves 200.
        layout.Reserve(Math.Max(128, chars * 2), 8);
    }

    private static TextLayout NewLayout()
    {
        var layout = new TextLayout();
        layout.Reserve(128, 8);
        return layout;
    }

    // Layouts of widgets from scenes that are gone.
    private void Prune()
    {
        _stale.Clear();
        // Dead widgets are gathered first and removed in a second loop, so the dictionary is not
        // changed while its keys are being walked.
        foreach (var w in _layouts.Keys) if (!w.IsLive) _stale.Add(w);
        foreach (var w in _stale)
        {
            // A retired layout still holds its old text. That does no harm, because Layout checks
            // it with Matches before handing it to its next widget.
            _spare.Push(_layouts[w]);
            _layouts.Remove(w);
        }
        // Lets go of the dead widgets at once; otherwise the list would keep them in memory until
        // the next scene change.
        _stale.Clear();
    }

    /// <summary>
    /// Gives the widget's own layout, built for this text, size and wrap width; a wrap of 0 means
    /// no wrapping. Resizing the window changes px through the view's scale and so leads to a
    /// rebuild.
    /// </summary>
    private TextLayout Layout(Widget w, string text, float px, float wrap)
    {
        if (!_layouts.TryGetValue(w, out var layout))
        {
            layout = _spare.Count > 0 ? _spare.Pop() : NewLayout();
            _layouts[w] = layout;
        }
        if (!layout.Matches(text, px, wrap)) layout.Build(_fonts, text, px, wrap);
        return layout;
    }

    private void DrawPanel(Panel p, CanvasView view)
    {
        var r = Backdrop(p, view);
        var color = ToColor(p.Color);
        if (p.Texture != null)
        {
            var tex = _textures.GetFlat(p.Texture);
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            // Raylib turns a rectangle about its origin and places that origin at the
            // destination's X and Y. Giving the centre for both makes the panel spin in place: a
            // panel at (100, 50) sized 200 by 80 gets destination (200, 90) and origin (100, 40),
            // which covers the same area when unrotated.
            var dst = new Rectangle(r.X + r.Width / 2, r.Y + r.Height / 2, r.Width, r.Height);
            Raylib.DrawTexturePro(tex, src, dst, new Vector2(r.Width / 2, r.Height / 2), p.Rotation, color);
        }
        else if (p.Rotation != 0)
        {
            var dst = new Rectangle(r.X + r.Width / 2, r.Y + r.Height / 2, r.Width, r.Height);
            if (color.A > 0) Raylib.DrawRectanglePro(dst, new Vector2(r.Width / 2, r.Height / 2), p.Rotation, color);
        }
        else if (color.A > 0)
        {
            if (p.Roundness > 0) Raylib.DrawRectangleRounded(r, p.Roundness, Segments, color);
            else Raylib.DrawRectangleRec(r, color);
        }
        // The outline calls take no angle, so a rotated panel goes without a border.
        if (p.BorderWidth > 0 && p.BorderColor.A > 0 && p.Rotation == 0)
        {
            float bw = MathF.Max(1f, p.BorderWidth * view.Scale);
            if (p.Roundness > 0) Raylib.DrawRectangleRoundedLinesEx(r, p.Roundness, Segments, bw, ToColor(p.BorderColor));
            else Raylib.DrawRectangleLinesEx(r, bw, ToColor(p.BorderColor));
        }
    }

    private void DrawButton(Button b, CanvasView view)
    {
        var r = view.ToScreen(b.Rect);
        if (r.Width <= 0 || r.Height <= 0) return;
        var c = b.CurrentColor;
        float depth = MathF.Max(2f, 4f * view.Scale);
        float round = b.Roundness;
        bool flat = !b.Interactable;
        bool down = b.Pressed && b.Interactable;
        if (!flat)
        {
            // A soft shadow under the button and a darker lip below its face.
            var shadow = new Rectangle(r.X + 1, r.Y + depth * 1.2f, r.Width, r.Height);
            // Scaled by the button's own alpha so the shadow fades along with it: 60 at full
            // alpha, 30 at 128. The multiplication comes first because dividing whole numbers
            // first would give 0.
            Raylib.DrawRectangleRounded(shadow, round, Segments, new Color(0, 0, 0, (int)(60 * c.A / 255)));
            Raylib.DrawRectangleRounded(r, round, Segments, ToColor(c.Scale(0.68f)));
        }
        // With a depth of 4, a raised face ends 4 pixels short of the bottom and leaves the dark
        // lip showing; a pressed one starts 2.4 lower and reaches the bottom. A disabled button
        // has no lip, so its face fills the whole rectangle.
        var face = down || flat ? new Rectangle(r.X, r.Y + (flat ? 0 : depth * 0.6f), r.Width, r.Height - (flat ? 0 : depth * 0.6f))
                                : new Rectangle(r.X, r.Y, r.Width, r.Height - depth);
        Raylib.DrawRectangleRounded(face, round, Segments, ToColor(c));
        if (!flat)
        {
            var shine = new Rectangle(face.X + 2, face.Y + 2, face.Width - 4, face.Height * 0.45f);
            Raylib.DrawRectangleRounded(shine, round, Segments, new Color(255, 255, 255, (int)(14 * c.A / 255)));
        }
        Raylib.DrawRectangleRoundedLinesEx(face, round, Segments, 1f, new Color(255, 255, 255, flat ? 20 : 46));
        if (b.Icon != null)
        {
            var tex = _textures.GetFlat(b.Icon);
            float pad = 0.14f * MathF.Min(face.Width, face.Height);
            // The smaller ratio keeps the icon's proportions and fits it whole. On a 200 by 100
            // face the padding is 14, so a 64 by 64 icon gets min(172/64, 72/64) = 1.125 and is
            // drawn 72 by 72, centred.
            float fit = MathF.Min((face.Width - 2 * pad) / tex.Width, (face.Height - 2 * pad) / tex.Height);
            float w = tex.Width * fit, h = tex.Height * fit;
            var dst = new Rectangle(face.X + (face.Width - w) / 2, face.Y + (face.Height - h) / 2, w, h);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dst, Vector2.Zero, 0, flat ? new Color(255, 255, 255, 140) : Color.White);
        }
    }

    private void DrawLabel(Label l, CanvasView view)
    {
        if (l.Text.Length == 0 || l.Color.A == 0) return;
        var r = view.ToScreen(l.Rect);
        float px = MathF.Max(6f, l.FontSize * view.Scale);
        var layout = Layout(l, l.Text, px, l.Wrap ? r.Width : 0);
        // A line wider than its box (a long player name), or lines taller than it (a name holding a
        // line break), are drawn smaller instead of over their neighbours.
        float fit = !l.Wrap && layout.Width > r.Width && r.Width > 0 ? r.Width / layout.Width : 1f;
        // The first line counts px and each further one 1.18 px, the same spacing DrawLines uses;
        // the two must stay in step. Three lines at 20 pixels come to 67.2.
        float tall = px + (layout.Lines - 1) * px * 1.18f;
        // Replaces the width's fit when the text is still too tall after it, so the smaller factor
        // wins: 67.2 pixels of text in a box 33.6 high gives 0.5.
        if (!l.Wrap && tall * fit > r.Height && r.Height > 0) fit = r.Height / tall;
        if (l.Shadow)
        {
            // A soft rim (four nudged copies) plus a drop shadow, faded with the text itself.
            float d = MathF.Max(1f, px * 0.06f);
            var rim = new Color(0, 0, 0, (int)(150 * l.Color.A / 255));
            DrawLines(layout, Nudge(r, -d, 0), px, l.Align, rim, fit);
            DrawLines(layout, Nudge(r, d, 0), px, l.Align, rim, fit);
            DrawLines(layout, Nudge(r, 0, -d), px, l.Align, rim, fit);
            DrawLines(layout, Nudge(r, 0, d), px, l.Align, rim, fit);
            DrawLines(layout, Nudge(r, d * 1.6f, d * 1.6f), px, l.Align, rim, fit);
        }
        // Comes last so that the text lies over its rim and shadow.
        DrawLines(layout, r, px, l.Align, ToColor(l.Color), fit);
    }

    private static Rectangle Nudge(Rectangle r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);

    private void DrawLines(TextLayout layout, Rectangle r, float px, TextAlign align, Color color, float fit = 1f)
    {
        // Shrinking happens here and not in the layout, which stays measured at the full size;
        // that is why the line widths below are multiplied by fit as well.
        px *= fit;
        float lineHeight = px * 1.18f;
        float total = px + (layout.Lines - 1) * lineHeight;
        float y = r.Y + (r.Height - total) / 2f;
        // Pins the array, since the font is given a raw pointer into it and the garbage collector
        // must not move it meanwhile.
        fixed (int* cps = layout.Codepoints)
        {
            for (int i = 0; i < layout.Lines; i++)
            {
                float w = layout.LineWidth[i] * fit;
                float x = align switch
                {
                    TextAlign.Left => r.X,
                    TextAlign.Right => r.X + r.Width - w,
                    _ => r.X + (r.Width - w) / 2f,
                };
                _fonts.Draw(cps + layout.LineStart[i], layout.LineCount[i], new Vector2(x, y + i * lineHeight), px, color);
            }
        }
    }

    private static void DrawSlider(Slider s, CanvasView view)
    {
        var r = view.ToScreen(s.Rect);
        float th = MathF.Max(4f, r.Height * 0.28f);
        float knob = MathF.Max(6f, r.Height * 0.46f);
        // The knob's centre travels between these ends, half its radius inside the rectangle. At
        // 200 by 40 the radius is 18.4 and the ends lie at 9.2 and 190.8, so a Fraction of 0.25
        // puts the knob at 54.6.
        float x0 = r.X + knob * 0.5f, x1 = r.X + r.Width - knob * 0.5f;
        float cy = r.Y + r.Height / 2f;
        var track = new Rectangle(x0, cy - th / 2, MathF.Max(0, x1 - x0), th);
        Raylib.DrawRectangleRounded(track, 1f, Segments, ToColor(s.TrackColor));
        float kx = x0 + (x1 - x0) * s.Fraction;
        if (kx > x0) Raylib.DrawRectangleRounded(new Rectangle(x0, cy - th / 2, kx - x0, th), 1f, Segments, ToColor(s.Interactable ? s.FillColor : s.FillColor.Scale(0.6f)));
        Raylib.DrawCircleV(new Vector2(kx, cy + 2), knob, new Color(0, 0, 0, 60));
        Raylib.DrawCircleV(new Vector2(kx, cy), knob, ToColor(s.KnobColor));
        Raylib.DrawCircleLinesV(new Vector2(kx, cy), knob, new Color(0, 0, 0, 50));
    }

    private void DrawField(TextField f, CanvasView view, double realTime)
    {
        var r = view.ToScreen(f.Rect);
        if (r.Width <= 0 || r.Height <= 0) return;
        Raylib.DrawRectangleRounded(r, 0.25f, Segments, ToColor(f.Color));
        var border = f.Focused ? new Color(52, 140, 235, 255) : new Color(0, 0, 0, 70);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.25f, Segments, f.Focused ? MathF.Max(2f, 2f * view.Scale) : 1f, border);

        float px = MathF.Max(6f, f.FontSize * view.Scale);
        float pad = MathF.Max(6f, 12f * view.Scale);
        var inner = new Rectangle(r.X + pad, r.Y, MathF.Max(0, r.Width - 2 * pad), r.Height);
        bool empty = f.Text.Length == 0;
        var layout = Layout(f, empty ? f.Placeholder : f.Text, px, 0);
        // With no text the layout holds the placeholder, so the caret is put at the start instead
        // of being measured in it.
        float caretX = empty ? 0 : layout.CaretX(f.Caret);
        // Shifts the text left just enough to keep the caret 2 pixels inside the right edge: with
        // 200 pixels of room and the caret at 250, the shift is 52 and the caret shows at 198. An
        // unfocused field shows its text from the start.
        float scroll = f.Focused && caretX > inner.Width - 2 ? caretX - inner.Width + 2 : 0;
        var tc = f.TextColor;
        var color = empty ? ToColor(tc.WithAlpha((byte)(tc.A * 0.45f))) : ToColor(tc);

        Raylib.BeginScissorMode((int)inner.X, (int)r.Y, (int)MathF.Ceiling(inner.Width), (int)r.Height);
        if (layout.Count > 0)
        {
            fixed (int* cps = layout.Codepoints)
                _fonts.Draw(cps + layout.LineStart[0], layout.LineCount[0], new Vector2(inner.X - scroll, r.Y + (r.Height - px) / 2f), px, color);
        }
        // Shows the caret in the first half of each second: at 3.2 the doubled time truncates to
        // 6, even, and at 3.6 to 7, odd.
        if (f.Focused && (long)(realTime * 2) % 2 == 0)
        {
            float cx = MathF.Round(inner.X + caretX - scroll);
            Raylib.DrawRectangleRec(new Rectangle(cx, r.Y + (r.Height - px) / 2f, MathF.Max(2f, view.Scale * 2f), px), ToColor(tc));
        }
        // Clipping is global to the renderer, so without this the widgets drawn next would be cut
        // to the field's area.
        Raylib.EndScissorMode();
    }

    private static void DrawToggle(Toggle t, CanvasView view)
    {
        var r = view.ToScreen(t.Rect);
        float h = r.Height;
        // The track is at most 1.8 times as wide as it is high and sits at the left of the
        // rectangle; a wider rectangle does not stretch it.
        float w = MathF.Min(r.Width, h * 1.8f);
        var track = new Rectangle(r.X, r.Y, w, h);
        var c = t.IsOn ? t.OnColor : t.OffColor;
        if (!t.Interactable) c = c.WithAlpha(140);
        Raylib.DrawRectangleRounded(track, 1f, Segments, ToColor(c));
        float knob = h * 0.4f;
        // The knob's centre stays half a height from the track's end: on a 54 by 30 track it is at
        // 15 when off and 39 when on.
        float kx = t.IsOn ? r.X + w - h / 2 : r.X + h / 2;
        Raylib.DrawCircleV(new Vector2(kx, r.Y + h / 2 + 1.5f), knob, new Color(0, 0, 0, 50));
        Raylib.DrawCircleV(new Vector2(kx, r.Y + h / 2), knob, Color.RayWhite);
    }
}
