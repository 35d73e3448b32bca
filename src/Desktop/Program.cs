/*
 * Turns the command line into one LaunchOptions and hands control to a headless replay, a headless
 * scenario run or the game window. Main parses first, then checks values and combinations in turn;
 * the first check that fails writes its reason to standard error and returns UsageError before a
 * runner starts. The options record is built only after those checks, so the runners receive
 * values that passed them. The process exit code is the chosen runner's own, the help action's,
 * UsageError, or 1 when no display can be opened.
 */
using System.CommandLine.Help;
using System.CommandLine;
using CityMissions.Desktop.Headless;
using CityMissions.Desktop.Recording;
using CityMissions.Desktop.Startup;
using CityMissions.Desktop.Window;

namespace CityMissions.Desktop;

/// <summary>The command line: a window by default, or a headless run.</summary>
public static class Program
{
    /// <summary>
    /// Has the same value as HeadlessReplay.Refused, so exit code 2 from a headless replay means
    /// either a bad command line or a refused recording.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>
    /// Inclusive lower bound, read by both the range check and its message; the --time-scale
    /// description spells out 0.05 itself and must be changed along with it.
    /// </summary>
    private const double TimeScaleMin = 0.05;

    private const string BenchCommandLine = "xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/CityMissions.Bench -- --bench";

