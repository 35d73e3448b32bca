using CityMissions.Engine.Platform;
using CityMissions.Engine.Storage;
using Raylib_cs;

namespace CityMissions.Desktop.Window;

/// <summary>
/// Puts the player's window options on the real window: mode (windowed, borderless full screen, full
/// screen), vsync and frame cap, and keeps the windowed place and size to come back to, also in the
/// next run. F11 and Alt+Enter switch between windowed and the last full-screen mode.
/// </summary>
public sealed class DisplayApplier
{
    private readonly DisplayOptions _options;
    private readonly IPreferenceStore _prefs;
    private WindowMode _applied = WindowMode.Windowed;
    private WindowMode _lastFull = WindowMode.Borderless;
    private int _version = -1;
    private int _appliedRate = -1;
    private bool _vsync = true;
    private int _winX, _winY, _winW = GameWindow.DefaultWidth, _winH = GameWindow.DefaultHeight;

    public DisplayApplier(DisplayOptions options, IPreferenceStore prefs)
    {
        _options = options;
        _prefs = prefs;
    }

    /// <summary>Right after the window opened: the kept size and place, then the mode (a command line choice wins).</summary>
    public void Start(bool? fullscreenFromCommandLine)
    {
        if (_options.Width >= 320 && _options.Height >= 180)
        {
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            int w = mw > 0 ? Math.Min(_options.Width, mw) : _options.Width;
            int h = mh > 0 ? Math.Min(_options.Height, mh) : _options.Height;
            Raylib.SetWindowSize(w, h);
            // A place off every screen (a monitor unplugged since) is not kept.
            if (mw <= 0 || (_options.X > -w / 2 && _options.X < mw - 40 && _options.Y >= 0 && _options.Y < mh - 40))
                Raylib.SetWindowPosition(_options.X, _options.Y);
        }
        RememberWindowed();
        if (fullscreenFromCommandLine is { } full) _options.Mode = full ? WindowMode.Borderless : WindowMode.Windowed;
        Apply();
    }

    /// <summary>Once a frame, before input: F11, option changes and the frame pacing.</summary>
    public void Tick(int gameTargetRate)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            _options.Mode = _applied == WindowMode.Windowed ? _lastFull : WindowMode.Windowed;
            _options.Save(_prefs);
        }
        if (_applied == WindowMode.Windowed && !Raylib.IsWindowMinimized()) RememberWindowed();
        // Kept once a move or resize has settled for a second, so a run that ends badly keeps it too.
        if (_unsavedSince >= 0 && Raylib.GetTime() - _unsavedSince > 1.0)
        {
            _unsavedSince = -1;
            _options.SaveWindow(_prefs, _winX, _winY, _winW, _winH);
        }
        if (_version != _options.Version) Apply();
        Pace(gameTargetRate);
    }

    /// <summary>At the end of the run: the windowed place and size for the next start.</summary>
    public void Keep()
    {
        _options.SaveWindow(_prefs, _winX, _winY, _winW, _winH);
        _options.Save(_prefs);
    }

    private void RememberWindowed()
    {
        var p = Raylib.GetWindowPosition();
        int x = (int)p.X, y = (int)p.Y, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (x == _winX && y == _winY && w == _winW && h == _winH) return;
        _winX = x; _winY = y; _winW = w; _winH = h;
        _unsavedSince = Raylib.GetTime();
    }

    private double _unsavedSince = -1;

    private void Apply()
    {
        _version = _options.Version;
        var wanted = _options.Mode;
        if (wanted != _applied)
        {
            ToWindowed();
            if (wanted == WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
            else if (wanted == WindowMode.Fullscreen)
            {
                int monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
            }
            _applied = wanted;
            if (wanted != WindowMode.Windowed) _lastFull = wanted;
        }
        if (_options.VSync != _vsync)
        {
            _vsync = _options.VSync;
            if (_vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        _appliedRate = -1;
    }

    // Back to a plain window at the size and place it had before.
    private void ToWindowed()
    {
        bool was = false;
        if (Raylib.IsWindowFullscreen()) { Raylib.ToggleFullscreen(); was = true; }
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) { Raylib.ToggleBorderlessWindowed(); was = true; }
        if (!was) return;
        Raylib.SetWindowSize(_winW, _winH);
        Raylib.SetWindowPosition(_winX, _winY);
    }

    private void Pace(int gameTarget)
    {
        int wanted = _options.FrameCap > 0 ? _options.FrameCap : gameTarget;
        if (wanted == _appliedRate) return;
        _appliedRate = wanted;
        int target = wanted;
        if (wanted <= 0)
        {
            // Vsync paces the frames on a display that reports its refresh rate (a second limiter on
            // top would skip frames); 60 where it reports none; nothing when the player turned both off.
            target = !_vsync ? 0 : Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) > 0 ? 0 : 60;
        }
        if (Environment.GetEnvironmentVariable("CITY_MISSIONS_UNCAPPED") != null) target = 0;
        Raylib.SetTargetFPS(target);
    }
}
