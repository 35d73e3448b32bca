/*
 * Implements the preference store over a single dictionary for both value types, so a key holds
 * whichever was set last, an int or a string.
 */
using CityMissions.Engine;

namespace CityMissions.Bench;

/// <summary>Preferences kept in memory, so a benchmark run touches no save.</summary>
public sealed class BenchPrefs : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// A missing key, or one holding a string, reads as 0.
    /// </summary>
    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public void SetInt(string key, int value) => _values[key] = value;
    public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";
    public void SetString(string key, string value) => _values[key] = value;
    /// <summary>
    /// A copy, so later writes leave it unchanged.
    /// </summary>
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_values);
}
