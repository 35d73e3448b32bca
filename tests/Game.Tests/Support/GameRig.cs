using CityMissions.Engine;

namespace CityMissions.Game.Tests;

/// <summary>
/// The real game, headless: the build list's scene files, an in-memory store (or one handed in),
/// a recording ad service and a stepped clock of 1/60 s frames.
/// </summary>
public sealed class GameRig
{
    public GameRig(IPreferenceStore? prefs = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Runtime = GameBoot.Create(Prefs, Platform, Ads);
        Host = new HeadlessHost(Runtime);
    }

    public IPreferenceStore Prefs { get; }
    public FakePlatform Platform { get; } = new();
    public AdRecorder Ads { get; } = new();
    public GameRuntime Runtime { get; }
    public HeadlessHost Host { get; }

    public string Scene => Runtime.CurrentScene?.Name ?? "";

    /// <summary>Opens the start scene, or the one named, and fails loudly when its file is broken.</summary>
    public GameRig Boot(string? scene = null)
    {
        if (!Runtime.Boot(scene)) throw new InvalidOperationException(Runtime.Scenes.LastError?.Message ?? "boot failed");
        return this;
    }

    /// <summary>Steps the frames that make up the given seconds.</summary>
    public void Run(double seconds) => Host.RunSeconds(seconds);

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Steps frames until the named scene is open; the seconds it took, or throws.</summary>
    public double RunUntilScene(string name, double limitSeconds)
    {
        long start = Host.Frames;
        if (!Host.RunUntil(() => Scene == name, limitSeconds))
            throw new InvalidOperationException($"'{name}' not open after {limitSeconds} s (open: {Scene})");
        return (Host.Frames - start) * Host.FrameSeconds;
    }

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
    public IReadOnlyList<string> AdsSinceLastLook() => Ads.TakeCalls();
}
