namespace CityMissions.TestSupport;

/// <summary>What test scripts saw, in order; one per runtime (reached through its services).</summary>
public sealed class EventLog
{
    public List<string> Lines { get; } = new();

    public static EventLog Of(GameRuntime rt) => rt.Services.Get<EventLog>();

    public void Add(string line) => Lines.Add(line);

    /// <summary>The lines so far, and a fresh start.</summary>
    public string[] Take()
    {
        var a = Lines.ToArray();
        Lines.Clear();
        return a;
    }

    public override string ToString() => string.Join(" ", Lines);
}
