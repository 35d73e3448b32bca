namespace CityMissions.Robustness.Tests;

/// <summary>
/// Where a failed long run leaves its recording, so a fault seen once in CI can be replayed and
/// debugged: CM_RECORDINGS_DIR, else "failed-runs" beside this assembly (the test results).
/// </summary>
public static class FailedRunRecordings
{
    public static string Folder =>
        Environment.GetEnvironmentVariable("CM_RECORDINGS_DIR") is { Length: > 0 } dir ? dir : Path.Combine(AppContext.BaseDirectory, "failed-runs");

    /// <summary>Writes the recording of the run so far; a sentence naming it and how to replay it, for the failure report.</summary>
    public static string Save(PlayRecorder? recorder, string name)
    {
        if (recorder is not { Started: true }) return "no recording (the game had not started)";
        var file = Path.Combine(Folder, name + PlayRecording.Extension);
        try
        {
            recorder.Save(file);
        }
        catch (Exception e)
        {
            return $"the recording could not be written to {file}: {e.Message}";
        }
        return $"recording: {file} (replay: city-missions --replay {file} --headless, or without --headless to watch it)";
    }
}
