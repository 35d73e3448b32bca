using System.Runtime.InteropServices;

namespace CityMissions.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to the device, so a rename in it survives a power cut and not only a
/// crash. Unix only; elsewhere (and where it fails) it does nothing, since the file itself is already flushed.
/// </summary>
public static class FolderSync
{
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    private static bool _unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD());

    public static void Flush(string folder)
    {
        if (_unavailable) return;
        try
        {
            int fd = Open(folder, 0); // read-only is enough to flush a folder
            if (fd < 0) return;
            Fsync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }
}
