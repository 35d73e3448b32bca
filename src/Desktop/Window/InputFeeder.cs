using System.Numerics;
using CityMissions.Desktop.Rendering;
using CityMissions.Engine.Input;
using CityMissions.Engine.UI;
using Raylib_cs;
using EngineKey = CityMissions.Engine.Input.Key;
using GamepadAxis = Raylib_cs.GamepadAxis;
using GamepadButton = Raylib_cs.GamepadButton;
using PadAxis = CityMissions.Engine.Input.GamepadAxis;
using PadButton = CityMissions.Engine.Input.GamepadButton;

namespace CityMissions.Desktop.Window;

/// <summary>Copies the window's keyboard, mouse, gamepad and typed text into the game's input state.</summary>
public sealed class InputFeeder : IDisposable
{
    // The window system's own record of the buttons, for the clicks too quick for a frame to see.
    private readonly RawPointerButtons _buttons = RawPointerButtons.Open();

    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly EngineKey[] FromLibrary = BuildReverseMap();
    private readonly bool[] _tapped = new bool[(int)EngineKey.Count];
    private static readonly GamepadButton[] PadMap =
    {
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleRight, GamepadButton.MiddleLeft,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
    };

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)EngineKey.Count];
        for (int i = 0; i < 26; i++) map[(int)EngineKey.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)EngineKey.D0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)EngineKey.F1 + i] = KeyboardKey.F1 + i;
        map[(int)EngineKey.Up] = KeyboardKey.Up;
        map[(int)EngineKey.Down] = KeyboardKey.Down;
        map[(int)EngineKey.Left] = KeyboardKey.Left;
        map[(int)EngineKey.Right] = KeyboardKey.Right;
        map[(int)EngineKey.Space] = KeyboardKey.Space;
        map[(int)EngineKey.Enter] = KeyboardKey.Enter;
        map[(int)EngineKey.Escape] = KeyboardKey.Escape;
        map[(int)EngineKey.Backspace] = KeyboardKey.Backspace;
        map[(int)EngineKey.Tab] = KeyboardKey.Tab;
        map[(int)EngineKey.Delete] = KeyboardKey.Delete;
        map[(int)EngineKey.Home] = KeyboardKey.Home;
        map[(int)EngineKey.End] = KeyboardKey.End;
        map[(int)EngineKey.LeftShift] = KeyboardKey.LeftShift;
        map[(int)EngineKey.RightShift] = KeyboardKey.RightShift;
        map[(int)EngineKey.LeftControl] = KeyboardKey.LeftControl;
        map[(int)EngineKey.RightControl] = KeyboardKey.RightControl;
        map[(int)EngineKey.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)EngineKey.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }

    private static EngineKey[] BuildReverseMap()
    {
        int top = 0;
        foreach (var k in KeyMap) top = Math.Max(top, (int)k);
        var map = new EngineKey[top + 1];
        for (int i = 1; i < KeyMap.Length; i++)
            if (KeyMap[i] != KeyboardKey.Null) map[(int)KeyMap[i]] = (EngineKey)i;
        return map;
    }

    private static readonly Vector2 CanvasCentre = new(Widget.CanvasWidth / 2f, Widget.CanvasHeight / 2f);
    private bool _captured;
    private Vector2 _lastCanvas;

    /// <summary>
    /// Holds the pointer while the game looks with the mouse (hidden, only its movement read, kept on
    /// the crosshair for the widgets) and lets it go for panels, menus and whenever the window is not
    /// in front.
    /// </summary>
    private void FeedPointer(InputState input, CanvasView view, bool left)
    {
        bool want = input.PointerCaptured && Raylib.IsWindowFocused();
        bool changed = want != _captured;
        if (changed)
        {
            _captured = want;
            if (want) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            Raylib.GetMouseDelta(); // the library's own jump of the pointer is nobody's movement
        }
        var at = _captured ? CanvasCentre : view.ToCanvas(Raylib.GetMousePosition());
        if (changed) input.AddPointerSlide(-(at.X - _lastCanvas.X) * view.Scale); // a jump of the pointer turns nobody
        else if (_captured) input.AddPointerSlide(Raylib.GetMouseDelta().X);
        input.SetPointer(at, left);
        _lastCanvas = at;
    }

    public void Feed(InputState input, CanvasView view)
    {
        input.PixelsPerCanvasUnit = view.Scale;
        // Out of focus the window lets go of everything, so no pedal or key stays held.
        bool focused = Raylib.IsWindowFocused();
        input.WindowFocused = focused;
        // A click pressed and let go between two frames is down for neither; the window system's
        // record still has it, so such a click counts as held for one frame, over the window only.
        _buttons.Drain();
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left), right = Raylib.IsMouseButtonDown(MouseButton.Right);
        bool over = focused && (_captured || Raylib.IsCursorOnScreen());
        left |= _buttons.Left.Missed(left) && over;
        right |= _buttons.Right.Missed(right) && over;
        FeedPointer(input, view, focused && left);
        input.SetSecondaryPointerHeld(focused && right);

        // A key pressed and let go between two frames is down for neither; the library's queue of
        // presses still has it, so such a tap counts as held for this one frame.
        Array.Clear(_tapped);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k < FromLibrary.Length) _tapped[(int)FromLibrary[k]] = true;
        for (int i = 1; i < KeyMap.Length; i++)
            if (KeyMap[i] != KeyboardKey.Null) input.SetKey((EngineKey)i, Raylib.IsKeyDown(KeyMap[i]) || _tapped[i]);

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) input.TypeCodepoint(cp);

        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            var text = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(text)) input.PastedText = text;
        }

        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (pad)
        {
            input.SetGamepadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            input.SetGamepadAxis(PadAxis.LeftY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            input.SetGamepadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX));
            input.SetGamepadAxis(PadAxis.RightY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // Triggers rest at -1 in the library; the game reads 0 (released) to 1 (fully pulled).
            input.SetGamepadAxis(PadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) / 2f);
            input.SetGamepadAxis(PadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) / 2f);
            for (int i = 0; i < PadMap.Length; i++) input.SetGamepadButton((PadButton)i, Raylib.IsGamepadButtonDown(0, PadMap[i]));
        }
        else
        {
            for (int i = 0; i < (int)PadAxis.Count; i++) input.SetGamepadAxis((PadAxis)i, 0f);
            for (int i = 0; i < (int)PadButton.Count; i++) input.SetGamepadButton((PadButton)i, false);
        }
    }

    public void Dispose() => _buttons.Dispose();
}
