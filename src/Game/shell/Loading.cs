using CityMissions.Engine.Objects;
using CityMissions.Engine.Timing;

namespace CityMissions.Game.Shell;

/// <summary>A loading screen that hands over to the level after a banner has had its time.</summary>
public sealed class Loading : Script
{
    protected override void OnStart()
    {
        Runtime.Clock.TimeScale = 1;
        StartSequence(ToLevel());
    }

    private IEnumerator<Wait> ToLevel()
    {
        Runtime.Scenes.Expect(SceneNames.GamePlay);
        yield return Wait.ForSeconds(1);
        Runtime.Ads.ShowRectangleBanner();
        yield return Wait.ForSeconds(6);
        Runtime.Scenes.Load(SceneNames.GamePlay);
        // The load happens at the end of this frame; the banner must not follow the player into the level.
        Runtime.Ads.HideRectangleBanner();
    }
}
