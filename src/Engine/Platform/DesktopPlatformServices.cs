using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CityMissions.Engine.Platform;

/// <summary>
/// The machine as a desktop game sees it. Links go to the system's opener (xdg-open, open, explorer) as
/// one argument, never through a shell, and only after <see cref="AddressCheck"/> lets them pass.
/// </summary>
public sealed class DesktopPlatformServices : IPlatformServices, INetworkOverride
{
    private readonly NetworkProbe _network;
    private readonly TextWriter _errors;

    public DesktopPlatformServices(GameSettings? settings = null, NetworkProbe? network = null, TextWriter? errors = null)
    {
        Settings = settings ?? new GameSettings();
        _network = network ?? new NetworkProbe();
        _errors = errors ?? Console.Error;
        StartProcess = DefaultStart;
    }

    public GameSettings Settings { get; }

    /// <summary>Starts a process; replaced in tests so nothing is started.</summary>
    public Func<ProcessStartInfo, bool> StartProcess { get; set; }

    /// <summary>Reads the clipboard; set by the window back end.</summary>
    public Func<string?>? ClipboardReader { get; set; }

    /// <summary>Puts text on the clipboard; set by the window back end.</summary>
    public Action<string>? ClipboardWriter { get; set; }

    public bool? NetworkOverride { get; set; }

    public bool QuitRequested { get; private set; }

    public string ApplicationId => Settings.ApplicationId;

    public bool IsNetworkReachable => NetworkOverride ?? _network.IsReachable;

    public int TargetFrameRate { get; set; }

    public string? ClipboardText => ClipboardReader?.Invoke();

    public void Quit() => QuitRequested = true;

    public bool OpenAddress(string address)
    {
        if (!AddressCheck.IsSafe(address, out _, out var reason))
        {
            _errors.WriteLine($"refused to open an address: {reason}");
            return false;
        }
        var psi = OpenerFor(address);
        try
        {
            return StartProcess(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _errors.WriteLine($"could not open {address}: {e.Message}");
            return false;
        }
    }

    /// <summary>The opener of this platform with the address as its only argument.</summary>
    public static ProcessStartInfo OpenerFor(string address)
    {
        var program = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "explorer.exe"
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
        };
        psi.ArgumentList.Add(address);
        return psi;
    }

    private static bool DefaultStart(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null;
    }
}
