namespace CityMissions.Engine;

/// <summary>
/// The preference store on disk: prefs.json in the data folder. Every write is on disk before the call
/// returns: the whole (small) file is written to a temporary file, flushed to the device and renamed over
/// the old one, which is kept as prefs.json.bak. A file that cannot be read is moved aside as
/// prefs.json.broken-TIMESTAMP (never deleted) and the last good copy is used. The folder is held with a
/// lock file so a second copy of the game cannot write over this one. A read-only folder keeps the game
/// playable: values live in memory and a warning says progress will not be saved.
/// </summary>
public sealed class PreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.json";
    public const string BackupName = "prefs.json.bak";
    public const string TempName = "prefs.json.tmp";
    public const string BrokenPrefix = "prefs.json.broken-";

    /// <summary>Anything larger is not one of our saves (a handful of keys and a name).</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly TextWriter _warnings;
    private readonly string _path;
    private readonly string _backup;
    private readonly string _temp;
    private FolderLock? _lock;
    private bool _saveFailureReported;

    private PreferenceStore(string folder, TextWriter warnings)
    {
        Folder = folder;
        _warnings = warnings;
        _path = Path.Combine(folder, FileName);
        _backup = Path.Combine(folder, BackupName);
        _temp = Path.Combine(folder, TempName);
    }

    /// <summary>
    /// Opens the store in a data folder (made if missing). Throws <see cref="DataFolderInUseException"/>
    /// when another copy of the game holds the folder. Warnings go to <paramref name="warnings"/>
    /// (standard error by default), one line each.
    /// </summary>
    public static PreferenceStore Open(string folder, TextWriter? warnings = null)
    {
        var store = new PreferenceStore(Path.GetFullPath(folder), warnings ?? Console.Error);
        store.OpenFolder();
        return store;
    }

    public string Folder { get; }

    /// <summary>False when the folder cannot be written: values are kept for this run only.</summary>
    public bool CanSave { get; private set; }

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;

    public string GetString(string key) => _texts.TryGetValue(key, out var v) ? v : "";

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        // One value per key: an int written over a text replaces it.
        if (_ints.TryGetValue(key, out var old) && old == value && !_texts.ContainsKey(key)) return; // already on disk
        _ints[key] = value;
        _texts.Remove(key);
        Save();
    }

    public void SetString(string key, string value)
    {
        CheckKey(key);
        value ??= "";
        if (_texts.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal) && !_ints.ContainsKey(key)) return;
        _texts[key] = value;
        _ints.Remove(key);
        Save();
    }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var kv in _ints) all[kv.Key] = kv.Value;
        foreach (var kv in _texts) all[kv.Key] = kv.Value;
        return all;
    }

    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!PreferenceFileFormat.IsWellFormed(key)) throw new ArgumentException("a preference key must be well-formed text", nameof(key));
    }

    private void OpenFolder()
    {
        bool folderOk;
        try
        {
            Directory.CreateDirectory(Folder);
            folderOk = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folderOk = false;
            Warn($"the data folder '{Folder}' cannot be made ({e.Message}); progress cannot be saved in this run");
        }
        if (folderOk)
        {
            _lock = FolderLock.Acquire(Folder);
            CanSave = _lock != null && IsWritable();
            if (!CanSave) Warn($"the data folder '{Folder}' is read-only; the game plays on but progress cannot be saved");
        }
        Load();
    }

    // A held lock file proves little on its own (it may have been opened read-only); try a real write.
    private bool IsWritable()
    {
        try
        {
            using (var fs = new FileStream(_temp, FileMode.Create, FileAccess.Write, FileShare.None)) { }
            File.Delete(_temp);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Load()
    {
        bool mainExists = File.Exists(_path) || Directory.Exists(_path);
        if (mainExists)
        {
            if (TryRead(_path, out var problem)) return;
            var aside = SetAside(_path);
            if (TryRead(_backup, out var backupProblem))
            {
                Warn($"{FileName} could not be read ({problem}); {Where(aside)}; using the last good copy {BackupName}");
                SaveRecovered();
                return;
            }
            if (File.Exists(_backup))
            {
                var backupAside = SetAside(_backup);
                Warn($"{FileName} could not be read ({problem}) and neither could {BackupName} ({backupProblem}); both {Where(aside, backupAside)}; starting with no saved progress");
            }
            else Warn($"{FileName} could not be read ({problem}); {Where(aside)}; no last good copy, starting with no saved progress");
            return;
        }
        if (!File.Exists(_backup)) return; // first start
        // A write was cut off between its two renames: the backup is the last completed write.
        if (TryRead(_backup, out var bakProblem))
        {
            SaveRecovered();
            return;
        }
        var bakAside = SetAside(_backup);
        Warn($"{BackupName} could not be read ({bakProblem}); {Where(bakAside)}; starting with no saved progress");
    }

    private void SaveRecovered()
    {
        // Put a whole prefs.json back at once rather than on the next write.
        if (CanSave) Save();
    }

    private static string Where(params string?[] asides)
    {
        var moved = Array.FindAll(asides, a => a != null);
        if (moved.Length == asides.Length) return "set aside as " + string.Join(" and ", Array.ConvertAll(moved, a => Path.GetFileName(a!)));
        return "left in place (the folder cannot be written)";
    }

    private bool TryRead(string path, out string problem)
    {
        byte[] bytes;
        try
        {
            if (Directory.Exists(path)) { problem = "unreadable: it is a folder"; return false; }
            var info = new FileInfo(path);
            if (!info.Exists) { problem = "missing"; return false; }
            if (info.Length > MaxFileBytes) { problem = $"{info.Length} bytes is too large for a save file"; return false; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "unreadable: " + e.Message;
            return false;
        }
        return PreferenceFileFormat.TryDecode(bytes, _ints, _texts, out problem);
    }

    /// <summary>Moves a bad file out of the way under a new name; null when it cannot be moved.</summary>
    private string? SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var baseName = Path.Combine(Folder, Path.GetFileName(path) == BackupName ? "prefs.json.bak.broken-" + stamp : BrokenPrefix + stamp);
        var target = baseName;
        for (int n = 1; File.Exists(target); n++) target = baseName + "-" + n;
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target); else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Save()
    {
        if (!CanSave) return;
        var bytes = PreferenceFileFormat.Encode(_ints, _texts);
        try
        {
            using (var fs = new FileStream(_temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // Old file becomes the last good copy; if we stop between the two moves the copy is what we read next time.
            if (File.Exists(_path)) File.Move(_path, _backup, overwrite: true);
            File.Move(_temp, _path, overwrite: true);
            FolderSync.Flush(Folder);
            _saveFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_saveFailureReported) return;
            _saveFailureReported = true;
            Warn($"progress could not be saved to '{_path}' ({e.Message}); it is kept for this run");
        }
    }

    private void Warn(string line) => _warnings.WriteLine("warning: " + line.Replace('\n', ' ').Replace('\r', ' '));
}
