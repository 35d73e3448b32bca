namespace CityMissions.Bench;

/// <summary>
/// A fresh headless game for one measured run: the real preference store on a scratch folder of
/// its own (saves cost what they cost a player), links only reported, ads recorded.
/// </summary>
public static class BenchGame
{
    /// <summary>Every scratch data folder of this run lives under here, removed at the end.</summary>
    public static readonly string ScratchRoot = Path.Combine(Path.GetTempPath(), $"citymissions-bench-{Environment.ProcessId}");

    public static HeadlessHost Create(IPreferenceStore? prefs = null, string? scenesFolder = null)
    {
        var platform = new DesktopPlatformServices(new GameSettings(), errors: TextWriter.Null)
        {
            NetworkOverride = true,
            StartProcess = _ => true,
        };
        var runtime = GameBoot.Create(prefs ?? Store(), platform, new AdRecorder(), scenesFolder);
        return new HeadlessHost(runtime);
    }

    /// <summary>A new, empty save folder on disk.</summary>
    public static PreferenceStore Store() =>
        PreferenceStore.Open(Path.Combine(ScratchRoot, Guid.NewGuid().ToString("N")), TextWriter.Null);

    /// <summary>A store as a returning player has it: the privacy notice already accepted.</summary>
    public static PreferenceStore ConsentedStore()
    {
        var prefs = Store();
        prefs.SetInt(PrefKeys.PP, 1);
        return prefs;
    }

    public static void RemoveScratch()
    {
        try { if (Directory.Exists(ScratchRoot)) Directory.Delete(ScratchRoot, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
