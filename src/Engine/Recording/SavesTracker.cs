using CityMissions.Engine.Storage;

namespace CityMissions.Engine.Recording;

/// <summary>
/// Passes every read and write to the store it wraps and keeps the hash of its entries up to date,
/// so a state check every second reads no file and allocates nothing.
/// </summary>
public sealed class SavesTracker : IPreferenceStore
{
    private readonly IPreferenceStore _inner;
    private readonly Dictionary<string, ulong> _entries = new(StringComparer.Ordinal);

    public SavesTracker(IPreferenceStore inner)
    {
        _inner = inner;
        foreach (var kv in inner.Snapshot()) Put(kv.Key, SavesHash.Entry(kv.Key, kv.Value));
    }

    public IPreferenceStore Inner => _inner;

    public ulong Hash { get; private set; }

    private void Put(string key, ulong entry)
    {
        if (_entries.TryGetValue(key, out var old)) Hash -= old;
        _entries[key] = entry;
        Hash += entry;
    }

    public int GetInt(string key) => _inner.GetInt(key);

    public void SetInt(string key, int value)
    {
        _inner.SetInt(key, value);
        Put(key, SavesHash.Entry(key, value));
    }

    public string GetString(string key) => _inner.GetString(key);

    public void SetString(string key, string value)
    {
        _inner.SetString(key, value);
        Put(key, SavesHash.Entry(key, value));
    }

    public IReadOnlyDictionary<string, object> Snapshot() => _inner.Snapshot();
}
