namespace CityMissions.Robustness.Tests;

/// <summary>Saved progress was changed in a way the game's rules never allow.</summary>
public sealed class ProgressBrokenException : Exception
{
    public ProgressBrokenException(string message) : base(message) { }
}
