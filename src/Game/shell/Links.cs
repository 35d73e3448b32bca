using System.Runtime.InteropServices;
using CityMissions.Engine.Platform;
using CityMissions.Engine.Runtime;

namespace CityMissions.Game.Shell;

/// <summary>
/// Opens web addresses, but only absolute http and https ones the platform's check lets pass. When the
/// platform cannot open one, the scene's <see cref="LinkNotice"/> shows it and it goes on the clipboard.
/// </summary>
public static class Links
{
    /// <summary>Hands a web address to the platform; anything else is refused with a warning line.</summary>
    public static bool Open(GameRuntime runtime, string? address)
    {
        if (!AddressCheck.IsSafe(address, out _, out var reason))
        {
            runtime.Warnings.WriteLine($"link not opened: {reason}");
            return false;
        }
        if (runtime.Platform.OpenAddress(address!)) return true;
        // Nothing visible happened: give the player the address to take to a browser.
        bool copied = runtime.Platform is DesktopPlatformServices { ClipboardWriter: { } write } && TryCopy(write, address!);
        (runtime.FindScript(nameof(LinkNotice)) as LinkNotice)?.Show(address!, copied);
        return false;
    }

    private static bool TryCopy(Action<string> write, string text)
    {
        try
        {
            write(text);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ExternalException)
        {
            return false;
        }
    }
}
