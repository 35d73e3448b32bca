using CityMissions.Engine.Objects;
using CityMissions.Engine.Runtime;
using CityMissions.Engine.Scenes;

namespace CityMissions.Engine.Recording;

/// <summary>
/// Takes a <see cref="StateCheck"/> of a running game: the open scene, every object's place, scale and
/// active flag, every component's plain fields, the saves and the clock. Allocates nothing once each
/// component class has been seen.
/// <see cref="Take"/> hashes the whole tree at once. <see cref="TakeStep"/>, for a check after every
/// frame, goes on through the tree a part at a time (a whole city at once makes slow frames): its
/// objects and fields are those of the last full pass with the part done so far. A recording and its
/// replay take the same steps at the same frames, so their checks compare as exactly.
/// </summary>
public sealed class StateHasher
{
    /// <summary>A pass through the tree is spread over about this many frames.</summary>
    public const int FramesPerPass = 8;
    private const int MinObjectsPerStep = 256;

    private readonly TextHashes _texts = new();
    private readonly StateHash _objects, _values, _other, _passObjects, _passValues;

    // The pass under way: where it stands (the objects whose children are being gone through) and
    // what it has hashed so far; the last full pass's hashes; how many objects that pass met.
    private SceneObject[] _path = new SceneObject[16];
    private int[] _next = new int[16];
    private int _depth, _nextTop, _passCount, _lastPassCount;
    private ulong _doneObjects, _doneValues;
    private Scene? _passScene;

    public StateHasher()
    {
        _objects = new StateHash(_texts);
        _values = new StateHash(_texts);
        _other = new StateHash(_texts);
        _passObjects = new StateHash(_texts);
        _passValues = new StateHash(_texts);
    }

    public StateCheck Take(GameRuntime rt)
    {
        _objects.Reset();
        _values.Reset();
        // The scene's roots and the survivors as they are, without building the runtime's joined list.
        var roots = rt.CurrentScene?.Roots;
        int count = roots?.Count ?? 0;
        for (int i = 0; i < count; i++) Walk(roots![i]);
        var survivors = rt.Scenes.Survivors;
        for (int i = 0; i < survivors.Count; i++) Walk(survivors[i]);
        return Finish(rt, _objects.Value, _values.Value);
    }

    /// <summary>Hashes the next part of the tree and returns the check as it now stands.</summary>
    public StateCheck TakeStep(GameRuntime rt)
    {
        if (rt.CurrentScene != _passScene)
        {
            // A new scene: its first pass starts afresh, nothing of the old one kept.
            _doneObjects = _doneValues = 0;
            _lastPassCount = 0;
            RestartPass(rt.CurrentScene);
        }
        var roots = rt.CurrentScene?.Roots;
        int rootCount = roots?.Count ?? 0;
        var survivors = rt.Scenes.Survivors;
        int budget = Math.Max(MinObjectsPerStep, _lastPassCount / FramesPerPass + 1);
        while (budget > 0)
        {
            SceneObject o;
            if (_depth == 0)
            {
                if (_nextTop >= rootCount + survivors.Count)
                {
                    _doneObjects = _passObjects.Value;
                    _doneValues = _passValues.Value;
                    _lastPassCount = _passCount;
                    RestartPass(rt.CurrentScene);
                    break;
                }
                o = _nextTop < rootCount ? roots![_nextTop] : survivors[_nextTop - rootCount];
                _nextTop++;
            }
            else
            {
                var parent = _path[_depth - 1];
                int i = _next[_depth - 1];
                if (i >= parent.ChildCount)
                {
                    _depth--;
                    continue;
                }
                _next[_depth - 1] = i + 1;
                o = parent.Child(i);
            }
            Visit(o, _passObjects, _passValues);
            _passCount++;
            budget--;
            if (o.ChildCount > 0) Push(o);
        }
        return Finish(rt, StateHash.Mix(_doneObjects) ^ _passObjects.Value, StateHash.Mix(_doneValues) ^ _passValues.Value);
    }

    private void RestartPass(Scene? scene)
    {
        _passScene = scene;
        _passObjects.Reset();
        _passValues.Reset();
        Array.Clear(_path, 0, _depth);
        _depth = 0;
        _nextTop = 0;
        _passCount = 0;
    }

    private void Push(SceneObject o)
    {
        if (_depth == _path.Length)
        {
            Array.Resize(ref _path, _depth * 2);
            Array.Resize(ref _next, _depth * 2);
        }
        _path[_depth] = o;
        _next[_depth] = 0;
        _depth++;
    }

    private StateCheck Finish(GameRuntime rt, ulong objects, ulong values)
    {
        var roots = rt.CurrentScene?.Roots;
        _other.Reset();
        _other.Add(rt.CurrentScene?.Name);
        _other.Add(roots?.Count ?? 0);
        _other.Add(rt.Scenes.Survivors.Count);
        ulong scene = _other.Value;

        _other.Reset();
        _other.Add(rt.Clock.GameTime);
        _other.Add(rt.Clock.RealTime);
        _other.Add(rt.Clock.TimeScale);
        _other.Add(rt.Clock.FrameNumber);
        return new StateCheck(rt.Clock.FrameNumber, scene, objects, values, SavesHash.Of(rt.Prefs), _other.Value);
    }

    private void Walk(SceneObject o)
    {
        Visit(o, _objects, _values);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i]);
    }

    /// <summary>One object's own part: its name, flags, place and components; its children come after.</summary>
    private static void Visit(SceneObject o, StateHash objects, StateHash values)
    {
        objects.Add(o.Name);
        objects.Add(o.ActiveSelf);
        objects.Add(o.LocalPosition);
        objects.Add(o.LocalRotation);
        objects.Add(o.LocalScale);
        var components = o.Components;
        values.Add(components.Count);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            values.Add(c.Enabled);
            FieldHasher.Add(c, values);
        }
        objects.Add(o.ChildCount);
    }
}
