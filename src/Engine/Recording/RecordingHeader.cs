using CityMissions.Engine.Platform;

namespace CityMissions.Engine.Recording;

/// <summary>Where a recorded play starts from, and how long it ran.</summary>
public sealed class RecordingHeader
{
    /// <summary>The scene the play opened on.</summary>
    public string StartScene { get; set; } = "";

    /// <summary>Whether the house promotions were the ad service (else nothing was shown).</summary>
    public bool Promotions { get; set; }

    /// <summary>The network answer the whole play saw (scenario lines may still change it).</summary>
    public bool Network { get; set; }

    public GameSettings Settings { get; set; } = new();

    /// <summary>The saves at the start.</summary>
    public SortedDictionary<string, int> SavedNumbers { get; set; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, string> SavedTexts { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The game's cross-scene selections at the start ("Class.Field" to its value, invariant text).</summary>
    public SortedDictionary<string, string> Selections { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The level the command line asked to start at once (--level), or null.</summary>
    public int? StartLevel { get; set; }

    /// <summary>"window" or "headless".</summary>
    public string MadeIn { get; set; } = "";

    /// <summary>Checks were taken a part of the tree after every frame (see <see cref="StateHasher.TakeStep"/>), not all at once.</summary>
    public bool SpreadChecks { get; set; }

    public long Frames { get; set; }
    public double Seconds { get; set; }
    public int Checks { get; set; }
}
