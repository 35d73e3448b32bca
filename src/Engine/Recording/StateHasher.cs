using CityMissions.Engine.Objects;
using CityMissions.Engine.Runtime;

namespace CityMissions.Engine.Recording;

/// <summary>
/// Takes a <see cref="StateCheck"/> of a running game: the open scene, every object's place, scale and
/// active flag, every component's plain fields, the saves and the clock. Allocates nothing once each
/// component class has been seen.
/// </summary>
public sealed class StateHasher
{
    private readonly StateHash _objects = new();
    private readonly StateHash _values = new();
    private readonly StateHash _other = new();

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

        _other.Reset();
        _other.Add(rt.CurrentScene?.Name);
        _other.Add(count);
        _other.Add(survivors.Count);
        ulong scene = _other.Value;

        _other.Reset();
        _other.Add(rt.Clock.GameTime);
        _other.Add(rt.Clock.RealTime);
        _other.Add(rt.Clock.TimeScale);
        _other.Add(rt.Clock.FrameNumber);
        return new StateCheck(rt.Clock.FrameNumber, scene, _objects.Value, _values.Value, SavesHash.Of(rt.Prefs), _other.Value);
    }

    private void Walk(SceneObject o)
    {
        _objects.Add(o.Name);
        _objects.Add(o.ActiveSelf);
        _objects.Add(o.LocalPosition);
        _objects.Add(o.LocalRotation);
        _objects.Add(o.LocalScale);
        var components = o.Components;
        _values.Add(components.Count);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            _values.Add(c.Enabled);
            FieldHasher.Add(c, _values);
        }
        var children = o.Children;
        _objects.Add(children.Count);
        for (int i = 0; i < children.Count; i++) Walk(children[i]);
    }
}
