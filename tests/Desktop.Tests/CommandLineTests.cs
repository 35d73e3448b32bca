using Xunit;

namespace CityMissions.Desktop.Tests;

/// <summary>The program's answers to its command line, run as a real process.</summary>
public sealed class CommandLineTests
{
    [Theory]
    // Unknown options are a usage error.
    [InlineData(new[] { "--frobnicate" }, 2, "--frobnicate")]
    [InlineData(new[] { "--windowed", "--fullscreen" }, 2, "--fullscreen")]
    [InlineData(new[] { "--after", "-3" }, 2, "--after")]
    [InlineData(new[] { "--after", "1e999" }, 2, "finite")]
    [InlineData(new[] { "--after", "NaN" }, 2, "--after")]
    [InlineData(new[] { "--data-dir", "   " }, 2, "--data-dir needs a folder")]
    [InlineData(new[] { "--data-dir", "" }, 2, "--data-dir needs a folder")]
    [InlineData(new[] { "--screenshot", "noext" }, 2, "ending in .png")]
    [InlineData(new[] { "--level", "7" }, 2, "--level")]
    [InlineData(new[] { "--level", "-1" }, 2, "--level")]
    [InlineData(new[] { "--help" }, 0, "--level")]
    // Without a display the window is not attempted (the library would crash the process).
    [InlineData(new string[0], 1, "--headless")]
    [InlineData(new string[0], 1, "xvfb-run")]
    [InlineData(new[] { "--help" }, 0, "--screenshot")]
    // A replay plays from its own start; a headless recording needs something to play.
    [InlineData(new[] { "--replay", "a.cmrec", "--record", "b.cmrec" }, 2, "--replay")]
    [InlineData(new[] { "--replay", "a.cmrec", "--scenario", "s.txt" }, 2, "--scenario")]
    [InlineData(new[] { "--record", "b.cmrec", "--headless" }, 2, "--scenario")]
    [InlineData(new[] { "--replay", "/nonexistent/a.cmrec", "--headless" }, 2, "refused")]
    // The slowed clock is for window play; replays keep their recorded frame times.
    [InlineData(new[] { "--time-scale", "0" }, 2, "--time-scale")]
    [InlineData(new[] { "--time-scale", "1.5" }, 2, "--time-scale")]
    [InlineData(new[] { "--time-scale", "NaN" }, 2, "--time-scale")]
    [InlineData(new[] { "--time-scale", "0.25", "--replay", "a.cmrec" }, 2, "--replay")]
    [InlineData(new[] { "--time-scale", "0.25", "--headless" }, 2, "--headless")]
    [InlineData(new[] { "--time-scale", "0.25" }, 1, "xvfb-run")]
    public async Task AnswersWithTheRightExitCodeAndMessage(string[] args, int exitCode, string mentioned)
    {
        var run = await GameProcess.WithoutDisplayAsync(args, TimeSpan.FromMinutes(1));
        Assert.True(run.Exited, "the program hung");
        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(mentioned, run.Text);
    }
}
