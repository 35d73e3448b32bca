using System.Diagnostics;
using System.Globalization;
using CityMissions.Engine.Automation;
using CityMissions.Engine.Runtime;
using CityMissions.Game.Menus;
using CityMissions.Game.Shell;

namespace CityMissions.Desktop.Window;

/// <summary>
/// A hidden self-check (--random-play SECONDS): a seeded careless player drives the real window for
/// at least that long (wall clock), and whenever it stays in one scene for a while the drill sends it to
/// the main menu or on to the next level, so scene loads keep coming. Every few seconds it prints the
/// process's resident memory and its managed heap after a full collection, so a test can see what grows.
/// It goes on past SECONDS until every level has been loaded and <see cref="LeastSecondsAfterAllLevels"/>
/// more have passed, so a slow machine still leaves a long enough series (at most three times SECONDS).
/// </summary>
public sealed class RandomPlayDrill
{
    public const double SampleEverySeconds = 5;

    // A memory slope over a short series is mostly noise: one first-time step of a few MiB tilts it.
    public const double LeastSecondsAfterAllLevels = 120;

    // Game seconds in one scene before the drill moves on by itself.
    private const double MostSecondsInScene = 8;

    private readonly GameRuntime _runtime;
    private readonly RandomInputDriver _driver;
    private readonly double _seconds;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _nextSample;
    private double _sceneSeconds;
    private int _loadsSeen;
    private int _level;
    private int _levelsSeen;
    private bool _allSeen;
    private double _allSeenAt;
    private long _frames;

    public RandomPlayDrill(GameRuntime runtime, double seconds, int seed)
    {
        _runtime = runtime;
        _seconds = seconds;
        _driver = new RandomInputDriver(runtime, seed);
    }

    /// <summary>Call before the frame's step, instead of reading the window's input.</summary>
    public void PrepareFrame() => _driver.PrepareFrame();

    /// <summary>Call once a drawn frame; true when the drill is over and the game should end.</summary>
    public bool Tick(double frameSeconds)
    {
        _frames++;
        double now = _clock.Elapsed.TotalSeconds;
        if (now >= _nextSample)
        {
            _nextSample += SampleEverySeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"memory at {now:0.0} s: resident {ResidentKb()} KB, managed {GC.GetTotalMemory(forceFullCollection: true) / 1024} KB, scene {_runtime.CurrentScene?.Name} {LevelSelection.LevelNo}, {_runtime.Scenes.LoadsDone} loads"));
        }
        if (_runtime.Scenes.LoadsDone != _loadsSeen)
        {
            _loadsSeen = _runtime.Scenes.LoadsDone;
            _sceneSeconds = 0;
            NoteLevel(now);
        }
        else if ((_sceneSeconds += frameSeconds) > MostSecondsInScene && _runtime.Scenes.PendingName == null)
        {
            MoveOn();
            _sceneSeconds = 0;
        }
        if (!Over(now)) return false;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"random play done after {_frames} frames, {now:0.0} s, {_runtime.Scenes.LoadsDone} scene loads"));
        return true;
    }

    private bool Over(double now) =>
        now >= _seconds && ((_allSeen && now - _allSeenAt >= LeastSecondsAfterAllLevels) || now >= 3 * _seconds);

    // Once every level has been loaded, what the game keeps for good has been made: a test counts
    // growth from there on.
    private void NoteLevel(double now)
    {
        if (_runtime.CurrentScene?.Name != SceneNames.GamePlay || (uint)LevelSelection.LevelNo >= LevelStart.LevelCount) return;
        _levelsSeen |= 1 << LevelSelection.LevelNo;
        if (_allSeen || _levelsSeen != (1 << LevelStart.LevelCount) - 1) return;
        _allSeen = true;
        _allSeenAt = now;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"every level loaded at {now:0.0} s"));
    }

    // From the menu to the next level; from anywhere else home to the menu.
    private void MoveOn()
    {
        if (_runtime.CurrentScene?.Name == SceneNames.MainMenu && _runtime.FindScript(nameof(LevelSelection)) is LevelSelection selection)
        {
            (_runtime.FindScript(nameof(Mainmenu)) as Mainmenu)?.Mode1();
            selection.LevelSelect(_level++ % LevelStart.LevelCount);
        }
        else if (_runtime.Scenes.IndexOf(SceneNames.MainMenu) >= 0) _runtime.Scenes.Load(SceneNames.MainMenu);
    }

    /// <summary>VmRSS of this process in KB (Linux), or the working set where there is no /proc.</summary>
    public static long ResidentKb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / 1024;
    }
}
