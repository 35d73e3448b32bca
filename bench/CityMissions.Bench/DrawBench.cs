using System.Diagnostics;
using System.Numerics;
using CityMissions.Engine;
using Raylib_cs;

namespace CityMissions.Bench;

/// <summary>
/// Drawing per frame in a real 1280x720 window, without vsync or a frame cap: each level's 3D view,
/// widgets and GUI labels, timed from the start of drawing to the buffer swap. The game steps
/// between drawn frames untimed. Then a bare loop draws one level's shapes with the library alone.
/// </summary>
public static class DrawBench
{
    private const int WarmFrames = 60;
    private const int Frames = 300;
    public const int BareLevel = 0;

    public static void Run(BenchReport report)
    {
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
                    report.Drawing.Add(new DrawRow { Name = "Level " + n, Note = $"failed: {e.GetType().Name}: {e.Message}" });
                }
            }
        }
        finally
        {
            fonts.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
    }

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
        for (int i = 0; i < WarmFrames; i++) DrawOne(host, scene, widgets, gui, view, null);
        BareRaylibLoop? bare = n == BareLevel ? new BareRaylibLoop(runtime) : null;
        var bareSampler = new FrameSampler(Frames);
        var viewOnly = new FrameSampler(Frames);
        try
        {
            bare?.Draw(new FrameSampler(WarmFrames), WarmFrames);
            // In turns with the bare loop, so both see the same machine.
            const int Turn = 30;
            for (int done = 0; done < Frames; done += Turn)
            {
                for (int i = 0; i < Turn && done + i < Frames; i++) calls += DrawOne(host, scene, widgets, gui, view, s);
                if (bare == null) continue;
                bare.Draw(bareSampler, Math.Min(Turn, Frames - done));
                for (int i = 0; i < Turn && done + i < Frames; i++) DrawOne(host, scene, null, null, view, viewOnly);
            }
        }
        finally
        {
            bare?.Dispose();
        }
        var stats = s.Summarize();
        if (bare != null)
        {
            var only = viewOnly.Summarize();
            report.Baselines.Add(new BaselineRow
            {
                Name = $"drawing: level {n}",
                EngineMs = stats.MeanMs,
                BareMs = bareSampler.Summarize().MeanMs,
                Note = "bare: the level's shapes, statics merged, the same lit, fogged shader; no widgets or labels",
            });
            report.Baselines.Add(new BaselineRow
            {
                Name = $"drawing: level {n}, 3D view only",
                EngineMs = only.MeanMs,
                BareMs = bareSampler.Summarize().MeanMs,
                Note = "the engine without its widgets and labels: the same picture as the bare loop",
                Budgeted = false,
            });
        }
        return new DrawRow { Name = "Level " + n, Stats = stats, DrawCallsPerFrame = (double)calls / Frames };
    }

    /// <summary>One game frame, untimed, then one drawn frame, timed into the sampler; returns the draw calls.</summary>
    private static int DrawOne(HeadlessHost host, SceneRenderer scene, WidgetPainter? widgets, ScreenGuiPainter? gui, CanvasView view, FrameSampler? s)
    {
        var runtime = host.Runtime;
        host.Step();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(SceneRenderer.Sky);
        scene.Draw(runtime);
        widgets?.Draw(runtime, view, Raylib.GetTime());
        if (gui != null) runtime.Gui(gui);
        Raylib.EndDrawing();
        long t1 = Stopwatch.GetTimestamp();
        s?.Add(t1 - t0, GC.GetAllocatedBytesForCurrentThread() - b0);
        return scene.DrawCalls;
    }
}
