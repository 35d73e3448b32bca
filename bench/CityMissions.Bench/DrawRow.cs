namespace CityMissions.Bench;

/// <summary>Frames drawn in the real window for one level.</summary>
public sealed record DrawRow
{
    public string Name { get; init; } = "";
    public FrameStats? Stats { get; init; }
    public double DrawCallsPerFrame { get; init; }
    public string? Note { get; init; }
}
