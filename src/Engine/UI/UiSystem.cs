using System.Numerics;
using CityMissions.Engine.Input;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Runtime;

namespace CityMissions.Engine.UI;

/// <summary>
/// Lays out the live widgets, finds the topmost one under the pointer, and turns pointer and keyboard
/// input into clicks, slider moves, text entry and drag calls.
/// </summary>
public sealed class UiSystem
{
    public const float DragThreshold = 6f;

    private readonly GameRuntime _runtime;
    private readonly List<Widget> _widgets = new();
    private bool _dirty = true;
    private Widget? _pressed;
    private Vector2 _pressPos;
    private bool _dragging;
    private Button? _hovered;

    internal UiSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        Navigation = new KeyNavigation(this);
    }

    /// <summary>Keyboard and gamepad focus over the pressable widgets.</summary>
    public KeyNavigation Navigation { get; }

    /// <summary>
    /// Widgets below this object are drawn after the scripts' GUI labels (the ad service's cards, which
    /// must cover everything). Set once by whoever makes that object.
    /// </summary>
    public SceneObject? TopLayer { get; set; }

    /// <summary>Live widgets in drawing order.</summary>
    public IReadOnlyList<Widget> Widgets { get { Refresh(); return _widgets; } }

    public TextField? FocusedField { get; private set; }

    /// <summary>True while the pointer is over a widget that blocks it, or a widget press is under way.</summary>
    public bool PointerOverUi { get; private set; }

    public bool Dragging => _dragging;
    public Widget? PressedWidget => _pressed;

    internal void MarkDirty() => _dirty = true;

    internal void WidgetGone(Widget w)
    {
        _dirty = true;
        if (_pressed == w) { _pressed = null; _dragging = false; }
        if (FocusedField == w) { FocusedField.Focused = false; FocusedField = null; }
        if (_hovered == w) { _hovered.Hovered = false; _hovered = null; }
        if (w is Button b) { b.Pressed = false; b.Hovered = false; }
        Navigation.Forget(w);
    }

    private void Refresh()
    {
        if (!_dirty) return;
        _dirty = false;
        _widgets.Clear();
        // By index: the list's enumerator, taken through its interface, would be garbage each time.
        var roots = _runtime.Roots();
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], roots[i] == TopLayer);
        for (int i = 0; i < _widgets.Count; i++) _widgets[i].Order = i;
    }

    private void Collect(SceneObject o, bool top)
    {
        if (!o.ActiveInScene) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Widget w && w.IsLive)
            {
                w.OnTopLayer = top;
                _widgets.Add(w);
            }
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i], top);
    }

    /// <summary>Lays out every live widget on the canvas.</summary>
    public void Layout()
    {
        Refresh();
        var canvas = new RectF(0, 0, Widget.CanvasWidth, Widget.CanvasHeight);
        foreach (var w in _widgets) w.Layout(ParentRect(w, canvas));
    }

    private static RectF ParentRect(Widget w, RectF canvas)
    {
        for (var p = w.Object.Parent; p != null; p = p.Parent)
        {
            var comps = p.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Widget pw && pw.IsLive) return pw.Rect;
        }
        return canvas;
    }

    /// <summary>The topmost live widget under a canvas point that blocks the pointer.</summary>
    public Widget? HitTest(Vector2 p)
    {
        Refresh();
        for (int i = _widgets.Count - 1; i >= 0; i--)
        {
            var w = _widgets[i];
            if (w.BlocksPointer && w.IsLive && w.Rect.Contains(p)) return w;
        }
        return null;
    }

    /// <summary>Whether the pointer could press this widget: the topmost one at its centre is it or one of its children.</summary>
    public bool Reachable(Widget w)
    {
        var top = HitTest(w.Rect.Center);
        for (var o = top?.Object; o != null; o = o.Parent)
            if (o == w.Object) return true;
        return false;
    }

    internal void Process(InputState input)
    {
        Layout();
        var pos = input.PointerPosition;
        var hit = HitTest(pos);

        var hb = hit as Button;
        if (_hovered != hb)
        {
            if (_hovered != null) _hovered.Hovered = false;
            _hovered = hb;
            if (hb != null) hb.Hovered = true;
        }

        if (input.PointerPressed)
        {
            _pressed = hit;
            _pressPos = pos;
            _dragging = false;
            if (hit is Button b) b.Pressed = true;
            if (hit is Slider s && s.Interactable) SlideTo(s, pos);
            if (hit is TextField tf) Focus(tf);
            else if (FocusedField != null && hit != FocusedField) Focus(null);
        }
        else if (input.PointerHeld && _pressed != null)
        {
            if (_pressed is Slider s && s.Interactable && input.PointerDelta != Vector2.Zero) SlideTo(s, pos);
            if (!_dragging && Vector2.Distance(pos, _pressPos) > DragThreshold) _dragging = true;
            if (_dragging && input.PointerDelta != Vector2.Zero)
                SendDrag(_pressed, new DragEvent(pos, input.PointerDelta), ended: false);
            if (_pressed is Button pb) pb.Pressed = pb.Rect.Contains(pos);
        }

        if (input.PointerReleased && _pressed != null)
        {
            var w = _pressed;
            _pressed = null;
            if (_dragging)
            {
                _dragging = false;
                SendDrag(w, new DragEvent(pos, Vector2.Zero), ended: true);
            }
            if (w is Button b)
            {
                b.Pressed = false;
                if (b.IsLive && b.Rect.Contains(pos)) b.Click();
            }
            else if (w is Toggle t && t.Rect.Contains(pos)) t.Flip();
        }

        PointerOverUi = hit != null || _pressed != null;
        bool typing = FocusedField != null && FocusedField.IsLive;
        TextEntry(input);
        // A key that ended typing this frame (Enter) must not also press the focus.
        if (!typing) Navigation.Process(input);
    }

    private static void SlideTo(Slider s, Vector2 pos)
    {
        float f = s.Rect.Width > 0 ? Math.Clamp((pos.X - s.Rect.X) / s.Rect.Width, 0f, 1f) : 0f;
        s.Slide(s.Min + f * (s.Max - s.Min));
    }

    public void Focus(TextField? field)
    {
        if (FocusedField == field) return;
        if (FocusedField != null) FocusedField.Focused = false;
        FocusedField = field;
        if (field != null)
        {
            field.Focused = true;
            field.CaretTo(field.Text.Length);
        }
    }

    private void TextEntry(InputState input)
    {
        var f = FocusedField;
        if (f == null || !f.IsLive) return;
        var typed = input.TypedCodepoints;
        for (int i = 0; i < typed.Count; i++)
        {
            int cp = typed[i];
            // A back end may hand over anything; surrogate halves and values past Unicode are no characters.
            if (cp < 32 || cp == 127 || !System.Text.Rune.IsValid(cp)) continue;
            f.Insert(char.ConvertFromUtf32(cp));
        }
        if (input.PastedText is { Length: > 0 } paste) f.Insert(StripControls(paste));
        if (input.WasPressed(Key.Backspace)) f.Backspace();
        if (input.WasPressed(Key.Left)) f.MoveCaret(-1);
        if (input.WasPressed(Key.Right)) f.MoveCaret(1);
        if (input.WasPressed(Key.Home)) f.CaretTo(0);
        if (input.WasPressed(Key.End)) f.CaretTo(f.Text.Length);
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Escape)) Focus(null);
    }

    private static string StripControls(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (var ch in s) if (ch >= 32 && ch != 127) sb.Append(ch);
        return sb.ToString();
    }

    private static void SendDrag(Widget w, in DragEvent e, bool ended)
    {
        var comps = w.Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Script s || !s.IsLive) continue;
            if (ended) s.OnDragEnded(e); else s.OnDragMoved(e);
        }
    }
}
