namespace CityMissions.Bench;

/// <summary>Frames drawn in the real window for one level at one window size.</summary>
public sealed record DrawRow
{
    public string Name { get; init; } = "";
    public int Width { get; init; }
    public int Height { get; init; }
    public FrameStats? Stats { get; init; }
    public double DrawCallsPerFrame { get; init; }

    /// <summary>
    /// The 3D view's pixels per frame in screens (width x height): those shaded (passing the depth
    /// test) and those covered by its triangles, hidden ones included, in all and by <see cref="DrawPart"/>.
    /// Counts, so they do not swing with the machine's load. Null when not counted.
    /// </summary>
    public double? ShadedScreens { get; init; }
    public double? CoveredScreens { get; init; }
    public Dictionary<string, double>? ShadedByPart { get; init; }
    public Dictionary<string, double>? CoveredByPart { get; init; }

    /// <summary>Medians: the drawing thread's CPU time in the 3D view (ms), and the triangles sent per frame.</summary>
    public double ViewCpuMs { get; init; }
    public int Triangles { get; init; }

    /// <summary>The scene's load and its next two frames, stepped and drawn, as a player sees it.</summary>
    public double? LoadMs { get; init; }

    /// <summary>Peak resident set of the process while the level played (MiB).</summary>
    public double? PeakRssMiB { get; init; }
    public string? Note { get; init; }
}
