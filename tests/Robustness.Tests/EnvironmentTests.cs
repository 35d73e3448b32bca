/*
 * Plays the game with the network switched off, in two ways. The long test hands ChildRuns one
 * command line for the main menu and one per gameplay level, and fails if any outcome did not
 * pass. The short test steps one GuardedGame in this process, calls both skip methods partway
 * through level 0, then checks the ads, scene and seeded progress.
 */
using Xunit.Abstractions;
using Xunit;

namespace CityMissions.Robustness.Tests;

/// <summary>
/// No network: the game keeps running, skips only explain, and the player's progress is kept.
/// (The window, sound and renderer side is <see cref="WindowDrillTests"/>.)
/// </summary>
[Collection(SharedStatics.Collection)]
public sealed class EnvironmentTests
{
    public const int DefaultOfflineFrames = 30_000;

    private readonly ITestOutputHelper _out;

    public EnvironmentTests(ITestOutputHelper output) => _out = output;

    [Fact]
    [Trait(LongRun.Category, LongRun.Name)]
    public void Random_play_with_no_network_keeps_the_game_running_and_the_progress_sound()
    {
        int frames = Settings.Int("CM_OFFLINE_FRAMES", DefaultOfflineFrames);
        // SeedFor multiplies the base seed by 31, so the +1 gives a scene and level a seed 31
        // higher than the online long run gets from the same CM_RANDOM_SEED.
        int baseSeed = Settings.Int("CM_RANDOM_SEED", 7321) + 1;
        var runs = new List<string[]> { new[] { "random", "MainMenu", "0", I(RandomPlayRun.SeedFor(baseSeed, "MainMenu", 0)), I(frames), "offline" } };
        for (int level = 0; level < GuardedGame.LevelCount; level++)
            runs.Add(new[] { "random", "GamePlay", I(level), I(RandomPlayRun.SeedFor(baseSeed, "GamePlay", level)), I(frames), "offline" });
        var outcomes = ChildRuns.RunAll(runs);
        foreach (var o in outcomes) _out.WriteLine(o.Passed ? o.Output.Trim() : $"FAILED: {o.Repeat}\n{o.Errors.Trim()}");
        Assert.True(outcomes.All(o => o.Passed), string.Join("\n\n", outcomes.Where(o => !o.Passed).Select(o => $"{o.Repeat}\n{o.Errors.Trim()}")));
    }

    [Fact]
    public void A_level_started_with_no_network_plays_on_and_a_skip_only_explains()
    {
        using var rig = new GuardedGame();
        SeededProgress.WriteTo(rig.Store);
        // Set before Boot, so the level is already offline in its first frame.
        rig.Platform.NetworkOverride = false;
        rig.Boot("GamePlay", 0);
        for (int i = 0; i < 120; i++) rig.Step();
        var gm = GamePlay.instance!;
        gm.StrtSkip();
        gm.StrtSkip2();
        // 3600 frames are a minute at 60 a second, long enough for a late effect of the skip to
        // show.
        for (int i = 0; i < 60 * 60; i++) { rig.Step(); rig.CheckFrame(); }
        Assert.DoesNotContain(AdCall.Rewarded, rig.Ads.AllCalls);
        Assert.Equal("GamePlay", rig.SceneName);
        SeededProgress.AssertKept(rig.Store);
    }

    private static string I(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
