using System.Numerics;

namespace CityMissions.Engine.Input;

/// <summary>
/// What the player is doing this frame. A back end (the window or the scenario runner) writes the raw
/// state; <see cref="BeginFrame"/> works out what changed since the last frame.
/// </summary>
public sealed class InputState
{
    /// <summary>Scale of the "Mouse X" axis: pixels of horizontal movement per axis unit.</summary>
    public const float MouseAxisScale = 0.1f;

    private readonly bool[] _keyRaw = new bool[(int)Key.Count];
    private readonly bool[] _keyNow = new bool[(int)Key.Count];
    private readonly bool[] _keyPrev = new bool[(int)Key.Count];
    private readonly float[] _axes = new float[(int)GamepadAxis.Count];
    private readonly float[] _axesNow = new float[(int)GamepadAxis.Count];
    private readonly float[] _axesPrev = new float[(int)GamepadAxis.Count];
    private readonly bool[] _padRaw = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padNow = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padPrev = new bool[(int)GamepadButton.Count];
    private readonly List<int> _typedRaw = new(16);
    private readonly List<int> _typed = new(16);
    private bool _pointerRaw, _pointerPrev;
    private bool _pointer2Raw;
    private Vector2 _pointerRawPos, _pointerPrevPos;
    private bool _hasPrevPos;
    private float _slideRaw;
    private bool _captureAsked, _captureRefused;

    // ---------- written by the back end ----------

    public void SetKey(Key key, bool down) => _keyRaw[(int)key] = down;
    public void SetPointer(Vector2 canvasPosition, bool held) { _pointerRawPos = canvasPosition; _pointerRaw = held; }
    public void SetPointerPosition(Vector2 canvasPosition) => _pointerRawPos = canvasPosition;
    public void SetPointerHeld(bool held) => _pointerRaw = held;
    public void SetSecondaryPointerHeld(bool held) => _pointer2Raw = held;
    public void SetGamepadAxis(GamepadAxis axis, float value) => _axes[(int)axis] = Math.Clamp(value, -1f, 1f);
    public void SetGamepadButton(GamepadButton button, bool down) => _padRaw[(int)button] = down;
    public void TypeCodepoint(int codepoint) => _typedRaw.Add(codepoint);

    /// <summary>
    /// Extra horizontal movement in window pixels for this frame's "Mouse X" only (the pointer itself
    /// does not move): a window that holds the pointer passes the mouse's movement on this way.
    /// </summary>
    public void AddPointerSlide(float windowPixels) => _slideRaw += windowPixels;
    public bool GamepadConnected { get; set; }

    /// <summary>Window pixels per canvas unit, horizontally; turns canvas movement back into pixels for "Mouse X".</summary>
    public float PixelsPerCanvasUnit { get; set; } = 1f;

    /// <summary>Text pasted this frame (Ctrl+V), if any.</summary>
    public string? PastedText { get; set; }

    /// <summary>Copies what the back end wrote for the coming frame (a recording takes it here).</summary>
    public void CopyRawTo(RawInput into)
    {
        Array.Copy(_keyRaw, into.Keys, _keyRaw.Length);
        Array.Copy(_padRaw, into.Buttons, _padRaw.Length);
        Array.Copy(_axes, into.Axes, _axes.Length);
        into.Typed.Clear();
        into.Typed.AddRange(_typedRaw);
        into.Pointer = _pointerRawPos;
        into.PointerHeld = _pointerRaw;
        into.SecondaryHeld = _pointer2Raw;
        into.GamepadConnected = GamepadConnected;
        into.WindowFocused = WindowFocused;
        into.Slide = _slideRaw;
        into.PixelsPerCanvasUnit = PixelsPerCanvasUnit;
        into.Pasted = PastedText;
    }

    /// <summary>Replaces whatever a back end wrote for the coming frame (a replay puts its frame here).</summary>
    public void LoadRaw(RawInput from)
    {
        Array.Copy(from.Keys, _keyRaw, _keyRaw.Length);
        Array.Copy(from.Buttons, _padRaw, _padRaw.Length);
        Array.Copy(from.Axes, _axes, _axes.Length);
        _typedRaw.Clear();
        _typedRaw.AddRange(from.Typed);
        _pointerRawPos = from.Pointer;
        _pointerRaw = from.PointerHeld;
        _pointer2Raw = from.SecondaryHeld;
        GamepadConnected = from.GamepadConnected;
        WindowFocused = from.WindowFocused;
        _slideRaw = from.Slide;
        PixelsPerCanvasUnit = from.PixelsPerCanvasUnit;
        PastedText = from.Pasted;
    }

    // ---------- read by the game ----------

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool SecondaryPointerHeld { get; private set; }

