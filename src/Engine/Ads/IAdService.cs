namespace CityMissions.Engine.Ads;
/// <summary>The six advert calls. Every call returns at once and reports nothing back.</summary>
public interface IAdService
{
    void ShowTopLeftBanner();
    void ShowTopRightBanner();
    void ShowRectangleBanner();
    void HideRectangleBanner();
    void ShowInterstitial();
    void ShowRewardedVideo();
}
