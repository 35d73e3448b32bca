namespace CityMissions.Bench;

/// <summary>How long a scene took to load (read, check, build and start).</summary>
public sealed record LoadRow
{
    public string Scene { get; init; } = "";
    public double Ms { get; init; }
    public string? Note { get; init; }
}
