namespace CityMissions.Game;

/// <summary>
/// Where the menu's rating, privacy and more-games buttons lead. Defaults live here; a host may hang
/// other values on the runtime's services before the menu opens.
/// </summary>
public sealed class StoreLinks
{
    public string StoreAddress { get; init; } = "https://play.google.com";
    public string PrivacyPolicyAddress { get; init; } = "https://quillmar.example/privacy";
    public string DeveloperName { get; init; } = "Quillmar Inc";

    /// <summary>This app's page in the store.</summary>
    public string DetailsPage(string applicationId) =>
        StoreAddress.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(applicationId ?? "");

    /// <summary>The publisher's page in the store; the store writes spaces in the name as "+".</summary>
    public string DeveloperPage()
    {
        var parts = DeveloperName.Split(' ');
        for (int i = 0; i < parts.Length; i++) parts[i] = Uri.EscapeDataString(parts[i]);
        return StoreAddress.TrimEnd('/') + "/store/apps/developer?id=" + string.Join("+", parts);
    }
}
