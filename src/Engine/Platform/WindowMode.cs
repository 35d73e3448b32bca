namespace CityMissions.Engine.Platform;
/// <summary>How the game's window sits on the screen.</summary>
public enum WindowMode { Windowed, Borderless, Fullscreen }
