using CityMissions.Desktop;
using CityMissions.Engine;
using Xunit;

namespace CityMissions.Robustness.Tests;

/// <summary>What a failed long run leaves behind must replay the run it came from.</summary>
[Collection(GameCollection.Name)]
public sealed class FailedRunRecordingTests
{
    [Fact]
    public void A_random_run_booted_on_a_level_leaves_a_recording_that_replays_to_the_same_states()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cm-failed-runs-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable("CM_RECORDINGS_DIR", folder);
        try
        {
            using var rig = new GameRig(promotions: true, record: true);
            rig.Boot("GamePlay", 5);
            var driver = new RandomInputDriver(rig.Runtime, 11);
            for (int f = 0; f < 1500; f++)
            {
                driver.PrepareFrame();
                rig.Step();
            }
            var said = FailedRunRecordings.Save(rig.Recorder, "random-GamePlay-5-11");
            var file = Path.Combine(folder, "random-GamePlay-5-11" + Recording.Extension);
            Assert.Contains(file, said);
            var output = new StringWriter();
            var errors = new StringWriter();
            Assert.True(HeadlessReplay.Run(file, output, errors) == HeadlessReplay.Matched, errors.ToString());
            Assert.Contains("1500 frames", output.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("CM_RECORDINGS_DIR", null);
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
