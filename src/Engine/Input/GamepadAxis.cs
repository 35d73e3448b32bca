/*
 * Numbers the gamepad axes that index InputState's arrays.
 */
namespace CityMissions.Engine;

/// <summary>
/// Count sizes those arrays, so keep it last.
/// </summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }
