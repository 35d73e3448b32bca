namespace CityMissions.Engine;

/// <summary>
/// An exclusive hold on a data folder for the life of the process: a "lock" file opened with no sharing.
/// The system drops the hold when the process ends, however it ends, so a crash leaves nothing stale.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "lock";

    private FileStream? _stream;

    private FolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the folder. Throws <see cref="DataFolderInUseException"/> when another holder has it; returns
    /// null when the folder cannot hold a lock file at all (read-only), in which case nothing will be written.
    /// </summary>
    public static FolderLock? Acquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            return new FolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            // Read-only folder: an existing lock file can still be held for reading.
            return TryReadOnly(folder, path);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (IOException)
        {
            return TryReadOnly(folder, path);
        }
    }

    private static FolderLock? TryReadOnly(string folder, string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return new FolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Unix reports a held lock as EWOULDBLOCK (11 on Linux, 35 on macOS); Windows as a sharing or lock violation.
    private static bool IsSharingViolation(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
