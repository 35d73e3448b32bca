namespace CityMissions.Engine.Input;
/// <summary>Which kind of input the player used last: prompts and on-screen controls follow it.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }
