namespace CityMissions.Engine.Input;
/// <summary>
/// A gamepad control an action can be bound to: the buttons in the order of <see cref="GamepadButton"/>,
/// then each stick direction and the two triggers, read as held past half way.
/// </summary>
public enum PadControl
{
    None = -1,
    South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
    RightStickLeft, RightStickRight, RightStickUp, RightStickDown,
    LeftTrigger, RightTrigger,
    Count,
}
