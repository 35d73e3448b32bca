using CityMissions.Engine.Objects;
using CityMissions.Kits.Paths;

namespace CityMissions.Kits.Character;

/// <summary>
/// A walker who steps out of the way of the player's car creeping at them (up onto the pavement, or
/// nosing along it): they wait on their walk and side-step off the car's line until it has passed or
/// gone, instead of standing to be pushed against a post in front of it. A car coming on faster than
/// <see cref="WayMaking.CrawlSpeed"/> is too quick to dodge. The look for such a car is made once a
/// frame for all walkers (<see cref="WayMaking"/>), so a walker costs nothing while no car creeps.
/// </summary>
public sealed class MakeWay : Script
{
    /// <summary>Sideways pace of the step, metres per second.</summary>
    public float StepSpeed = 1.8f;

    private WaypointFollower? _walk;
    private WayMaking _all = null!;
    private bool _waiting;

    /// <summary>Its place in the shared list while live.</summary>
    internal int Slot = -1;

    protected override void OnStart() => _walk = Object.GetComponent<WaypointFollower>();

    protected override void OnSwitchedOn()
    {
        _all = WayMaking.Of(Runtime);
        _all.Add(this);
    }

    protected override void OnSwitchedOff()
    {
        _all.Remove(this);
        Wait(false);
    }

    /// <summary>Waits on the walk (or walks on) while a car creeps at the walker.</summary>
    internal void Wait(bool waiting)
    {
        if (waiting == _waiting) return;
        _waiting = waiting;
        if (_walk != null) _walk.Held = waiting;
    }

    internal bool Waiting => _waiting;
}
