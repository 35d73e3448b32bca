using System.Diagnostics;
using System.Globalization;

namespace CityMissions.Bench;

/// <summary>
/// Process start to first frame drawn, both ways a player starts the game: its executable run
/// directly (timed from outside, from the moment it is started) and the README's
/// `dotnet run --project src/Desktop` (timed by the game from its own process start, as the build
/// check before it belongs to the tool). Each run uses a scratch data folder and asks for a
/// screenshot right after the first frame. The median of three runs of each stands, and the
/// slower way is what the budget sees.
/// </summary>
public static class StartupBench
{
    private const int Runs = 3;
    private const string FirstFrameMark = "first frame after ";

    public static void Run(BenchReport report)
    {
        if (!DisplayProbe.CanOpenDisplay())
        {
            report.FirstFrameNote = "not measured: no display (run under xvfb-run)";
            return;
        }
        var notes = new List<string>();
        double? worst = null;
        void Take(string way, Way? how)
        {
            if (how == null)
            {
                notes.Add(way + ": not found");
                return;
            }
            var (median, note) = Measure(how);
            notes.Add(way + ": " + note);
            if (median is double m) worst = Math.Max(worst ?? 0, m);
        }
        Take("run directly", FindGame() is { } exe ? new Way(exe, [], FromOutside: true) : null);
        Take("dotnet run --project src/Desktop", FindDesktopProject() is { } project
            ? new Way("dotnet", ["run", "--project", project, "--"], FromOutside: false) : null);
        report.FirstFrameMs = worst;
        report.FirstFrameNote = (worst == null ? "not measured; " : "") + string.Join("; ", notes);
    }

    private sealed record Way(string Exe, string[] Prefix, bool FromOutside);

    private static (double? Median, string Note) Measure(Way how)
    {
        // dotnet run builds the game the first time; that run is not counted.
        if (!how.FromOutside) Once(how);
        var times = new List<double>();
        var outside = new List<double>();
        string? own = null, said = null;
        for (int i = 0; i < Runs; i++)
        {
            var run = Once(how);
            if (run.Ms is double m) times.Add(m);
            if (run.OutsideMs is double o) outside.Add(o);
            own ??= run.Own;
            said ??= run.LastLine;
        }
        if (times.Count == 0)
            return (null, "the game printed no first frame" + (said != null ? $" (it said: {said})" : ""));
        double median = Median(times);
        string note = $"median of {times.Count} ({string.Join(", ", times.ConvertAll(Ms))} ms)";
        if (!how.FromOutside && outside.Count > 0) note += $", {Ms(Median(outside))} ms with the tool's build check";
        if (own != null) note += $"; the game's own count: {own}";
        return (median, note);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static string Ms(double ms) => ms.ToString("0", CultureInfo.InvariantCulture);

    private readonly record struct Started(double? Ms, double? OutsideMs, string? Own, string? LastLine);

    private static Started Once(Way how)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "citymissions-bench-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            var psi = new ProcessStartInfo(how.Exe)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in how.Prefix) psi.ArgumentList.Add(a);
            foreach (var a in new[] { "--data-dir", scratch, "--no-ads", "--windowed", "--screenshot", Path.Combine(scratch, "first.png"), "--after", "0" })
                psi.ArgumentList.Add(a);
            psi.Environment["CITY_MISSIONS_TRACE_START"] = "1";
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var result = new Started();
            p.OutputDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            string? line;
            while ((line = p.StandardError.ReadLine()) != null)
            {
                if (line.Trim().Length > 0) result = result with { LastLine = line.Trim() };
                if (FirstFrameLine(line) is not { } own) continue;
                double outside = clock.Elapsed.TotalMilliseconds;
                result = new Started(how.FromOutside ? outside : own.Ms, outside, own.Said, null);
                break;
            }
            if (!p.WaitForExit(60_000)) p.Kill(entireProcessTree: true);
            return result;
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The game's start-up line: its milliseconds from process start and the rest of what it says; null for any other line.</summary>
    public static (double Ms, string Said)? FirstFrameLine(string line)
    {
        int at = line.IndexOf(FirstFrameMark, StringComparison.Ordinal);
        if (at < 0) return null;
        var rest = line[(at + FirstFrameMark.Length)..].Trim();
        int space = rest.IndexOf(' ');
        if (space <= 0 || !double.TryParse(rest[..space], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms)) return null;
        return (ms, rest);
    }

    /// <summary>Whether a file is the game's executable (not this benchmark, whose name starts the same).</summary>
    public static bool IsGame(string path) => Path.GetFileName(path) is "CityMissions" or "CityMissions.exe";

    /// <summary>The game's own executable: this process when it is the game, else the one copied beside it.</summary>
    private static string? FindGame()
    {
        var self = Environment.ProcessPath;
        if (self != null && IsGame(self)) return self;
        foreach (var name in new[] { "CityMissions", "CityMissions.exe" })
        {
            var p = Path.Combine(AppContext.BaseDirectory, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The game's project in the source tree the benchmark was built from, found upwards from here.</summary>
    private static string? FindDesktopProject()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var project = Path.Combine(dir.FullName, "src", "Desktop", "CityMissions.Desktop.csproj");
            if (File.Exists(project)) return project;
        }
        return null;
    }
}
