using System.Diagnostics;

namespace CityMissions.Bench;

/// <summary>
/// Process start to first frame drawn: the game is started as a child process on a scratch data
/// folder, asked for a screenshot right after its first frame, and the time to its first-frame
/// line is taken from outside. The median of three runs stands.
/// </summary>
public static class StartupBench
{
    private const int Runs = 3;

    public static void Run(BenchReport report)
    {
        if (!DisplayProbe.CanOpenDisplay())
        {
            report.FirstFrameNote = "not measured: no display (run under xvfb-run)";
            return;
        }
        var exe = FindGame();
        if (exe == null)
        {
            report.FirstFrameNote = "not measured: the game's executable was not found beside the benchmark";
            return;
        }
        var times = new List<double>();
        string? reported = null;
        for (int i = 0; i < Runs; i++)
        {
            var (ms, own) = Once(exe);
            if (ms is double m) times.Add(m);
            reported ??= own;
        }
        if (times.Count == 0)
        {
            report.FirstFrameNote = "not measured: the game printed no first frame";
            return;
        }
        times.Sort();
        report.FirstFrameMs = times[times.Count / 2];
        report.FirstFrameNote = $"median of {times.Count} ({string.Join(", ", times.ConvertAll(t => t.ToString("0", System.Globalization.CultureInfo.InvariantCulture)))} ms)"
            + (reported != null ? $"; the game's own count from opening its store: {reported}" : "");
    }

    private static (double? Ms, string? Own) Once(string exe)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "citymissions-bench-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            var psi = new ProcessStartInfo(exe)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "--data-dir", scratch, "--no-ads", "--windowed", "--screenshot", Path.Combine(scratch, "first.png"), "--after", "0" })
                psi.ArgumentList.Add(a);
            psi.Environment["CITY_MISSIONS_TRACE_START"] = "1";
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            double? ms = null;
            string? own = null;
            p.OutputDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            string? line;
            while ((line = p.StandardError.ReadLine()) != null)
            {
                int at = line.IndexOf("first frame after ", StringComparison.Ordinal);
                if (at < 0) continue;
                ms = clock.Elapsed.TotalMilliseconds;
                own = line[(at + "first frame after ".Length)..].Trim();
                break;
            }
            if (!p.WaitForExit(20_000)) p.Kill(entireProcessTree: true);
            return (ms, own);
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The game's own executable: this process when it is the game, else the one copied beside it.</summary>
    private static string? FindGame()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "CityMissions") return self;
        foreach (var name in new[] { "CityMissions", "CityMissions.exe" })
        {
            var p = Path.Combine(AppContext.BaseDirectory, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
