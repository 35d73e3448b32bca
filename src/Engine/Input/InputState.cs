using System.Numerics;

namespace CityMissions.Engine;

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
    /// does not move): a window uses it to keep turning while the pointer rests at a screen edge.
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

    /// <summary>Turns the raw state into this frame's state.</summary>
    public void BeginFrame()
    {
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
    }

    /// <summary>Clears pasted text once the frame has used it.</summary>
    public void EndFrame() => PastedText = null;
}
