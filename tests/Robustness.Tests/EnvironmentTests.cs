using System.Diagnostics;
using CityMissions.Engine;
using CityMissions.Game;
using Xunit;
using Xunit.Abstractions;

namespace CityMissions.Robustness.Tests;

/// <summary>
/// The machine around the game gives less than it should: no audio device, no network, a software
/// renderer, a window pushed to tiny and huge sizes, minimised and restored. The game keeps running
/// and the player's progress is still there afterwards.
/// </summary>
public sealed class EnvironmentTests
{
    public const int DefaultOfflineFrames = 30_000;

    private static readonly (string Key, object Value)[] Progress =
    {
        (PrefKeys.PP, 1), (PrefKeys.Profile, 1), (PrefKeys.Username, "Ünïcødé 😀 שלום"), (PrefKeys.TotalCash, 7000),
        ("UnlockLevel0", 1), ("UnlockLevel1", 1), ("UnlockLevel2", 1), ("Vehicle0", 1), ("Vehicle1", 1), (PrefKeys.MyControl, 2),
    };

    private readonly ITestOutputHelper _out;

    public EnvironmentTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Random_play_with_no_network_keeps_the_game_running_and_the_progress_sound()
    {
        int frames = Settings.Int("CM_OFFLINE_FRAMES", DefaultOfflineFrames);
        int baseSeed = Settings.Int("CM_RANDOM_SEED", 7321) + 1;
        var runs = new List<string[]> { new[] { "random", "MainMenu", "0", I(RandomPlayRun.SeedFor(baseSeed, "MainMenu", 0)), I(frames), "offline" } };
        for (int level = 0; level < GameRig.LevelCount; level++)
            runs.Add(new[] { "random", "GamePlay", I(level), I(RandomPlayRun.SeedFor(baseSeed, "GamePlay", level)), I(frames), "offline" });
        var outcomes = ChildRuns.RunAll(runs);
        foreach (var o in outcomes) _out.WriteLine(o.Passed ? o.Output.Trim() : $"FAILED: {o.Repeat}\n{o.Errors.Trim()}");
        Assert.True(outcomes.All(o => o.Passed), string.Join("\n\n", outcomes.Where(o => !o.Passed).Select(o => $"{o.Repeat}\n{o.Errors.Trim()}")));
    }

    [Fact]
    public void A_level_started_with_no_network_plays_on_and_a_skip_only_explains()
    {
        using var rig = new GameRig();
        foreach (var (key, value) in Progress) Seed(rig.Store, key, value);
        rig.Platform.NetworkOverride = false;
        rig.Boot("GamePlay", 0);
        for (int i = 0; i < 120; i++) rig.Step();
        var gm = GamePlay.instance!;
        gm.StrtSkip();
        gm.StrtSkip2();
        for (int i = 0; i < 60 * 60; i++) { rig.Step(); rig.CheckFrame(); }
        Assert.DoesNotContain(AdCall.Rewarded, rig.Ads.AllCalls);
        Assert.Equal("GamePlay", rig.SceneName);
        AssertProgressKept(rig.Store);
    }

    // The level scene: the 3D view and the widgets over it, so both kinds of drawing meet every size.
    [Fact]
    public async Task The_real_window_survives_tiny_huge_and_minimised_sizes_silent_offline_and_in_software()
    {
        const string scene = "GamePlay";
        var xvfb = OnPath("xvfb-run");
        if (xvfb == null)
        {
            Assert.False(InCi, "xvfb-run is missing; CI must install it (.ci/run does)");
            _out.WriteLine("xvfb-run is not installed: skipped the window drill");
            return;
        }
        var tmp = Directory.CreateTempSubdirectory("cm-window-drill-");
        try
        {
            var data = Path.Combine(tmp.FullName, "data");
            using (var store = PreferenceStore.Open(data, TextWriter.Null))
                foreach (var (key, value) in Progress) Seed(store, key, value);

            // No sound server and an ALSA set-up with no devices: the game must find no audio device.
            var emptyAlsa = Path.Combine(tmp.FullName, "asound.conf");
            File.WriteAllText(emptyAlsa, "");
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[]
            {
                "-a", "-s", "-screen 0 1280x720x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "CityMissions.dll"),
                "--scene", scene, "--data-dir", data, "--offline", "--windowed", "--resize-drill",
            })
                psi.ArgumentList.Add(a);
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            // The software renderer takes every core for a huge window; leave some to the other tests.
            psi.Environment["LP_NUM_THREADS"] = "2";
            psi.Environment["ALSA_CONFIG_PATH"] = emptyAlsa;
            psi.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(tmp.FullName, "no-pulse");
            psi.Environment["JACK_NO_START_SERVER"] = "1";

            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            // Guards against a hung window only.
            using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(4));
            bool exited = true;
            try { await p.WaitForExitAsync(guard.Token); }
            catch (OperationCanceledException) { exited = false; p.Kill(entireProcessTree: true); }
            var output = await stdout;
            var errors = await stderr;
            _out.WriteLine(output);
            _out.WriteLine(string.Join("\n", errors.Split('\n').Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal))));
            Assert.True(exited, "the game hung during the window drill");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {errors}");
            Assert.Contains("window drill done", output);
            Assert.DoesNotContain("Unhandled exception", errors);

            using var after = PreferenceStore.Open(data, TextWriter.Null);
            AssertProgressKept(after);
        }
        finally
        {
            tmp.Delete(recursive: true);
        }
    }

    private static void Seed(IPreferenceStore store, string key, object value)
    {
        if (value is int i) store.SetInt(key, i); else store.SetString(key, (string)value);
    }

    private static void AssertProgressKept(IPreferenceStore store)
    {
        foreach (var (key, value) in Progress)
        {
            object now = value is int ? store.GetInt(key) : store.GetString(key);
            Assert.True(value.Equals(now), $"'{key}' was {value}, is {now}");
        }
    }

    private static string? OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

    private static bool InCi => Environment.GetEnvironmentVariable("CI") is { Length: > 0 } v && v != "0" && !v.Equals("false", StringComparison.OrdinalIgnoreCase);

    private static string I(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
