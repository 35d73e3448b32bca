using System.Runtime.InteropServices;

namespace CityMissions.Engine.Storage;

/// <summary>
/// An exclusive hold on a data folder for the life of the process. On Unix it is a lock on the folder
/// itself, which no file deleted or replaced inside it can lift, and which needs no file of its own (so
/// there is nothing to create through a link). Elsewhere it is a "lock" file opened with no sharing,
/// which the system will not let anyone delete while it is held. The system drops the hold when the
/// process ends, however it ends, so a crash leaves nothing stale.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "lock";

    private FileStream? _stream;
    private int _folderFd = -1;

    private FolderLock(FileStream stream) => _stream = stream;

    private FolderLock(int folderFd) => _folderFd = folderFd;

    /// <summary>
    /// Takes the folder. Throws <see cref="DataFolderInUseException"/> when another holder has it; returns
    /// null when the folder cannot be held at all, in which case nothing may be written there.
    /// </summary>
    public static FolderLock? Acquire(string folder)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) return AcquireFolder(folder);
        var path = Path.Combine(folder, FileName);
        if (new FileInfo(path).LinkTarget != null) return null; // never create or open through a link
        try
        {
            return new FolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021))
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    private static FolderLock? AcquireFolder(string folder)
    {
        int cloexec = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
        int fd = Open(folder, cloexec); // read-only: a folder that cannot be written can still be held
        if (fd < 0) return null;
        const int LockExclusive = 2, NoWait = 4;
        // A process being started elsewhere in this program holds a copy of every descriptor until it
        // runs its program, a hold of a few milliseconds: look again for a moment before calling the
        // folder taken.
        for (int attempt = 0; ; attempt++)
        {
            if (Flock(fd, LockExclusive | NoWait) == 0) return new FolderLock(fd);
            int errno = Marshal.GetLastPInvokeError();
            if (errno is not (11 or 35)) break; // EWOULDBLOCK on Linux, macOS
            if (attempt == 20)
            {
                Close(fd);
                throw new DataFolderInUseException(folder);
            }
            Thread.Sleep(10);
        }
        Close(fd);
        return null;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
        if (_folderFd >= 0) Close(_folderFd);
        _folderFd = -1;
    }
}
