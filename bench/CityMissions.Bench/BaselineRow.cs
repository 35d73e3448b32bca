namespace CityMissions.Bench;

/// <summary>Our engine against the bare library doing the same work, measured in the same run.</summary>
public sealed record BaselineRow
{
    public string Name { get; init; } = "";
    public double EngineMs { get; init; }
    public double BareMs { get; init; }
    public double Ratio => BareMs > 0 ? EngineMs / BareMs : 0;
    public string? Note { get; init; }

    /// <summary>False for a row that only explains another (it gets no budget line).</summary>
    public bool Budgeted { get; init; } = true;
}
