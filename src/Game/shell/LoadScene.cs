using CityMissions.Engine.Objects;
using CityMissions.Engine.Timing;

namespace CityMissions.Game.Shell;

/// <summary>The start scene: waits 16 s with the time scale at 1, then loads the splash.</summary>
public sealed class LoadScene : Script
{
    protected override void OnStart()
    {
        Runtime.Clock.TimeScale = 1;
        StartSequence(Boot());
    }

    private IEnumerator<Wait> Boot()
    {
        yield return Wait.ForSeconds(16);
        Runtime.Scenes.Load(SceneNames.Splash);
    }
}
