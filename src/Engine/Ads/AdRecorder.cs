using CityMissions.Engine.Runtime;

namespace CityMissions.Engine.Ads;

/// <summary>
/// Keeps the advert calls in order and shows nothing. It never holds game time, unless a test asks it
/// to with <see cref="HoldSeconds"/>: then each full-screen call sets the time scale to 0 for that many
/// real seconds and puts back the value it found.
/// </summary>
public sealed class AdRecorder : IAdService
{
    // Room for a long play's calls, so a call mid-level grows no list.
    private readonly List<string> _calls = new(256);
    private readonly List<string> _all = new(1024);

    /// <summary>Real seconds a full-screen advert holds game time; 0 holds nothing.</summary>
    public double HoldSeconds { get; set; }

    /// <summary>Set by the runtime so a hold can reach the clock.</summary>
    public GameRuntime? Runtime { get; set; }

    private double _holdUntil = -1;
    private double _scaleBefore;

    public IReadOnlyList<string> AllCalls => _all;

    /// <summary>The calls since the last take, then forgets them.</summary>
    public IReadOnlyList<string> TakeCalls()
    {
        var copy = _calls.ToArray();
        _calls.Clear();
        return copy;
    }

    private void Record(string name)
    {
        _calls.Add(name);
        _all.Add(name);
    }

    public void ShowTopLeftBanner() => Record(AdCall.TopLeft);
    public void ShowTopRightBanner() => Record(AdCall.TopRight);
    public void ShowRectangleBanner() => Record(AdCall.Rectangle);
    public void HideRectangleBanner() => Record(AdCall.HideRectangle);
    public void ShowInterstitial() { Record(AdCall.Interstitial); Hold(); }
    public void ShowRewardedVideo() { Record(AdCall.Rewarded); Hold(); }

    private void Hold()
    {
        if (HoldSeconds <= 0 || Runtime == null) return;
        if (_holdUntil < 0) _scaleBefore = Runtime.Clock.TimeScale;
        Runtime.Clock.TimeScale = 0;
        _holdUntil = Runtime.Clock.RealTime + HoldSeconds;
    }

    /// <summary>Called once per frame by the runtime; releases a hold whose time is up.</summary>
    public void Tick()
    {
        if (_holdUntil < 0 || Runtime == null) return;
        if (Runtime.Clock.RealTime + 1e-9 >= _holdUntil)
        {
            Runtime.Clock.TimeScale = _scaleBefore;
            _holdUntil = -1;
        }
    }
}
