/*
 * Holds the root objects of one scene and finds objects in their trees by path. The loader fills
 * it while Started is still false; SceneDirector sets the flag before it starts the scene's
 * objects.
 */
using CityMissions.Engine.Objects;
using CityMissions.Engine.Runtime;

namespace CityMissions.Engine.Scenes;

/// <summary>One loaded scene: its name, build position and root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(GameRuntime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameRuntime Runtime { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public bool Started { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    public void AddRoot(SceneObject o)
    {
        o.DetachFromParent();
        _roots.Add(o);
        o.SetSceneRecursive(this);
        // Roots added during a build are not refreshed here; they go live together when the
        // director starts the scene.
        if (Started) Runtime.Activation.Refresh(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>Finds an object by an absolute path such as "/Canvas/Main".</summary>
    public SceneObject? Find(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        SceneObject? node = null;
        // Where roots share a name the first one added is taken, and a missing step further down
        // ends the walk with null.
        foreach (var r in _roots) if (r.Name == parts[0]) { node = r; break; }
        for (int i = 1; i < parts.Length && node != null; i++) node = node.FindChild(parts[i]);
        return node;
    }

    public override string ToString() => Name;
}
