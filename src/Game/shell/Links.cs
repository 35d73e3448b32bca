using CityMissions.Engine;

namespace CityMissions.Game;

/// <summary>Opens web addresses, but only absolute http and https ones.</summary>
public static class Links
{
    public static bool IsWebAddress(string? address) =>
        !string.IsNullOrWhiteSpace(address)
        && Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Hands a web address to the platform; anything else is refused with a line on standard error.</summary>
    public static bool Open(GameRuntime runtime, string? address)
    {
        if (!IsWebAddress(address))
        {
            Console.Error.WriteLine($"link refused (not an http or https address): {address}");
            return false;
        }
        return runtime.Platform.OpenAddress(address!);
    }
}
