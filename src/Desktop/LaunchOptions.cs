using CityMissions.Desktop.Startup;
using CityMissions.Desktop.Window;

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

    /// <summary>A headless run's mix is written here as a WAV file, with a picture of its pitches over time beside it as a PNG.</summary>
    public string? MixFile { get; init; }

    /// <summary>A level to start at once, through the level selection's own start.</summary>
    public int? Level { get; init; }

    /// <summary>Where to write a recording of this play, or null.</summary>
    public string? RecordFile { get; init; }

    /// <summary>A recording to play back instead of playing, or null.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Hidden self-check: runs <see cref="WindowDrill"/> and ends.</summary>
    public bool ResizeDrill { get; init; }

    /// <summary>Hidden self-check: seconds of <see cref="RandomPlayDrill"/>, then the game ends.</summary>
    public double? RandomPlaySeconds { get; init; }

    public int RandomPlaySeed { get; init; } = 1;

    /// <summary>Hidden tester's aid: each frame's real time is multiplied by this before the game steps.</summary>
    public double TimeScale { get; init; } = 1;

    /// <summary>Listing what runs before the first frame, or null (the usual).</summary>
    public StartupMethodLog? StartupMethods { get; init; }
}
