/*
 * Starts the game as a separate process and judges it by its exit code, its printed text and the
 * files it leaves behind. GameProcess.InWindowAsync gives the run a window on a virtual screen,
 * while WithoutDisplayAsync runs it with none. Each test makes its own TempFolder and puts its
 * pictures, data folders and recordings inside it, so one run cannot see what another left. The
 * tests cover a normal start, two failing starts and a recording played back.
 */
using Xunit.Abstractions;
using Xunit;

namespace CityMissions.Desktop.Tests;

/// <summary>Runs the real program under a virtual X screen and looks at what it drew.</summary>
public sealed class WindowSmokeTests
{
    private readonly ITestOutputHelper _out;

    public WindowSmokeTests(ITestOutputHelper output) => _out = output;

    [WindowTheory]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, true)]
    public async Task StartSceneScreenshotShowsTheScene(int width, int height, bool fullscreen)
    {
        using var tmp = new TempFolder();
        var png = tmp.File("start.png");
        var run = await GameProcess.InWindowAsync(
            new[] { "--scene", "Start", "--screenshot", png, "--after", "1", "--data-dir", tmp.File("data"), fullscreen ? "--fullscreen" : "--windowed" },
            width: width, height: height);
        _out.WriteLine(run.Output);
        _out.WriteLine(run.Errors);
        // Asked before the exit code, so that a hang is reported as a hang and not as a wrong
        // code.
        Assert.True(run.Exited, "the game did not exit after its screenshot");
        Assert.Equal(0, run.ExitCode);
        Assert.True(File.Exists(png), "no screenshot written");

        var image = Png.Read(png);
        // Windowed it opens at 1280x720; full screen it covers the whole virtual screen.
        Assert.Equal(fullscreen ? width : 1280, image.Width);
        Assert.Equal(fullscreen ? height : 720, image.Height);
        // The start scene is a coloured backdrop with its title: expect more than a flat fill.
        Assert.True(image.DistinctColors() >= 8, $"only {image.DistinctColors()} colours: the window looks blank");
        // The bounds are shares of the picture: at 1280x720, which is 921,600 pixels, more than
        // about 921 and fewer than 460,800 must be bright. The lower bound catches a missing
        // title, the upper one a washed-out picture.
        Assert.True(image.BrightPixelFraction() is > 0.001 and < 0.5, "no title text visible on the backdrop");
    }

    [WindowFact]
    public async Task A_broken_start_scene_is_named_and_the_program_ends_with_1()
    {
        using var tmp = new TempFolder();
        // A copy of the program whose start scene names a script that does not exist.
        var from = Path.GetDirectoryName(GameProcess.ProgramDll)!;
        var to = tmp.File("game");
        // Folders come first, because File.Copy does not create a missing target folder.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        // GetDirectories lists only what lies below the folder, so the top one is made here; if it
        // exists already, this does nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
        var start = Path.Combine(to, "content", "scenes", "Start.scene.json");
        // The file stays valid JSON and only the type name becomes unknown, so the error must
        // point at that object's 'type' field.
        File.WriteAllText(start, File.ReadAllText(start).Replace("\"LoadScene\"", "\"NoSuchScript\""));

        var run = await GameProcess.InWindowAsync(
            new[] { "--data-dir", tmp.File("data"), "--screenshot", tmp.File("x.png"), "--after", "5" },
            programDll: Path.Combine(to, "CityMissions.dll"));
        Assert.True(run.Exited, "the game hung on a broken start scene");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Start.scene.json: object '/Boot', field 'type'", run.Text);
        Assert.False(File.Exists(tmp.File("x.png")), "a broken scene still drew a window");
    }

    [WindowFact]
    public async Task A_data_folder_held_by_another_copy_ends_the_window_with_3_before_anything_is_drawn()
    {
        // Declared before the store, so it is disposed after it: the store lets go of the folder
        // first.
        using var tmp = new TempFolder();
        // The saves are opened beside the window now: the hidden window must close unseen.
        using var held = PreferenceStore.Open(tmp.File("data"), new StringWriter());
        var run = await GameProcess.InWindowAsync(new[] { "--data-dir", tmp.File("data"), "--screenshot", tmp.File("x.png"), "--after", "0" });
        Assert.True(run.Exited, "the game hung on a held data folder");
        // This process holds the data folder until the test ends, so the child finds it taken
        // throughout its run.
        Assert.Equal(HeadlessRun.FolderInUse, run.ExitCode);
        Assert.Contains("already using the data folder", run.Text);
        Assert.False(File.Exists(tmp.File("x.png")), "a held data folder still drew a frame");
    }

    [WindowFact]
    public async Task A_play_recorded_in_the_window_replays_in_the_window_and_headless_with_every_check_matching()
    {
        using var tmp = new TempFolder();
        var rec = tmp.File("play.cmrec");
        var recorded = await GameProcess.InWindowAsync(new[] { "--scene", "GamePlay", "--record", rec, "--screenshot", tmp.File("a.png"), "--after", "3", "--data-dir", tmp.File("data") });
        // Both replays below read the file this run writes, so a failed recording must stop the
        // test here.
        Assert.True(recorded.ExitCode == 0, recorded.Text);
        Assert.Contains("recorded", recorded.Text);

        var inWindow = await GameProcess.InWindowAsync(new[] { "--replay", rec, "--screenshot", tmp.File("b.png"), "--after", "2" });
        Assert.True(inWindow.ExitCode == 0, inWindow.Text);
        Assert.True(File.Exists(tmp.File("b.png")), "the replay drew nothing");

        // The recording made with a window must also replay with no display at all.
        var headless = await GameProcess.WithoutDisplayAsync(new[] { "--replay", rec, "--headless" });
        Assert.True(headless.ExitCode == 0, headless.Text);
        Assert.Contains("made in the window), all", headless.Text);
    }
}
