using System.Diagnostics;
using System.Reflection;
using Xunit;

namespace CityMissions.Desktop.Tests;

/// <summary>The program's answers to its command line, run as a real process.</summary>
public sealed class CommandLineTests
{
    private static string GameDll()
    {
        var dir = typeof(CommandLineTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "GameOutput").Value!;
        return Path.GetFullPath(Path.Combine(dir, "CityMissions.dll"));
    }

    [Theory]
    // Unknown options are a usage error.
    [InlineData(new[] { "--frobnicate" }, 2, "--frobnicate")]
    [InlineData(new[] { "--windowed", "--fullscreen" }, 2, "--fullscreen")]
    [InlineData(new[] { "--after", "-3" }, 2, "--after")]
    // Without a display the window is not attempted (the library would crash the process).
    [InlineData(new string[0], 1, "--headless")]
    [InlineData(new string[0], 1, "xvfb-run")]
    [InlineData(new[] { "--help" }, 0, "--screenshot")]
    // A replay plays from its own start; a headless recording needs something to play.
    [InlineData(new[] { "--replay", "a.cmrec", "--record", "b.cmrec" }, 2, "--replay")]
    [InlineData(new[] { "--replay", "a.cmrec", "--scenario", "s.txt" }, 2, "--scenario")]
    [InlineData(new[] { "--record", "b.cmrec", "--headless" }, 2, "--scenario")]
    [InlineData(new[] { "--replay", "/nonexistent/a.cmrec", "--headless" }, 2, "refused")]
    public async Task AnswersWithTheRightExitCodeAndMessage(string[] args, int exitCode, string mentioned)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await p.WaitForExitAsync(guard.Token);
        var text = await stdout + await stderr;
        Assert.Equal(exitCode, p.ExitCode);
        Assert.Contains(mentioned, text);
    }
}
