using System.Numerics;

namespace CityMissions.Engine.Input;

/// <summary>
/// A copy of what a back end wrote into <see cref="InputState"/> for one frame, before the frame reads
/// it: what a recording keeps and a replay puts back.
/// </summary>
public sealed class RawInput
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] Buttons = new bool[(int)GamepadButton.Count];
    public readonly float[] Axes = new float[(int)GamepadAxis.Count];
    public readonly List<int> Typed = new(16);
    public Vector2 Pointer;
    public bool PointerHeld;
    public bool SecondaryHeld;
    public bool GamepadConnected;
    public bool WindowFocused = true;
    public float Slide;
    public float PixelsPerCanvasUnit = 1f;
    public string? Pasted;
}
