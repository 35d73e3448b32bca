using System.Diagnostics;
using CityMissions.Engine;
using Xunit;
using Xunit.Abstractions;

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
            using (var store = PreferenceStore.Open(data, TextWriter.Null)) SeededProgress.WriteTo(store);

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
            SeededProgress.AssertKept(after);
        }
        finally
        {
            tmp.Delete(recursive: true);
        }
    }

    private static string? OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

    private static bool InCi => Environment.GetEnvironmentVariable("CI") is { Length: > 0 } v && v != "0" && !v.Equals("false", StringComparison.OrdinalIgnoreCase);
}
