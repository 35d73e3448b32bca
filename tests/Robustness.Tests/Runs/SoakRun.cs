using System.Globalization;

namespace CityMissions.Robustness.Tests;

/// <summary>
/// A long headless session at honest 1/60 s frames. A cycle: a fresh install plays one level by its
/// scenario (the level scenarios the game's tests keep, copied next to this assembly); then the same
/// running game opens the main menu and plays every level in turn from it, a minute each, going home
/// after each. The managed heap, after a full collection, is taken at the menu after each of those
/// levels (one game, many scene loads) and after each cycle once the game is dropped (many games in
/// one process); each series must stay within <see cref="HeapBoundBytes"/> of its first value.
/// Without a level's scenario the cycle reaches that level through the menu handlers alone.
/// </summary>
public static class SoakRun
{
    public const long HeapBoundBytes = 10 * 1024 * 1024;
    public const double SecondsInLevelFromMenu = 60;
    private const double Frame = 1.0 / 60.0;

    public static string ScenariosFolder => Path.Combine(AppContext.BaseDirectory, "Scenarios");

    /// <summary>Cycles from <paramref name="firstLevel"/> on until the game time reaches <paramref name="seconds"/>.</summary>
    public static string Run(int firstLevel, double seconds)
    {
        long framesWanted = (long)Math.Ceiling(seconds / Frame);
        long frames = 0;
        int cycles = 0, finished = 0;
        var sameGame = new HeapSeries("at the menu of one game");
        var betweenGames = new HeapSeries("between games");
        var unfinished = new List<string>();
        for (int level = firstLevel; frames < framesWanted; level = (level + 1) % GuardedGame.LevelCount)
        {
            var (cycleFrames, byScenario) = Cycle(level, unfinished, sameGame);
            frames += cycleFrames;
            cycles++;
            if (byScenario) finished++;
            betweenGames.Take($"after cycle {cycles} (level {level})");
        }
        return $"soak from level {firstLevel}: {frames} frames ({frames * Frame / 3600:0.000} h of game time), {cycles} cycles, " +
               $"{finished} levels finished by their scenario; heap {sameGame}; heap {betweenGames}" +
               (unfinished.Count == 0 ? "" : $"; level scenarios that did not finish: {string.Join(" | ", unfinished.Distinct())}");
    }

    private static (long Frames, bool Finished) Cycle(int level, List<string> unfinished, HeapSeries sameGame)
    {
        using var rig = new GuardedGame(record: true);
        try
        {
            return Cycle(level, unfinished, sameGame, rig);
        }
        catch (Exception e) when (e is InvalidOperationException or ProgressBrokenException)
        {
            throw new InvalidOperationException(e.Message + "; " + FailedRunRecordings.Save(rig.Recorder, $"soak-level{level}"), e);
        }
    }

    private static (long Frames, bool Finished) Cycle(int level, List<string> unfinished, HeapSeries sameGame, GuardedGame rig)
    {
        var file = Path.Combine(ScenariosFolder, $"level{level}.scenario");
        bool hasScenario = File.Exists(file);
        var commands = rig.Runtime.Services.Get<ScenarioCommands>();
        var errors = new StringWriter();
        int code = new ScenarioRunner(rig.Host, commands, TextWriter.Null, errors)
            .Run(hasScenario ? File.ReadAllText(file) : ThroughTheMenu(level), name: $"level{level}");
        if (code != ScenarioRunner.Passed)
        {
            // A level that cannot be finished yet is the level scenario's own test to report; a frame
            // that threw, or a way through the menus that broke, is this run's.
            var seen = errors.ToString();
            if (!hasScenario || seen.Contains(" threw ", StringComparison.Ordinal) || Strict)
                throw new InvalidOperationException($"soak cycle on level {level} failed at frame {rig.Host.Frames}: {seen}");
            unfinished.Add($"level {level}: {seen.ReplaceLineEndings(" ").Trim()}");
        }
        rig.CheckFrame();

        for (int k = 1; k <= GuardedGame.LevelCount; k++)
        {
            int next = (level + k) % GuardedGame.LevelCount;
            errors.GetStringBuilder().Clear();
            if (new ScenarioRunner(rig.Host, commands, TextWriter.Null, errors).Run(FromTheMenu(next), startScene: "MainMenu", name: $"menu to level{next}") != ScenarioRunner.Passed)
                throw new InvalidOperationException($"soak cycle on level {level}, then level {next} from the menu, failed at frame {rig.Host.Frames}: {errors}");
            rig.CheckFrame();
            sameGame.Take($"after level {next} from the menu (cycle on level {level})");
        }
        return (rig.Host.Frames, hasScenario && code == ScenarioRunner.Passed);
    }

    /// <summary>CM_SOAK_STRICT=1: a level scenario that does not finish fails the soak too.</summary>
    private static bool Strict => Environment.GetEnvironmentVariable("CM_SOAK_STRICT") == "1";

    /// <summary>From a fresh install to the level through the menu's handlers, and a minute and a half in it.</summary>
    public static string ThroughTheMenu(int level) => $"""
        pref PP 1
        pref Profile 1
        wait 16
        expect scene Splash1
        wait 6
        expect scene MainMenu
        call Mainmenu.play
        call Mainmenu.SelectVehicle
        call Mainmenu.Mode1
        call LevelSelection.LevelSelect {level}
        wait 6
        expect scene GamePlay
        expect static LevelSelection.LevelNo {level}
        wait 90
        """;

    /// <summary>On a running game: the main menu, a level from it, a minute of it, and home again.</summary>
    public static string FromTheMenu(int level) => $"""
        call Mainmenu.play
        call Mainmenu.SelectVehicle
        call Mainmenu.Mode1
        call LevelSelection.LevelSelect {level}
        wait 6
        expect scene GamePlay
        expect static LevelSelection.LevelNo {level}
        wait {SecondsInLevelFromMenu.ToString(CultureInfo.InvariantCulture)}
        call GamePlay.home
        wait 7
        expect scene MainMenu

        """;

    /// <summary>Heap sizes after full collections, each checked against the first.</summary>
    private sealed class HeapSeries
    {
        private readonly string _name;
        private readonly List<long> _kb = new();
        private long _first = -1;

        public HeapSeries(string name) => _name = name;

        public void Take(string when)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long bytes = GC.GetTotalMemory(forceFullCollection: true);
            _kb.Add(bytes / 1024);
            if (_first < 0) _first = bytes;
            if (bytes > _first + HeapBoundBytes)
                throw new InvalidOperationException($"the managed heap grew {when}: {this}");
        }

        public override string ToString() =>
            _kb.Count == 0 ? $"{_name}: none taken"
                : $"{_name}: first {_kb[0]} KB, most {_kb.Max()} KB, last {_kb[^1]} KB over {_kb.Count} ({string.Join(", ", _kb)})";
    }
}
