namespace CityMissions.Kits.Vehicles;
/// <summary>How the on-screen vehicle controls steer. Keyboard and gamepad drive in every mode.</summary>
public enum ControllerMode { SteeringWheel, TouchButtons, Tilt, Joystick }
