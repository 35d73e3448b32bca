using CityMissions.Engine.Ads;
using CityMissions.Engine.Audio;
using CityMissions.Engine.Input;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Physics;
using CityMissions.Engine.Platform;
using CityMissions.Engine.Recording;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Scenes;
using CityMissions.Engine.Storage;
using CityMissions.Engine.Timing;
using CityMissions.Engine.UI;

namespace CityMissions.Engine.Runtime;

/// <summary>
/// One running game: clock, input, scenes, physics, scripts and services. Nothing here is global;
/// scripts reach it through their object. A host (window or headless) calls <see cref="Step"/> once a
/// frame and then draws. The frame:
/// 1 input and UI; 2 physics in fixed steps with their events; 3 every live script's OnFrame;
/// 4 the animation clock; 5 the late-frame hooks; 6 timed sequences that are due; 7 a requested scene load.
/// </summary>
public sealed class GameRuntime
{
    private readonly List<SceneObject> _allRoots = new();
    private Script[] _frameScripts = new Script[256];
    private bool _rootsDirty = true;

    public GameRuntime(IPreferenceStore prefs, IPlatformServices platform, IAdService ads, TextWriter? warnings = null)
    {
        Warnings = warnings ?? Console.Error;
        Prefs = prefs;
        Platform = platform;
        Ads = ads;
        Clock = new GameClock();
        Sequences = new SequenceRunner(Clock);
        Activation = new ActivationTracker();
        Scenes = new SceneDirector(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Loader = new SceneLoader(this);
        if (ads is AdRecorder rec) rec.Runtime = this;
    }

    public GameClock Clock { get; }
    public InputState Input { get; } = new();
    public SequenceRunner Sequences { get; }
    public ActivationTracker Activation { get; }
    public SceneDirector Scenes { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public SceneLoader Loader { get; }
    public AssetLibrary Assets { get; } = new();
    public SkyLight Sky { get; } = new();
    public ComponentCatalog Catalog { get; } = new();
    public ServiceRegistry Services { get; } = new();
    public IPreferenceStore Prefs { get; }
    public IPlatformServices Platform { get; }
    public IAdService Ads { get; set; }
    public IAudioOutput? AudioOutput { get; set; }

    private float _effectsVolume = 1f;

    /// <summary>
    /// The player's sound level, 0..1: it scales every source but the music and those that carry
    /// their own level (<see cref="AudioSource.FollowsEffectsVolume"/>).
    /// </summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (value == _effectsVolume) return;
            _effectsVolume = value;
            foreach (var s in AudioSources) AudioOutput?.VolumeChanged(s);
        }
    }

    /// <summary>Where the game's one-line warnings go (a scene not loaded, a link refused).</summary>
    public TextWriter Warnings { get; }

    /// <summary>A recording or a replay watching the frames, or null.</summary>
    public IFrameTap? Tap { get; set; }

    /// <summary>Live scripts in the order they became live.</summary>
    public List<Script> Scripts
    {
        get
        {
            DropSwitchedOff();
            return LiveScripts;
        }
    }

    /// <summary>
    /// The live scripts, with those switched off during play still in place until the next frame (or the
    /// next look at <see cref="Scripts"/>): taking each out at once searches and shifts the whole list for
    /// every traffic car stopping at a crossing, a cost that grows with the square of a city's cars.
    /// </summary>
    internal List<Script> LiveScripts { get; } = new();

    /// <summary>Those of <see cref="Scripts"/> whose class has an OnFrame of its own, in the same order (switched-off ones kept as there).</summary>
    internal List<Script> FrameScripts { get; } = new();

    /// <summary>Some script switched off during play still has its place in the lists.</summary>
    internal bool DropsPending { get; set; }

    /// <summary>Takes the scripts switched off during play out of the lists, in one pass each, keeping the order of the rest.</summary>
    internal void DropSwitchedOff()
    {
        if (!DropsPending) return;
        DropsPending = false;
        FrameScripts.RemoveAll(IsToDrop);
        LiveScripts.RemoveAll(DropNow);
    }

    private static readonly Predicate<Script> IsToDrop = static s => s.DropPending;

    private static readonly Predicate<Script> DropNow = static s =>
    {
        if (!s.DropPending) return false;
        s.DropPending = false;
        return true;
    };
    public List<Camera> Cameras { get; } = new();
    public List<ShapeRenderer> Shapes { get; } = new();
    /// <summary>Game time run so far, in which every live animator's clock advances (at its own speed).</summary>
    public double AnimationSeconds { get; private set; }
    public List<AudioSource> AudioSources { get; } = new();

    /// <summary>Hooks run once a frame after the scripts and before the sequences (kits' shared updates).</summary>
    public List<Action> LateFrameHooks { get; } = new();

    public Scene? CurrentScene => Scenes.Current;

    /// <summary>The open scene's roots followed by the survivors.</summary>
    public IReadOnlyList<SceneObject> Roots()
    {
        if (_rootsDirty)
        {
            _rootsDirty = false;
            _allRoots.Clear();
            if (Scenes.Current != null) _allRoots.AddRange(Scenes.Current.Roots);
            _allRoots.AddRange(Scenes.Survivors);
        }
        return _allRoots;
    }

    internal void RootsChanged()
    {
        _rootsDirty = true;
        Ui.MarkDirty();
    }

    /// <summary>Room for this many live scripts in the frame's copy, made at load rather than mid-play.</summary>
    internal void ReserveFrameScripts(int count)
    {
        if (_frameScripts.Length < count) _frameScripts = new Script[count];
        FrameScripts.EnsureCapacity(count);
    }

