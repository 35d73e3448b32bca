using Raylib_cs;

namespace CityMissions.Bench;

/// <summary>
/// Drawing in a real window, without vsync or a frame cap, while each level's scenario drives its
/// route (idle play after the intro where a level has none): the 3D view, widgets and GUI labels,
/// timed from the start of drawing to the buffer swap, at 1280x720 and 1920x1080. First the bare
/// loop draws one level's picture with the library alone, in turns with the engine.
/// </summary>
public static class DrawBench
{
    private const int WarmFrames = 60;
    private const int BareFrames = 300;
    private const int MaxFrames = 300;
    public const int BareLevel = 0;

    /// <summary>Window sizes and how many game frames pass per drawn frame (fewer drawn at the larger size, to keep the run short).</summary>
    public static readonly (int Width, int Height, int Every)[] Sizes = { (1280, 720, 5), (1920, 1080, 10) };

    public static void Run(BenchReport report)
    {
        if (!DisplayProbe.CanOpenDisplay())
        {
            report.Notes.Add("drawing not measured: no display (run the benchmark under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        // The renderer set up as the game's window sets it up.
        RendererThreads.Choose();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Sizes[0].Width, Sizes[0].Height, GameWindow.Title + " benchmark");
        if (!Raylib.IsWindowReady())
        {
            report.Notes.Add("drawing not measured: the window did not open");
            return;
        }
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);
        report.Notes.Add(RendererInfo.Describe());
        // Run alone, as in a quick look, the code is compiled first too, as the window does while the player is in the menus.
        _ = SimulationBench.WarmUp();
        var textures = new TextureCache();
        var fonts = new FontSet(FontSet.FindSystemFont());
        // One city on the GPU for every level, as the window keeps it from one level to the next.
        var statics = new StaticBatcher();
        try
        {
            try
            {
                Bare(report, textures, fonts);
            }
            catch (Exception e)
            {
                report.Notes.Add($"bare drawing loop failed: {e.GetType().Name}: {e.Message}");
            }
            foreach (var (w, h, every) in Sizes)
            {
                Raylib.SetWindowSize(w, h);
                for (int i = 0; i < 3; i++) { Raylib.BeginDrawing(); Raylib.EndDrawing(); }
                string? sizeNote = Raylib.GetRenderWidth() == w && Raylib.GetRenderHeight() == h ? null
                    : $"the window is {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, not {w}x{h}";
                for (int n = 0; n < SimulationBench.Levels; n++)
                {
                    try
                    {
                        var row = Level(n, every, textures, fonts, statics, w * h) with { Width = w, Height = h };
                        report.Drawing.Add(sizeNote == null ? row : row with { Note = sizeNote + "; " + row.Note });
                    }
                    catch (Exception e)
                    {
                        report.Drawing.Add(new DrawRow { Name = "Level " + n, Width = w, Height = h, Note = $"failed: {e.GetType().Name}: {e.Message}" });
                    }
                }
            }
        }
        finally
        {
            statics.Dispose();
            fonts.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static DrawRow Level(int n, int every, TextureCache textures, FontSet fonts, StaticBatcher statics, int screen)
    {
        using var fill = new FillCount();
        PeakMemory.Reset();
        int kept = statics.GroupsKept, made = statics.GroupsMade;
        using var scene = new SceneRenderer(textures, statics);
        var widgets = new WidgetPainter(fonts, textures);
        var gui = new ScreenGuiPainter(fonts);
        var scenario = LevelScenarios.Find(n);
        var timeline = DrawTimeline.Folder != null ? new DrawTimeline(MaxFrames) : null;
        HeadlessHost? host;
        DrawingProbe probe;
        string note;
        if (scenario != null)
        {
            host = BenchGame.Create();
            // Started as the window starts a game: the art drawn on workers, shape textures uploaded ahead.
            _ = host.Runtime.Assets.DrawTexturesAhead();
            probe = new DrawingProbe(host, scene, widgets, gui, every, MaxFrames) { Timeline = timeline, Textures = textures, Fill = fill }.WithPreloader(textures);
            host.Probe = probe;
            var errors = new StringWriter();
            var commands = host.Runtime.Services.Get<ScenarioCommands>() ?? new ScenarioCommands();
            int rc = new ScenarioRunner(host, commands, TextWriter.Null, errors).RunFile(scenario);
            note = $"playing {Path.GetFileName(scenario)}, 1 frame in {every} drawn";
            if (probe.ArtUploads > 0) note += string.Create(System.Globalization.CultureInfo.InvariantCulture, $"; the menus held {probe.ArtHeldMs:0} ms while {probe.ArtUploads} shape textures went up ahead");
            // Honest about what moved out of the load: the collection made while the loading card was up.
            if (host.Runtime.Scenes.AheadMilliseconds > 0) note += string.Create(System.Globalization.CultureInfo.InvariantCulture, $"; the collection ahead, under the loading card, took {host.Runtime.Scenes.AheadMilliseconds:0.0} ms");
            if (rc != ScenarioRunner.Passed) note += $" (did not pass: {errors.ToString().Split('\n')[0].Trim()})";
        }
        else
        {
            host = SimulationBench.PrepareLevel(n, out var why);
            if (host == null) return new DrawRow { Name = "Level " + n, Note = why };
            probe = new DrawingProbe(host, scene, widgets, gui, 1, MaxFrames) { Timeline = timeline, Textures = textures, Fill = fill };
            host.Probe = probe;
            host.RunFrames(600);
            note = "idle after the intro (no scenario)";
        }
        probe.Dispose();
        var stats = probe.Sampler.Summarize();
        var (viewCpu, triangles) = probe.Medians();
        if (timeline != null)
        {
            Directory.CreateDirectory(DrawTimeline.Folder!);
            timeline.Write(Path.Combine(DrawTimeline.Folder!, $"level{n}-{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}.csv"));
        }
        var row = new DrawRow
        {
            Name = "Level " + n,
            Stats = stats,
            DrawCallsPerFrame = stats.Frames > 0 ? (double)probe.DrawCalls / stats.Frames : 0,
            ShadedScreens = Screens(fill.Shaded.Sum(), fill.Frames, screen),
            CoveredScreens = Screens(fill.Covered.Sum(), fill.Frames, screen),
            ShadedByPart = ByPart(fill.Shaded, fill.Frames, screen),
            CoveredByPart = ByPart(fill.Covered, fill.Frames, screen),
            ViewCpuMs = viewCpu,
            Triangles = triangles,
            LoadMs = probe.LoadMs,
            PeakRssMiB = PeakMemory.PeakMiB(),
            Note = note + string.Create(System.Globalization.CultureInfo.InvariantCulture, $"; the load's own step {probe.LoadStepMs:0.0} ms")
                + $"; city blocks merged {statics.GroupsMade - made}, kept from before {statics.GroupsKept - kept}"
                + (probe.LoadBytes > 0 ? $"; the load's draws allocated {probe.LoadBytes} B" : "")
                + (stats.FramesAllocating > 0 ? $"; allocated by the 3D view {probe.SceneBytes} B, widgets {probe.WidgetBytes} B, labels {probe.GuiBytes} B" : ""),
        };
        // The next level is another game with textures of its own; a player's window holds one.
        textures.Release(host.Runtime.Assets);
        return row;
    }

    private static double? Screens(long pixels, int frames, int screen) => frames > 0 ? (double)pixels / frames / screen : null;

    private static Dictionary<string, double>? ByPart(long[] pixels, int frames, int screen)
    {
        if (frames == 0) return null;
        var parts = new Dictionary<string, double>();
        foreach (var part in Enum.GetValues<DrawPart>()) parts[part.ToString()] = Screens(pixels[(int)part], frames, screen) ?? 0;
        return parts;
    }

    /// <summary>The engine and the bare loop draw the same level, first one picture each to compare, then in turns.</summary>
    private static void Bare(BenchReport report, TextureCache textures, FontSet fonts)
    {
        var host = SimulationBench.PrepareLevel(BareLevel, out var why);
        if (host == null)
        {
            report.Notes.Add("bare drawing loop not run: " + why);
            return;
        }
        host.RunFrames(300);
        var runtime = host.Runtime;
        using var scene = new SceneRenderer(textures);
        var widgets = new WidgetPainter(fonts, textures);
        var gui = new ScreenGuiPainter(fonts);
        var full = new DrawingProbe(host, scene, widgets, gui, 1, BareFrames, runtime.CurrentScene?.Name ?? "GamePlay");
        var viewOnly = new DrawingProbe(host, scene, null, null, 1, BareFrames, runtime.CurrentScene?.Name ?? "GamePlay");
        for (int i = 0; i < WarmFrames; i++) { host.Probe = full; host.Step(); }
        full.Sampler.Clear();

        using var bare = new BareRaylibLoop(runtime, textures);
        var (same, total) = ComparePictures(bare.SkyColor, () => scene.Draw(runtime), bare.DrawView);
        var bareSampler = new FrameSampler(BareFrames);
        bare.Draw(new FrameSampler(WarmFrames), WarmFrames);
        // In turns, so both see the same machine.
        const int Turn = 30;
        for (int done = 0; done < BareFrames; done += Turn)
        {
            int k = Math.Min(Turn, BareFrames - done);
            host.Probe = full;
            host.RunFrames(k);
            bare.Draw(bareSampler, k);
            host.Probe = viewOnly;
            host.RunFrames(k);
        }
        host.Probe = null;
        double bareMs = bareSampler.Summarize().MeanMs;
        report.Baselines.Add(new BaselineRow
        {
            Name = $"drawing: level {BareLevel}",
            EngineMs = full.Sampler.Summarize().MeanMs,
            BareMs = bareMs,
            Note = "bare: the level's shapes, statics merged, one call per moving shape, the same shaders, textures and hour; no widgets or labels",
        });
        report.Baselines.Add(new BaselineRow
        {
            Name = $"drawing: level {BareLevel}, 3D view only",
            EngineMs = viewOnly.Sampler.Summarize().MeanMs,
            BareMs = bareMs,
            Note = "the engine without its widgets and labels: the same picture as the bare loop",
            Budgeted = false,
        });
        report.SamePicture = new BudgetRow
        {
            Name = "bare loop draws the engine's 3D picture",
            Limit = "<= 0.1% of pixels differ",
            Measured = $"{total - same} of {total} pixels differ",
            Passed = total > 0 && total - same <= total / 1000,
        };
    }

    /// <summary>Draws one frame with each and counts the pixels that come out identical.</summary>
    private static unsafe (long Same, long Total) ComparePictures(Color sky, Action a, Action b)
    {
        var ia = Capture(sky, a);
        var ib = Capture(sky, b);
        try
        {
            if (ia.Width != ib.Width || ia.Height != ib.Height) return (0, 0);
            long total = (long)ia.Width * ia.Height, same = 0;
            var pa = (uint*)ia.Data;
            var pb = (uint*)ib.Data;
            for (long i = 0; i < total; i++) if (pa[i] == pb[i]) same++;
            if (same != total)
            {
                var dir = Path.GetTempPath();
                Raylib.ExportImage(ia, Path.Combine(dir, "citymissions-bench-engine.png"));
                Raylib.ExportImage(ib, Path.Combine(dir, "citymissions-bench-bare.png"));
            }
            return (same, total);
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }

    private static Image Capture(Color sky, Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(sky);
        draw();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }
}
