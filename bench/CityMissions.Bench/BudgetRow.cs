namespace CityMissions.Bench;

/// <summary>A budget, what was measured against it, and whether it held (null: not measured).</summary>
public sealed record BudgetRow
{
    public string Name { get; init; } = "";
    public string Limit { get; init; } = "";
    public string Measured { get; init; } = "";
    public bool? Passed { get; init; }
    public string? Note { get; init; }
}
