namespace CityMissions.Engine.Tests;

/// <summary>What test scripts saw, in order; one per runtime (reached through its services).</summary>
public sealed class EventLog
{
    public List<string> Entries { get; } = new();
    public void Add(string e) => Entries.Add(e);
    public override string ToString() => string.Join(" ", Entries);
}
