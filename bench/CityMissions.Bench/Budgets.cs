/*
 * Turns the figures in a BenchReport into budget rows, each with its limit, the measured text and
 * a verdict that is null when nothing was measured. Evaluate reads what the sections left behind,
 * so it runs after them and once per report, since a second call would append the rows again.
 * Simulation rows with a car count are the stress cities: they skip the checks made per run and
 * serve only the cost per car. Rows are printed in the order they are added here.
 */
using System.Globalization;

namespace CityMissions.Bench;

/// <summary>The performance budgets, checked against what one run measured.</summary>
public static class Budgets
{
    public const double SimulationP99Ms = 0.5;
    /// <summary>
    /// A ratio: 1.0 would mean that a car costs the same in the larger city, and 1.2 allows a fifth
    /// more.
    /// </summary>
    public const double CarGrowth = 1.2;
    public const double DrawMs = 16.7;
    /// <summary>
    /// Also a ratio: the engine may take up to a tenth longer than the bare library.
    /// </summary>
    public const double Overhead = 1.1;
    public const double FirstFrameMs = 500;
    /// <summary>
    /// Limits both the headless "GamePlay" load and each drawn level's load.
    /// </summary>
    public const double GamePlayLoadMs = 100;

    /// <summary>
    /// Three decimals below 10 and one from there on, so 0.5 gives "0.500" and 100 gives "100.0".
    /// </summary>
    private static string F(double v, string unit = "") => v.ToString(v < 10 ? "0.000" : "0.0", CultureInfo.InvariantCulture) + unit;

    /// <summary>The library's part, and the first allocating frames named, so each source can be found again.</summary>
    private static string? AllocationNote(FrameStats stats, double library)
    {
        // With neither library bytes nor allocating frames the result is null, and the table then
        // prints no note line.
        var parts = new List<string>();
        if (library > 0) parts.Add($"physics library, new contacts: {F(library, " B")} per frame, reported apart");
        var frames = stats.OurAllocatingFrames;
        if (frames.Count > 0)
        {
            // With 30 allocating frames the note names the first 8 and ends with "22 more".
            const int Shown = 8;
            var shown = string.Join("; ", frames.Take(Shown));
            parts.Add("allocating: " + shown + (stats.OurFramesAllocating > Shown ? $"; {stats.OurFramesAllocating - Shown} more (all in the JSON up to {FrameSampler.NamedFrames})" : ""));
        }
        // The eight spaces match the indent BenchTable puts before a note, so the second part
        // lines up under the first.
        return parts.Count == 0 ? null : string.Join("\n        ", parts);
    }

