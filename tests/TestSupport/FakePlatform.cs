namespace CityMissions.TestSupport;

/// <summary>
/// Records what the game asked of the machine. Links are checked as the desktop checks them and
/// recorded, never started; quitting is noted (the headless host plays on); the network is switched
/// by the test or by a scenario.
/// </summary>
public sealed class FakePlatform : IPlatformServices, INetworkOverride
{
    // A random player may click a link every few frames for hours.
    private const int MostRecorded = 1000;

    public List<string> Opened { get; } = new();

    public bool OpenAddress(string address)
    {
        if (!AddressCheck.IsSafe(address, out _, out _)) return false;
        if (Opened.Count < MostRecorded) Opened.Add(address);
        return true;
    }

    /// <summary>Runs when the game asks to quit, so a test can see what had happened by then.</summary>
    public Action? OnQuit { get; set; }
    public void Quit() { QuitRequested = true; QuitCalls++; OnQuit?.Invoke(); }
    public bool QuitRequested { get; private set; }
    public int QuitCalls { get; private set; }

    public string ApplicationId { get; set; } = "com.test.app";

    public bool? NetworkOverride { get; set; }
    public bool IsNetworkReachable { get => NetworkOverride ?? true; set => NetworkOverride = value; }

    public int TargetFrameRate { get; set; } = 60;
    public string? ClipboardText { get; set; }
}
