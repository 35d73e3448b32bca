using System.Diagnostics;
using System.Runtime.InteropServices;
using CityMissions.Desktop.Audio;
using CityMissions.Desktop.Headless;
using CityMissions.Desktop.Recording;
using CityMissions.Desktop.Rendering;
using CityMissions.Engine.Ads;
using CityMissions.Engine.Platform;
using CityMissions.Engine.Recording;
using CityMissions.Engine.Runtime;
using CityMissions.Engine.Scenes;
using CityMissions.Engine.Storage;
using CityMissions.Game.Shell;
using CityMissions.Game;
using CityMissions.Kits.Ads;
using Raylib_cs;

namespace CityMissions.Desktop.Window;

/// <summary>The desktop window: one game frame and one drawn frame per loop, until closed or quit.</summary>
public sealed class GameWindow
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "City Missions";

    /// <summary>Compiles the game's code on workers while the menus are up, so that a first play runs as smoothly as a later one.</summary>
    public static Task<CodeWarmup.Outcome> WarmUpCode() =>
        CodeWarmup.Start(typeof(GameWindow).Assembly, typeof(GameBoot).Assembly, typeof(Kits.Vehicles.Vehicle).Assembly);

    public static int Run(LaunchOptions options)
    {
        var started = Stopwatch.StartNew();
        // Before any worker starts: it changes the process's environment.
        RendererThreads.Choose();
        // The font's atlases are drawn on other cores while the store, the game and the window open.
        var fontJob = FontSet.Start();
        if (options.ReplayFile != null) return Replay(options, options.ReplayFile, started, fontJob);
        return Run(options, started, fontJob, null);
    }

    private static int Replay(LaunchOptions options, string file, Stopwatch started, FontAtlasJob fontJob)
    {
        ReplayStart start;
        try
        {
            start = ReplayStart.Open(file, Console.Error);
        }
        catch (RecordingFormatException e)
        {
            Console.Error.WriteLine($"replay {file}: refused: {e.Message}");
            return HeadlessReplay.Refused;
        }
        int code = Run(options, started, fontJob, start);
        if (code != 0) return code;
        bool parted = start.Replayer.Mismatch != null;
        (parted ? Console.Error : Console.Out).WriteLine(start.Outcome(file));
        return parted ? HeadlessReplay.Parted : HeadlessReplay.Matched;
    }

    /// <param name="Booted">Whether the first scene opened; when not, <paramref name="Problem"/> says why if it was not said already.</param>
    private readonly record struct MadeGame(PreferenceStore? Store, GameRuntime Runtime, DesktopPlatformServices Platform, RaylibAudioOutput? Audio,
        bool Booted, string? Problem, long StoreMs, long SettingsMs, long MadeMs, long BootMs);

    /// <summary>
    /// The saves, the settings, the game, its sound and its first scene, made on a worker while the
    /// window opens (none of it draws). A data folder held by another copy of the game throws
    /// <see cref="DataFolderInUseException"/>.
    /// </summary>
    private static MadeGame MakeGame(LaunchOptions options, Stopwatch started)
    {
        var store = PreferenceStore.Open(DataFolder.Resolve(options.DataDir), Console.Error);
        try
        {
            long tStore = started.ElapsedMilliseconds;
            var settings = GameSettingsFile.Load(store.Folder, Console.Error, writeDefaults: store.CanSave);
            var platform = new DesktopPlatformServices(settings, errors: Console.Error)
            {
                NetworkOverride = options.Offline ? false : null,
                ClipboardReader = Raylib.GetClipboardText_,
                ClipboardWriter = Raylib.SetClipboardText,
            };
            long tSettings = started.ElapsedMilliseconds;
            IPreferenceStore saves = options.RecordFile != null ? new SavesTracker(store) : store;
            var runtime = GameBoot.Create(saves, platform, new AdRecorder());
            runtime.Services.Set(settings);
            // The house promotions, unless turned off; while offline they show nothing.
            if (!options.NoAds && settings.AdsEnabled) HousePromotions.Install(runtime).PromotionsOn = DesktopChoices.PromotionsOn(store);
            if (options.Level is { } level) LevelStart.Request(runtime, level);
            if (options.RecordFile != null) runtime.Tap = new PlayRecorder(runtime, "window") { StartLevel = options.Level };
            // The art is drawn in code, beside the first frames rather than before them.
            _ = runtime.Assets.DrawTexturesAhead();
            long tMade = started.ElapsedMilliseconds;
            var audio = Listen(runtime);
            var (booted, problem) = Boot(() => runtime.Boot(options.Scene ?? (options.Level != null ? LevelStart.BootScene : null)));
            return new MadeGame(store, runtime, platform, audio, booted, problem, tStore, tSettings, tMade, started.ElapsedMilliseconds);
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>The sound output, before the first scene opens so that its first sounds are heard.</summary>
    private static RaylibAudioOutput Listen(GameRuntime runtime)
    {
        var audio = new RaylibAudioOutput(runtime.Assets.Clips);
        runtime.AudioOutput = audio;
        return audio;
    }

    /// <summary>Opens the first scene; a broken one is a problem to name rather than an empty window that hides it.</summary>
    private static (bool Booted, string? Problem) Boot(Func<bool> boot)
    {
        try
        {
            return (boot(), null);
        }
        catch (Exception e) when (e is SceneFileException or ArgumentException or InvalidOperationException or IOException)
        {
            return (false, "city-missions: " + e.Message);
        }
    }

    /// <param name="replay">A recording to play (on its own saves in memory), or null to play on the player's saves.</param>
    private static int Run(LaunchOptions options, Stopwatch started, FontAtlasJob fontJob, ReplayStart? replay)
    {
        // Before the workers start: the sound device is opened on one of them.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var making = replay != null ? Task.FromResult(new MadeGame(null, replay.Runtime, replay.Platform, null, false, null, 0, 0, 0, 0))
            : Task.Run(() => MakeGame(options, started));
        // The window opens while the saves are read, so it starts hidden: a data folder held by
        // another copy of the game ends this one before anything shows. It starts with vsync, as the
        // applier assumes; the player's choice is applied with the rest of the display options.
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | (replay == null ? ConfigFlags.HiddenWindow : 0));
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("city-missions: could not open a window (no OpenGL 3.3?). Try --headless --scenario FILE.");
            if (making.Wait(TimeSpan.FromSeconds(30)) && making.IsCompletedSuccessfully)
            {
                making.Result.Audio?.Dispose();
                making.Result.Store?.Dispose();
            }
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);

        long tWindow = started.ElapsedMilliseconds;
        var textures = new TextureCache();
        var fonts = new FontSet(fontJob);
        long tFonts = started.ElapsedMilliseconds;
        MadeGame made;
        try
        {
            made = making.GetAwaiter().GetResult();
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine(e.Message);
            fonts.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
            return HeadlessRun.FolderInUse;
        }
        var (store, runtime) = (made.Store, made.Runtime);
        long tGame = started.ElapsedMilliseconds;
        if (replay == null) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // The window's place and size are kept apart from a replay's saves, which stay the recorded play's.
        var applier = new DisplayApplier(DesktopChoices.Display(runtime), (IPreferenceStore?)store ?? new ReplayStore([]));
        applier.Start(options.Fullscreen);
        var scene = new SceneRenderer(textures);
        var audio = made.Audio ?? Listen(runtime);
        try
        {
            var (booted, problem) = replay != null ? Boot(replay.Replayer.Start) : (made.Booted, made.Problem);
            if (problem != null) Console.Error.WriteLine(problem);
            if (!booted) return 1;
            long tBoot = started.ElapsedMilliseconds;
            string phases = $"window {tWindow} ms, fonts {tFonts - tWindow} ms, waiting for the game {tGame - tFonts} ms"
                + $" (beside the window: store {made.StoreMs} ms, settings {made.SettingsMs - made.StoreMs} ms, made {made.MadeMs - made.SettingsMs} ms, booted {made.BootMs - made.MadeMs} ms), the rest {tBoot - tGame} ms";
            return Loop(options, runtime, store, made.Platform, replay, textures, fonts, scene, audio, started, applier, phases);
        }
        finally
        {
            if (runtime.Tap is PlayRecorder { Started: true } recorder) HeadlessRun.SaveRecording(recorder, options.RecordFile!, Console.Error);
            applier.Keep();
            // Library objects go before the window that owns their GL context.
            runtime.AudioOutput = null;
            audio.Dispose();
            scene.Dispose();
            fonts.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
            // Quitting waits for the last save.
            store?.Dispose();
        }
    }

    /// <returns>The exit code: 0, or 1 when the screenshot asked for could not be written.</returns>
    private static int Loop(LaunchOptions options, GameRuntime runtime, PreferenceStore? store, DesktopPlatformServices platform, ReplayStart? replay,
        TextureCache textures, FontSet fonts, SceneRenderer scene, RaylibAudioOutput audio, Stopwatch started, DisplayApplier applier, string phases)
    {
        var widgets = new WidgetPainter(fonts, textures);
        var gui = new ScreenGuiPainter(fonts);
        var notice = new SaveNotice(fonts);
        var loadError = new LoadErrorPanel(fonts);
        using var input = new InputFeeder();
        var preloader = new ShapeTexturePreloader(textures);
        var drill = options.ResizeDrill ? new WindowDrill() : null;
        var randomPlay = options.RandomPlaySeconds is { } playFor ? new RandomPlayDrill(runtime, playFor, options.RandomPlaySeed) : null;

        // Diagnostics on request (CITY_MISSIONS_TRACE_ALLOC): managed bytes allocated by input and
        // drawing over frames 120 to 360, and where the frame time goes.
        bool traceAlloc = Environment.GetEnvironmentVariable("CITY_MISSIONS_TRACE_ALLOC") != null;
        long allocBytes = 0, frames = 0, tStep = 0, tDraw = 0, tEnd = 0;
        using var picture = new ScaledPicture();
        double frameTime = 0;
        bool first = true;
        long firstStart = 0;
        bool shot = false, saved = true;
        var pacer = replay != null ? new ReplayPacer(replay.Replayer) : null;
        // A screenshot of a replay is of a moment of the play: it gets there unpaced, with no caption over it.
        bool replayShot = pacer != null && options.ScreenshotFile != null;
        // Ctrl+C or a polite kill ends the loop like closing the window, so a recording is still written.
        bool stopAsked = false;
        void AskStop(PosixSignalContext c) { c.Cancel = true; stopAsked = true; }
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, AskStop);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, AskStop);
        // A replay plays on to its end: the quit it may hold is the recorded player's. The random
        // player presses Quit now and then; its drill plays on too.
        while (!stopAsked && !Raylib.WindowShouldClose() && (pacer != null || randomPlay != null || !platform.QuitRequested))
        {
            applier.Tick(platform.TargetFrameRate);

            if (first) firstStart = started.ElapsedMilliseconds;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            var view = CanvasView.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (loadError.Update(runtime)) break;
            if (randomPlay != null) randomPlay.PrepareFrame();
            else if (pacer == null && !loadError.Showing(runtime)) input.Feed(runtime.Input, view);
            long a1 = GC.GetAllocatedBytesForCurrentThread();

            // The first frame counts as no time, so a slow start does not skip the opening.
            double dt = first ? 0 : Math.Min(Raylib.GetFrameTime(), 0.25) * options.TimeScale;
            long t0 = Stopwatch.GetTimestamp();
            if (pacer == null) runtime.Step(dt);
            else if (replayShot) pacer.RunTo(runtime, options.ScreenshotAfterSeconds);
            else pacer.Advance(runtime, dt, Raylib.IsKeyPressed(KeyboardKey.F));
            frameTime += dt;
            audio.Tick();

            long a2 = GC.GetAllocatedBytesForCurrentThread();
            long t1 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(scene.SkyColor);
            picture.Draw(scene, runtime, DesktopChoices.Display(runtime).RenderScalePercent);
            widgets.Draw(runtime, view, Raylib.GetTime());
            runtime.Gui(gui);
            widgets.DrawTopLayer(runtime, view, Raylib.GetTime());
            loadError.Draw(runtime, view);
            if (store != null) notice.Draw(store.SaveProblem, Raylib.GetScreenWidth(), view.Scale);
            if (!replayShot) pacer?.Draw();
            if (traceAlloc)
            {
                frames++;
                if (frames > 120 && frames <= 360) allocBytes += a1 - a0 + GC.GetAllocatedBytesForCurrentThread() - a2;
                if (frames == 360) Console.Error.WriteLine($"city-missions: input and drawing allocated {allocBytes / 240.0:F1} bytes a frame; {scene.DrawCalls} 3D draw calls, {scene.Static.Chunks.Count} static chunks ({scene.Static.Rebuilds} builds)");
            }

            bool due = replayShot ? runtime.Clock.RealTime >= options.ScreenshotAfterSeconds || pacer!.Done : frameTime >= options.ScreenshotAfterSeconds;
            if (options.ScreenshotFile != null && due && !first)
            {
                saved = Save(options.ScreenshotFile);
                shot = true;
            }
            long t2 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            tStep += t1 - t0; tDraw += t2 - t1; tEnd += t3 - t2;
            if (!first) preloader.Tick(runtime.Assets);
            if (first)
            {
                first = false;
                options.StartupMethods?.FirstFrameShown();
                bool trace = Environment.GetEnvironmentVariable("CITY_MISSIONS_TRACE_START") != null;
                if (trace)
                    Console.Error.WriteLine($"city-missions: first frame after {SinceProcessStart():0} ms from process start ({started.ElapsedMilliseconds} ms after the command line: {phases}, first frame {started.ElapsedMilliseconds - firstStart} ms)");
                // Begun once the first frame is up: its compiling on other cores held that frame up.
                var warmup = WarmUpCode();
                if (trace)
                    warmup.ContinueWith(t => Console.Error.WriteLine($"city-missions: code warmed up: {t.Result.Compiled} methods in {t.Result.Milliseconds:0} ms on workers ({t.Result.Refused} refused)"),
                        TaskContinuationOptions.OnlyOnRanToCompletion);
            }
            if (shot) break;
            if (pacer != null && pacer.Done) break;
            if (drill != null && drill.Tick(frameTime)) break;
            if (randomPlay != null && randomPlay.Tick(dt)) break;
        }
        if (traceAlloc && frames > 0)
        {
            double ms(long t) => Stopwatch.GetElapsedTime(0, t).TotalMilliseconds / frames;
            Console.Error.WriteLine($"city-missions: {frames} frames in {started.Elapsed.TotalSeconds:F2} s; per frame: game {ms(tStep):F2} ms, drawing {ms(tDraw):F2} ms, present {ms(tEnd):F2} ms");
        }
        return saved ? 0 : 1;
    }

    /// <summary>Includes the runtime's own start and the command line, which come before <see cref="Run(LaunchOptions)"/>.</summary>
    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    private static bool Save(string file)
    {
        var full = Path.GetFullPath(file);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"city-missions: could not write the screenshot to {full}: {e.Message}");
            return false;
        }
        // Drawing is batched; flush it so the picture holds everything drawn so far.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"city-missions: could not write the screenshot to {full}");
        return ok;
    }
}
