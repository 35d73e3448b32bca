/*
 * Answers the game's questions about the machine and carries out its requests to quit or open a
 * web address. Quitting only raises a flag for the owner of the loop to read, and the clipboard
 * comes from a delegate the owner sets.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;
using CityMissions.Engine;

namespace CityMissions.Desktop;

/// <summary>The machine as the window sees it, until the shared desktop services are wired in.</summary>
public sealed class InterimPlatformServices : IPlatformServices
{
    private readonly bool _offline;

    public InterimPlatformServices(bool offline) => _offline = offline;

    public string ApplicationId => "com.quillmar.citymissions";
    public bool QuitRequested { get; private set; }
    public int TargetFrameRate { get; set; }
    public Func<string?>? Clipboard { get; set; }
    public string? ClipboardText => Clipboard?.Invoke();

    /// <summary>
    /// The offline switch wins; otherwise any usable network interface counts, which does not prove
    /// that the internet can be reached.
    /// </summary>
    public bool IsNetworkReachable => !_offline && NetworkInterface.GetIsNetworkAvailable();

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// True means the system's opener was started, not that a page appeared.
    /// </summary>
    public bool OpenAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Console.Error.WriteLine($"city-missions: refused to open '{address}' (only http and https addresses)");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            { UseShellExecute = false };
            // Passed as one argument without a shell, so characters such as & in the address are
            // not interpreted by one.
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine($"city-missions: could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }
}
