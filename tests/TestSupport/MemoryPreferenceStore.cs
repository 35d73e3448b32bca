using CityMissions.Engine;

namespace CityMissions.TestSupport;

/// <summary>A store that lives in memory and remembers which keys were written, in order.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public List<string> Writes { get; } = new();

    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public void SetInt(string key, int value) { _values[key] = value; Writes.Add(key); }
    public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";
    public void SetString(string key, string value) { _values[key] = value; Writes.Add(key); }
    public bool Has(string key) => _values.ContainsKey(key);
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_values);
}
