using CityMissions.Engine;
using Xunit;
using Xunit.Abstractions;

namespace CityMissions.Robustness.Tests;

/// <summary>
/// A seeded random player in every scene of the build list, and in the gameplay scene on every level.
/// After every frame: nothing threw, the open scene is one of the build list, and saved progress moved
/// only the ways the game allows (see <see cref="GuardedStore"/> and <see cref="GameRig.CheckFrame"/>).
/// When the player wanders off to another scene for a while the game is closed and opened again on
/// the same data folder and the run goes back to its scene, so restarts are played through too.
/// CM_RANDOM_FRAMES sets the frames per run (a longer manual run), CM_RANDOM_SEED the base seed.
/// </summary>
public sealed class RandomPlayTests
{
    public const int DefaultFrames = 100_000;

    // Ten seconds away from the scene under test, then back to it through a restart.
    private const int FramesAwayBeforeRestart = 600;

    private readonly ITestOutputHelper _out;

    public RandomPlayTests(ITestOutputHelper output) => _out = output;

    public static TheoryData<string, int> Runs()
    {
        var data = new TheoryData<string, int> { { "Start", 0 }, { "Splash1", 0 }, { "MainMenu", 0 } };
        for (int level = 0; level < GameRig.LevelCount; level++) data.Add("GamePlay", level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Random_play_keeps_the_game_running_and_the_progress_sound(string scene, int level)
    {
        int frames = Settings.Int("CM_RANDOM_FRAMES", DefaultFrames);
        int seed = Settings.Int("CM_RANDOM_SEED", 7321) * 31 + Settings.StableHash(scene) * 7 + level;
        using var rig = new GameRig();
        rig.Boot(scene, level);
        var driver = new RandomInputDriver(rig.Runtime, seed);
        int away = 0, restarts = 0;
        long inScene = 0;
        for (int f = 0; f < frames; f++)
        {
            try
            {
                driver.PrepareFrame();
                rig.Step();
                rig.CheckFrame();
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException(
                    $"random play in '{scene}' level {level}, seed {seed}, failed at frame {f} (scene '{rig.SceneName}', {driver.Doing}): {e}");
            }
            if (rig.SceneName == scene) { away = 0; inScene++; continue; }
            if (++away < FramesAwayBeforeRestart) continue;
            rig.Restart();
            rig.Boot(scene, level);
            driver = new RandomInputDriver(rig.Runtime, seed + ++restarts);
            away = 0;
        }
        _out.WriteLine($"{scene} level {level} seed {seed}: {frames} frames, {inScene} in the scene, {restarts} restarts, " +
                       $"{rig.Prefs.Rewards} rewards, {rig.Prefs.Purchases} purchases; by scene: " +
                       string.Join(", ", rig.FramesByScene.Select(kv => $"{kv.Key} {kv.Value}")));
    }
}
