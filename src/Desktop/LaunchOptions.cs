namespace CityMissions.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public bool Offline { get; init; }
    public bool NoAds { get; init; }
    public string? Scene { get; init; }
    public string? ScreenshotFile { get; init; }
    public double ScreenshotAfterSeconds { get; init; } = 1;
    public bool? Fullscreen { get; init; }
    public bool Headless { get; init; }
    public string? ScenarioFile { get; init; }

    /// <summary>A level to start at once, through the level selection's own start.</summary>
    public int? Level { get; init; }

    /// <summary>Hidden self-check: runs <see cref="WindowDrill"/> and ends.</summary>
    public bool ResizeDrill { get; init; }
}
