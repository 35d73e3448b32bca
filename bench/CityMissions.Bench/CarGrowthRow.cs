namespace CityMissions.Bench;

/// <summary>
/// The cost per car of the larger stress city against the smaller, taken round by round: each round
/// gives one ratio from turns run side by side, so a load spike on the machine tilts one round, not the figure.
/// </summary>
public sealed record CarGrowthRow
{
    public int SmallCars { get; init; }
    public int LargeCars { get; init; }

    /// <summary>The median of the rounds' ratios: the figure judged.</summary>
    public double Median { get; init; }
    public double Lowest { get; init; }
    public double Highest { get; init; }
    public int Rounds { get; init; }

    /// <summary>The median ratio of per-car cost over rounds, with its spread; null without rounds.</summary>
    public static CarGrowthRow? From(int smallCars, double[] smallMs, int largeCars, double[] largeMs)
    {
        int n = Math.Min(smallMs.Length, largeMs.Length);
        var ratios = new List<double>(n);
        for (int i = 0; i < n; i++)
            if (smallMs[i] > 0) ratios.Add(largeMs[i] / largeCars / (smallMs[i] / smallCars));
        if (ratios.Count == 0) return null;
        ratios.Sort();
        int m = ratios.Count / 2;
        double median = ratios.Count % 2 == 1 ? ratios[m] : (ratios[m - 1] + ratios[m]) / 2;
        return new CarGrowthRow { SmallCars = smallCars, LargeCars = largeCars, Median = median, Lowest = ratios[0], Highest = ratios[^1], Rounds = ratios.Count };
    }
}
