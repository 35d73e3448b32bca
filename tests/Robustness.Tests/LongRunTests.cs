using Xunit.Abstractions;
using Xunit;

namespace CityMissions.Robustness.Tests;

/// <summary>
/// The long runs, several processes side by side: a seeded random player in every scene of the build
/// list and the gameplay scene on every level (at least 100,000 frames each), and a two-hour soak
/// split over one process per starting level. Each prints its figures; a failure prints the seed or
/// cycle and the command that repeats it.
/// CM_RANDOM_FRAMES (frames per run), CM_RANDOM_SEED (base seed) and CM_SOAK_SECONDS (total game time)
/// make a longer manual run.
/// </summary>
[Collection(SharedStatics.Collection)]
public sealed class LongRunTests
{
    public const int DefaultRandomFrames = 100_000;
    public const int DefaultSoakSeconds = 2 * 60 * 60;

    private readonly ITestOutputHelper _out;

    public LongRunTests(ITestOutputHelper output) => _out = output;

    public static IEnumerable<(string Scene, int Level)> RandomRuns()
    {
        yield return ("Start", 0);
        yield return ("Splash1", 0);
        yield return ("MainMenu", 0);
        for (int level = 0; level < GuardedGame.LevelCount; level++) yield return ("GamePlay", level);
    }

    [Fact]
    [Trait(LongRun.Category, LongRun.Name)]
    public void Random_play_in_every_scene_keeps_the_game_running_and_the_progress_sound()
    {
        int frames = Settings.Int("CM_RANDOM_FRAMES", DefaultRandomFrames);
        int baseSeed = Settings.Int("CM_RANDOM_SEED", 7321);
        var runs = RandomRuns()
            .Select(r => new[] { "random", r.Scene, I(r.Level), I(RandomPlayRun.SeedFor(baseSeed, r.Scene, r.Level)), I(frames) })
            .ToList();
        var outcomes = ChildRuns.RunAll(runs);
        Report(outcomes);
        _out.WriteLine("frames by open scene, all runs: " + string.Join(", ", FramesByScene(outcomes).Select(kv => $"{kv.Key} {kv.Value}")));
    }

    /// <summary>Adds up the "by scene: NAME n, NAME n" tails of the runs' figures.</summary>
    private static SortedDictionary<string, long> FramesByScene(IEnumerable<ChildRuns.Outcome> outcomes)
    {
        var sums = new SortedDictionary<string, long>(StringComparer.Ordinal);
        foreach (var o in outcomes)
        {
            int at = o.Output.IndexOf("by scene: ", StringComparison.Ordinal);
            if (at < 0) continue;
            foreach (var part in o.Output[(at + 10)..].Trim().Split(", "))
            {
                var bits = part.Split(' ');
                if (bits.Length == 2 && long.TryParse(bits[1], out var n)) sums[bits[0]] = sums.GetValueOrDefault(bits[0]) + n;
            }
        }
        return sums;
    }

    [Fact]
    [Trait(LongRun.Category, LongRun.Name)]
    public void Two_hours_of_levels_keep_the_heap_flat_and_nothing_throws()
    {
        double total = Settings.Int("CM_SOAK_SECONDS", DefaultSoakSeconds);
        double each = total / GuardedGame.LevelCount;
        var runs = Enumerable.Range(0, GuardedGame.LevelCount)
            .Select(level => new[] { "soak", I(level), each.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) })
            .ToList();
        var outcomes = ChildRuns.RunAll(runs);
        Report(outcomes);
        long frames = 0;
        foreach (var o in outcomes)
        {
            var m = System.Text.RegularExpressions.Regex.Match(o.Output, @": (\d+) frames \(");
            if (m.Success) frames += long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        _out.WriteLine($"soaked in all: {frames} frames, {frames / 60.0 / 3600:0.00} h of game time");
        Assert.True(frames >= total * 60, $"only {frames} frames soaked, fewer than {total} s");
    }

    [Theory]
    [InlineData("MainMenu", 0)]
    [InlineData("GamePlay", 1)]
    [InlineData("GamePlay", 5)]
    public void The_same_seed_plays_the_same_game(string scene, int level)
    {
        var first = RandomPlayRun.Run(scene, level, 99, 6000);
        var second = RandomPlayRun.Run(scene, level, 99, 6000);
        Assert.Equal(first, second);
    }

    private void Report(IReadOnlyList<ChildRuns.Outcome> outcomes)
    {
        foreach (var o in outcomes) _out.WriteLine(o.Passed ? o.Output.Trim() : $"FAILED: {o.Repeat}\n{o.Errors.Trim()}");
        var failed = outcomes.Where(o => !o.Passed).ToList();
        Assert.True(failed.Count == 0, string.Join("\n\n", failed.Select(o => $"{o.Repeat}\n{o.Errors.Trim()}\n{o.Output.Trim()}")));
    }

    private static string I(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
