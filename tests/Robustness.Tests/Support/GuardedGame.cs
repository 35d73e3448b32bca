namespace CityMissions.Robustness.Tests;

/// <summary>
/// The whole game (a <see cref="GameRig"/>) on a real preference store in a fresh data folder, every
/// write checked by a <see cref="GuardedStore"/>: steps frames, checks saved progress after every
/// frame, and can restart on the same folder the way a player closes and opens the game.
/// </summary>
public sealed class GuardedGame : IDisposable
{
    public const int LevelCount = 7;
    public const int MarkedVehicles = 3;

    private static readonly string[] LevelKeys = Enumerable.Range(0, LevelCount).Select(PrefKeys.UnlockLevel).ToArray();
    private static readonly string[] VehicleKeys = Enumerable.Range(0, MarkedVehicles).Select(PrefKeys.Vehicle).ToArray();

    // Marks seen set so far, kept across restarts: a mark that was 1 must still be 1 after one.
    private readonly bool[] _levelMarks = new bool[LevelCount];
    private readonly bool[] _vehicleMarks = new bool[MarkedVehicles];
    private readonly bool _ownsFolder;

    private readonly bool _promotions;
    private readonly bool _record;

    /// <param name="promotions">Use the desktop's ad service (cards that hold game time and close by
    /// themselves or with their close button) instead of the recorder that shows nothing.</param>
    /// <param name="record">Record the play from each boot (see <see cref="Recorder"/>).</param>
    public GuardedGame(string? folder = null, bool promotions = false, bool record = false)
    {
        _promotions = promotions;
        _record = record;
        _ownsFolder = folder == null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "cm-robust-" + Guid.NewGuid().ToString("N"));
        Open();
    }

    public string Folder { get; }
    public StringWriter Warnings { get; } = new();
    public PreferenceStore Store { get; private set; } = null!;
    public GuardedStore Prefs { get; private set; } = null!;

    /// <summary>The machine stays the same across a restart.</summary>
    public FakePlatform Platform { get; } = new();

    /// <summary>The game now running; a new one after each restart.</summary>
    public GameRig Game { get; private set; } = null!;

    public AdRecorder Ads => Game.Ads;
    public GameRuntime Runtime => Game.Runtime;
    public HeadlessHost Host => Game.Host;

    /// <summary>The recording of this game since its first boot (a restart starts a new one), or null.</summary>
    public PlayRecorder? Recorder { get; private set; }

    /// <summary>Frames stepped while each scene was open, by scene name, since the rig was made.</summary>
    public Dictionary<string, long> FramesByScene { get; } = new();

    public string SceneName => Runtime.CurrentScene?.Name ?? "(none)";

    private void Open()
    {
        Store = PreferenceStore.Open(Folder, Warnings);
        if (Prefs == null) Prefs = new GuardedStore(Store); else Prefs.Inner = Store;
        Game = new GameRig(new RigOptions { Prefs = Prefs, Platform = Platform, Promotions = _promotions });
        Runtime.Scenes.SceneStarted += OnSceneStarted;
        Recorder = _record ? new PlayRecorder(Runtime, "headless", stateEveryFrame: false) : null;
        Runtime.Tap = Recorder;
    }

    /// <summary>Opens a scene of the build list; the gameplay scene opens on the level given.</summary>
    public void Boot(string scene, int levelNo = 0)
    {
        Game.Options.Level = levelNo;
        Game.Boot(scene);
    }

    /// <summary>Closes the game and opens it again on the same data folder (statics start over).</summary>
    public void Restart()
    {
        Store.Dispose();
        Open();
    }

    public void Step()
    {
        Host.Step();
        var name = SceneName;
        FramesByScene[name] = FramesByScene.TryGetValue(name, out var n) ? n + 1 : 1;
    }

    /// <summary>Throws when the frame just run left the game somewhere it must never be.</summary>
    public void CheckFrame()
    {
        Prefs.EndFrame();
        var scene = Runtime.CurrentScene ?? throw new ProgressBrokenException("no scene is open");
        if (Array.IndexOf(GameBoot.BuildOrder, scene.Name) < 0) throw new ProgressBrokenException($"open scene '{scene.Name}' is not in the build list");
        if (Runtime.Scenes.LastError is { } err) throw new ProgressBrokenException("a scene failed to load: " + err.Message);
        int cash = Store.GetInt(PrefKeys.TotalCash);
        if (cash < 0) throw new ProgressBrokenException($"TotalCash is {cash}");
        CheckMarks(_levelMarks, LevelKeys);
        CheckMarks(_vehicleMarks, VehicleKeys);
    }

    private void CheckMarks(bool[] seen, string[] keys)
    {
        for (int i = 0; i < seen.Length; i++)
        {
            int v = Store.GetInt(keys[i]);
            if (seen[i] && v != 1) throw new ProgressBrokenException($"{keys[i]} went from 1 to {v}");
            if (v == 1) seen[i] = true;
            else if (v != 0) throw new ProgressBrokenException($"{keys[i]} is {v}");
        }
    }

    private void OnSceneStarted(Scene scene)
    {
        Prefs.SceneName = scene.Name;
        Prefs.Prices = Runtime.FindScriptAnywhere(nameof(Garage)) is Garage g ? (int[])g.VehiclePrice.Clone() : Array.Empty<int>();
    }

    public void Dispose()
    {
        Store.Dispose();
        if (_ownsFolder)
        {
            try { Directory.Delete(Folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
