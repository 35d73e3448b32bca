namespace CityMissions.Engine.Storage;
/// <summary>Integers and texts by key that survive a restart. A key never written reads 0 or "".</summary>
public interface IPreferenceStore
{
    int GetInt(string key);
    void SetInt(string key, int value);
    string GetString(string key);
    void SetString(string key, string value);

    /// <summary>Every entry, for dumps and tests (ints as int, texts as string).</summary>
    IReadOnlyDictionary<string, object> Snapshot();

    /// <summary>
    /// Starts a group: the writes made until the matching <see cref="EndGroup"/> are read back at once but
    /// reach the disk together, in one replace of the file, or not at all. Groups may nest; the outermost
    /// one decides. Use <see cref="PreferenceGroup.Begin"/> so the group always ends.
    /// </summary>
    void BeginGroup() { }

    void EndGroup() { }
}
