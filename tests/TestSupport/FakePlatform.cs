using CityMissions.Engine;

namespace CityMissions.TestSupport;

/// <summary>Records what the game asked of the machine.</summary>
public sealed class FakePlatform : IPlatformServices
{
    public List<string> Opened { get; } = new();
    public bool OpenAddress(string address) { Opened.Add(address); return true; }

    /// <summary>Runs when the game asks to quit, so a test can see what had happened by then.</summary>
    public Action? OnQuit { get; set; }
    public void Quit() { QuitRequested = true; OnQuit?.Invoke(); }
    public bool QuitRequested { get; private set; }
    public string ApplicationId { get; set; } = "com.test.app";
    public bool IsNetworkReachable { get; set; } = true;
    public int TargetFrameRate { get; set; } = 60;
    public string? ClipboardText { get; set; }
}