    /// <summary>Takes the components switched off while a scene closed out of the lists of live ones, keeping the order of the rest.</summary>
    internal void DropDeadComponents()
    {
        DropSwitchedOff();
        LiveScripts.RemoveAll(IsDead);
        FrameScripts.RemoveAll(IsDead);
        Shapes.RemoveAll(IsDead);
        AudioSources.RemoveAll(IsDead);
        Cameras.RemoveAll(IsDead);
    }

    private static bool IsDead(Component c) => !c.IsLive;

    /// <summary>Removes a component switched off from a list of live ones, now or, while a scene closes, with the rest at its end.</summary>
    internal void Dropped<T>(List<T> live, T c) where T : Component
    {
        if (!Activation.ClosingScene) live.Remove(c);
    }

    /// <summary>The enabled, live camera of highest priority, or null.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
                if (c.IsLive && (best == null || c.Priority > best.Priority)) best = c;
            return best;
        }
    }

    /// <summary>Run with the name of the first scene just before it opens (a game may set up what earlier scenes would have).</summary>
    public List<Action<string>> BeforeBoot { get; } = new();

    /// <summary>Opens the first scene of the build list, or the one named.</summary>
    public bool Boot(string? sceneName = null)
    {
        var list = Scenes.BuildList;
        if (list.Count == 0) throw new InvalidOperationException("the build list is empty");
        var src = sceneName == null ? list[0] : list.FirstOrDefault(s => s.Name == sceneName)
            ?? throw new ArgumentException($"no scene named '{sceneName}'");
        Tap?.Booting(src.Name);
        foreach (var hook in BeforeBoot) hook(src.Name);
        return Scenes.LoadNow(src);
    }

    /// <summary>Runs one frame of the given real duration.</summary>
    private const int ScriptsAhead = 8, ObjectsAhead = 4;

    public void Step(double frameSeconds)
    {
        if (Tap != null) frameSeconds = Tap.FrameStarting(frameSeconds);
        Clock.BeginFrame(frameSeconds);
        if (Ads is AdRecorder rec) rec.Tick();
        Input.BeginFrame();
        Ui.Process(Input);

        Physics.Advance(Clock.DeltaSeconds);

        DropSwitchedOff();
        int n = FrameScripts.Count;
        if (_frameScripts.Length < n) _frameScripts = new Script[Math.Max(n, _frameScripts.Length * 2)];
        FrameScripts.CopyTo(_frameScripts);
        for (int i = 0; i < n; i++)
        {
            // A crowd's scripts lie far apart in memory: start loading the ones a few calls on, and the
            // objects of the ones nearer, while this one runs.
            if (i + ScriptsAhead < n) MemoryAhead.Fetch(_frameScripts[i + ScriptsAhead]);
            if (i + ObjectsAhead < n) MemoryAhead.Fetch(_frameScripts[i + ObjectsAhead].Object);
            var s = _frameScripts[i];
            if (s.IsLive) s.OnFrame();
        }
        Array.Clear(_frameScripts, 0, n);
        AnimationSeconds += Clock.DeltaSeconds;
        for (int i = 0; i < LateFrameHooks.Count; i++) LateFrameHooks[i]();

        Sequences.Advance();
        Scenes.ApplyPending();
        Input.EndFrame();
        Tap?.FrameEnded();
    }

    /// <summary>The GUI pass: every live script's OnGui, in the order they became live.</summary>
    public void Gui(IGuiPainter painter)
    {
        var scripts = Scripts;
        int n = scripts.Count;
        if (_frameScripts.Length < n) _frameScripts = new Script[Math.Max(n, _frameScripts.Length * 2)];
        scripts.CopyTo(_frameScripts);
        for (int i = 0; i < n; i++)
        {
            var s = _frameScripts[i];
            if (s.IsLive) s.OnGui(painter);
        }
        Array.Clear(_frameScripts, 0, n);
    }

    /// <summary>Finds the one live script of a class in the open scene (or the survivors).</summary>
    public Script? FindScript(string className)
    {
        foreach (var s in Scripts) if (s.IsLive && s.GetType().Name == className) return s;
        return null;
    }

    /// <summary>Finds any script of a class, live or not, anywhere in the open scene or the survivors.</summary>
    public Script? FindScriptAnywhere(string className)
    {
        var roots = Roots();
        for (int i = 0; i < roots.Count; i++)
        {
            var s = Find(roots[i], className);
            if (s != null) return s;
        }
        return null;
    }

    /// <summary>
    /// Finds any script of a class, live or not, anywhere in the open scene or the survivors. Unlike
    /// the search by name it makes no garbage: a type's name is kept only as long as the runtime likes.
    /// </summary>
    public T? FindScriptAnywhere<T>() where T : Script
    {
        var roots = Roots();
        for (int i = 0; i < roots.Count; i++)
        {
            var s = Find<T>(roots[i]);
            if (s != null) return s;
        }
        return null;
    }

    private static T? Find<T>(SceneObject o) where T : Script
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T s) return s;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var s = Find<T>(children[i]);
            if (s != null) return s;
        }
        return null;
    }

    // Index loops: the tree's lists are read through interfaces, whose enumerators would be garbage
    // for every object of a large scene.
    private static Script? Find(SceneObject o, string className)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Script s && s.GetType().Name == className) return s;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var s = Find(children[i], className);
            if (s != null) return s;
        }
        return null;
    }
}
