namespace CityMissions.Bench;

/// <summary>Frames drawn in the real window for one level at one window size.</summary>
public sealed record DrawRow
{
    public string Name { get; init; } = "";
    public int Width { get; init; }
    public int Height { get; init; }
    public FrameStats? Stats { get; init; }
    public double DrawCallsPerFrame { get; init; }

    /// <summary>Medians: the drawing thread's CPU time in the 3D view (ms), and the triangles sent per frame.</summary>
    public double ViewCpuMs { get; init; }
    public int Triangles { get; init; }

    /// <summary>The scene's load and its next two frames, stepped and drawn, as a player sees it.</summary>
    public double? LoadMs { get; init; }

    /// <summary>Peak resident set of the process while the level played (MiB).</summary>
    public double? PeakRssMiB { get; init; }
    public string? Note { get; init; }
}
