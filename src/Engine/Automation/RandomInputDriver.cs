/*
 * Drives a runtime's input with seeded random gestures, one at a time. Each call to PrepareFrame
 * counts a frame off the gesture under way and, when none are left, first has Begin roll a new
 * one. The Begin methods write the opening press, key, text or pad state and set how many frames
 * the gesture lasts; the switch in PrepareFrame then moves it along and lets go on its last frame.
 * Targets come from the live widget list, so a seed repeats a run only while the game offers the
 * same widgets in the same order.
 */
using System.Numerics;
using CityMissions.Engine.Input;
using CityMissions.Engine.Runtime;
using CityMissions.Engine.UI;

namespace CityMissions.Engine.Automation;

/// <summary>
/// Plays the game like a careless player: clicks live widgets, drags, moves sliders, holds keys, types
/// and pastes odd text, all from one seed so a run can be repeated frame for frame. Call
/// <see cref="PrepareFrame"/> before each frame; it writes the raw input the frame will read.
/// Most presses land inside live widgets, which reaches handlers far more often than random points.
/// </summary>
public sealed class RandomInputDriver
{
    /// <summary>
    /// Idle and Paste have no case in PrepareFrame: nothing has to be moved or released once they
    /// have begun. A new gesture that holds something down needs a case that lets go when the count
    /// reaches zero.
    /// </summary>
    private enum Gesture { Idle, Click, Drag, Slide, Key, Type, Paste, Pad }

    // Text a player (or a broken keyboard layout) may produce: accents, other scripts, emoji with
    // modifiers, right-to-left text and marks, zero-width and combining characters, controls.
    private static readonly string[] OddTexts =
    {
        "a", "Z", "0", " ", "é", "ß", "Ж", "中文", "😀", "👍🏽", "👩‍👩‍👧", "שלום", "مرحبا", "\u202Eabc", "\u200B",
        "e\u0301", "\uFEFF", "\uFFFD", "\t", "\n", "\r\n", "\u0001", "\u001B", "\u007F", "\u0085", "\u2028",
        "\uD800", "\uDFFF", "x\uDC00y", "%s%n", "{0}", "\\", "\"", "<b>", "' OR 1=1 --",
    };

    // Codepoints outside what a keyboard should send: surrogate halves, beyond Unicode, negative.
    private static readonly int[] BadCodepoints = { 0xD800, 0xDBFF, 0xDC00, 0xDFFF, 0x110000, 0x7FFFFFFF, -1, 0 };

    // Keys the game reacts to come up more often than the rest.
    private static readonly Key[] GameKeys =
    {
        Key.Escape, Key.Enter, Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space,
        Key.H, Key.R, Key.F3, Key.F11, Key.Backspace, Key.Home, Key.End, Key.LeftShift, Key.LeftAlt,
    };

    private readonly GameRuntime _runtime;
    private readonly Random _random;
    /// <summary>
    /// Scratch list shared by PickWidget, BeginSlide and BeginType. Each clears it before filling
    /// it, so its contents last only until the next pick.
    /// </summary>
    private readonly List<Widget> _pick = new(64);
    private Gesture _gesture;
    /// <summary>
    /// PrepareFrame calls still owed to the current gesture, including the one that begins it. It
    /// starts at zero, so the first call begins a gesture.
    /// </summary>
    private int _framesLeft;
    /// <summary>
    /// Carried from one gesture to the next, so a release or a fieldless Type gesture reports the
    /// last place used; it starts at mid-canvas.
    /// </summary>
    private Vector2 _pointer = new(Widget.CanvasWidth / 2, Widget.CanvasHeight / 2);
    private Vector2 _velocity;
    private Vector2 _target;
    private bool _releaseAway;
    private Key _key;

