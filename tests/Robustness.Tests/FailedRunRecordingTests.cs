/*
 * Checks that a recording saved from a played game replays to the same states. Both tests pass
 * their play steps to SavedAndReplayed, which points CM_RECORDINGS_DIR at a temporary folder,
 * plays on a recording GuardedGame, saves, and gives the file to HeadlessReplay. The folder must
 * be set before the save, and is removed at the end.
 */
using Xunit;

namespace CityMissions.Robustness.Tests;

/// <summary>What a failed long run leaves behind must replay the run it came from.</summary>
[Collection(SharedStatics.Collection)]
public sealed class FailedRunRecordingTests
{
    [Fact]
    public void A_random_run_booted_on_a_level_leaves_a_recording_that_replays_to_the_same_states()
    {
        SavedAndReplayed("random-GamePlay-5-11", 1500, promotions: true, rig =>
        {
            rig.Boot("GamePlay", 5);
            var driver = new RandomInputDriver(rig.Runtime, 11);
            for (int f = 0; f < 1500; f++)
            {
                driver.PrepareFrame();
                rig.Step();
            }
        });
    }

    [Fact]
    public void A_soak_cycle_of_several_scenario_runs_and_boots_on_one_game_replays_to_the_same_states()
    {
        SavedAndReplayed("soak-level3", null, promotions: false, rig =>
        {
            var commands = rig.Runtime.Services.Get<ScenarioCommands>();
            // Both scenarios run on the same host without a restart, so a single recording has to
            // cover two runs and the boot between them.
            Assert.Equal(0, new ScenarioRunner(rig.Host, commands, TextWriter.Null, TextWriter.Null).Run(SoakRun.ThroughTheMenu(3)));
            Assert.Equal(0, new ScenarioRunner(rig.Host, commands, TextWriter.Null, TextWriter.Null).Run(SoakRun.FromTheMenu(4), startScene: "MainMenu"));
        });
    }

    private static void SavedAndReplayed(string name, int? frames, bool promotions, Action<GuardedGame> play)
    {
        // The Guid gives each call its own folder, so the recursive delete below cannot touch
        // another run's recordings.
        var folder = Path.Combine(Path.GetTempPath(), "cm-failed-runs-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable("CM_RECORDINGS_DIR", folder);
        try
        {
            using var rig = new GuardedGame(promotions: promotions, record: true);
            play(rig);
            var said = FailedRunRecordings.Save(rig.Recorder, name);
            var file = Path.Combine(folder, name + PlayRecording.Extension);
            Assert.Contains(file, said);
            var output = new StringWriter();
            var errors = new StringWriter();
            Assert.True(HeadlessReplay.Run(file, output, errors) == HeadlessReplay.Matched, errors.ToString());
            // The random run knows its length, 1500; the soak passes null because its scenarios
            // decide theirs, so the host's own frame count is expected instead.
            Assert.Contains($"{frames ?? rig.Host.Frames} frames", output.ToString());
        }
        finally
        {
            // The variable belongs to the whole process, so it is cleared even after a failed
            // assert; null removes it.
            Environment.SetEnvironmentVariable("CM_RECORDINGS_DIR", null);
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
