/*
 * Builds a runtime around a scene given as JSON text. The constructor writes that text as the
 * GamePlay scene, and an empty scene for each other name in the build order, into a folder of its
 * own, then creates the runtime over it with in-memory services. Nothing is open until Open is
 * called, which leaves the caller room to set statics first; after that, Frames and Seconds
 * advance the game and Find and Get reach into the current scene.
 */
using CityMissions.Engine;

namespace CityMissions.Game.Tests.Presentation;

/// <summary>
/// The game's runtime (its scripts, kits and content) opened on one inline scene, stepped headless at
/// 1/60 s frames.
/// </summary>
public sealed class SceneRig
{
    /// <summary>
    /// A new Guid per rig keeps two rigs from writing over each other's scene files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cm-rig-" + Guid.NewGuid().ToString("N"));

    public SceneRig(string sceneJson, double frameSeconds = 1.0 / 60.0)
    {
        Directory.CreateDirectory(_dir);
        // Each name in the build order gets a file, so a script that moves on from GamePlay finds
        // an empty scene to land in.
        foreach (var name in GameBoot.BuildOrder)
            File.WriteAllText(Path.Combine(_dir, name + ".scene.json"), name == "GamePlay" ? sceneJson : """{ "objects": [] }""");
        Runtime = GameBoot.Create(new Store(), new Platform(), new AdRecorder(), _dir);
        // Has to happen before Open, because Boot refuses a scene that lacks its required script.
        Runtime.Loader.RequiredScripts.Clear(); // these scenes are fragments, not the game's own
        Host = new HeadlessHost(Runtime, frameSeconds);
    }

    public GameRuntime Runtime { get; }
    public HeadlessHost Host { get; }
    public InputState Input => Runtime.Input;

    /// <summary>Opens the scene; call after setting statics such as the selected level.</summary>
    public SceneRig Open()
    {
        // Boot reports a broken scene by returning false; throwing here puts the loader's message
        // into the test failure.
        if (!Runtime.Boot("GamePlay")) throw new InvalidOperationException(Runtime.Scenes.LastError?.Message);
        return this;
    }

    /// <summary>
    /// Throws on a missing object, so a mistyped path fails at the lookup. It needs an open scene,
    /// so call Open first.
    /// </summary>
    public SceneObject Find(string path) => Runtime.CurrentScene!.Find(path) ?? throw new InvalidOperationException($"no object at {path}");

    public T Get<T>(string path) where T : class => Find(path).Require<T>();

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(double s) => Host.RunSeconds(s);

    private sealed class Store : IPreferenceStore
    {
        private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
        /// <summary>
        /// A missing key and a value of the other type both read as the default: after
        /// SetString("a", "5"), GetInt("a") is 0.
        /// </summary>
        public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;
        public void SetInt(string key, int value) => _values[key] = value;
        public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";
        public void SetString(string key, string value) => _values[key] = value;
        /// <summary>
        /// Returns a copy, so later writes do not alter a snapshot already taken.
        /// </summary>
        public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_values);
    }

    private sealed class Platform : IPlatformServices
    {
        /// <summary>
        /// Reports success without opening anything.
        /// </summary>
        public bool OpenAddress(string address) => true;
        public void Quit() => QuitRequested = true;
        public bool QuitRequested { get; private set; }
        public string ApplicationId => "com.test.citymissions";
        public bool IsNetworkReachable => false;
        public int TargetFrameRate { get; set; } = 60;
        public string? ClipboardText => null;
    }
}
