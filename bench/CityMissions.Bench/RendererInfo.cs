/*
 * Builds a one-line description of the renderer by asking the GL directly, so it needs the
 * window's GL context current on the calling thread.
 */
using System.Runtime.InteropServices;

namespace CityMissions.Bench;

/// <summary>What draws the window's pictures: the GL's renderer, its threads and the picture's samples, for the report's notes.</summary>
public static unsafe partial class RendererInfo
{
    private const int Renderer = 0x1F01, Samples = 0x80A9;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial byte* GetString(int name);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(int name, int* value);

    public static string Describe()
    {
        // A null pointer from the GL becomes a null string and so "?".
        string renderer = Marshal.PtrToStringUTF8((IntPtr)GetString(Renderer)) ?? "?";
        int samples = 0;
        GetIntegerv(Samples, &samples);
        // A thread count in RendererThreads.Chosen wins; failing that, a non-empty environment
        // variable is quoted as given, and otherwise the renderer's default is reported.
        string threads = RendererThreads.Chosen is { } n ? $"{n} renderer threads (chosen for {Environment.ProcessorCount} cores)"
            : Environment.GetEnvironmentVariable(RendererThreads.Variable) is { Length: > 0 } t ? $"{RendererThreads.Variable}={t} as given" : "the renderer's own thread count";
        return $"drawn by {renderer}; {threads}; {samples} samples per pixel";
    }
}
