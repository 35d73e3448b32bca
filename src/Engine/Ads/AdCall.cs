namespace CityMissions.Engine.Ads;
/// <summary>Names of the advert calls as the scenario language writes them.</summary>
public static class AdCall
{
    public const string TopLeft = "show-top-left";
    public const string TopRight = "show-top-right";
    public const string Rectangle = "show-rectangle";
    public const string HideRectangle = "hide-rectangle";
    public const string Interstitial = "show-interstitial";
    public const string Rewarded = "show-rewarded";
}
