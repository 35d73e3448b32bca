namespace CityMissions.Robustness.Tests;

/// <summary>Knobs for longer manual runs, read from the environment.</summary>
public static class Settings
{
    public static int Int(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var v) && v > 0 ? v : fallback;

    /// <summary>A hash of a name that is the same in every run (string.GetHashCode is not).</summary>
    public static int StableHash(string s)
    {
        int h = 17;
        foreach (var c in s) h = unchecked(h * 31 + c);
        return h & 0xFFFF;
    }
}
