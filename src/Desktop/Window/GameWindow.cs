using System.Diagnostics;
using CityMissions.Engine;
using CityMissions.Game;
using Raylib_cs;

namespace CityMissions.Desktop;

/// <summary>The desktop window: one game frame and one drawn frame per loop, until closed or quit.</summary>
public sealed class GameWindow
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "City Missions";

    public static int Run(LaunchOptions options)
    {
        var started = Stopwatch.StartNew();
        var dataDir = options.DataDir ?? DefaultDataFolder();
        var platform = new InterimPlatformServices(options.Offline);
        var prefs = new InterimPreferenceStore(dataDir);
        // Promotions are left out with --no-ads, and show nothing while offline.
        IAdService ads = new AdRecorder();
        var runtime = GameBoot.Create(prefs, platform, ads);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("city-missions: could not open a window (no OpenGL 3.3?). Try --headless --scenario FILE.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        if (options.Fullscreen == true) Raylib.ToggleBorderlessWindowed();
        platform.Clipboard = Raylib.GetClipboardText_;

        var textures = new TextureCache();
        var fonts = new FontSet(FontSet.FindSystemFont());
        var scene = new SceneRenderer(textures);
        var audio = new RaylibAudioOutput(runtime.Assets.Clips);
        try
        {
            runtime.AudioOutput = audio;
            try
            {
                runtime.Boot(options.Scene);
            }
            catch (Exception e) when (e is SceneFileException or ArgumentException or InvalidOperationException or IOException)
            {
                Console.Error.WriteLine("city-missions: " + e.Message);
                return 1;
            }
            Loop(options, runtime, platform, textures, fonts, scene, audio, started);
            return 0;
        }
        finally
        {
            // Library objects go before the window that owns their GL context.
            runtime.AudioOutput = null;
            audio.Dispose();
            scene.Dispose();
            fonts.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void Loop(LaunchOptions options, GameRuntime runtime, InterimPlatformServices platform,
        TextureCache textures, FontSet fonts, SceneRenderer scene, RaylibAudioOutput audio, Stopwatch started)
    {
        var widgets = new WidgetPainter(fonts, textures);
        var gui = new ScreenGuiPainter(fonts);
        var input = new InputFeeder();

        int appliedRate = -1;
        double frameTime = 0;
        bool first = true;
        bool shot = false;
        while (!Raylib.WindowShouldClose() && !platform.QuitRequested)
        {
            ApplyFrameRate(platform.TargetFrameRate, ref appliedRate);
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) Raylib.ToggleBorderlessWindowed();

            var view = CanvasView.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            input.Feed(runtime.Input, view);

            // The first frame counts as no time, so a slow start does not skip the opening.
            double dt = first ? 0 : Math.Min(Raylib.GetFrameTime(), 0.25);
            runtime.Step(dt);
            frameTime += dt;
            audio.Tick();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(SceneRenderer.Sky);
            scene.Draw(runtime);
            widgets.Draw(runtime, view, Raylib.GetTime());
            runtime.Gui(gui);

            if (options.ScreenshotFile != null && frameTime >= options.ScreenshotAfterSeconds && !first)
            {
                Save(options.ScreenshotFile);
                shot = true;
            }
            Raylib.EndDrawing();
            if (first)
            {
                first = false;
                if (Environment.GetEnvironmentVariable("CITY_MISSIONS_TRACE_START") != null)
                    Console.Error.WriteLine($"city-missions: first frame after {started.ElapsedMilliseconds} ms");
            }
            if (shot) break;
        }
    }

    private static void ApplyFrameRate(int wanted, ref int applied)
    {
        if (wanted == applied) return;
        applied = wanted;
        // 0 is the platform's default: the display's refresh rate (vsync), 60 where it reports none.
        int rate = wanted > 0 ? wanted : Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(rate > 0 ? rate : 60);
    }

    private static void Save(string file)
    {
        var full = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Drawing is batched; flush it so the picture holds everything drawn so far.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"city-missions: could not write the screenshot to {full}");
    }

    private static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(root, "city-missions");
    }
}
