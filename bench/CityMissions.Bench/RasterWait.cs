using System.Runtime.InteropServices;
using Raylib_cs;

namespace CityMissions.Bench;

/// <summary>
/// Waits until the GL has drawn every pixel sent so far. A software renderer only bins the
/// triangles during the draw calls and fills the pixels at the swap; waiting here first splits
/// the swap's time into the filling and the copy to the screen.
/// </summary>
public static partial class RasterWait
{
    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        GlFinish();
    }
}
