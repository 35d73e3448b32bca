/*
 * Turns trigger and contact callbacks into lines of text in the runtime's log, so a test can
 * compare who met whom and in what order; contact lines also carry the other party's tag.
 */
namespace CityMissions.Engine.Tests;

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
