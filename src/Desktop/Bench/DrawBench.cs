/*
 * Benchmarks drawing level by level in one window and writes the results into a BenchReport. Run
 * checks for a display, opens the window, and calls Level for each level with a texture cache and
 * font set shared by them all. Level steps the game, times the drawing of each frame, and for one
 * level also has BareRaylibLoop draw the same shapes for comparison. Problems become notes or rows
 * in the report, so one failing level does not stop the others.
 */
using System.Diagnostics;
using System.Numerics;
using CityMissions.Engine;
using Raylib_cs;

namespace CityMissions.Desktop.Bench;

/// <summary>
/// Drawing per frame in a real 1280x720 window, without vsync or a frame cap: each level's 3D view,
/// widgets and GUI labels, timed from the start of drawing to the buffer swap. The game steps
/// between drawn frames untimed. Then a bare loop draws one level's shapes with the library alone.
/// </summary>
public static class DrawBench
{
    /// <summary>
    /// Frames drawn before counting starts, so first-use costs such as loading and compilation stay
    /// out of the figures.
    /// </summary>
    private const int WarmFrames = 60;
    private const int Frames = 300;
    public const int BareLevel = 0;

    public static void Run(BenchReport report)
    {
        // Must come before InitWindow, which can end the process when there is no display.
        if (!DisplayProbe.CanOpenDisplay())
        {
            report.Notes.Add("drawing not measured: no display (run the benchmark under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(GameWindow.DefaultWidth, GameWindow.DefaultHeight, GameWindow.Title + " benchmark");
        if (!Raylib.IsWindowReady())
        {
            report.Notes.Add("drawing not measured: the window did not open");
            return;
        }
        // Zero removes the frame cap; otherwise EndDrawing would wait and the wait would be
        // counted as drawing time.
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);
        var textures = new TextureCache();
        var fonts = new FontSet(FontSet.FindSystemFont());
        try
        {
            for (int n = 0; n < SimulationBench.Levels; n++)
            {
                try
                {
                    report.Drawing.Add(Level(n, textures, fonts, report));
                }
                catch (Exception e)
                {
                    // The failed level still gets a row, with the error as its note, and the loop
                    // goes on.
                    report.Drawing.Add(new DrawRow { Name = "Level " + n, Note = $"failed: {e.GetType().Name}: {e.Message}" });
                }
            }
        }
        finally
        {
            // Fonts and textures live in the window's graphics context, so they are released
            // before it closes.
            fonts.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Returns a row with only a note if the level cannot be prepared. Otherwise it runs 360
    /// frames, of which the last 300 count.
    /// </summary>
    private static DrawRow Level(int n, TextureCache textures, FontSet fonts, BenchReport report)
    {
        var host = SimulationBench.PrepareLevel(n, out var why);
        if (host == null) return new DrawRow { Name = "Level " + n, Note = why };
        var runtime = host.Runtime;
        using var scene = new SceneRenderer(textures);
        var widgets = new WidgetPainter(fonts, textures);
        var gui = new ScreenGuiPainter(fonts);
        var view = CanvasView.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var s = new FrameSampler(Frames);
        long calls = 0;
        for (int i = 0; i < WarmFrames + Frames; i++)
        {
            // Steps the game before the clock and allocation counter are read, so neither includes
            // game logic.
            host.Step();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(SceneRenderer.Sky);
            scene.Draw(runtime);
            widgets.Draw(runtime, view, Raylib.GetTime());
            runtime.Gui(gui);
            Raylib.EndDrawing();
            long t1 = Stopwatch.GetTimestamp();
            // Starts the sampler at the end of the first counted frame, just before that frame is
            // added.
            if (i == WarmFrames) s.Start();
            if (i < WarmFrames) continue;
            s.Add(t1 - t0, GC.GetAllocatedBytesForCurrentThread() - b0);
            calls += scene.DrawCalls;
        }
        s.Stop();
        var stats = s.Summarize();
        // Runs after the sampler has stopped, on the same runtime as the last step left it, so
        // both figures concern the same level in the same window.
        if (n == BareLevel)
        {
            var bare = BareRaylibLoop.Measure(runtime, WarmFrames, Frames);
            report.Baselines.Add(new BaselineRow
            {
                Name = $"drawing: level {n}",
                EngineMs = stats.MedianMs,
                BareMs = bare.MedianMs,
                Note = "bare: the level's shapes, statics merged, no shader, widgets or labels",
            });
        }
        // The calls were summed over counted frames only, so 45,000 calls over 300 frames give
        // 150.
        return new DrawRow { Name = "Level " + n, Stats = stats, DrawCallsPerFrame = (double)calls / Frames };
    }
}
