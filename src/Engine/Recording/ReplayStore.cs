/*
 * Holds numbers and texts in two separate tables, filled once from the seed and changed only by
 * the setters. A key that was never set reads as 0 or an empty string, just like one set to that
 * value.
 */
using CityMissions.Engine.Storage;

namespace CityMissions.Engine.Recording;

/// <summary>The saves a replay plays on: seeded from the recording, kept in memory, never written anywhere.</summary>
public sealed class ReplayStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    public ReplayStore(IEnumerable<KeyValuePair<string, object>> seed)
    {
        foreach (var kv in seed)
        {
            // A value of another type, or null, is dropped without an error.
            if (kv.Value is int i) _ints[kv.Key] = i;
            else if (kv.Value is string s) _texts[kv.Key] = s;
        }
    }

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;
    public void SetInt(string key, int value) => _ints[key] = value;
    public string GetString(string key) => _texts.TryGetValue(key, out var v) ? v : "";
    public void SetString(string key, string value) => _texts[key] = value;

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var kv in _ints) all[kv.Key] = kv.Value;
        // Texts go in last, so a key present in both tables appears with its text.
        foreach (var kv in _texts) all[kv.Key] = kv.Value;
        return all;
    }
}