    /// <summary>The pointer's horizontal movement this frame in window pixels times 0.1.</summary>
    public float MouseX { get; private set; }

    public IReadOnlyList<int> TypedCodepoints => _typed;

    public bool IsDown(Key key) => _keyNow[(int)key];
    public bool WasPressed(Key key) => _keyNow[(int)key] && !_keyPrev[(int)key];
    public bool WasReleased(Key key) => !_keyNow[(int)key] && _keyPrev[(int)key];
    public float Axis(GamepadAxis axis) => _axes[(int)axis];
    public bool IsDown(GamepadButton b) => _padNow[(int)b];
    public bool WasPressed(GamepadButton b) => _padNow[(int)b] && !_padPrev[(int)b];

    public bool Ctrl => IsDown(Key.LeftControl) || IsDown(Key.RightControl);
    public bool Alt => IsDown(Key.LeftAlt) || IsDown(Key.RightAlt);
    public bool Shift => IsDown(Key.LeftShift) || IsDown(Key.RightShift);

    /// <summary>Whether the window has the keyboard focus; written by the window back end.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>The window lost the focus since the last frame.</summary>
    public bool FocusLost { get; private set; }

    private bool _focusedBefore = true;

    // ---------- actions, devices and look settings ----------

    /// <summary>Beyond this a stick or trigger counts; the rest of its travel is rescaled to 0..1.</summary>
    public const float PadDeadZone = 0.15f;

    /// <summary>Keys and gamepad controls of every action.</summary>
    public ActionBindings Bindings { get; } = new();

    /// <summary>The kind of input the player used last (pointer until something else is touched).</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>Frame counter value of the last change of <see cref="LastDevice"/>, counted in <see cref="BeginFrame"/> calls.</summary>
    public long DeviceChangedOnFrame { get; private set; }

    private long _frames;

    /// <summary>How strongly the mouse turns the walker and the aim (1 as shipped).</summary>
    public float LookSensitivity { get; set; } = 1f;

    /// <summary>Mouse to the right turns left.</summary>
    public bool LookInverted { get; set; }

    /// <summary>
    /// "Mouse X" with the player's sensitivity and invert applied: what walking and aiming turn by. Only
    /// while the window holds the pointer: moving it to a button of a panel or the pause turns nobody.
    /// </summary>
    public float LookX => PointerCaptured ? MouseX * LookSensitivity * (LookInverted ? -1f : 1f) : 0f;

    /// <summary>1 while a key bound to the action is held, else 0.</summary>
    public float KeyValue(GameAction action)
    {
        for (int s = 0; s < ActionBindings.Slots; s++)
        {
            var k = Bindings.KeyOf(action, s);
            if (k != Key.None && _keyNow[(int)k]) return 1f;
        }
        return 0f;
    }

    /// <summary>0..1 from the gamepad controls bound to the action (sticks and triggers past the dead zone).</summary>
    public float PadValue(GameAction action) => PadValueOf(action, _padNow, _axesNow);

    private float PadValueOf(GameAction action, bool[] buttons, float[] axes)
    {
        if (!GamepadConnected) return 0f;
        float v = 0f;
        for (int s = 0; s < ActionBindings.Slots; s++) v = MathF.Max(v, PadControlValue(Bindings.PadOf(action, s), buttons, axes));
        return v;
    }

    private static float PadControlValue(PadControl c, bool[] buttons, float[] axes)
    {
        if (c == PadControl.None) return 0f;
        if (c < PadControl.LeftStickLeft) return buttons[(int)c] ? 1f : 0f;
        float raw = c switch
        {
            PadControl.LeftStickLeft => -axes[(int)GamepadAxis.LeftX],
            PadControl.LeftStickRight => axes[(int)GamepadAxis.LeftX],
            PadControl.LeftStickUp => -axes[(int)GamepadAxis.LeftY],
            PadControl.LeftStickDown => axes[(int)GamepadAxis.LeftY],
            PadControl.RightStickLeft => -axes[(int)GamepadAxis.RightX],
            PadControl.RightStickRight => axes[(int)GamepadAxis.RightX],
            PadControl.RightStickUp => -axes[(int)GamepadAxis.RightY],
            PadControl.RightStickDown => axes[(int)GamepadAxis.RightY],
            PadControl.LeftTrigger => axes[(int)GamepadAxis.LeftTrigger],
            PadControl.RightTrigger => axes[(int)GamepadAxis.RightTrigger],
            _ => 0f,
        };
        return raw <= PadDeadZone ? 0f : MathF.Min(1f, (raw - PadDeadZone) / (1f - PadDeadZone));
    }

