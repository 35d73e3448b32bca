/*
 * Keeps integers and strings in a dictionary backed by prefs.json. The constructor loads the file
 * once, reads are then served from memory, and each Set rewrites the file before returning.
 */
using System.Text.Json;
using CityMissions.Engine;

namespace CityMissions.Desktop;

/// <summary>
/// A small file-backed store for the window until the shared store is wired in: one JSON file,
/// written whole (temporary file, then rename) on every change.
/// </summary>
public sealed class InterimPreferenceStore : IPreferenceStore
{
    private readonly string _path;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public InterimPreferenceStore(string folder)
    {
        Directory.CreateDirectory(folder);
        _path = Path.Combine(folder, "prefs.json");
        try
        {
            // A missing file leaves the store empty. Numbers must fit an int: 1.5 raises a
            // FormatException, which is reported below instead of thrown.
            if (File.Exists(_path))
                foreach (var p in JsonDocument.Parse(File.ReadAllText(_path)).RootElement.EnumerateObject())
                    _values[p.Name] = p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetInt32() : p.Value.GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
        {
            Console.Error.WriteLine($"city-missions: could not read {_path} ({e.Message}); starting fresh");
        }
    }

    /// <summary>
    /// A missing key and a value of the other type both give the default: after SetString("a",
    /// "7"), GetInt("a") is 0.
    /// </summary>
    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";
    public void SetInt(string key, int value) { _values[key] = value; Save(); }
    public void SetString(string key, string value) { _values[key] = value; Save(); }
    /// <summary>
    /// A copy, so later changes to the store do not show in it.
    /// </summary>
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_values);

    private void Save()
    {
        var tmp = _path + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(_values));
        // The old file stays whole until the new one is fully written; an interrupted write
        // damages only the temporary file.
        File.Move(tmp, _path, overwrite: true);
    }
}
