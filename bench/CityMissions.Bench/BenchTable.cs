/*
 * Lays a finished BenchReport out as aligned text, from frame times through drawing, loads and
 * baselines to the budget verdicts and notes. It only reads the report, so Budgets.Evaluate must
 * have added its rows before Print is called. Table rows go through Row, which formats in the
 * invariant culture, while Ms and Pair turn missing figures into "-". A table's heading and data
 * rows repeat the same column widths, so change them together.
 */
using System.Globalization;

namespace CityMissions.Bench;

/// <summary>Prints a run's figures as plain-text tables.</summary>
public static class BenchTable
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void Print(BenchReport r, TextWriter w)
    {
        w.WriteLine($"City Missions benchmark, {r.StartedUtc:yyyy-MM-dd HH:mm} UTC, {r.Machine}");
        w.WriteLine();
        Frames(w, "Simulation per frame, headless (ms; bytes = managed bytes allocated per frame)", r.Simulation, extraCar: true);
        // The bare stress rows have a cost per car set, but this table leaves it out.
        Frames(w, "Physics alone, one step per frame", r.Physics, extraCar: false);

        w.WriteLine("Drawing per frame in a window while each level plays (ms; load = the load and its next two frames, stepped and drawn)");
        if (r.Drawing.Count == 0) w.WriteLine("  (not measured)");
        else
        {
            // view CPU and triangles are medians too: the drawing thread's own work, whatever the machine's load.
            Row(w, "  {0,-10} {1,10} {2,7} {3,8} {4,8} {5,8} {6,6} {7,8} {8,9} {9,8} {10,9}  {11}", "level", "size", "frames", "median", "p99", "max", "calls", "view CPU", "triangles", "load", "peak RSS", "note");
            // A level without stats still gets its line, with "-" for the times, and its note can
            // say why.
            foreach (var d in r.Drawing)
                Row(w, "  {0,-10} {1,10} {2,7} {3,8} {4,8} {5,8} {6,6} {7,8} {8,9} {9,8} {10,9}  {11}", d.Name, $"{d.Width}x{d.Height}", d.Stats?.Frames.ToString(Inv) ?? "-",
                    Ms(d.Stats?.MedianMs), Ms(d.Stats?.P99Ms), Ms(d.Stats?.MaxMs), d.DrawCallsPerFrame.ToString("0", Inv), Ms(d.ViewCpuMs), d.Triangles.ToString(Inv), Ms(d.LoadMs),
                    d.PeakRssMiB is double m ? m.ToString("0", Inv) + " MiB" : "-", d.Note ?? "");
            w.WriteLine();
            w.WriteLine($"What the 3D view fills per frame, counted (not timed) in 1 measured frame in {DrawingProbe.CountEvery}: pixels in screens, shaded / covered (covered = every pixel its triangles reach, hidden ones too)");
            var parts = Enum.GetNames<DrawPart>();
            // The parts are joined into one argument, 13 characters each, so a new DrawPart member
            // gets its column in heading and rows without a format change. A pair such as "1.25 /
            // 3.40" takes 11.
            Row(w, "  {0,-10} {1,10} {2,13}  {3}", "level", "size", "all", string.Join("  ", parts.Select(p => $"{p,13}")));
            foreach (var d in r.Drawing)
                Row(w, "  {0,-10} {1,10} {2,13}  {3}", d.Name, $"{d.Width}x{d.Height}", Pair(d.ShadedScreens, d.CoveredScreens),
                    string.Join("  ", parts.Select(p => $"{Pair(d.ShadedByPart?.GetValueOrDefault(p), d.CoveredByPart?.GetValueOrDefault(p)),13}")));
        }
        w.WriteLine();

        w.WriteLine("Start-up and scene loads");
        Row(w, "  {0,-30} {1,10}  {2}", "process start to first frame", r.FirstFrameMs is double f ? Ms(f) + " ms" : "-", r.FirstFrameNote ?? "");
        foreach (var l in r.Loads) Row(w, "  {0,-30} {1,10}  {2}", "load " + l.Scene, Ms(l.Ms) + " ms", l.Note ?? "");
        w.WriteLine();

        w.WriteLine("Baselines, measured in turns in this run (mean ms per frame)");
        Row(w, "  {0,-34} {1,9} {2,9} {3,8}  {4}", "what", "engine", "bare", "ratio", "note");
        foreach (var b in r.Baselines)
            Row(w, "  {0,-34} {1,9} {2,9} {3,8}  {4}", b.Name, Ms(b.EngineMs), Ms(b.BareMs), b.BareMs > 0 ? b.Ratio.ToString("0.00", Inv) + "x" : "-", b.Note ?? "");
        w.WriteLine();

        w.WriteLine("Budgets");
        foreach (var b in r.Budgets)
        {
            // Null is a third outcome, not measured, and must not read as a failure.
            string verdict = b.Passed switch { true => "PASS", false => "FAIL", null => "----" };
            Row(w, "  {0}  {1,-46} {2,-12} {3}", verdict, b.Name, b.Limit, b.Measured);
            if (b.Note != null) Row(w, "        {0}", b.Note);
        }
        // The text is passed as an argument, not as the format, so braces in an exception message
        // are printed and not parsed.
        foreach (var n in r.Notes) Row(w, "note: {0}", n);
    }

    /// <summary>
    /// Both counts are needed; with either one missing the pair prints as "-".
    /// </summary>
    private static string Pair(double? shaded, double? covered) =>
        shaded is double a && covered is double b ? a.ToString("0.00", Inv) + " / " + b.ToString("0.00", Inv) : "-";

    private static void Frames(TextWriter w, string title, List<SimulationRow> rows, bool extraCar)
    {
        w.WriteLine(title);
        Row(w, "  {0,-26} {1,7} {2,8} {3,8} {4,8} {5,8} {6,10} {7,13} {8,9}  {9}", "run", "frames", "median", "mean", "p99", "max", "bytes", "gc 0/1/2", "gc/min", extraCar ? "us/car  note" : "note");
        foreach (var s in rows)
        {
            var st = s.Stats;
            // Shares the last column with the note, so it brings its own two spaces as a gap and
            // is empty for rows without cars.
            string perCar = s.Cars > 0 && extraCar && st != null ? s.MicrosPerCar.ToString("0.000", Inv) + "  " : "";
            if (st == null)
            {
                // Nothing was measured, so the note moves up beside the dash instead of standing
                // behind empty columns.
                Row(w, "  {0,-26} {1,7}  {2}", s.Name, "-", s.Note ?? "");
                continue;
            }
            Row(w, "  {0,-26} {1,7} {2,8} {3,8} {4,8} {5,8} {6,10} {7,13} {8,9}  {9}{10}", s.Name, st.Frames, Ms(st.MedianMs), Ms(st.MeanMs), Ms(st.P99Ms), Ms(st.MaxMs),
                st.BytesPerFrame.ToString("0.#", Inv), $"{st.Gen0}/{st.Gen1}/{st.Gen2}", st.GcPerMinute.ToString("0.##", Inv), perCar, s.Note ?? "");
            // These bytes are already counted in the row above, not on top of it; the line appears
            // only when there are some.
            if (st.PhysicsLibraryBytesPerFrame is double pb && pb > 0)
                Row(w, "  {0,-26} {1,7} {2,8} {3,8} {4,8} {5,8} {6,10}  {7}", "  of which physics library", "", "", "", "", "", pb.ToString("0.#", Inv), "new contacts");
        }
        w.WriteLine();
    }

    /// <summary>
    /// Three decimals below 10 and two from there on: 0.4567 prints as "0.457" and 16.7 as "16.70".
    /// </summary>
    private static string Ms(double? v) => v is double d ? d.ToString(d < 10 ? "0.000" : "0.00", Inv) : "-";

    /// <summary>
    /// Column widths pad but do not cut, so an overlong name pushes the rest of its line to the
    /// right. The trim removes the padding left by an empty last column.
    /// </summary>
    private static void Row(TextWriter w, string format, params object[] args) => w.WriteLine(string.Format(Inv, format, args).TrimEnd());
}
