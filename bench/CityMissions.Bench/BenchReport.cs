namespace CityMissions.Bench;

/// <summary>Everything one benchmark run measured; written as JSON.</summary>
public sealed class BenchReport
{
    public DateTime StartedUtc { get; init; } = DateTime.UtcNow;
    public string Machine { get; init; } = "";
    public List<SimulationRow> Simulation { get; } = new();
    public List<SimulationRow> Physics { get; } = new();
    public List<DrawRow> Drawing { get; } = new();
    public List<LoadRow> Loads { get; } = new();
    public double? FirstFrameMs { get; set; }
    public string? FirstFrameNote { get; set; }
    public List<BaselineRow> Baselines { get; } = new();

    /// <summary>The stress cities' cost per car, larger against smaller, round by round.</summary>
    public CarGrowthRow? CarGrowth { get; set; }

    /// <summary>The same from the thread's CPU time, which other processes' turns on a loaded machine leave out.</summary>
    public CarGrowthRow? CarGrowthCpu { get; set; }
    public List<BudgetRow> Budgets { get; } = new();

    /// <summary>Whether the bare drawing loop's picture matched the engine's, pixel for pixel.</summary>
    public BudgetRow? SamePicture { get; set; }
    public List<string> Notes { get; } = new();
}
