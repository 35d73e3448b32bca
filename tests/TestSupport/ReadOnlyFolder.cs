namespace CityMissions.TestSupport;

/// <summary>
/// Makes a folder unwritable for the test's life: permission bits first; where they do not bind (tests
/// running as root) the immutable flag. <see cref="Effective"/> says whether writes really fail.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;
    private bool _immutable;

    public ReadOnlyFolder(string path)
    {
        _path = path;
        _mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        if (!CanWrite()) { Effective = true; return; }
        _immutable = SystemTool.Succeeds("chattr", "+i", path);
        Effective = _immutable && !CanWrite();
    }

    public bool Effective { get; }

    /// <summary>Whether a folder can be made unwritable on this machine at all (tried once, on a scratch folder).</summary>
    public static bool Works => Probe.Value;

    private static readonly Lazy<bool> Probe = new(() =>
    {
        using var scratch = new TempFolder();
        using var ro = new ReadOnlyFolder(scratch.Path);
        return ro.Effective;
    });

    private bool CanWrite()
    {
        var probe = Path.Combine(_path, ".probe");
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }


    public void Dispose()
    {
        if (_immutable) SystemTool.Succeeds("chattr", "-i", _path);
        File.SetUnixFileMode(_path, _mode);
    }
}
