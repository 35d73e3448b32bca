namespace CityMissions.Engine.Platform;
/// <summary>A platform whose network answer can be forced (--offline, the scenario's "network on|off").</summary>
public interface INetworkOverride
{
    /// <summary>Forced answer of <see cref="IPlatformServices.IsNetworkReachable"/>; null asks the machine.</summary>
    bool? NetworkOverride { get; set; }
}
