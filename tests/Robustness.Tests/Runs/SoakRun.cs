using System.Globalization;
using CityMissions.Engine;
using CityMissions.Game;

namespace CityMissions.Robustness.Tests;

/// <summary>
/// A long headless session at honest 1/60 s frames: cycle after cycle, each level is played by its
/// scenario (the level scenarios the game's tests keep beside them, copied next to this assembly) on a
/// fresh install, then, on the same running game, the main menu opens, the player picks the next
/// level, watches its start and goes home. After each cycle the game is dropped and the
/// managed heap, after a full collection, must stay within <see cref="HeapBoundBytes"/> of the first
/// cycle's. Without a level's scenario the cycle reaches the level through the menu handlers alone.
/// </summary>
public static class SoakRun
{
    public const long HeapBoundBytes = 10 * 1024 * 1024;
    public const double SecondsInLevelOnRevisit = 60;

    public static string ScenariosFolder => Path.Combine(AppContext.BaseDirectory, "Scenarios");

    /// <summary>Cycles from <paramref name="firstLevel"/> on until the game time reaches <paramref name="seconds"/>.</summary>
    public static string Run(int firstLevel, double seconds)
    {
        const double frame = 1.0 / 60.0;
        long framesWanted = (long)Math.Ceiling(seconds / frame);
        long frames = 0;
        int cycles = 0, scripted = 0;
        long firstHeap = -1, maxHeap = 0;
        var heaps = new List<string>();
        var unfinished = new List<string>();
        for (int level = firstLevel; frames < framesWanted; level = (level + 1) % GameRig.LevelCount)
        {
            bool byScenario;
            (frames, byScenario) = Cycle(level, frames, unfinished);
            cycles++;
            if (byScenario) scripted++;
            long heap = Heap();
            heaps.Add((heap / 1024).ToString(CultureInfo.InvariantCulture));
            if (firstHeap < 0) firstHeap = heap;
            maxHeap = Math.Max(maxHeap, heap);
            if (heap > firstHeap + HeapBoundBytes)
                throw new InvalidOperationException(
                    $"soak from level {firstLevel}: after cycle {cycles} (level {level}) the heap is {heap / 1024} KB, first cycle {firstHeap / 1024} KB; by cycle: {string.Join(", ", heaps)} KB");
        }
        return $"soak from level {firstLevel}: {frames} frames ({frames * frame / 3600:0.000} h of game time), {cycles} cycles, {scripted} by the level's scenario, " +
               $"heap first {firstHeap / 1024} KB, most {maxHeap / 1024} KB; by cycle: {string.Join(", ", heaps)} KB" +
               (unfinished.Count == 0 ? "" : $"; level scenarios that did not finish: {string.Join(" | ", unfinished.Distinct())}");
    }

    private static (long Frames, bool ByScenario) Cycle(int level, long framesBefore, List<string> unfinished)
    {
        using var rig = new GameRig();
        var file = Path.Combine(ScenariosFolder, $"level{level}.scenario");
        bool hasScenario = File.Exists(file);
        var commands = rig.Runtime.Services.Get<ScenarioCommands>();
        var errors = new StringWriter();
        var first = new ScenarioRunner(rig.Host, commands, TextWriter.Null, errors);
        int code = first.Run(hasScenario ? File.ReadAllText(file) : ThroughTheMenu(level), name: $"level{level}");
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
        var second = new ScenarioRunner(rig.Host, commands, TextWriter.Null, errors);
        int next = (level + 1) % GameRig.LevelCount;
        if (second.Run(Revisit(next), startScene: "MainMenu", name: $"menu to level{next}") != ScenarioRunner.Passed)
            throw new InvalidOperationException($"soak cycle on level {level}, then level {next} from the menu, failed at frame {rig.Host.Frames}: {errors}");
        rig.CheckFrame();
        return (framesBefore + rig.Host.Frames, hasScenario && code == ScenarioRunner.Passed);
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

    /// <summary>On the same running game: the main menu, a level from it, its start, and home again.</summary>
    public static string Revisit(int level) => $"""
        call Mainmenu.play
        call Mainmenu.SelectVehicle
        call Mainmenu.Mode1
        call LevelSelection.LevelSelect {level}
        wait 6
        expect scene GamePlay
        wait {SecondsInLevelOnRevisit.ToString(CultureInfo.InvariantCulture)}
        call GamePlay.home
        wait 7
        expect scene MainMenu

        """;

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
