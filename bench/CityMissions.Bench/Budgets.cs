using System.Globalization;

namespace CityMissions.Bench;

/// <summary>The performance budgets, checked against what one run measured.</summary>
public static class Budgets
{
    public const double SimulationP99Ms = 1.0;
    public const double CarGrowth = 1.2;
    public const double DrawMs = 16.7;
    public const double Overhead = 1.25;
    public const double FirstFrameMs = 1000;
    public const double GamePlayLoadMs = 200;

    private static string F(double v, string unit = "") => v.ToString(v < 10 ? "0.000" : "0.0", CultureInfo.InvariantCulture) + unit;

    public static void Evaluate(BenchReport r)
    {
        var b = r.Budgets;
        foreach (var row in r.Simulation)
        {
            if (row.Cars > 0) continue;
            if (row.Stats == null)
            {
                b.Add(new BudgetRow { Name = $"{row.Name}: no managed bytes per frame", Limit = "0 B", Measured = "-", Note = row.Note });
                continue;
            }
            double library = row.Stats.PhysicsLibraryBytesPerFrame;
            double ours = row.Stats.BytesPerFrame - library;
            // Steady play: the frames between events. A frame that switches a level's objects on
            // (new fixtures) or starts a sequence may allocate once; more than 1 in 100 is not steady.
            int allocating = row.Stats.OurFramesAllocating;
            bool steady = allocating <= row.Stats.Frames / 100;
            b.Add(new BudgetRow
            {
                Name = $"{row.Name}: no managed bytes per frame, steady play",
                Limit = "0 B in 99% of frames",
                Measured = $"{allocating} of {row.Stats.Frames} frames allocate; mean {F(ours, " B")}, largest {row.Stats.OurMaxBytesInAFrame} B",
                Passed = steady,
                Note = library > 0 ? $"physics library, new contacts: {F(library, " B")} per frame, reported apart" : null,
            });
        }
        foreach (var row in r.Simulation)
        {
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
            if (row.Stats == null || row.Cars > 0) continue;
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
        b.Add(new BudgetRow
        {
            Name = "cost per car, 5,000 against 1,000",
            Limit = $"<= {F(CarGrowth)} x",
            Measured = k1 != null && k5 != null && k1.MicrosPerCar > 0
                ? $"{F(k5.MicrosPerCar / k1.MicrosPerCar)} x ({F(k5.MicrosPerCar)} against {F(k1.MicrosPerCar)} us per car)" : "-",
            Passed = k1 != null && k5 != null && k1.MicrosPerCar > 0 ? k5.MicrosPerCar / k1.MicrosPerCar <= CarGrowth : null,
        });

        if (r.Drawing.Count == 0)
            b.Add(new BudgetRow { Name = "drawing per frame at 1280x720", Limit = $"<= {F(DrawMs)} ms", Measured = "-", Note = r.Notes.Find(n => n.StartsWith("drawing", StringComparison.Ordinal)) });
        foreach (var row in r.Drawing)
            b.Add(new BudgetRow
            {
                Name = $"{row.Name}: drawing per frame (median)",
                Limit = $"<= {F(DrawMs)} ms",
                Measured = row.Stats == null ? "-" : $"{F(row.Stats.MedianMs, " ms")} (p99 {F(row.Stats.P99Ms, " ms")})",
                Passed = row.Stats == null ? null : row.Stats.MedianMs <= DrawMs,
                Note = row.Note,
            });

        foreach (var bl in r.Baselines)
        {
            if (!bl.Budgeted) continue;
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

        var gp = r.Loads.Find(l => l.Scene == "GamePlay");
        b.Add(new BudgetRow
        {
            Name = "\"GamePlay\" load (first in the process)",
            Limit = $"<= {F(GamePlayLoadMs)} ms",
            Measured = gp == null ? "-" : F(gp.Ms, " ms"),
            Passed = gp == null ? null : gp.Ms <= GamePlayLoadMs,
            Note = gp?.Note,
        });
    }
}
