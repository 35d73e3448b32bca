/*
 * Keeps each requested address in call order and reports success, turns a quit request into a
 * flag, and lets a test set the values the game reads about its machine.
 */
using CityMissions.Engine;

namespace CityMissions.Kits.Tests;

/// <summary>Records what the game asked of the machine.</summary>
public sealed class FakePlatform : IPlatformServices
{
    public List<string> Opened { get; } = new();
    public bool OpenAddress(string address) { Opened.Add(address); return true; }
    public void Quit() => QuitRequested = true;
    public bool QuitRequested { get; private set; }
    public string ApplicationId { get; set; } = "com.test.app";
    public bool IsNetworkReachable { get; set; } = true;
    public int TargetFrameRate { get; set; } = 60;
    public string? ClipboardText { get; set; }
}