    public static void Evaluate(BenchReport r)
    {
        var b = r.Budgets;
        foreach (var row in r.Simulation)
        {
            if (row.Cars > 0) continue;
            if (row.Stats == null)
            {
                // Passed is left null, so a run without figures shows as not measured, with its
                // own note as the reason.
                b.Add(new BudgetRow { Name = $"{row.Name}: no managed bytes per frame", Limit = "0 B", Measured = "-", Note = row.Note });
                continue;
            }
            // The library's mean is taken off to show our share. The verdict rests on the count of
            // allocating frames instead: one frame of 24 B in 100,000 has a mean that prints as
            // "0.000 B", yet it fails.
            double library = row.Stats.PhysicsLibraryBytesPerFrame;
            double ours = row.Stats.BytesPerFrame - library;
            // Every frame, the first after a load included (the load's own frame has its own row).
            int allocating = row.Stats.OurFramesAllocating;
            b.Add(new BudgetRow
            {
                Name = $"{row.Name}: no managed bytes per frame",
                Limit = "0 frames allocate",
                Measured = $"{allocating} of {row.Stats.Frames} frames allocate; mean {F(ours, " B")}, largest {row.Stats.OurMaxBytesInAFrame} B",
                Passed = allocating == 0,
                Note = AllocationNote(row.Stats, library),
            });
        }
        foreach (var row in r.Simulation)
        {
            // The menu is excused from the frame time limit only; its allocations and collections
            // are still judged.
            if (row.Cars > 0 || row.Name == "MainMenu") continue;
            b.Add(new BudgetRow
            {
                Name = $"{row.Name}: simulation p99",
                Limit = $"<= {F(SimulationP99Ms)} ms",
                Measured = row.Stats == null ? "-" : F(row.Stats.P99Ms, " ms"),
                Passed = row.Stats == null ? null : row.Stats.P99Ms <= SimulationP99Ms,
                Note = row.Stats == null ? row.Note : null,
            });
        }
        foreach (var row in r.Simulation)
        {
            // A run without stats already has its unmeasured rows from the loops above, so none is
            // added here.
            if (row.Stats == null || row.Cars > 0) continue;
            // Gen 0 collections are shown in the measured text but do not count against the
            // budget.
            int late = row.Stats.Gen1 + row.Stats.Gen2;
            b.Add(new BudgetRow
            {
                Name = $"{row.Name}: no gen 1 or 2 collections",
                Limit = "0",
                Measured = $"gen0 {row.Stats.Gen0}, gen1 {row.Stats.Gen1}, gen2 {row.Stats.Gen2} ({F(row.Stats.GcPerMinute)}/min)",
                Passed = late == 0,
            });
        }

        var k1 = r.Simulation.Find(s => s.Cars == 1000 && s.Stats != null);
        var k5 = r.Simulation.Find(s => s.Cars == 5000 && s.Stats != null);
        // True only when both cities have figures and the divisor is above zero; the
        // null-forgiving marks below depend on it.
        bool sizes = k1 != null && k5 != null && k1.MicrosPerCar > 0;
        // Judged round by round where the rounds were kept; the whole runs' means are shown beside it.
        var g = r.CarGrowth;
        // The median of the rounds wins when there is one. Otherwise the means decide: 2.0 us per
        // car at 1,000 and 2.3 at 5,000 give 1.15 x, which passes. With neither, growth is null
        // and the row has no verdict. The CPU time figure is only displayed.
        double? growth = g != null ? g.Median : sizes ? k5!.MicrosPerCar / k1!.MicrosPerCar : null;
        b.Add(new BudgetRow
        {
            Name = "cost per car, 5,000 against 1,000",
            Limit = $"<= {F(CarGrowth)} x",
            Measured = growth is not double x ? "-"
                : g != null ? $"{F(x)} x, median of {g.Rounds} rounds ({F(g.Lowest)} to {F(g.Highest)})"
                    + (r.CarGrowthCpu is { } c ? $"; by thread CPU time {F(c.Median)} x ({F(c.Lowest)} to {F(c.Highest)})" : "")
                    + (sizes ? $"; means {F(k5!.MicrosPerCar)} against {F(k1!.MicrosPerCar)} us per car" : "")
                : $"{F(x)} x ({F(k5!.MicrosPerCar)} against {F(k1!.MicrosPerCar)} us per car)",
            Passed = growth is double y ? y <= CarGrowth : null,
        });

        // One unmeasured row stands in for the missing levels, so the budget does not vanish from
        // the table. Its note is the first one starting with "drawing", such as the failure that
        // Section records, or null if there is none.
        if (r.Drawing.Count == 0)
            b.Add(new BudgetRow { Name = "drawing per frame", Limit = $"<= {F(DrawMs)} ms", Measured = "-", Note = r.Notes.Find(n => n.StartsWith("drawing", StringComparison.Ordinal)) });
        foreach (var row in r.Drawing)
        {
            string name = $"{row.Name} at {row.Width}x{row.Height}";
            // Both figures must hold: a median of 8 ms with a p99 of 18 ms fails.
            b.Add(new BudgetRow
            {
                Name = $"{name}: drawing, median and p99",
                Limit = $"<= {F(DrawMs)} ms",
                Measured = row.Stats == null ? "-" : $"{F(row.Stats.MedianMs, " ms")}, p99 {F(row.Stats.P99Ms, " ms")}",
                Passed = row.Stats == null ? null : row.Stats.MedianMs <= DrawMs && row.Stats.P99Ms <= DrawMs,
                Note = row.Stats == null ? row.Note : null,
            });
            if (row.Stats == null) continue;
            // Counts allocating frames whole, with no library share set apart as in the simulation
            // rows.
            b.Add(new BudgetRow
            {
                Name = $"{name}: no managed bytes in drawing",
                Limit = "0 frames allocate",
                Measured = $"{row.Stats.FramesAllocating} of {row.Stats.Frames} frames allocate; largest {row.Stats.MaxBytesInAFrame} B",
                Passed = row.Stats.FramesAllocating == 0,
            });
        }
        // Comes as a finished row with its own verdict, so it is only put in its place among the
        // others.
        if (r.SamePicture != null) b.Add(r.SamePicture);

        foreach (var bl in r.Baselines)
        {
            if (!bl.Budgeted) continue;
            // Ratio is 0 when there is no bare time, and 0 would pass the limit, so BareMs is
            // checked first and the verdict stays null.
            b.Add(new BudgetRow
            {
                Name = $"engine / bare: {bl.Name}",
                Limit = $"<= {F(Overhead)} x",
                Measured = bl.BareMs > 0 ? $"{F(bl.Ratio)} x ({F(bl.EngineMs)} against {F(bl.BareMs)} ms)" : "-",
                Passed = bl.BareMs > 0 ? bl.Ratio <= Overhead : null,
                Note = bl.Note,
            });
        }

        b.Add(new BudgetRow
        {
            Name = "first frame after process start",
            Limit = $"<= {F(FirstFrameMs)} ms",
            Measured = r.FirstFrameMs is double ff ? F(ff, " ms") : "-",
            Passed = r.FirstFrameMs is double f2 ? f2 <= FirstFrameMs : null,
            Note = r.FirstFrameNote,
        });

        // Find returns the first match, so later loads of the same scene in this process do not
        // affect the verdict.
        var gp = r.Loads.Find(l => l.Scene == "GamePlay");
        b.Add(new BudgetRow
        {
            Name = "\"GamePlay\" load and 2 frames, headless, first",
            Limit = $"<= {F(GamePlayLoadMs)} ms",
            Measured = gp == null ? "-" : F(gp.Ms, " ms"),
            Passed = gp == null ? null : gp.Ms <= GamePlayLoadMs,
            Note = gp?.Note,
        });
        // Judged per drawn level against the same limit as the headless load; a level whose load
        // was not timed shows "-" and gets no verdict.
        foreach (var row in r.Drawing)
        {
            if (row.Stats == null) continue;
            b.Add(new BudgetRow
            {
                Name = $"{row.Name} at {row.Width}x{row.Height}: load and 2 frames, drawn",
                Limit = $"<= {F(GamePlayLoadMs)} ms",
                Measured = row.LoadMs is double ms ? F(ms, " ms") : "-",
                Passed = row.LoadMs is double m2 ? m2 <= GamePlayLoadMs : null,
            });
        }
    }
}
