using CityMissions.Engine;

namespace CityMissions.Kits.Tests;

/// <summary>Lines written by test scripts, in the order things happened.</summary>
public sealed class EventLog
{
    public List<string> Lines { get; } = new();
    public static EventLog Of(GameRuntime rt) => rt.Services.Get<EventLog>();
    public string[] Take()
    {
        var a = Lines.ToArray();
        Lines.Clear();
        return a;
    }
}

/// <summary>Writes every trigger and contact call its object receives.</summary>
public sealed class Recorder : Script
{
    protected override void OnTriggerEntered(in TriggerEvent e) =>
        EventLog.Of(Runtime).Lines.Add($"{Object.Name} enter {e.Other.Object.Name}");
    protected override void OnTriggerLeft(in TriggerEvent e) =>
        EventLog.Of(Runtime).Lines.Add($"{Object.Name} leave {e.Other.Object.Name}");
    protected override void OnContactStarted(in ContactEvent e) =>
        EventLog.Of(Runtime).Lines.Add($"{Object.Name} contact {e.OtherParty.Name}:{e.OtherParty.Tag}");
}
