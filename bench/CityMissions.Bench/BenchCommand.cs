/*
 * Runs the benchmark as a chain of named sections that fill one BenchReport, then has Budgets
 * judge it, BenchTable print it and the JSON serializer write it out. Each measurement goes
 * through Section, which applies the name filter and turns an exception into a note, so one
 * failing section does not stop the others. Order matters: start-up and scene loads come before
 * the sections that would warm the process, and Budgets.Evaluate has to run before printing and
 * saving, because both read the rows it adds.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace CityMissions.Bench;

/// <summary>
/// [--bench] [--out FILE.json]: measures simulation, drawing, start-up and loads, against bare-library
/// baselines run alongside, prints the figures with the budgets and writes them as JSON.
/// </summary>
public static class BenchCommand
{
    public const string DefaultOut = "bench-results.json";

    /// <summary>
    /// Figures go to standard output and progress to standard error, so redirecting the output
    /// captures the tables without the progress lines.
    /// </summary>
    public static int Run(string? outFile, string? only = null) => Run(outFile, Console.Out, Console.Error, only);

    /// <param name="only">When set, only the sections whose names hold this text run (a quicker look while working).</param>
    public static int Run(string? outFile, TextWriter output, TextWriter progress, string? only = null)
    {
        // Assigned on each call, null included, so a filter from an earlier run does not linger
        // for Section to read.
        _only = only;
        var report = new BenchReport
        {
            Machine = $"{Environment.ProcessorCount} cores, {RuntimeInformation.OSDescription}, .NET {Environment.Version}",
        };
        // The attribute lookup may give null, and comparing with true then counts as optimized, so
        // no note is added.
        if (typeof(BenchCommand).Assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled == true)
            report.Notes.Add("this is a Debug build: run with -c Release for figures that mean anything");

        // Start-up first, while nothing else runs; then loads, so "first" is the scene's first load in this process, as a player meets it.
        Section(report, progress, "start-up", () => StartupBench.Run(report));
        // The load budget takes the first "GamePlay" row it finds in Loads, so these rows must go
        // in before the stress and physics sections, which are handed the same list.
        Section(report, progress, "scene loads", () =>
        {
            report.Notes.Add("scene loads: " + SimulationBench.WarmUp());
            LoadBench.Run(report.Loads);
        });
        Section(report, progress, "main menu", () => report.Simulation.Add(SimulationBench.Menu()));
        for (int n = 0; n < SimulationBench.Levels; n++)
        {
            // A for loop has one variable that lambdas capturing it would share; the copy gives
            // each section its own level number.
            int level = n;
            Section(report, progress, "level " + n + ", cold and warm", () =>
            {
                report.Simulation.Add(SimulationBench.Cold(level));
                report.Simulation.Add(SimulationBench.Level(level));
            });
        }
        Section(report, progress, "recording", () => report.Simulation.Add(RecordingBench.Run()));
        Section(report, progress, "stress cities and the bare physics world", () =>
        {
            // The entries of bare follow the second array: bare[0] is the world of 1,000 cars and
            // bare[1] the one of 5,000. The code below relies on that order, so change the sizes
            // and the indexes together.
            var (rows, bare, growth, cold, cpu) = SimulationBench.StressSet(new[] { 100, 1000, 5000 }, new[] { 1000, 5000 }, rounds: 12, framesPerTurn: 25, report.Loads);
            report.Simulation.AddRange(rows);
            report.CarGrowth = growth;
            report.CarGrowthCpu = cpu;
            if (cold != null)
                report.Notes.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"cost per car, 5,000 against 1,000, in each turn's first frame, after the other worlds' turns (the cities' records out of the cache): {cold.Median:0.000} x, median of {cold.Rounds} rounds ({cold.Lowest:0.000} to {cold.Highest:0.000})"));
            var engine = rows.Find(s => s.Cars == 1000);
            report.Baselines.Add(new BaselineRow
            {
                Name = "physics: stress city 1,000",
                EngineMs = engine?.Stats?.MeanMs ?? 0,
                BareMs = bare[0].MeanMs,
                Note = "bare: the same bodies moved along the same paths, no scripts",
            });
            // Milliseconds times 1,000 gives microseconds, then divided by the cars: a mean of 2
            // ms for 1,000 cars is 2 us per car, and below, 10 ms for 5,000 cars is also 2 us.
            report.Physics.Add(new SimulationRow { Name = "Bare stress 1000", Stats = bare[0], Cars = 1000, MicrosPerCar = bare[0].MeanMs * 1000 / 1000 });
            report.Physics.Add(new SimulationRow { Name = "Bare stress 5000", Stats = bare[1], Cars = 5000, MicrosPerCar = bare[1].MeanMs * 1000 / 5000 });
            // At 1,000 cars the milliseconds per frame equal the microseconds per car, and at
            // 5,000 a fifth of them do. Means of 2 ms and 12 ms give 12 / 5 / 2 = 1.20 x. The
            // check keeps a zero mean from being divided by.
            if (bare[0].MeanMs > 0)
                report.Notes.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"the bare physics world alone costs {bare[1].MeanMs / 5 / bare[0].MeanMs:0.00} x per car at 5,000 against 1,000 ({bare[1].MeanMs / 5:0.000} against {bare[0].MeanMs:0.000} us per car)"));
        });
        Section(report, progress, "physics alone, in both orders", () =>
        {
            var ratios = new List<(double Engine, double Bare)>();
            foreach (bool bareFirst in new[] { false, true })
            {
                var (engine, bare) = SimulationBench.PhysicsOnly(500, 200, 600, report.Loads, bareFirst);
                report.Physics.Add(engine);
                report.Physics.Add(bare);
                ratios.Add((engine.Stats?.MeanMs ?? 0, bare.Stats?.MeanMs ?? 0));
            }
            // The worse order stands, so the figure cannot flatter by luck of placement.
            var worst = ratios.MaxBy(r => r.Bare > 0 ? r.Engine / r.Bare : double.MaxValue);
            // A pair with no bare time ranks as the worst, so it is the one picked; its budget
            // then reads "-" with no verdict, and a usable ratio from the other order does not
            // hide the gap.
            report.Baselines.Add(new BaselineRow
            {
                Name = "physics: 500 cars, 500 people, 200 triggers",
                EngineMs = worst.Engine,
                BareMs = worst.Bare,
                Note = "the worse of both orders of making the two worlds: " + string.Join(" and ", ratios.ConvertAll(r =>
                    (r.Bare > 0 ? r.Engine / r.Bare : 0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "x")),
            });
        });

        Section(report, progress, "drawing", () => DrawBench.Run(report));

        // Waits until the last section is over, since the games' save folders lie under the
        // scratch root. It is reached after a failed section too, because Section catches the
        // exception.
        BenchGame.RemoveScratch();
        Budgets.Evaluate(report);
        BenchTable.Print(report, output);

        var path = string.IsNullOrEmpty(outFile) ? DefaultOut : outFile;
        try
        {
            // Made absolute first, so a plain file name yields the current folder instead of an
            // empty string. Creating a folder that already exists does nothing.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
            output.WriteLine($"figures written to {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The tables are already printed by now, so a failed write costs only the JSON file
            // and shows in the exit code.
            progress.WriteLine($"could not write {path}: {e.Message}");
            return 1;
        }
        // Zero says that the file was written; failed sections and missed budgets appear in the
        // report only.
        return 0;
    }

    private static string? _only;

    /// <summary>
    /// The filter matches part of the name in any case: "PHYS" runs both the stress section and the
    /// physics one. A skipped section adds no rows and no note.
    /// </summary>
    private static void Section(BenchReport report, TextWriter progress, string name, Action run)
    {
        if (_only != null && !name.Contains(_only, StringComparison.OrdinalIgnoreCase)) return;
        progress.WriteLine($"bench: {name} ...");
        var t0 = Stopwatch.GetTimestamp();
        try
        {
            run();
        }
        catch (Exception e)
        {
            // Rows added before the exception stay in the report. The note starts with the
            // section's name, and Budgets looks for one starting with "drawing" to explain missing
            // drawing figures, so keep that wording in step.
            report.Notes.Add($"{name} failed: {e.GetType().Name}: {e.Message}");
        }
        progress.WriteLine($"bench: {name} done in {Stopwatch.GetElapsedTime(t0).TotalSeconds:0.0} s");
    }
}
