/*
 * Runs scripted play-throughs from the Scenarios folder beside the test assembly. Each run gets a
 * new rig, while the data folder is shared by the runs of one case, so "second-start" begins with
 * what "first-start" left behind.
 */
using Xunit;

namespace CityMissions.Game.Tests;

[Collection(SharedStatics.Collection)]
public class ScenarioTests
{
    private static string ScenarioPath(string name) =>
        Path.Combine(AppContext.BaseDirectory, "Scenarios", name + ".scenario");

    // Each name is one start of the game, in order, on the same fresh data folder.
    [Theory]
    [InlineData("first-start")]
    [InlineData("first-start", "second-start")]
    [InlineData("first-level")]
    [InlineData("mouse-only")]
    public void Scenarios_pass_on_a_real_data_folder(params string[] runs)
    {
        using var tmp = new TempFolder();
        var folder = tmp.Path;
        foreach (var run in runs)
        {
            // Disposed at the end of each pass, so the store is closed before the next run opens
            // the folder.
            using var prefs = PreferenceStore.Open(folder);
            var rig = new GameRig(new RigOptions { Prefs = prefs });
            // Collects the runner's messages, which are shown only if the run does not pass.
            var errors = new StringWriter();
            int code = new ScenarioRunner(rig.Host, output: TextWriter.Null, errors: errors).RunFile(ScenarioPath(run));
            Assert.True(code == ScenarioRunner.Passed, $"{run}: {errors}");
        }
    }
}
