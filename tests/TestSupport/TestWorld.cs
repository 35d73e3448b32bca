using CityMissions.Engine;

namespace CityMissions.TestSupport;

/// <summary>A runtime with an in-memory store and a recording ad service, plus scenes built from inline text.</summary>
public sealed class TestWorld
{
    public TestWorld(params Type[] scriptTypes)
    {
        Runtime = new GameRuntime(Prefs, Platform, Ads);
        foreach (var t in scriptTypes) Runtime.Catalog.Add(t);
        Host = new HeadlessHost(Runtime);
    }

    public MemoryPreferenceStore Prefs { get; } = new();
    public FakePlatform Platform { get; } = new();
    public AdRecorder Ads { get; } = new();
    public GameRuntime Runtime { get; }
    public HeadlessHost Host { get; }

    // Every world's scene files live under one folder per test process, removed when the process ends.
    private static readonly string Root = MakeRoot();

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

    private readonly string _dir = Path.Combine(Root, Guid.NewGuid().ToString("N"));

    /// <summary>Writes a scene file and adds it to the build list.</summary>
    public string AddScene(string name, string json)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, name + ".scene.json");
        File.WriteAllText(path, json);
        Runtime.Scenes.AddToBuild(name, path);
        return path;
    }

    public T Script<T>() where T : Script => (T)(Runtime.FindScriptAnywhere(typeof(T).Name) ?? throw new InvalidOperationException($"no {typeof(T).Name}"));

    /// <summary>Builds a scene from inline text and starts it.</summary>
    public GameRuntime Start(string json)
    {
        AddScene("Test", json);
        if (!Runtime.Boot("Test")) throw new InvalidOperationException(Runtime.Scenes.LastError?.Message);
        return Runtime;
    }

    public SceneObject Find(string path) => Runtime.CurrentScene!.Find(path) ?? throw new InvalidOperationException($"no object at {path}");
}
