using System.Runtime.InteropServices;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// How many threads the software renderer (Mesa's llvmpipe) fills the pixels with. By default it
/// makes one per core, and the game's thread and the X server then compete with all of them: a
/// frame waits for its last tile, so one renderer thread held off its core holds up the whole
/// frame. Fewer threads leave those two room and keep frames steady on a busy machine; the
/// picture is the same. Set in the process's own environment before the window opens, unless the
/// player set it; other drivers ignore it.
/// </summary>
public static partial class RendererThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>
    /// At most this many. Fewer (8 of 15 cores) steadied frames most on a busy machine, but a quiet
    /// one then fills a large window visibly slower; past this many a frame gains little.
    /// </summary>
    public const int Most = 12;

    /// <summary>Threads for a machine of this many cores: two cores are left to the game and the X server.</summary>
    public static int For(int cores) => Math.Clamp(cores - 2, 1, Most);

    /// <summary>The count this process asked for, or null when it left the renderer's choice alone.</summary>
    public static int? Chosen { get; private set; }

    /// <summary>Sets the count for this process, before any window opens; a value already set is kept.</summary>
    public static void Choose()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is { Length: > 0 }) return;
        int n = For(Environment.ProcessorCount);
        // The renderer reads the C library's environment; the runtime keeps a copy of its own.
        if (SetEnv(Variable, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) != 0) return;
        Environment.SetEnvironmentVariable(Variable, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Chosen = n;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
