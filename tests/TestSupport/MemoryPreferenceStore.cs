namespace CityMissions.TestSupport;

/// <summary>
/// A store that lives in memory and remembers which keys were written, in order, and which of them would
/// reach the disk together (<see cref="Saves"/>: one entry per save, the keys of a group joined by "+").
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly List<string> _group = new();
    private int _depth;

    public List<string> Writes { get; } = new();

    public List<string> Saves { get; } = new();

    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public void SetInt(string key, int value) => Write(key, value);
    public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";
    public void SetString(string key, string value) => Write(key, value);
    public bool Has(string key) => _values.ContainsKey(key);
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_values);

    public void BeginGroup() => _depth++;

    public void EndGroup()
    {
        if (--_depth > 0 || _group.Count == 0) return;
        Saves.Add(string.Join("+", _group));
        _group.Clear();
    }

    private void Write(string key, object value)
    {
        _values[key] = value;
        Writes.Add(key);
        if (_depth > 0) _group.Add(key); else Saves.Add(key);
    }
}
