using CityMissions.Desktop.Audio;
using CityMissions.Engine.Ads;
using CityMissions.Engine.Audio;
using CityMissions.Engine.Automation;
using CityMissions.Engine.Platform;
using CityMissions.Engine.Recording;
using CityMissions.Engine.Storage;
using CityMissions.Game.Shell;
using CityMissions.Game;

namespace CityMissions.Desktop.Headless;

/// <summary>
/// --headless: the game without a window, audio device or network, stepped at 1/60 s and driven by a
/// scenario file. Exit codes: 0 passed, 1 a line failed or the game did not start, 2 a bad scenario or
/// command line, 3 another copy of the game holds the data folder.
/// </summary>
public static class HeadlessRun
{
    public const int FolderInUse = 3;

    public static int Run(LaunchOptions o) => Run(o, Console.Out, Console.Error);

    public static int Run(LaunchOptions o, TextWriter output, TextWriter errors)
    {
        if (string.IsNullOrEmpty(o.ScenarioFile))
        {
            errors.WriteLine("--headless needs --scenario FILE");
            return ScenarioRunner.BadScenario;
        }
        if (!File.Exists(o.ScenarioFile) && !Directory.Exists(o.ScenarioFile)) // a folder is named as such by the runner
        {
            errors.WriteLine($"scenario '{o.ScenarioFile}' not found");
            return ScenarioRunner.BadScenario;
        }

        // Without --data-dir a headless run starts from a fresh install and leaves nothing behind.
        string? scratch = null;
        var folder = o.DataDir;
        if (string.IsNullOrEmpty(folder))
        {
            scratch = Path.Combine(Path.GetTempPath(), "citymissions-headless-" + Guid.NewGuid().ToString("N"));
            folder = scratch;
        }

        PreferenceStore store;
        try
        {
            store = PreferenceStore.Open(DataFolder.Resolve(folder), errors);
        }
        catch (DataFolderInUseException e)
        {
            errors.WriteLine(e.Message);
            return FolderInUse;
        }

        try
        {
            var settings = GameSettingsFile.Load(store.Folder, errors, writeDefaults: store.CanSave);
            var platform = new DesktopPlatformServices(settings, errors: errors)
            {
                NetworkOverride = o.Offline ? false : null,
                // Nothing leaves a headless run: links are checked as always, then only reported.
                StartProcess = ReportOnly(errors, "headless"),
            };
            IPreferenceStore saves = o.RecordFile != null ? new SavesTracker(store) : store;
            var runtime = GameBoot.Create(saves, platform, new AdRecorder(), warnings: errors);
            runtime.Services.Set(settings);
            if (o.Level is { } level) LevelStart.Request(runtime, level);
            var mixdown = o.MixFile != null ? new AudioMixdown(runtime) : null;
            var recorder = o.RecordFile != null ? new PlayRecorder(runtime, "headless") { StartLevel = o.Level } : null;
            runtime.Tap = recorder;
            var host = new HeadlessHost(runtime);
            var commands = runtime.Services.Get<ScenarioCommands>();
            var runner = new ScenarioRunner(host, commands, output, errors);
            int code = runner.RunFile(o.ScenarioFile, o.Scene ?? (o.Level != null ? LevelStart.BootScene : null));
            if (mixdown != null) WriteMix(mixdown, o.MixFile!, output);
            // A failed run is recorded too: that is the one worth replaying.
            if (recorder is { Started: true }) SaveRecording(recorder, o.RecordFile!, errors);
            return code;
        }
        finally
        {
            store.Dispose();
            if (scratch != null) TryDelete(scratch);
        }
    }

    private static void WriteMix(AudioMixdown mixdown, string file, TextWriter output)
    {
        mixdown.WriteWav(file);
        var picture = Path.ChangeExtension(file, ".png");
        PitchPicture.Write(mixdown.Mix, mixdown.SampleRate, picture);
        output.WriteLine($"mix: {mixdown.Length / (double)mixdown.SampleRate:F1} s to {file}, pitch picture {picture}");
        output.WriteLine($"mix: peak {ClipLevel.Decibels(mixdown.Peak):F1} dB before the limiter, {mixdown.ClippedSamples} samples at full scale, {mixdown.SamplesOver(SoftLimit.Knee)} bent by it");
        var levels = new List<ClipLevel>(mixdown.Levels.Values);
        levels.Sort((a, b) => b.Peak.CompareTo(a.Peak));
        foreach (var l in levels)
            output.WriteLine($"mix: {l.Clip,-16} {l.Plays,5} plays {l.Samples / (double)mixdown.SampleRate,7:F1} s heard, peak {ClipLevel.Decibels(l.Peak),6:F1} dB, rms {ClipLevel.Decibels(l.Rms),6:F1} dB");
    }

    /// <summary>Links are checked as always, then only reported: nothing is started.</summary>
    public static Func<System.Diagnostics.ProcessStartInfo, bool> ReportOnly(TextWriter errors, string who) => psi =>
    {
        errors.WriteLine($"{who}: would open {string.Join(" ", psi.ArgumentList)}");
        return true;
    };

    /// <summary>Writes a recording, saying where and how big; a failure to write is reported, not thrown.</summary>
    public static void SaveRecording(PlayRecorder recorder, string file, TextWriter errors)
    {
        try
        {
            var recording = recorder.Finish();
            recording.Save(file);
            errors.WriteLine($"city-missions: recorded {recording} to {Path.GetFullPath(file)} ({new FileInfo(file).Length} bytes)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"city-missions: could not write the recording to {file}: {e.Message}");
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
