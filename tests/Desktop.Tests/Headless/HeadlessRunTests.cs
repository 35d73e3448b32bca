/*
 * Runs small scenario scripts through HeadlessRun.Run and checks the exit code and the text on the
 * error writer. Most tests go through the Run helper, which puts the script in a temporary file.
 * Tests about saves pass one data folder to several runs in turn, so a later run must read what an
 * earlier one left on disk.
 */
using Xunit;

namespace CityMissions.Desktop.Tests;

[Collection(SharedStatics.Collection)]
public class HeadlessRunTests
{
    /// <summary>
    /// The scenario's folder is disposed on return, so saves that must outlast one call need a
    /// dataDir owned by the caller.
    /// </summary>
    private static (int code, string output, string errors) Run(string scenario, string? dataDir = null, bool offline = false, int? level = null)
    {
        using var tmp = new TempFolder();
        var file = tmp.File("scenario.txt");
        File.WriteAllText(file, scenario);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = HeadlessRun.Run(new LaunchOptions { Headless = true, ScenarioFile = file, DataDir = dataDir, Offline = offline, Level = level }, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void The_game_boots_headless_from_the_start_scene_and_a_met_scenario_exits_0()
    {
        // The two waits add up to 16 s and bracket the scene change: still Start at 15.9 s,
        // Splash1 at 16.
        var (code, _, errors) = Run("expect scene Start\nwait 15.9\nexpect scene Start\nwait 0.1\nexpect scene Splash1\n");
        Assert.True(code == 0, errors);
    }

    /// <summary>
    /// The waits bracket the two 3 s pauses: still in the menu at 5.9 s, in the level by 6.1 s.
    /// </summary>
    [Fact]
    public void A_level_from_the_command_line_starts_through_the_level_selections_own_start()
    {
        // The level button's road: loading screen, rectangle banner, 3 s, interstitial, 3 s, the level.
        var (code, _, errors) = Run("frames 1\nexpect active LevelSelection.LoadingPanel\nexpect ads \"show-rectangle\"\n"
            + "wait 5.9\nexpect scene MainMenu\nwait 0.2\nexpect scene GamePlay\nexpect static LevelSelection.LevelNo 3\n", level: 3);
        Assert.True(code == 0, errors);
    }

    [Fact]
    public void A_false_fact_exits_1_naming_its_line()
    {
        // The false fact is on the script's second line, hence ":2:"; the error must also name the
        // scene the game was really in.
        var (code, _, errors) = Run("wait 1\nexpect scene MainMenu\n");
        Assert.Equal(1, code);
        Assert.Contains(":2: failed: expect scene MainMenu", errors);
        Assert.Contains("scene Start", errors);
    }

    [Fact]
    public void Bad_syntax_exits_2_and_a_missing_scenario_too()
    {
        Assert.Equal(2, Run("wait forever\n").code);
        var errors = new StringWriter();
        // Calls HeadlessRun directly, because the Run helper always creates its scenario file.
        Assert.Equal(2, HeadlessRun.Run(new LaunchOptions { Headless = true, ScenarioFile = "/nonexistent/x.txt" }, new StringWriter(), errors));
        Assert.Contains("not found", errors.ToString());
    }

    [Fact]
    public void Saves_persist_in_the_data_folder_between_runs_and_a_held_folder_is_refused_with_exit_3()
    {
        using var tmp = new TempFolder();
        var dir = tmp.File("data");
        Assert.Equal(0, Run("pref TotalCash 1234\npref username \"名前 🚗\"\nframes 1\n", dir).code);
        var (code, _, errors) = Run("expect pref TotalCash 1234\nexpect pref username \"名前 🚗\"\n", dir);
        Assert.True(code == 0, errors);
        Assert.True(File.Exists(Path.Combine(dir, "settings.json")));

        // Holding the store open is what makes the folder busy, so the refused run has to happen
        // inside this block.
        using (PreferenceStore.Open(dir, new StringWriter()))
        {
            var (held, _, heldErrors) = Run("frames 1\n", dir);
            Assert.Equal(HeadlessRun.FolderInUse, held);
            Assert.Contains("Another copy", heldErrors);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"format\": 1, \"ints\": {\"TotalCash\": 30")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"TotalCash\": 5}")]
    public void A_broken_save_starts_the_game_with_one_warning_and_the_last_good_copy(string broken)
    {
        using var tmp = new TempFolder();
        var dir = tmp.File("data");
        // The frame between the two values lets 3000 be saved before 4000. With the newest save
        // broken, the run below must fall back to 3000.
        Assert.Equal(0, Run("pref TotalCash 3000\nframes 1\npref TotalCash 4000\n", dir).code);
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), broken);
        var (code, _, errors) = Run("expect pref TotalCash 3000\nwait 1\nexpect scene Start\n", dir);
        Assert.True(code == 0, errors);
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("warning: prefs.json could not be read", lines[0]);
        // The unreadable save is kept under another name, not thrown away.
        Assert.Single(Directory.GetFiles(dir, PreferenceStore.BrokenPrefix + "*"));
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/")]
    public void A_scenario_that_is_a_device_or_a_folder_is_refused_with_its_reason(string file)
    {
        // These paths are Unix ones. /dev/zero never ends, so reading it to the end would hang the
        // test.
        if (OperatingSystem.IsWindows()) return;
        var errors = new StringWriter();
        int code = HeadlessRun.Run(new LaunchOptions { Headless = true, ScenarioFile = file }, new StringWriter(), errors);
        Assert.Equal(ScenarioRunner.BadScenario, code);
        Assert.Contains("cannot be read: it is a", errors.ToString());
    }

    [ReadOnlyFolderFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_data_folder_keeps_the_game_playable_and_says_progress_is_not_saved()
    {
        using var tmp = new TempFolder();
        var dir = tmp.File("data");
        Assert.Equal(0, Run("pref TotalCash 3000\nframes 1\n", dir).code);
        using (var ro = new ReadOnlyFolder(dir))
        {
            // Without this check a folder that still takes writes would make the test fail later
            // with a misleading message.
            Assert.True(ro.Effective, "the folder is still writable");
            // The 17 s wait outlasts the start scene's 16 s, which shows the game keeps running,
            // and the new value 5 still reads back in memory.
            var (code, _, errors) = Run("expect pref TotalCash 3000\nframes 1\npref TotalCash 5\nwait 17\nexpect scene Splash1\nexpect pref TotalCash 5\n", dir);
            Assert.True(code == 0, errors);
            Assert.Contains("progress cannot be saved", errors);
        }
        // With the folder writable again, 3000 shows that the 5 never reached the disk.
        Assert.Equal(0, Run("expect pref TotalCash 3000\n", dir).code);
    }
}
