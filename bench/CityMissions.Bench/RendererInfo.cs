using System.Runtime.InteropServices;

namespace CityMissions.Bench;

/// <summary>What draws the window's pictures: the GL's renderer, its threads and the picture's samples and depth bits, for the report's notes.</summary>
public static unsafe partial class RendererInfo
{
    private const int Renderer = 0x1F01, Samples = 0x80A9, Framebuffer = 0x8D40, Depth = 0x1801;
    private const int DepthSize = 0x2216, StencilSize = 0x2217;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial byte* GetString(int name);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(int name, int* value);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddress", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetProcAddress(string name);

    public static string Describe()
    {
        string renderer = Marshal.PtrToStringUTF8((IntPtr)GetString(Renderer)) ?? "?";
        int samples = 0;
        GetIntegerv(Samples, &samples);
        var attachment = (delegate* unmanaged<int, int, int, int*, void>)GetProcAddress("glGetFramebufferAttachmentParameteriv");
        int depth = -1, stencil = -1;
        if (attachment != null)
        {
            attachment(Framebuffer, Depth, DepthSize, &depth);
            attachment(Framebuffer, Depth, StencilSize, &stencil);
        }
        string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } t ? t : "default";
        return $"drawn by {renderer}; LP_NUM_THREADS {threads}; {samples} samples per pixel, depth {depth} bits, stencil {stencil} bits";
    }
}
