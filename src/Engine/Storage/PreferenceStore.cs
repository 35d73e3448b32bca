namespace CityMissions.Engine.Storage;
/// <summary>
/// The preference store on disk: prefs.json in the data folder. Reads see every write at once; the file is
/// written on a worker thread (no frame waits on the disk) in the order of the writes, each one whole: the
/// file is written under a fresh temporary name, flushed to the device and renamed over the old one, which
/// is kept as prefs.json.bak. Writes made inside a group (<see cref="PreferenceGroup"/>) reach the disk
/// together or not at all. Disposing waits for the last write. A file that cannot be read is moved aside
/// as prefs.json.broken-TIMESTAMP (never deleted) and the last good copy is used. The folder is held so a
/// second copy of the game cannot write over this one. When saving fails (a full disk, a read-only
/// folder) the game plays on from memory, <see cref="SaveProblem"/> says why, and every later write
/// tries again.
/// </summary>
public sealed class PreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.json";
    public const string BackupName = "prefs.json.bak";
    public const string BrokenPrefix = "prefs.json.broken-";

    /// <summary>Anything larger is not one of our saves (a handful of keys and a name).</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    // Room for every key the game writes, so a key first written mid-level grows nothing.
    private const int KeyRoom = 128;
    private readonly Dictionary<string, int> _ints = new(KeyRoom, StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(KeyRoom, StringComparer.Ordinal);
    private readonly TextWriter _warnings;
    private readonly string _path;
    private readonly string _backup;
    private readonly SaveQueue _queue;
    private readonly SaveEncoder _encoder = new();
    private readonly object _lockGate = new();
    private FolderLock? _lock;
    private int _groupDepth;
    private bool _groupDirty;
    private string _lastReported = "";
    private volatile string _saveProblem = "";

    private PreferenceStore(string folder, TextWriter warnings)
    {
        Folder = folder;
        _warnings = TextWriter.Synchronized(warnings);
        _path = Path.Combine(folder, FileName);
        _backup = Path.Combine(folder, BackupName);
        _queue = new SaveQueue(WriteFile);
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

    /// <summary>False when the folder could not be written at start: values are kept in memory, and saves still try.</summary>
    public bool CanSave { get; private set; }

    /// <summary>Why progress is not being saved, in plain words for the player; "" while saves succeed.</summary>
    public string SaveProblem => _saveProblem;

    /// <summary>How many of the file's contents handed to the writer are on disk (for the crash tests).</summary>
    public long SavesOnDisk => _queue.OnDisk;

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;

    public string GetString(string key) => _texts.TryGetValue(key, out var v) ? v : "";

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        // One value per key: an int written over a text replaces it.
        if (_ints.TryGetValue(key, out var old) && old == value && !_texts.ContainsKey(key)) return; // already saved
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

    public void BeginGroup() => _groupDepth++;

    public void EndGroup()
    {
        if (_groupDepth == 0) throw new InvalidOperationException("EndGroup without BeginGroup");
        if (--_groupDepth > 0 || !_groupDirty) return;
        _groupDirty = false;
        Save();
    }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var kv in _ints) all[kv.Key] = kv.Value;
        foreach (var kv in _texts) all[kv.Key] = kv.Value;
        return all;
    }

    /// <summary>Waits until every write made so far has been written to disk or has failed.</summary>
    public void Flush() => _queue.Flush();

    /// <summary>Waits for the last write, then lets the folder go.</summary>
    public void Dispose()
    {
        _queue.Dispose();
        lock (_lockGate)
        {
            _lock?.Dispose();
            _lock = null;
        }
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
            ReportProblem($"the save folder cannot be made ({SafeFile.Describe(e)})",
                $"the data folder '{Folder}' cannot be made ({e.Message}); progress cannot be saved in this run");
        }
        if (folderOk)
        {
            _lock = FolderLock.Acquire(Folder);
            var problem = _lock == null ? "the save folder cannot be opened" : WritableProblem();
            CanSave = problem == null;
            if (problem != null)
                ReportProblem(problem, $"the data folder '{Folder}' cannot be written ({problem}); the game plays on but progress cannot be saved");
            else SafeFile.RemoveLeftovers(Folder, FileName);
        }
        Load();
    }

    // A held folder proves little on its own; try a real write, under a fresh name made exclusively.
    private string? WritableProblem()
    {
        var probe = Path.Combine(Folder, FileName + SafeFile.TempMark + "probe-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Reason(e);
        }
    }

    private string Reason(Exception e) =>
        e is UnauthorizedAccessException && !OperatingSystem.IsWindows() && e.HResult != 30 ? DescribeDenied() : SafeFile.Describe(e);

    // A folder with no permissions at all is not "read-only"; say which it is.
    private string DescribeDenied()
    {
        try
        {
            Directory.EnumerateFileSystemEntries(Folder).GetEnumerator().MoveNext();
            return "the save folder is read-only";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "no permission to use the save folder";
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
            if (File.Exists(_backup) || Directory.Exists(_backup))
            {
                var backupAside = SetAside(_backup);
                Warn($"{FileName} could not be read ({problem}) and neither could {BackupName} ({backupProblem}); both {Where(aside, backupAside)}; starting with no saved progress");
            }
            else Warn($"{FileName} could not be read ({problem}); {Where(aside)}; no last good copy, starting with no saved progress");
            return;
        }
        if (!File.Exists(_backup) && !Directory.Exists(_backup)) return; // first start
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

    // Decoded into fresh maps and taken only whole: a file rejected for one value leaves nothing behind.
    private bool TryRead(string path, out string problem)
    {
        if (!SafeFile.TryRead(path, MaxFileBytes, out var bytes, out problem))
        {
            if (problem.StartsWith("more than", StringComparison.Ordinal)) problem = "too large for a save file";
            else if (problem != "missing") problem = "unreadable: " + problem;
            return false;
        }
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!PreferenceFileFormat.TryDecode(bytes, ints, texts, out problem)) return false;
        _ints.Clear();
        _texts.Clear();
        foreach (var kv in ints) _ints[kv.Key] = kv.Value;
        foreach (var kv in texts) _texts[kv.Key] = kv.Value;
        return true;
    }

    /// <summary>Moves a bad file out of the way under a new name; null when it cannot be moved.</summary>
    private string? SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var baseName = Path.Combine(Folder, Path.GetFileName(path) == BackupName ? "prefs.json.bak.broken-" + stamp : BrokenPrefix + stamp);
        var target = baseName;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = baseName + "-" + n;
        try
        {
            // A link is moved as the link itself, never what it points at.
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null) Directory.Move(path, target); else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Save()
    {
        if (_groupDepth > 0)
        {
            _groupDirty = true;
            return;
        }
        _queue.Enqueue(_encoder.Encode(_ints, _texts));
    }

    // On the writer thread.
    private bool WriteFile(ReadOnlySpan<byte> bytes)
    {
        try
        {
            lock (_lockGate)
            {
                if (_lock == null)
                {
                    // The folder could not be held at start (missing, or not ours to open); it may be now.
                    Directory.CreateDirectory(Folder);
                    _lock = FolderLock.Acquire(Folder) ?? throw new UnauthorizedAccessException("the save folder cannot be opened");
                }
            }
            SafeFile.Replace(Folder, FileName, bytes, BackupName);
            if (_saveProblem.Length > 0)
            {
                _saveProblem = "";
                _lastReported = "";
                Warn($"progress is being saved to '{_path}' again");
            }
            return true;
        }
        catch (DataFolderInUseException)
        {
            ReportProblem("another copy of the game holds the save folder", $"progress could not be saved to '{_path}': another copy of the game holds the folder");
        }
        catch (Exception e) // whatever the disk throws, the writer thread lives on and the game keeps playing
        {
            var reason = Reason(e);
            ReportProblem(reason, $"progress could not be saved to '{_path}' ({reason}: {e.Message}); it is kept for this run");
        }
        return false;
    }

    // Each new reason once on standard error; the notice on screen shows it for as long as it holds.
    private void ReportProblem(string reason, string line)
    {
        _saveProblem = reason;
        if (reason == _lastReported) return;
        _lastReported = reason;
        Warn(line);
    }

    private void Warn(string line) => _warnings.WriteLine("warning: " + line.Replace('\n', ' ').Replace('\r', ' '));
}
