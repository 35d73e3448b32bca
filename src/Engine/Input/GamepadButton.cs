/*
 * Indexes the button arrays of InputState, which Count, kept last, sizes.
 */
namespace CityMissions.Engine.Input;
public enum GamepadButton { South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight, Count }
