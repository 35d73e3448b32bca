namespace CityMissions.Engine.Platform;
/// <summary>Settings of the platform the game runs on, from settings.json in the data folder. Nothing secret.</summary>
public sealed record GameSettings
{
    public string StoreAddress { get; init; } = "https://quillmar.example";
    public string PrivacyPolicyAddress { get; init; } = "https://quillmar.example/privacy";
    public string DeveloperName { get; init; } = "Quillmar Inc.";
    public string ApplicationId { get; init; } = "com.quillmar.citymissions";
    public bool AdsEnabled { get; init; } = true;
}
