using CityMissions.Engine.Platform;
using CityMissions.Engine.Runtime;

namespace CityMissions.Game.Menus;

/// <summary>
/// Builds the menu's store addresses from the platform settings (store address, privacy-policy address,
/// developer name). Settings hung on the runtime win; then the desktop platform's; then the defaults.
/// </summary>
public static class StoreLinks
{
    public static GameSettings SettingsOf(GameRuntime runtime) =>
        runtime.Services.Find<GameSettings>()
        ?? (runtime.Platform as DesktopPlatformServices)?.Settings
        ?? new GameSettings();

    /// <summary>This app's page in the store.</summary>
    public static string DetailsPage(GameSettings settings, string applicationId) =>
        settings.StoreAddress.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(applicationId ?? "");

    /// <summary>The publisher's page in the store; the store writes spaces in the name as "+".</summary>
    public static string DeveloperPage(GameSettings settings)
    {
        var parts = settings.DeveloperName.Split(' ');
        for (int i = 0; i < parts.Length; i++) parts[i] = Uri.EscapeDataString(parts[i]);
        return settings.StoreAddress.TrimEnd('/') + "/store/apps/developer?id=" + string.Join("+", parts);
    }
}
