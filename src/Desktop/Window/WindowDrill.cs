using Raylib_cs;

namespace CityMissions.Desktop.Window;

/// <summary>
/// A hidden self-check (--resize-drill): while the game plays on, the window is made tiny, huge,
/// oddly shaped, minimised, restored and full screen in turn, then the game ends as if closed.
/// A test runs it under a virtual screen to see that no window size stops the game or its saves.
/// </summary>
public sealed class WindowDrill
{
    // Frames each size is held; the huge ones briefly, as a software renderer draws them slowly.
    private static readonly (string Name, int Frames, Action Apply)[] Steps =
    {
        ("1x1", 20, () => Raylib.SetWindowSize(1, 1)),
        ("320x180", 20, () => Raylib.SetWindowSize(320, 180)),
        ("3000x200", 20, () => Raylib.SetWindowSize(3000, 200)),
        ("200x1000", 20, () => Raylib.SetWindowSize(200, 1000)),
        ("minimised", 20, Raylib.MinimizeWindow),
        ("restored", 20, Raylib.RestoreWindow),
        // Without a window manager (a virtual screen) minimising does nothing; hiding unmaps the window,
        // which is what a minimised window's drawing meets.
        ("hidden", 20, () => Raylib.SetWindowState(ConfigFlags.HiddenWindow)),
        ("shown", 20, () => Raylib.ClearWindowState(ConfigFlags.HiddenWindow)),
        ("full screen", 20, Raylib.ToggleBorderlessWindowed),
        ("windowed", 10, Raylib.ToggleBorderlessWindowed),
        ("3840x2160", 8, () => Raylib.SetWindowSize(3840, 2160)),
        ("7680x4320", 4, () => Raylib.SetWindowSize(7680, 4320)),
        ("1280x720", 20, () => Raylib.SetWindowSize(1280, 720)),
    };

    private readonly List<string> _seen = new();
    private int _frame;
    private int _step = -1;
    private int _nextStepAt;

    /// <summary>Call once a drawn frame; true when the drill is over and the game should end.</summary>
    public bool Tick(double gameSeconds)
    {
        if (_frame++ < _nextStepAt) return false;
        if (_step >= 0)
            _seen.Add($"{Steps[_step].Name} -> {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}{(Raylib.IsWindowMinimized() ? " (minimised)" : "")}{(Raylib.IsWindowHidden() ? " (hidden)" : "")}");
        _step++;
        if (_step == Steps.Length)
        {
            Console.WriteLine($"window drill done after {_frame} frames, {gameSeconds:0.00} s of game time: {string.Join("; ", _seen)}");
            return true;
        }
        Steps[_step].Apply();
        _nextStepAt = _frame + Steps[_step].Frames;
        return false;
    }
}
