using CityMissions.Engine.Objects;
using CityMissions.Engine.Physics;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Scenes;
using CityMissions.Engine.Timing;
using CityMissions.Game.Content.Traffic;
using CityMissions.Kits.Paths;

namespace CityMissions.Game.Gameplay;

/// <summary>
/// A traffic car that stops for the player: any "Player" or "M10" collider entering its trigger volume
/// stops it, any such collider leaving starts it again. An "M10" marker (a crossing) also lets it drive
/// on by itself 5 s later. Colliders inside are not counted; the latest entry or exit wins.
/// Apart from those rules the car never drives into the player's body: while a "Player" body stands
/// in its lane (beside it or just ahead of its nose, for its own length), it waits there, and goes on once they step aside.
/// </summary>
#pragma warning disable CS8981 // the class keeps its lower-case name: scene files refer to it by that name
public class fortrafficcar : Script
#pragma warning restore CS8981
{
    private const string PlayerTag = "Player";
    private const string PauseTag = "M10";
    private const double PauseSeconds = 5;

    private WaypointFollower _follower = null!;
    private Animator _wheels = null!;
    private ShapeRenderer? _tail;
    private readonly List<Collider> _ahead = new(4); // room made with the car, not when the player first comes near

    // The strip a body must not be driven into: the car's own footprint, from just in front of its
    // tail, widened on each side and reaching on past its nose. Sized from the car's solid body, so a
    // bus or a lorry holds along its whole length, not just a saloon's.
    private const float SideMargin = 0.55f;
    private const float TailInset = 0.65f;
    private const float NoseMargin = 2.05f;
    private float _laneHalfWidth, _laneFrom, _laneTo;

    // The pauses waiting to let the car drive on, made ahead so a crossing makes no garbage; a
    // second crossing within the pause gets one more, as each entry's own 5 s runs out on its own.
    // A few are made with the car, so the usual run of crossings makes none mid-level.
    private const int PausesMade = 3;
    private readonly List<DelayedCall> _pauses = new(PausesMade);
    private Action _driveOn = null!;

    protected override void CheckFields(FieldChecks checks)
    {
        checks.Require(Object.GetComponent<WaypointFollower>() != null, "WaypointFollower", "a traffic car needs a WaypointFollower on its own object");
        checks.Require(Object.ChildCount > 1 && Object.Child(1).GetComponent<Animator>() != null, "children[1]",
            "a traffic car needs an Animator on its second child (the wheels)");
    }

    protected override void OnStart()
    {
        _follower = Object.Require<WaypointFollower>();
        _wheels = Object.Child(1).Require<Animator>();
        _driveOn = DriveOn;
        for (int i = 0; i < PausesMade; i++) _pauses.Add(new DelayedCall(this, _driveOn));
        _tail = Object.FindChild("Tail")?.GetComponent<ShapeRenderer>();
        FitLane();
    }

    /// <summary>The lane strip from the car's solid body (child "Body"), or a saloon's when it has none.</summary>
    private void FitLane()
    {
        var body = Object.FindChild("Body")?.GetComponent<Collider>();
        float width, length, middle = 0;
        if (body != null)
        {
            width = body.Size.X;
            length = body.Size.Z;
            middle = body.Object.LocalPosition.Z + body.Center.Z;
        }
        else
        {
            var saloon = TrafficModels.Of(TrafficModels.Kind.Sedan);
            width = saloon.Width;
            length = saloon.Length;
        }
        _laneHalfWidth = width / 2 + SideMargin;
        _laneFrom = middle - length / 2 + TailInset;
        _laneTo = middle + length / 2 + NoseMargin;
    }

    // The tag read is the one on the collider's own object: an untagged child collider of the player's
    // vehicle does not stop the car. Only the car's own volume counts, not its body passing through
    // someone else's volume.
    protected override void OnTriggerEntered(in TriggerEvent e)
    {
        if (!e.Own.IsTrigger) return;
        var tag = e.OtherTag;
        if (tag == PlayerTag && !e.Other.IsTrigger && !_ahead.Contains(e.Other)) _ahead.Add(e.Other);
        if (tag == PlayerTag || tag == PauseTag) Stop();
        if (tag == PauseTag) StartSequence(FreePause().After(PauseSeconds));
    }

    protected override void OnTriggerLeft(in TriggerEvent e)
    {
        if (!e.Own.IsTrigger) return;
        var tag = e.OtherTag;
        if (tag == PlayerTag) _ahead.Remove(e.Other);
        if (tag == PlayerTag || tag == PauseTag) DriveOn();
    }

    protected override void OnFrame()
    {
        bool held = false;
        for (int i = _ahead.Count - 1; i >= 0 && !held; i--)
        {
            var c = _ahead[i];
            if (!c.IsLive) { _ahead.RemoveAt(i); continue; }
            held = InLane(c.Object.Position);
        }
        if (held == _follower.Held) return;
        _follower.Held = held;
        _wheels.Enabled = _follower.Enabled && !held;
    }

    private bool InLane(System.Numerics.Vector3 p)
    {
        var o = Object;
        var d = p - o.Position;
        var f = o.Forward;
        float along = d.X * f.X + d.Z * f.Z;
        float side = d.X * f.Z - d.Z * f.X;
        return along > _laneFrom && along < _laneTo && MathF.Abs(side) < _laneHalfWidth;
    }

    private DelayedCall FreePause()
    {
        for (int i = 0; i < _pauses.Count; i++) if (!_pauses[i].Running) return _pauses[i];
        var more = new DelayedCall(this, _driveOn);
        _pauses.Add(more);
        return more;
    }

    private void Stop()
    {
        _follower.Enabled = false;
        _wheels.Enabled = false;
        if (_tail != null) _tail.Color = TrafficModels.TailBright;
    }

    private void DriveOn()
    {
        _follower.Enabled = true;
        _wheels.Enabled = !_follower.Held;
        if (_tail != null) _tail.Color = TrafficModels.TailDim;
    }
}
