namespace CityMissions.TestSupport;

/// <summary>
/// The game headless on a stepped clock: its scripts, kits and content, the build list's scene files
/// (or one gameplay scene given as text), an in-memory store, a fake machine and a recording ad service.
/// With <see cref="RigOptions.EngineOnly"/> it is a bare engine runtime with just the scripts named.
/// Nothing starts until <see cref="Boot"/>.
/// </summary>
public sealed class GameRig
{
    // Every rig's scene files live under one folder per test process, removed when the process ends.
    private static readonly string Root = MakeRoot();

    private readonly string _dir = Path.Combine(Root, Guid.NewGuid().ToString("N"));

    public GameRig(RigOptions? options = null)
    {
        Options = options ?? new RigOptions();
        Prefs = Options.Prefs ?? new MemoryPreferenceStore();
        Platform = Options.Platform ?? new FakePlatform();
        if (!Options.Online) Platform.NetworkOverride = false;
        if (Options.EngineOnly is { } scripts)
        {
            Runtime = new GameRuntime(Prefs, Platform, Ads);
            foreach (var t in scripts) Runtime.Catalog.Add(t);
        }
        else
        {
            SharedStatics.RequireCallerInCollection();
            Runtime = GameBoot.Create(Prefs, Platform, Ads, Options.SceneText == null ? null : GameplayOnly(Options.SceneText));
            // Scenes given as text are fragments beside empty stand-ins, not the game's own files.
            if (Options.SceneText != null) Runtime.Loader.RequiredScripts.Clear();
        }
        if (Options.Promotions) HousePromotions.Install(Runtime);
        Host = new HeadlessHost(Runtime, Options.FrameSeconds);
    }

    /// <summary>A bare engine runtime with only these scripts.</summary>
    public static GameRig EngineOnly(params Type[] scripts) => new(new RigOptions { EngineOnly = scripts });

    public RigOptions Options { get; }
    public IPreferenceStore Prefs { get; }
    public FakePlatform Platform { get; }
    public AdRecorder Ads { get; } = new();
    public GameRuntime Runtime { get; }
    public HeadlessHost Host { get; }
    public InputState Input => Runtime.Input;

    public string Scene => Runtime.CurrentScene?.Name ?? "";

    /// <summary>Seconds of game time stepped since the rig was made.</summary>
    public double Seconds => Host.Frames * Host.FrameSeconds;

    /// <summary>
    /// Selects the level and vehicle of the options, then opens the start scene or the one named;
    /// fails loudly when its file is broken.
    /// </summary>
    public GameRig Boot(string? scene = null)
    {
        if (Options.Level is int level) LevelSelection.LevelNo = level;
        if (Options.Vehicle is int vehicle) Garage._index = vehicle;
        if (!Runtime.Boot(scene))
            throw new InvalidOperationException($"scene '{scene ?? "(the start scene)"}' did not load: {Runtime.Scenes.LastError?.Message ?? "boot failed"}");
        return this;
    }

    /// <summary>Writes a scene file and adds it to the build list.</summary>
    public string AddScene(string name, string json)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, name + ".scene.json");
        File.WriteAllText(path, json);
        Runtime.Scenes.AddToBuild(name, path);
        return path;
    }

    /// <summary>Builds a scene from inline text and starts it.</summary>
    public GameRuntime Start(string json)
    {
        AddScene("Test", json);
        Boot("Test");
        return Runtime;
    }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Steps the frames that make up the given seconds.</summary>
    public void Run(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Steps until the given time since the rig was made, frame-exact.</summary>
    public void RunTo(double seconds)
    {
        long target = (long)Math.Round(seconds / Host.FrameSeconds);
        if (target < Host.Frames) throw new InvalidOperationException($"already at {Seconds} s");
        Host.RunFrames((int)(target - Host.Frames));
    }

    /// <summary>Steps to one frame before the given time.</summary>
    public void RunToJustBefore(double seconds) => RunTo(seconds - Host.FrameSeconds);

    /// <summary>Steps frames until the named scene is open; the seconds it took, or throws.</summary>
    public double RunUntilScene(string name, double limitSeconds)
    {
        long start = Host.Frames;
        if (!Host.RunUntil(() => Scene == name, limitSeconds))
            throw new InvalidOperationException($"'{name}' not open after {limitSeconds} s (open: {Scene})");
        return (Host.Frames - start) * Host.FrameSeconds;
    }

    /// <summary>The object at the path in the open scene, or a survivor of an earlier one by its name.</summary>
    public SceneObject Find(string path)
    {
        var scene = Runtime.CurrentScene ?? throw new InvalidOperationException("no scene");
        var o = scene.Find(path);
        if (o != null) return o;
        foreach (var s in Runtime.Scenes.Survivors)
            if (path.TrimStart('/') == s.Name) return s;
        throw new InvalidOperationException($"no object at '{path}' in {scene.Name}");
    }

    public bool Shown(string path) => Find(path).ActiveInScene;

    public T Get<T>(string path) where T : class => Find(path).Require<T>();

    /// <summary>Presses a button as the player would; fails when it is hidden or not interactable.</summary>
    public void Click(string path)
    {
        var b = Get<Button>(path);
        if (!b.IsLive) throw new InvalidOperationException($"'{path}' is not on screen");
        if (!b.Interactable) throw new InvalidOperationException($"'{path}' is not interactable");
        b.Click();
    }

    public T Script<T>() where T : Script =>
        (T)(Runtime.FindScriptAnywhere(typeof(T).Name) ?? throw new InvalidOperationException($"no {typeof(T).Name}"));

    /// <summary>The advert calls since the last look.</summary>
    public List<string> TakeAds() => Ads.TakeCalls().ToList();

    private string GameplayOnly(string gamePlayText)
    {
        Directory.CreateDirectory(_dir);
        foreach (var name in GameBoot.BuildOrder)
            File.WriteAllText(Path.Combine(_dir, name + ".scene.json"), name == "GamePlay" ? gamePlayText : """{ "objects": [] }""");
        return _dir;
    }

    private static string MakeRoot()
    {
        var root = Path.Combine(Path.GetTempPath(), "cm-tests-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        return root;
    }
}