    public static int Main(string[] args)
    {
        // Started ahead of the option building and parsing so that they can fall within the
        // listing. The result is null in a usual run.
        var startupMethods = StartupMethodLog.StartIfAsked();
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves and settings (default: the per-user data folder)", HelpName = "DIR" };
        var offline = new Option<bool>("--offline") { Description = "Act as if no network were reachable" };
        var noAds = new Option<bool>("--no-ads") { Description = "Show no promotions" };
        var scene = new Option<string?>("--scene") { Description = "Start on this scene instead of the start scene", HelpName = "NAME" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window and exit", HelpName = "FILE" };
        // Main always sets ScreenshotAfterSeconds, so this 1.0, not the record's own initial
        // value, applies when --after is absent. The defaults of --time-scale and --seed work the
        // same way.
        var after = new Option<double>("--after") { Description = "Seconds of frame time before the screenshot", HelpName = "S", DefaultValueFactory = _ => 1.0 };
        var windowed = new Option<bool>("--windowed") { Description = "Open in a window (the default)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open full screen" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window (with --scenario)" };
        var scenario = new Option<string?>("--scenario") { Description = "Scenario file for a headless run", HelpName = "FILE" };
        var bench = new Option<bool>("--bench") { Description = "The benchmark is its own program: " + BenchCommandLine, Hidden = true };
        // Nullable, so that leaving the option out (null) differs from asking for level 0. The
        // range in this text is fixed, while the check further down follows LevelStart.LevelCount.
        var level = new Option<int?>("--level") { Description = "Start level N (0 to 6) at once, as its level button does", HelpName = "N" };
        var mix = new Option<string?>("--mix") { Description = "With --headless: write the run's sound to this WAV file and a picture of its pitches over time beside it (.png)", HelpName = "FILE" };
        var record = new Option<string?>("--record") { Description = "Write a recording of this play to FILE (in the window, or headless with --scenario)", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play a recording back: in the window at real speed (F speeds it up), or with --headless as fast as it goes", HelpName = "FILE" };
        var resizeDrill = new Option<bool>("--resize-drill") { Description = "Resize, minimise and restore the window, then end (a self-check)", Hidden = true };
        var randomPlay = new Option<double?>("--random-play") { Description = "Play with random input for S seconds, printing memory, then end (a self-check)", HelpName = "S", Hidden = true };
        var timeScale = new Option<double>("--time-scale") { Description = "Run the game's clock at this fraction of real time (0.05 to 1), so scripted window play can keep up", HelpName = "F", Hidden = true, DefaultValueFactory = _ => 1.0 };
        var seed = new Option<int>("--seed") { Description = "Seed of --random-play", HelpName = "N", Hidden = true, DefaultValueFactory = _ => 1 };

        var root = new RootCommand("City Missions: a city mission game.")
        {
            dataDir, offline, noAds, scene, screenshot, after, windowed, fullscreen, headless, scenario, bench, level, record, replay, mix, resizeDrill, randomPlay, seed, timeScale,
        };

        // Parsing only collects results: unknown options and text that does not convert to an
        // option's type end up in Errors, and nothing is launched yet.
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine("city-missions: " + e.Message);
            Console.Error.WriteLine("Try --help for the options.");
            return UsageError;
        }
        // Help is answered before the value checks, so --help together with --level 99 still
        // prints the help.
        if (parsed.Action is HelpAction) return parsed.Invoke();

        // The option is declared only so that it parses and can be answered with the right command
        // instead of an unknown-option error.
        if (parsed.GetValue(bench))
        {
            Console.Error.WriteLine("city-missions: the benchmark is its own program; run it with");
            Console.Error.WriteLine("  " + BenchCommandLine);
            return UsageError;
        }
        if (parsed.GetValue(windowed) && parsed.GetValue(fullscreen))
        {
            Console.Error.WriteLine("city-missions: --windowed and --fullscreen cannot be used together.");
            return UsageError;
        }
        double afterSeconds = parsed.GetValue(after);
        // NaN is not less than 0, so IsFinite is what refuses it, along with infinity. Zero is
        // allowed.
        if (afterSeconds < 0 || !double.IsFinite(afterSeconds))
        {
            Console.Error.WriteLine("city-missions: --after takes a finite number of seconds, 0 or more.");
            return UsageError;
        }
        // A blank folder would quietly fall back to the player's real saves.
        if (parsed.GetResult(dataDir) != null && string.IsNullOrWhiteSpace(parsed.GetValue(dataDir)))
        {
            Console.Error.WriteLine("city-missions: --data-dir needs a folder name; leave the option out to use the usual data folder.");
            return UsageError;
        }
        // An absent option is null and skips the check. Case is ignored: shot.PNG passes, while
        // shot.jpg and a bare shot are refused.
        if (parsed.GetValue(screenshot) is { } shotFile
            && !string.Equals(Path.GetExtension(shotFile), ".png", StringComparison.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine($"city-missions: --screenshot writes PNG pictures only; give a file name ending in .png (not '{shotFile}').");
            return UsageError;
        }

        // Unlike --after, zero is refused here; null means no random play was asked for.
        if (parsed.GetValue(randomPlay) is { } playSeconds && (playSeconds <= 0 || !double.IsFinite(playSeconds)))
        {
            Console.Error.WriteLine("city-missions: --random-play takes a finite number of seconds, more than 0.");
            return UsageError;
        }

        double scale = parsed.GetValue(timeScale);
        // Written as a negated range so that NaN, for which both comparisons are false, is refused
        // too. Both 0.05 and 1 pass.
        if (!(scale >= TimeScaleMin && scale <= 1))
        {
            Console.Error.WriteLine($"city-missions: --time-scale takes a fraction of real time from {TimeScaleMin} to 1.");
            return UsageError;
        }
        // A replay keeps its recorded frame times, and a headless run has no real time to slow.
        if (scale != 1 && (parsed.GetValue(replay) != null || parsed.GetValue(headless) || parsed.GetValue(scenario) != null))
        {
            Console.Error.WriteLine("city-missions: --time-scale slows play in the window; it cannot be used with --replay, --headless or --scenario.");
            return UsageError;
        }

        int? levelNo = parsed.GetValue(level);
        // Null matches neither pattern, so a missing --level passes.
        if (levelNo is < 0 or >= Game.Shell.LevelStart.LevelCount)
        {
            Console.Error.WriteLine($"city-missions: --level takes a level number from 0 to {Game.Shell.LevelStart.LevelCount - 1}.");
            return UsageError;
        }

        var recordFile = parsed.GetValue(record);
        var replayFile = parsed.GetValue(replay);
        // --headless is left out of this list because together with --replay it selects the
        // headless replay.
        if (replayFile != null && (recordFile != null || parsed.GetValue(scenario) != null || parsed.GetValue(scene) != null || levelNo != null || parsed.GetValue(bench)))
        {
            Console.Error.WriteLine("city-missions: --replay plays a recording from its own start; it cannot be used with --record, --scenario, --scene, --level or --bench.");
            return UsageError;
        }
        // --scenario alone also runs headless, so only --headless without a scenario has nothing
        // to record.
        if (recordFile != null && parsed.GetValue(headless) && parsed.GetValue(scenario) == null)
        {
            Console.Error.WriteLine("city-missions: --record headless needs --scenario FILE to play.");
            return UsageError;
        }

        // Fullscreen has three states: true for --fullscreen, false for --windowed, and null when
        // neither was given, which keeps "not asked" apart from an explicit window.
        var options = new LaunchOptions
        {
            DataDir = parsed.GetValue(dataDir),
            Offline = parsed.GetValue(offline),
            NoAds = parsed.GetValue(noAds),
            Scene = parsed.GetValue(scene),
            ScreenshotFile = parsed.GetValue(screenshot),
            ScreenshotAfterSeconds = afterSeconds,
            Fullscreen = parsed.GetValue(fullscreen) ? true : parsed.GetValue(windowed) ? false : null,
            Headless = parsed.GetValue(headless),
            ScenarioFile = parsed.GetValue(scenario),
            Level = levelNo,
            ResizeDrill = parsed.GetValue(resizeDrill),
            MixFile = parsed.GetValue(mix),
            RecordFile = recordFile,
            ReplayFile = replayFile,
            RandomPlaySeconds = parsed.GetValue(randomPlay),
            RandomPlaySeed = parsed.GetValue(seed),
            TimeScale = scale,
            StartupMethods = startupMethods,
        };

        // Must come before the next test, which would otherwise send every headless replay to
        // HeadlessRun. A replay without --headless goes on to the window.
        if (options.ReplayFile != null && options.Headless) return HeadlessReplay.Run(options.ReplayFile, Console.Out, Console.Error);
        if (options.Headless || options.ScenarioFile != null) return HeadlessRun.Run(options);

        // Both headless paths have returned by now, so they work on a machine without a display.
        if (!DisplayProbe.CanOpenDisplay())
        {
            Console.Error.WriteLine("city-missions: no display to open a window on (DISPLAY is "
                + (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? $"'{d}'" : "not set") + ").");
            Console.Error.WriteLine("Run it on a desktop, under a virtual screen (xvfb-run -a -s \"-screen 0 1280x720x24\" city-missions),");
            Console.Error.WriteLine("or without a window: --headless --scenario FILE.");
            return 1;
        }
        int code = GameWindow.Run(options);
        // Reached only once the window's run has returned; the log is null unless it was asked
        // for.
        startupMethods?.Finish();
        return code;
    }
}
