using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace CityMissions.Engine.Storage;

/// <summary>
/// Reads the game's own files from folders a player (or anyone) may have filled with surprises: only a
/// regular file is read, never through a link, never waiting on a pipe, and never more than a cap, counted
/// while reading (a device reports no length, or a false one).
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// Reads the whole file; on failure says why in a short phrase ("it is a folder", "too large"). Links are
    /// refused unless <paramref name="followLinks"/> (files the game only reads, never writes).
    /// </summary>
    public static bool TryRead(string path, long maxBytes, out byte[] bytes, out string problem, bool followLinks = false)
    {
        bytes = [];
        try
        {
            bool isLink = new FileInfo(path).LinkTarget != null;
            if (isLink && !followLinks) { problem = "it is a link, and the game reads no file through a link"; return false; }
            if (Directory.Exists(path)) { problem = "it is a folder, not a file"; return false; }
            if (!File.Exists(path)) { problem = "missing"; return false; }
            using var stream = OpenForReading(path, followLinks, out problem);
            if (stream == null) return false;
            return ReadCapped(stream, maxBytes, out bytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Describe(e);
            return false;
        }
    }

    /// <summary>Reads a text file as UTF-8 under the same rules.</summary>
    public static bool TryReadText(string path, long maxBytes, out string text, out string problem, bool followLinks = false)
    {
        text = "";
        if (!TryRead(path, maxBytes, out var bytes, out problem, followLinks)) return false;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
            return true;
        }
        catch (DecoderFallbackException)
        {
            problem = "it is not UTF-8 text";
            return false;
        }
    }

    /// <summary>
    /// Puts new content in place of a file at once: a temporary file of a fresh name made with exclusive
    /// create (so no link or stray entry is ever written through), flushed to the device, then renamed over
    /// the old one. When <paramref name="backupName"/> is given the old file is first renamed to it; a backup
    /// that cannot be made does not stop the write. Throws on failure; the old file is then untouched.
    /// </summary>
    public static void Replace(string folder, string name, ReadOnlySpan<byte> bytes, string? backupName = null)
    {
        var path = Path.Combine(folder, name);
        var temp = Path.Combine(folder, name + TempMark + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // The old file becomes the last good copy; stopped between the two renames, the copy is what
            // the next start reads.
            if (backupName != null && File.Exists(path) && new FileInfo(path).LinkTarget == null)
            {
                try { File.Move(path, Path.Combine(folder, backupName), overwrite: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // a stray entry where the copy goes
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        FolderSync.Flush(folder);
    }

    /// <summary>What temporary files of <see cref="Replace"/> carry after the file's name.</summary>
    public const string TempMark = ".tmp-";

    /// <summary>Removes temporary files a crash left behind (links among them are removed, never followed).</summary>
    public static void RemoveLeftovers(string folder, string name)
    {
        try
        {
            foreach (var leftover in Directory.EnumerateFileSystemEntries(folder, name + TempMark + "*"))
                if (!Directory.Exists(leftover) || new DirectoryInfo(leftover).LinkTarget != null) File.Delete(leftover);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A failed file operation in plain words, for a player.</summary>
    public static string Describe(Exception e)
    {
        // On Unix the runtime carries the system's error number in HResult.
        if (!OperatingSystem.IsWindows())
            switch (e.HResult)
            {
                case 28: return "the disk is full";
                case 122: return "the disk quota is used up";
                case 30: return "the disk is read-only";
                case 13 or 1: return "no permission to write there";
                case 21: return "a folder is in the way";
                case 40: return "a link is in the way";
                case 5: return "the disk reported an input/output error";
            }
        if (e is UnauthorizedAccessException) return "no permission";
        if (e is DirectoryNotFoundException) return "the folder is missing";
        if (e is PathTooLongException) return "the path is too long";
        var first = e.Message.Split('\n')[0].Trim();
        return first.Length == 0 ? e.GetType().Name : first;
    }

    private static bool ReadCapped(Stream stream, long maxBytes, out byte[] bytes, out string problem)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes)
            {
                bytes = [];
                problem = $"more than {maxBytes} bytes is too large for this file";
                return false;
            }
        }
        bytes = buffer.ToArray();
        problem = "";
        return true;
    }

    private static FileStream? OpenForReading(string path, bool followLinks, out string problem)
    {
        problem = "";
        if (!Unix.Supported) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        int fd = Unix.OpenNonBlocking(path, followLinks);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            problem = errno switch
            {
                40 or 62 => "it is a link, and the game reads no file through a link", // ELOOP (Linux, macOS)
                13 or 1 => "no permission to read it",
                2 => "missing",
                _ => "it cannot be opened (system error " + errno + ")",
            };
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var kind = Unix.KindOf(fd);
        if (kind != Unix.FileKind.Regular && kind != Unix.FileKind.Unknown)
        {
            handle.Dispose();
            problem = kind == Unix.FileKind.Folder ? "it is a folder, not a file" : "it is a device or a pipe, not a file";
            return null;
        }
        return new FileStream(handle, FileAccess.Read, 1);
    }

    /// <summary>The few system calls .NET does not offer: opening without following links or waiting on a pipe.</summary>
    private static class Unix
    {
        public enum FileKind { Unknown, Regular, Folder, Other }

        public static readonly bool Supported = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
        private static extern int Fstat(int fd, byte[] buffer);

        // O_NONBLOCK | O_CLOEXEC, and O_NOFOLLOW unless links are followed; the values differ by system and processor.
        public static int OpenNonBlocking(string path, bool followLinks)
        {
            int flags, noFollow;
            if (OperatingSystem.IsMacOS()) (flags, noFollow) = (0x4 | 0x1000000, 0x100);
            else if (RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm) (flags, noFollow) = (0x800 | 0x80000, 0x8000);
            else (flags, noFollow) = (0x800 | 0x80000, 0x20000);
            return Open(path, followLinks ? flags : flags | noFollow);
        }

        public static FileKind KindOf(int fd)
        {
            var buffer = new byte[256];
            int mode;
            try
            {
                if (OperatingSystem.IsLinux())
                {
                    // statx has one layout on every architecture: stx_mode is the 16 bits at byte 28.
                    if (Statx(fd, "", 0x1000 /* AT_EMPTY_PATH */, 0x1 /* STATX_TYPE */, buffer) != 0) return FileKind.Unknown;
                    mode = BitConverter.ToUInt16(buffer, 28);
                }
                else
                {
                    if (Fstat(fd, buffer) != 0) return FileKind.Unknown;
                    mode = BitConverter.ToUInt16(buffer, 4); // macOS: st_dev (4 bytes), then st_mode
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return FileKind.Unknown;
            }
            return (mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Folder,
                _ => FileKind.Other,
            };
        }
    }
}
