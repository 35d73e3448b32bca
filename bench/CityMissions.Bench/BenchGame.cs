using CityMissions.Engine;
using CityMissions.Game;

namespace CityMissions.Bench;

/// <summary>A fresh headless game for one measured run: memory preferences, links only reported, ads recorded.</summary>
public static class BenchGame
{
    public static HeadlessHost Create(IPreferenceStore? prefs = null, string? scenesFolder = null)
    {
        var platform = new DesktopPlatformServices(new GameSettings(), errors: TextWriter.Null)
        {
            NetworkOverride = true,
            StartProcess = _ => true,
        };
        var runtime = GameBoot.Create(prefs ?? new BenchPrefs(), platform, new AdRecorder(), scenesFolder);
        return new HeadlessHost(runtime);
    }
}
