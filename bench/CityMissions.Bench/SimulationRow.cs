namespace CityMissions.Bench;

/// <summary>One headless run: the menu, a level's play or a stress city.</summary>
public sealed record SimulationRow
{
    public string Name { get; init; } = "";
    public FrameStats? Stats { get; init; }

    /// <summary>Traffic cars in the run (stress city only); pedestrians are as many.</summary>
    public int Cars { get; init; }

    /// <summary>Mean frame time divided by the cars, in microseconds (stress city only); the mean, as
    /// movers cross their broad-phase margins in step and make some frames dearer than others.</summary>
    public double MicrosPerCar { get; init; }

    /// <summary>Why the run has no figures, or what it played.</summary>
    public string? Note { get; init; }
}
