using System.Reflection;
using CityMissions.Engine.Objects;

namespace CityMissions.Engine.Runtime;

/// <summary>
/// Component types that scene files may name, by their class name. Names are unique: a second class
/// of a name already taken is refused, as a scene file could not say which one it means.
/// </summary>
public sealed class ComponentCatalog
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    public ComponentCatalog() => AddAssembly(typeof(Component).Assembly);

    public void AddAssembly(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
            if (!t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
                Add(t);
    }

    /// <summary>Adds a type (again is fine); throws when another class already has its name.</summary>
    public void Add(Type t)
    {
        if (_types.TryGetValue(t.Name, out var known) && known != t)
            throw new InvalidOperationException($"two component classes are named '{t.Name}': {known.FullName} ({known.Assembly.GetName().Name}) and {t.FullName} ({t.Assembly.GetName().Name})");
        _types[t.Name] = t;
    }

    public Type? Find(string name) => _types.GetValueOrDefault(name);

    public IEnumerable<Type> All => _types.Values;
}
