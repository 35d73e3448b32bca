using System.Diagnostics;
using System.Reflection;
using Xunit;
using Xunit.Abstractions;

namespace CityMissions.Desktop.Tests;

/// <summary>Runs the real program under a virtual X screen and looks at what it drew.</summary>
public sealed class WindowSmokeTests
{
    private readonly ITestOutputHelper _out;

    public WindowSmokeTests(ITestOutputHelper output) => _out = output;

    private static string GameDll()
    {
        var dir = typeof(WindowSmokeTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "GameOutput").Value!;
        return Path.GetFullPath(Path.Combine(dir, "CityMissions.dll"));
    }

    private static string? OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

    private static bool InCi => Environment.GetEnvironmentVariable("CI") is { Length: > 0 } v && v != "0" && !v.Equals("false", StringComparison.OrdinalIgnoreCase);

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, true)]
    public async Task StartSceneScreenshotShowsTheScene(int width, int height, bool fullscreen)
    {
        var xvfb = OnPath("xvfb-run");
        if (xvfb == null)
        {
            Assert.False(InCi, "xvfb-run is missing; CI must install it (.ci/run does)");
            _out.WriteLine("xvfb-run is not installed: skipped the window smoke test");
            return;
        }

        var tmp = Directory.CreateTempSubdirectory("city-missions-smoke-");
        try
        {
            var png = Path.Combine(tmp.FullName, "start.png");
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[]
            {
                "-a", "-s", $"-screen 0 {width}x{height}x24", "dotnet", GameDll(),
                "--scene", "Start", "--screenshot", png, "--after", "1", "--data-dir", Path.Combine(tmp.FullName, "data"),
                fullscreen ? "--fullscreen" : "--windowed",
            })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            // A hung window must not hang the test run.
            using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            bool exited = true;
            try { await p.WaitForExitAsync(guard.Token); }
            catch (OperationCanceledException) { exited = false; p.Kill(entireProcessTree: true); }
            _out.WriteLine(await stdout);
            _out.WriteLine(await stderr);
            Assert.True(exited, "the game did not exit after its screenshot");
            Assert.Equal(0, p.ExitCode);
            Assert.True(File.Exists(png), "no screenshot written");

            var image = Png.Read(png);
            // Windowed it opens at 1280x720; full screen it covers the whole virtual screen.
            Assert.Equal(fullscreen ? width : 1280, image.Width);
            Assert.Equal(fullscreen ? height : 720, image.Height);
            // The start scene is a coloured backdrop with its title: expect more than a flat fill.
            Assert.True(image.DistinctColors() >= 8, $"only {image.DistinctColors()} colours: the window looks blank");
            Assert.True(image.BrightPixelFraction() is > 0.001 and < 0.5, "no title text visible on the backdrop");
        }
        finally
        {
            tmp.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task A_broken_start_scene_is_named_and_the_program_ends_with_1()
    {
        var xvfb = OnPath("xvfb-run");
        if (xvfb == null)
        {
            Assert.False(InCi, "xvfb-run is missing; CI must install it (.ci/run does)");
            return;
        }

        var tmp = Directory.CreateTempSubdirectory("city-missions-broken-");
        try
        {
            // A copy of the program whose start scene names a script that does not exist.
            var from = Path.GetDirectoryName(GameDll())!;
            var to = Path.Combine(tmp.FullName, "game");
            foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(dir.Replace(from, to));
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
                File.Copy(file, file.Replace(from, to));
            var start = Path.Combine(to, "content", "scenes", "Start.scene.json");
            File.WriteAllText(start, File.ReadAllText(start).Replace("\"LoadScene\"", "\"NoSuchScript\""));

            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", Path.Combine(to, "CityMissions.dll"),
                         "--data-dir", Path.Combine(tmp.FullName, "data"), "--screenshot", Path.Combine(tmp.FullName, "x.png"), "--after", "5" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            await p.WaitForExitAsync(guard.Token);
            var text = await stdout + await stderr;
            Assert.Equal(1, p.ExitCode);
            Assert.Contains("Start.scene.json: object '/Boot', field 'type'", text);
            Assert.False(File.Exists(Path.Combine(tmp.FullName, "x.png")), "a broken scene still drew a window");
        }
        finally
        {
            tmp.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task A_play_recorded_in_the_window_replays_in_the_window_and_headless_with_every_check_matching()
    {
        var xvfb = OnPath("xvfb-run");
        if (xvfb == null)
        {
            Assert.False(InCi, "xvfb-run is missing; CI must install it (.ci/run does)");
            return;
        }

        var tmp = Directory.CreateTempSubdirectory("city-missions-replay-");
        try
        {
            var rec = Path.Combine(tmp.FullName, "play.cmrec");
            var data = Path.Combine(tmp.FullName, "data");
            var (recorded, recText) = await Program(xvfb, "--scene", "GamePlay", "--record", rec, "--screenshot", Path.Combine(tmp.FullName, "a.png"), "--after", "3", "--data-dir", data);
            Assert.True(recorded == 0, recText);
            Assert.Contains("recorded", recText);

            var (inWindow, windowText) = await Program(xvfb, "--replay", rec, "--screenshot", Path.Combine(tmp.FullName, "b.png"), "--after", "2");
            Assert.True(inWindow == 0, windowText);
            Assert.True(File.Exists(Path.Combine(tmp.FullName, "b.png")), "the replay drew nothing");

            var (headless, headlessText) = await Program(null, "--replay", rec, "--headless");
            Assert.True(headless == 0, headlessText);
            Assert.Contains("made in the window), all", headlessText);
        }
        finally
        {
            tmp.Delete(recursive: true);
        }
    }

    /// <summary>Runs the program (under the virtual screen when given one); its exit code and everything it printed.</summary>
    private async Task<(int Code, string Text)> Program(string? xvfb, params string[] args)
    {
        var psi = new ProcessStartInfo(xvfb ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (xvfb != null) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try { await p.WaitForExitAsync(guard.Token); }
        catch (OperationCanceledException) { p.Kill(entireProcessTree: true); return (-1, "hung: " + await stderr); }
        var text = await stdout + await stderr;
        _out.WriteLine(text);
        return (p.ExitCode, text);
    }
}
