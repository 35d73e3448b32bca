using System.Numerics;
using CityMissions.Engine.Input;

namespace CityMissions.Engine.UI;

/// <summary>
/// Moves a visible focus over the pressable widgets by keyboard and gamepad: arrows, the D-pad and the
/// left stick move it to the nearest widget that way, Tab and Shift+Tab cycle in drawing order, Enter
/// or the south button presses it (the same handler a click runs), and Left/Right move a focused
/// slider. While a text field takes typing it owns those keys. Only widgets that the pointer could reach at their centre take focus, so a panel opened
/// over another keeps the focus on itself.
/// </summary>
public sealed class KeyNavigation
{
    private const float StickPush = 0.6f;
    private readonly UiSystem _ui;
    private readonly List<Widget> _candidates = new();
    private bool _stickHeld;

    internal KeyNavigation(UiSystem ui) => _ui = ui;

    /// <summary>Off while the player steers, walks or aims with the same keys; the game turns it on and off.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The widget with the focus, if any.</summary>
    public Widget? Focused { get; private set; }

    /// <summary>Whether the focus is drawn: while keys or a gamepad are the input in use.</summary>
    public bool Visible { get; private set; }

    public static bool Takes(Widget w) => w switch
    {
        Button b => b.Interactable,
        Slider s => s.Interactable,
        Toggle t => t.Interactable,
        TextField => true,
        _ => false,
    };

    /// <summary>
    /// Where the first key shows the focus when it is on nothing that can be reached, instead of what is
    /// nearest the middle (a screen's one real choice, such as a cut scene's skip).
    /// </summary>
    public Widget? FirstChoice { get; set; }

    /// <summary>Puts the focus on a widget (for screens that choose where it starts).</summary>
    public void FocusOn(Widget? w) => Focused = w;

    internal void Forget(Widget w)
    {
        if (Focused == w) Focused = null;
        if (FirstChoice == w) FirstChoice = null;
    }

    internal void Process(InputState input)
    {
        // A focus under something that covers it (the loading card, a panel opened over it) is not shown.
        Visible = Enabled && input.LastDevice != InputDevice.Pointer && (Focused == null || _ui.Reachable(Focused));
        if (!Enabled) return;

        int dx = 0, dy = 0;
        bool pad = input.GamepadConnected;
        if (input.WasPressed(Key.Up) || (pad && input.WasPressed(GamepadButton.DpadUp))) dy = -1;
        else if (input.WasPressed(Key.Down) || (pad && input.WasPressed(GamepadButton.DpadDown))) dy = 1;
        else if (input.WasPressed(Key.Left) || (pad && input.WasPressed(GamepadButton.DpadLeft))) dx = -1;
        else if (input.WasPressed(Key.Right) || (pad && input.WasPressed(GamepadButton.DpadRight))) dx = 1;
        else if (pad) StickStep(input, ref dx, ref dy);
        bool tab = input.WasPressed(Key.Tab);
        bool press = input.WasPressed(Key.Enter) && !input.Alt || (pad && input.WasPressed(GamepadButton.South));
        if (dx == 0 && dy == 0 && !tab && !press) return;

        Gather();
        if (_candidates.Count == 0) { Focused = null; return; }
        if (Focused == null || !_candidates.Contains(Focused))
        {
            // The first key only shows where the focus is, on what is nearest the middle (a dialog's
            // button, the menu's first choice); nothing is pressed unseen.
            Focused = FirstChoice != null && _candidates.Contains(FirstChoice) ? FirstChoice : NearestToMiddle();
            return;
        }

        if (Focused is Slider s && dx != 0)
        {
            s.Slide(Math.Clamp(s.Value + dx * (s.Max - s.Min) * 0.05f, s.Min, s.Max));
            return;
        }
        if (tab) Focused = Cycle(input.Shift ? -1 : 1);
        else if (dx != 0 || dy != 0) Focused = Nearest(new Vector2(dx, dy)) ?? Focused;
        else if (press) Press(Focused);
    }

    private void StickStep(InputState input, ref int dx, ref int dy)
    {
        float x = input.Axis(GamepadAxis.LeftX), y = input.Axis(GamepadAxis.LeftY);
        bool pushed = MathF.Abs(x) > StickPush || MathF.Abs(y) > StickPush;
        if (pushed && !_stickHeld)
        {
            if (MathF.Abs(x) > MathF.Abs(y)) dx = MathF.Sign(x);
            else dy = MathF.Sign(y);
        }
        _stickHeld = pushed;
    }

    private void Press(Widget w)
    {
        switch (w)
        {
            case Button b: b.Click(); break;
            case Toggle t: t.Flip(); break;
            case TextField f: _ui.Focus(f); break;
        }
    }

    private void Gather()
    {
        _candidates.Clear();
        var widgets = _ui.Widgets;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            if (!w.IsLive || !Takes(w) || w.Rect.Width <= 0) continue;
            if (_ui.Reachable(w)) _candidates.Add(w);
        }
    }


    private Widget NearestToMiddle()
    {
        var middle = new Vector2(Widget.CanvasWidth / 2, Widget.CanvasHeight / 2);
        var best = _candidates[0];
        foreach (var w in _candidates)
            if (Vector2.DistanceSquared(w.Rect.Center, middle) < Vector2.DistanceSquared(best.Rect.Center, middle)) best = w;
        return best;
    }

    private Widget Cycle(int step)
    {
        int i = _candidates.IndexOf(Focused!);
        return _candidates[((i + step) % _candidates.Count + _candidates.Count) % _candidates.Count];
    }

    private Widget? Nearest(Vector2 dir)
    {
        var from = Focused!.Rect.Center;
        Widget? best = null;
        float bestScore = float.MaxValue;
        foreach (var w in _candidates)
        {
            if (w == Focused) continue;
            var d = w.Rect.Center - from;
            float along = d.X * dir.X + d.Y * dir.Y;
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        return best;
    }
}