    /// <summary>The stronger of the action's keys and gamepad controls, 0..1.</summary>
    public float Value(GameAction action) => MathF.Max(KeyValue(action), PadValue(action));

    /// <summary>Held: a key down, or a gamepad control past half way.</summary>
    public bool IsDown(GameAction action) => KeyValue(action) > 0f || PadValue(action) > 0.5f;

    /// <summary>Went down this frame on any of its keys or gamepad controls.</summary>
    public bool WasPressed(GameAction action)
    {
        for (int s = 0; s < ActionBindings.Slots; s++)
        {
            var k = Bindings.KeyOf(action, s);
            if (k != Key.None && WasPressed(k)) return true;
        }
        return PadValue(action) > 0.5f && PadValueOf(action, _padPrev, _axesPrev) <= 0.5f;
    }

    /// <summary>The first key that went down this frame, or <see cref="Key.None"/> (for rebinding).</summary>
    public Key FirstKeyPressed()
    {
        for (int i = 1; i < _keyNow.Length; i++) if (_keyNow[i] && !_keyPrev[i]) return (Key)i;
        return Key.None;
    }

    /// <summary>The first gamepad control that went past half way this frame, or <see cref="PadControl.None"/>.</summary>
    public PadControl FirstPadPressed()
    {
        if (!GamepadConnected) return PadControl.None;
        for (var c = (PadControl)0; c < PadControl.Count; c++)
            if (PadControlValue(c, _padNow, _axesNow) > 0.5f && PadControlValue(c, _padPrev, _axesPrev) <= 0.5f) return c;
        return PadControl.None;
    }

    private void FollowDevice()
    {
        _frames++;
        var device = LastDevice;
        if (PointerPressed || _pointer2Raw) device = InputDevice.Pointer;
        else if (FirstKeyPressed() != Key.None) device = InputDevice.Keyboard;
        else if (FirstPadPressed() != PadControl.None || StickMoved()) device = InputDevice.Gamepad;
        if (device == LastDevice) return;
        LastDevice = device;
        DeviceChangedOnFrame = _frames;
    }

    private bool StickMoved()
    {
        if (!GamepadConnected) return false;
        for (int i = 0; i < _axesNow.Length; i++) if (MathF.Abs(_axesNow[i]) > 0.5f && MathF.Abs(_axesPrev[i]) <= 0.5f) return true;
        return false;
    }

    /// <summary>Turns the raw state into this frame's state.</summary>
    public void BeginFrame()
    {
        Array.Copy(_axesNow, _axesPrev, _axes.Length);
        Array.Copy(_axes, _axesNow, _axes.Length);
        Array.Copy(_keyNow, _keyPrev, _keyNow.Length);
        Array.Copy(_keyRaw, _keyNow, _keyRaw.Length);
        Array.Copy(_padNow, _padPrev, _padNow.Length);
        Array.Copy(_padRaw, _padNow, _padRaw.Length);
        _typed.Clear();
        _typed.AddRange(_typedRaw);
        _typedRaw.Clear();

        PointerPressed = _pointerRaw && !_pointerPrev;
        PointerReleased = !_pointerRaw && _pointerPrev;
        PointerHeld = _pointerRaw;
        _pointerPrev = _pointerRaw;
        SecondaryPointerHeld = _pointer2Raw;

        PointerDelta = _hasPrevPos ? _pointerRawPos - _pointerPrevPos : Vector2.Zero;
        _pointerPrevPos = _pointerRawPos;
        _hasPrevPos = true;
        PointerPosition = _pointerRawPos;
        MouseX = (PointerDelta.X * PixelsPerCanvasUnit + _slideRaw) * MouseAxisScale;
        _slideRaw = 0;
        FollowDevice();
        FocusLost = _focusedBefore && !WindowFocused;
        _focusedBefore = WindowFocused;
    }

    // ---------- the pointer held for looking ----------

    /// <summary>
    /// Asked by a walker or a shooter every frame it looks with the mouse: the window then hides the
    /// pointer and reads only its movement, so it never rests on a button or at a screen edge.
    /// </summary>
    public void AskPointerCapture() => _captureAsked = true;

    /// <summary>Asked by whatever puts up a panel, a pause or a menu: the pointer stays free this frame, whoever asks.</summary>
    public void KeepPointerFree() => _captureRefused = true;

    /// <summary>Whether the window holds the pointer: asked for and not refused during the last frame.</summary>
    public bool PointerCaptured { get; private set; }

    /// <summary>Clears pasted text once the frame has used it and settles who holds the pointer.</summary>
    public void EndFrame()
    {
        PastedText = null;
        PointerCaptured = _captureAsked && !_captureRefused;
        _captureAsked = _captureRefused = false;
    }
}
