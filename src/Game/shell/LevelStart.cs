using CityMissions.Engine.Runtime;
using CityMissions.Game.Menus;

namespace CityMissions.Game.Shell;

/// <summary>
/// Starts a level straight from the command line (--level N) through the level selection's own
/// handler, the same road a level button takes: stored level number, loading screen, adverts, load.
/// </summary>
public static class LevelStart
{
    public const int LevelCount = 7;

    /// <summary>The scene to boot on for a level request.</summary>
    public const string BootScene = "MainMenu";

    /// <summary>Presses level <paramref name="level"/> once, when the main menu first starts.</summary>
    public static void Request(GameRuntime runtime, int level)
    {
        if (level < 0 || level >= LevelCount) throw new ArgumentOutOfRangeException(nameof(level), $"levels are 0 to {LevelCount - 1}");
        bool done = false;
        runtime.Scenes.SceneStarted += scene =>
        {
            if (done || scene.Name != BootScene) return;
            done = true;
            // Through the level panel, so its loading screen shows as after a level button.
            (runtime.FindScript(nameof(Mainmenu)) as Mainmenu)?.Mode1();
            (runtime.FindScript(nameof(LevelSelection)) as LevelSelection)?.LevelSelect(level);
        };
    }
}
