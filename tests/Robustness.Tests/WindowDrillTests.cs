using Xunit.Abstractions;
using Xunit;

namespace CityMissions.Robustness.Tests;

/// <summary>
/// The real program in a real window under a virtual screen, with no audio device, no network and the
/// software renderer, while the window is made tiny, huge, odd-shaped, minimised, restored and full
/// screen: it keeps running, ends normally and the player's progress is still there.
/// Runs beside the in-process tests: the game is in its own process here.
/// </summary>
public sealed class WindowDrillTests
{
    private readonly ITestOutputHelper _out;

    public WindowDrillTests(ITestOutputHelper output) => _out = output;

    // The level scene: the 3D view and the widgets over it, so both kinds of drawing meet every size.
    [WindowFact]
    [Trait(LongRun.Category, LongRun.Name)]
    public async Task The_real_window_survives_tiny_huge_and_minimised_sizes_silent_offline_and_in_software()
    {
        const string scene = "GamePlay";
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        using (var store = PreferenceStore.Open(data, TextWriter.Null)) SeededProgress.WriteTo(store);

        // No sound server and an ALSA set-up with no devices: the game must find no audio device.
        var emptyAlsa = tmp.File("asound.conf");
        File.WriteAllText(emptyAlsa, "");
        var run = await GameProcess.InWindowAsync(
            new[] { "--scene", scene, "--data-dir", data, "--offline", "--windowed", "--resize-drill" },
            environment: new Dictionary<string, string>
            {
                ["LIBGL_ALWAYS_SOFTWARE"] = "1",
                // The software renderer takes every core for a huge window; leave some to the other tests.
                ["LP_NUM_THREADS"] = "2",
                ["ALSA_CONFIG_PATH"] = emptyAlsa,
                ["PULSE_SERVER"] = "unix:" + tmp.File("no-pulse"),
                ["JACK_NO_START_SERVER"] = "1",
            },
            // Guards against a hung window only.
            hangLimit: TimeSpan.FromMinutes(4));
        _out.WriteLine(run.Output);
        _out.WriteLine(string.Join("\n", run.Errors.Split('\n').Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal))));
        Assert.True(run.Exited, "the game hung during the window drill");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}");
        Assert.Contains("window drill done", run.Output);
        Assert.DoesNotContain("Unhandled exception", run.Errors);

        using var after = PreferenceStore.Open(data, TextWriter.Null);
        SeededProgress.AssertKept(after);
    }
}
