using CityMissions.Engine;
using CityMissions.Game;

namespace CityMissions.Desktop;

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
                StartProcess = psi =>
                {
                    errors.WriteLine($"headless: would open {string.Join(" ", psi.ArgumentList)}");
                    return true;
                },
            };
            var runtime = GameBoot.Create(store, platform, new AdRecorder(), warnings: errors);
            runtime.Services.Set(settings);
            if (o.Level is { } level) LevelStart.Request(runtime, level);
            var host = new HeadlessHost(runtime);
            var commands = runtime.Services.Get<ScenarioCommands>();
            var runner = new ScenarioRunner(host, commands, output, errors);
            return runner.RunFile(o.ScenarioFile, o.Scene ?? (o.Level != null ? LevelStart.BootScene : null));
        }
        finally
        {
            store.Dispose();
            if (scratch != null) TryDelete(scratch);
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
