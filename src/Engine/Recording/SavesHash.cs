using CityMissions.Engine.Storage;

namespace CityMissions.Engine.Recording;

/// <summary>
/// The hash of a store's entries, the same whatever order they were written in: each entry's hash is
/// added up. A <see cref="SavesTracker"/> keeps it as writes happen; any other store is read whole.
/// </summary>
public static class SavesHash
{
    public static ulong Of(IPreferenceStore store)
    {
        if (store is SavesTracker t) return t.Hash;
        ulong sum = 0;
        foreach (var kv in store.Snapshot()) sum += Entry(kv.Key, kv.Value);
        return sum;
    }

    public static ulong Entry(string key, object value) => value switch
    {
        int i => StateHash.Mix(StateHash.Of(key) * 31 + (ulong)(uint)i),
        string s => StateHash.Mix(StateHash.Of(key) * 37 + StateHash.Of(s)),
        _ => 0,
    };
}
