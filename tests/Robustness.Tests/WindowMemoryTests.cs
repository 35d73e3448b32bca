using System.Globalization;
using System.Text.RegularExpressions;
using CityMissions.Desktop.Window;
using Xunit.Abstractions;
using Xunit;

namespace CityMissions.Robustness.Tests;

/// <summary>
/// The real program in a window under a virtual screen, played by a seeded random player that is sent
/// between the main menu and every level in turn: once every level has been loaded, the process's
/// resident memory must level off. It prints every sample it took. (The headless soak watches the
/// managed heap only, and has no renderer or audio output that could hold on to a left scene.)
/// CM_WINDOW_MEMORY_SECONDS makes a longer manual run.
/// </summary>
public sealed class WindowMemoryTests
{
    public const int DefaultSeconds = 300;

    // Counted from the moment every level has been loaded once (what the game keeps for good is made
    // by then), plus a little for the allocator to settle.
    public const double SettleSeconds = 10;

    // Growth after that, by the least-squares slope of the samples and in all. A scene kept alive or
    // GPU copies never freed cost MiBs a load, and the drill loads a scene every few seconds (a dozen
    // loads after the warm-up). A healthy run measured 0 to 2.2 MiB a minute and at most 4 MiB more:
    // a first-time step of a few MiB (a new glyph atlas, a shader the software renderer compiles)
    // tilts the slope of a short series, so the bounds leave room for one.
    public const double MostMiBPerMinute = 6;
    public const double MostGrowthMiB = 16;

    private static readonly Regex Sample = new(@"^memory at ([\d.]+) s: resident (\d+) KB, managed (\d+) KB", RegexOptions.Multiline);
    private static readonly Regex AllLevels = new(@"^every level loaded at ([\d.]+) s", RegexOptions.Multiline);

    private readonly ITestOutputHelper _out;

    public WindowMemoryTests(ITestOutputHelper output) => _out = output;

    [WindowFact]
    [Trait(LongRun.Category, LongRun.Name)]
    public async Task Resident_memory_of_the_window_levels_off_through_random_play_and_scene_changes()
    {
        int seconds = Settings.Int("CM_WINDOW_MEMORY_SECONDS", DefaultSeconds);
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        using (var store = PreferenceStore.Open(data, TextWriter.Null)) SeededProgress.WriteTo(store);
        var run = await GameProcess.InWindowAsync(
            new[] { "--scene", "MainMenu", "--data-dir", data, "--offline", "--windowed", "--random-play", I(seconds), "--seed", "5" },
            environment: new Dictionary<string, string> { ["LIBGL_ALWAYS_SOFTWARE"] = "1", ["LP_NUM_THREADS"] = "2" },
            hangLimit: TimeSpan.FromSeconds(3 * seconds + 180));
        _out.WriteLine(run.Output);
        Assert.True(run.Exited, "the game hung during random play");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}");
        Assert.Contains("random play done", run.Output);

        var samples = Sample.Matches(run.Output)
            .Select(m => (Seconds: D(m.Groups[1].Value), ResidentMiB: D(m.Groups[2].Value) / 1024, ManagedMiB: D(m.Groups[3].Value) / 1024))
            .ToList();
        var all = AllLevels.Match(run.Output);
        Assert.True(all.Success, "the drill did not load every level");
        double warmUp = D(all.Groups[1].Value) + SettleSeconds;
        var settled = samples.Where(s => s.Seconds >= warmUp).ToList();
        Assert.True(settled.Count >= 6, $"only {settled.Count} samples after the warm-up");
        Assert.True(settled[^1].Seconds - settled[0].Seconds >= RandomPlayDrill.LeastSecondsAfterAllLevels - SettleSeconds - 2 * RandomPlayDrill.SampleEverySeconds,
            $"the series after the warm-up is too short to judge: {settled[0].Seconds:0} to {settled[^1].Seconds:0} s");
        double slope = Slope(settled.Select(s => (s.Seconds / 60, s.ResidentMiB)).ToList());
        double growth = settled.Max(s => s.ResidentMiB) - settled[0].ResidentMiB;
        double managedSlope = Slope(settled.Select(s => (s.Seconds / 60, s.ManagedMiB)).ToList());
        var figures = string.Create(CultureInfo.InvariantCulture,
            $"resident {samples[0].ResidentMiB:0.0} MiB at start, {settled[0].ResidentMiB:0.0} after the warm-up ({warmUp:0} s), {samples[^1].ResidentMiB:0.0} at the end; " +
            $"after the warm-up {slope:0.00} MiB a minute, at most {growth:0.0} MiB more; managed {managedSlope:0.00} MiB a minute");
        _out.WriteLine(figures);
        Assert.True(slope <= MostMiBPerMinute && growth <= MostGrowthMiB, "resident memory keeps growing: " + figures);
    }

    /// <summary>The least-squares slope of y over x.</summary>
    private static double Slope(IReadOnlyList<(double X, double Y)> points)
    {
        double mx = points.Average(p => p.X), my = points.Average(p => p.Y);
        double num = points.Sum(p => (p.X - mx) * (p.Y - my)), den = points.Sum(p => (p.X - mx) * (p.X - mx));
        return den == 0 ? 0 : num / den;
    }

    private static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
