using System.Reflection;

namespace CityMissions.Engine;

/// <summary>Component types that scene files may name, by their class name.</summary>
public sealed class ComponentCatalog
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    public ComponentCatalog() => AddAssembly(typeof(Component).Assembly);

    public void AddAssembly(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
            if (!t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
                _types[t.Name] = t;
    }

    public void Add(Type t) => _types[t.Name] = t;

    public Type? Find(string name) => _types.GetValueOrDefault(name);

    public IEnumerable<Type> All => _types.Values;
}
