using CityMissions.Engine.Objects;
using CityMissions.Engine.Runtime;

namespace CityMissions.Engine.Scenes;

/// <summary>
/// The build list and the open scene. Load requests wait for the end of the frame; the last request
/// of a frame wins. Objects marked to survive are carried into every scene that loads.
/// </summary>
public sealed class SceneDirector
{
    private readonly GameRuntime _runtime;
    private readonly List<SceneSource> _build = new();
    private readonly List<SceneObject> _survivors = new();
    private SceneSource? _pending;
    private readonly SceneReadAhead _ahead = new();
    // The load a loading card announced, the frames until its work ahead, and the load it was done for.
    private SceneSource? _expected;
    private int _aheadIn;
    private SceneSource? _readyFor;

    /// <summary>Frames between the card's announcement and the work done ahead: the card is drawn first.</summary>
    public const int FramesBeforeAhead = 2;

    internal SceneDirector(GameRuntime runtime) => _runtime = runtime;

    public IReadOnlyList<SceneSource> BuildList => _build;
    public IReadOnlyList<SceneObject> Survivors => _survivors;
    public Scene? Current { get; private set; }
    public string? PendingName => _pending?.Name;
    public int LoadsDone { get; private set; }

    /// <summary>Last scene file error met while loading, if any; the scene that was open stays.</summary>
    public SceneFileException? LastError { get; private set; }

    /// <summary>The name of the scene whose load gave <see cref="LastError"/>.</summary>
    public string? LastErrorScene { get; private set; }

    /// <summary>The player has seen the error and chosen where to go; it is not shown again.</summary>
    public void DismissError()
    {
        LastError = null;
        LastErrorScene = null;
    }

    /// <summary>Called after a scene has started (tests and the host hook in here).</summary>
    public event Action<Scene>? SceneStarted;

    public void AddToBuild(string name, string filePath) => _build.Add(new SceneSource(name, filePath));

    public int IndexOf(string name) => _build.FindIndex(s => s.Name == name);

    /// <summary>Asks for a scene by name; it loads at the end of this frame.</summary>
    public void Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named '{name}' in the build list");
        _pending = _build[i];
    }

    /// <summary>Asks for the scene at a build position; it loads at the end of this frame.</summary>
    public void Load(int buildIndex) => _pending = _build[buildIndex];

    /// <summary>
    /// Tells that a load of this scene is coming in a few seconds, while the player looks at a
    /// loading card: a couple of frames on, the full collection the load would make is made then,
    /// and the scene's file is read on a worker, so the load itself does less.
    /// </summary>
    public void Expect(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named '{name}' in the build list");
        _expected = _build[i];
        _aheadIn = FramesBeforeAhead;
    }

    /// <summary>How long the last work done ahead of a load held the game's thread (ms): the collection, while a loading card was up.</summary>
    public double AheadMilliseconds { get; private set; }

    /// <summary>Rebuilds the open scene from its file, by its build position.</summary>
    public void ReloadCurrent() => Load(Current?.BuildIndex ?? 0);

    /// <summary>Keeps an object (moved to the top of the tree) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.SurvivesLoads) return;
        var scene = obj.Scene;
        if (obj.Parent != null)
        {
            var pos = obj.Position;
            var rot = obj.Rotation;
            obj.DetachFromParent();
            obj.LocalPosition = pos;
            obj.LocalRotation = rot;
        }
        else scene?.RemoveRoot(obj);
        obj.SurvivesLoads = true;
        _survivors.Add(obj);
        obj.SetSceneRecursive(scene);
        _runtime.RootsChanged();
        // Now a root: an object that was held off only by an inactive parent goes live.
        if (scene != null && scene.Started) _runtime.Activation.Refresh(obj);
    }

    /// <summary>Adds a survivor made in code (services such as the promotions overlay).</summary>
    public void AddSurvivor(SceneObject obj)
    {
        obj.SurvivesLoads = true;
        _survivors.Add(obj);
        obj.SetSceneRecursive(Current);
        _runtime.RootsChanged();
        if (Current != null && Current.Started) _runtime.Activation.Refresh(obj);
    }

    /// <summary>Loads a scene now (used for the first scene and by the frame's end).</summary>
    public bool LoadNow(SceneSource source)
    {
        bool collectedAhead = ReferenceEquals(_readyFor, source);
        _readyFor = null;
        _expected = null;
        bool opened = Open(source);
        _ahead.Drop();
        if (!opened) return false;
        // Apart from the opening, whose locals still hold the scene left.
        Settle(collectedAhead);
        return true;
    }

    private bool Open(SceneSource source)
    {
        Scene built;
        try
        {
            var read = _ahead.Take(source);
            built = read != null ? _runtime.Loader.Build(source, _build.IndexOf(source), read) : _runtime.Loader.Build(source, _build.IndexOf(source));
        }
        catch (SceneFileException e)
        {
            LastError = e;
            LastErrorScene = source.Name;
            _runtime.Warnings.WriteLine($"scene '{source.Name}' not loaded: {e.Message}");
            return false;
        }
        var old = Current;
        if (old != null)
        {
            // Not started any more before the teardown: an object switched on by a leaving script's
            // switch-off stays off. After the switch-offs: a sequence one of them starts belongs to
            // the scene being left too.
            old.Started = false;
            _runtime.Activation.CloseScene(old.Roots.ToArray(), _runtime);
            _runtime.Sequences.StopScene(old);
        }
        foreach (var s in _survivors) s.SetSceneRecursive(built);
        if (old != null) _runtime.Physics.SceneClosed(old);
        Current = built;
        _runtime.RootsChanged();
        built.Started = true;
        LiveListReserve.For(_runtime, built.Roots, _survivors);
        _runtime.Activation.StartScene(built, _survivors);
        LoadsDone++;
        SceneStarted?.Invoke(built);
        // A scene just opened has all its colliders waiting: they join the physics as part of the load,
        // not in the first frame of play.
        _runtime.Physics.AttachWaiting();
        return true;
    }

    /// <summary>
    /// The player waits on a load anyway: the scene left behind and the load's own scratch are
    /// collected now, and the new scene's objects leave the youngest generation, so that play does
    /// not trip a collection of the middle generation on their account a minute in. The list of
    /// roots is made again first, so that it no longer holds the scene left. When the whole heap was
    /// collected during the loading card, the young generations are enough here: the scene left
    /// then waits in the old one until the next card.
    /// </summary>
    private void Settle(bool collectedAhead)
    {
        _runtime.Roots();
        if (collectedAhead) GC.Collect(1);
        else GC.Collect();
    }

    /// <summary>The announced load's work ahead, on the frame it is due, unless the load came first.</summary>
    private void WorkAhead()
    {
        if (_expected == null || --_aheadIn > 0) return;
        var source = _expected;
        _expected = null;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        GC.Collect();
        AheadMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _ahead.Start(source);
        _readyFor = source;
    }

    internal void ApplyPending()
    {
        if (_pending == null)
        {
            WorkAhead();
            return;
        }
        var p = _pending;
        _pending = null;
        LoadNow(p);
    }
}
