using CityMissions.Engine;

namespace CityMissions.Game;

/// <summary>Opens web addresses, but only absolute http and https ones the platform's check lets pass.</summary>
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
        return runtime.Platform.OpenAddress(address!);
    }
}
