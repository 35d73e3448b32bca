using CityMissions.Engine;

namespace CityMissions.Robustness.Tests;

/// <summary>
/// The machine as the robustness runs see it: links are checked and recorded but nothing is started,
/// quitting is noted and ignored (a random player would otherwise end the run at the exit button),
/// and the network can be switched off.
/// </summary>
public sealed class RigPlatform : IPlatformServices, INetworkOverride
{
    public List<string> Opened { get; } = new();
    public int QuitCalls { get; private set; }
    public bool? NetworkOverride { get; set; }

    public bool OpenAddress(string address)
    {
        if (!AddressCheck.IsSafe(address, out _, out _)) return false;
        if (Opened.Count < 1000) Opened.Add(address);
        return true;
    }

    public void Quit() => QuitCalls++;
    public bool QuitRequested => false;
    public string ApplicationId => "com.quillmar.citymissions";
    public bool IsNetworkReachable => NetworkOverride ?? true;
    public int TargetFrameRate { get; set; }
    public string? ClipboardText => null;
}