    public RandomInputDriver(GameRuntime runtime, int seed)
    {
        _runtime = runtime;
        Seed = seed;
        // The only source of chance here. Adding, removing or reordering a draw changes everything
        // that follows for the same seed.
        _random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>The gesture under way, in words, for failure reports.</summary>
    public string Doing { get; private set; } = "nothing yet";

    /// <summary>Writes this frame's raw input: carries on the gesture under way or starts a new one.</summary>
    public void PrepareFrame()
    {
        var input = _runtime.Input;
        if (_framesLeft <= 0) Begin(input);
        // Counts the beginning call too: a Click given 1 frame is pressed in Begin and released
        // further down in the same call, while one given 3 is released on the second call after
        // it.
        _framesLeft--;
        switch (_gesture)
        {
            case Gesture.Click:
                if (_framesLeft <= 0)
                {
                    if (_releaseAway) _pointer = new Vector2(_random.NextSingle() * Widget.CanvasWidth, _random.NextSingle() * Widget.CanvasHeight);
                    input.SetPointer(_pointer, false);
                }
                break;
            case Gesture.Drag:
                _pointer = Clamp(_pointer + _velocity);
                // The pointer stays down until the count reaches zero, so a drag of 3 frames
                // writes two held positions and then a release at the third.
                input.SetPointer(_pointer, _framesLeft > 0);
                break;
            case Gesture.Slide:
                // Covers 35% of the remaining distance each frame: from 100 units away, 65 are
                // left after one frame and 42.25 after two. A short slide therefore lets go before
                // reaching the target.
                _pointer = Clamp(Vector2.Lerp(_pointer, _target, 0.35f));
                input.SetPointer(_pointer, _framesLeft > 0);
                break;
            case Gesture.Type:
                if (_framesLeft <= 0) input.SetPointer(_pointer, false);
                break;
            case Gesture.Key:
                if (_framesLeft <= 0) input.SetKey(_key, false);
                break;
            case Gesture.Pad:
                if (_framesLeft <= 0)
                {
                    // Centres every axis and lifts every button so that no pad input outlasts the
                    // gesture; GamepadConnected keeps the value BeginPad drew.
                    for (int i = 0; i < (int)GamepadAxis.Count; i++) input.SetGamepadAxis((GamepadAxis)i, 0);
                    for (int i = 0; i < (int)GamepadButton.Count; i++) input.SetGamepadButton((GamepadButton)i, false);
                }
                break;
        }
    }

    private void Begin(InputState input)
    {
        // Out of 100 rolls: 45 click, 10 drag, 7 slide, 15 key, 8 type, 3 paste, 3 pad and the
        // last 9 idle. The limits are cumulative, so widening one band shrinks the next unless the
        // later limits move too.
        int roll = _random.Next(100);
        if (roll < 45) BeginClick(input);
        else if (roll < 55) BeginDrag(input);
        else if (roll < 62) BeginSlide(input);
        else if (roll < 77) BeginKey(input);
        else if (roll < 85) BeginType(input);
        else if (roll < 88) BeginPaste(input);
        else if (roll < 91) BeginPad(input);
        else
        {
            _gesture = Gesture.Idle;
            _framesLeft = 1 + _random.Next(90);
            Doing = $"waiting {_framesLeft} frames";
        }
    }

    private void BeginClick(InputState input)
    {
        _gesture = Gesture.Click;
        // Eight in ten clicks aim only at buttons, sliders, toggles and text fields; the rest may
        // hit anything that blocks the pointer. With no candidate, a random canvas point is used.
        var w = PickWidget(interactiveOnly: _random.Next(10) < 8);
        _pointer = w != null ? PointIn(w.Rect) : new Vector2(_random.NextSingle() * Widget.CanvasWidth, _random.NextSingle() * Widget.CanvasHeight);
        _releaseAway = _random.Next(12) == 0;
        _framesLeft = 1 + _random.Next(4);
        input.SetPointer(_pointer, true);
        Doing = w != null ? $"clicking {w.GetType().Name} {w.Object.Path}{(_releaseAway ? " (released elsewhere)" : "")}" : $"clicking at {_pointer}";
    }

    private void BeginDrag(InputState input)
    {
        _gesture = Gesture.Drag;
        var w = PickWidget(interactiveOnly: false);
        _pointer = w != null ? PointIn(w.Rect) : new Vector2(_random.NextSingle() * Widget.CanvasWidth, _random.NextSingle() * Widget.CanvasHeight);
        float speed = 1 + _random.NextSingle() * 40;
        float angle = _random.NextSingle() * MathF.Tau;
        // A random direction at 1 to 41 units a frame, fixed for the whole drag; Clamp stops the
        // pointer just past the canvas edge.
        _velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
        _framesLeft = 3 + _random.Next(60);
        input.SetPointer(_pointer, true);
        Doing = w != null ? $"dragging from {w.Object.Path}" : $"dragging from {_pointer}";
    }

    private void BeginSlide(InputState input)
    {
        _pick.Clear();
        foreach (var w in _runtime.Ui.Widgets) if (w is Slider && w.BlocksPointer && w.Rect.Width > 0) _pick.Add(w);
        // With no slider to grab the roll becomes a click. Nothing of the slide has been set yet,
        // and BeginClick refills the shared list itself.
        if (_pick.Count == 0) { BeginClick(input); return; }
        var s = _pick[_random.Next(_pick.Count)];
        _gesture = Gesture.Slide;
        _pointer = PointIn(s.Rect);
        // Sometimes past the ends: the value must stay within the slider's range.
        _target = new Vector2(s.Rect.X - 40 + _random.NextSingle() * (s.Rect.Width + 80), _pointer.Y);
        _framesLeft = 2 + _random.Next(20);
        input.SetPointer(_pointer, true);
        Doing = $"sliding {s.Object.Path}";
    }

    private void BeginKey(InputState input)
    {
        _gesture = Gesture.Key;
        // Two in three keys come from GameKeys. The others range from 1 to Key.Count - 1, which
        // leaves out value 0 and the Count marker.
        _key = _random.Next(3) > 0 ? GameKeys[_random.Next(GameKeys.Length)] : (Key)(1 + _random.Next((int)Key.Count - 1));
        // One hold in four is long, 10 to 249 frames; the others last 1 to 3.
        _framesLeft = _random.Next(4) == 0 ? 10 + _random.Next(240) : 1 + _random.Next(3);
        input.SetKey(_key, true);
        Doing = $"holding {_key} for {_framesLeft} frames";
    }

    private void BeginType(InputState input)
    {
        _gesture = Gesture.Type;
        _framesLeft = 1;
        // Half the time into a text field: press on it and type in the same frame, release the next.
        _pick.Clear();
        foreach (var w in _runtime.Ui.Widgets) if (w is TextField && w.Rect.Width > 0) _pick.Add(w);
        string into = "";
        if (_pick.Count > 0 && _random.Next(2) == 0)
        {
            var f = _pick[_random.Next(_pick.Count)];
            _pointer = PointIn(f.Rect);
            input.SetPointer(_pointer, true);
            // Two frames keep the press down for the frame that reads the text; with one,
            // PrepareFrame would release it in this same call.
            _framesLeft = 2;
            into = " into " + f.Object.Path;
        }
        int n = 1 + _random.Next(6);
        for (int i = 0; i < n; i++)
        {
            // About one piece in twenty is a bad codepoint in place of a text, and it still counts
            // towards n.
            if (_random.Next(20) == 0) { input.TypeCodepoint(BadCodepoints[_random.Next(BadCodepoints.Length)]); continue; }
            var s = OddTexts[_random.Next(OddTexts.Length)];
            for (int j = 0; j < s.Length; j++)
            {
                // Whole pairs as one codepoint, lone halves as they are.
                if (char.IsHighSurrogate(s[j]) && j + 1 < s.Length && char.IsLowSurrogate(s[j + 1]))
                {
                    input.TypeCodepoint(char.ConvertToUtf32(s[j], s[j + 1]));
                    j++;
                }
                else input.TypeCodepoint(s[j]);
            }
        }
        Doing = $"typing {n} pieces of text{into}";
    }

    private void BeginPaste(InputState input)
    {
        _gesture = Gesture.Paste;
        _framesLeft = 1;
        var sb = new System.Text.StringBuilder();
        // About one paste in thirty joins 2000 pieces, to try very long text; the others join 1 to
        // 8.
        int n = _random.Next(30) == 0 ? 2000 : 1 + _random.Next(8);
        for (int i = 0; i < n; i++) sb.Append(OddTexts[_random.Next(OddTexts.Length)]);
        input.PastedText = sb.ToString();
        Doing = $"pasting {sb.Length} characters";
    }

    private void BeginPad(InputState input)
    {
        _gesture = Gesture.Pad;
        input.GamepadConnected = _random.Next(4) > 0;
        // Axes are drawn from -1 up to 1 and each button is down one time in four, even when the
        // pad was just marked as disconnected.
        for (int i = 0; i < (int)GamepadAxis.Count; i++) input.SetGamepadAxis((GamepadAxis)i, _random.NextSingle() * 2 - 1);
        for (int i = 0; i < (int)GamepadButton.Count; i++) input.SetGamepadButton((GamepadButton)i, _random.Next(4) == 0);
        _framesLeft = 5 + _random.Next(120);
        Doing = $"gamepad for {_framesLeft} frames";
    }

    /// <summary>
    /// Picks evenly among widgets that block the pointer and have a positive area, or returns null
    /// when there are none, which callers must handle.
    /// </summary>
    private Widget? PickWidget(bool interactiveOnly)
    {
        _pick.Clear();
        foreach (var w in _runtime.Ui.Widgets)
        {
            if (!w.BlocksPointer || w.Rect.Width <= 0 || w.Rect.Height <= 0) continue;
            if (interactiveOnly && w is not (Button or Slider or Toggle or TextField)) continue;
            _pick.Add(w);
        }
        return _pick.Count == 0 ? null : _pick[_random.Next(_pick.Count)];
    }

    /// <summary>
    /// Keeps to the middle 90% of each side, away from the edges: for X 100 and Width 200, the
    /// result lies between 110 and 290.
    /// </summary>
    private Vector2 PointIn(RectF r) =>
        new(r.X + (0.05f + 0.9f * _random.NextSingle()) * r.Width, r.Y + (0.05f + 0.9f * _random.NextSingle()) * r.Height);

    /// <summary>
    /// Allows 20 units beyond each canvas edge, so drags and slides can leave the canvas but not
    /// run far from it.
    /// </summary>
    private static Vector2 Clamp(Vector2 p) =>
        new(Math.Clamp(p.X, -20, Widget.CanvasWidth + 20), Math.Clamp(p.Y, -20, Widget.CanvasHeight + 20));
}
