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
/// It waits the same way for another traffic car in that strip, or a parked or cut-scene car; when two
/// traffic cars stand in each other's strip, the one first in the city's list goes, so a crossing never
/// locks. While a cut scene plays it keeps out of the shot, and while the shooter fights, out of the fight;
/// it waits before a crossing the player's car stands on.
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

    // The other cars of the city (the car's siblings), and points along this car's own body that the
    // others test against their strips.
    private TrafficNeighbours? _city;
    private int _order;
    private int _filed; // its place in the city's list
    private float[] _bodyPoints = Array.Empty<float>();
    private float _reach;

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
        FindOthers();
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
        _bodyPoints = BodyLine.Points(middle, length);
        _reach = MathF.Max(MathF.Abs(middle - length / 2), MathF.Abs(middle + length / 2));
    }

    private void FindOthers()
    {
        // The first car of a city to start files them all, and the rest share its record.
        if (_city != null) return;
        var parent = Object.Parent;
        if (parent == null) return;
        var found = new List<fortrafficcar>(parent.ChildCount);
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.Child(i).GetComponent<fortrafficcar>() is not { } car) continue;
            car._order = i;
            car._filed = found.Count;
            found.Add(car);
        }
        var gm = Runtime.FindScriptAnywhere(nameof(GamePlay)) as GamePlay;
        var shooter = gm?.Tps is { ChildCount: > 0 } tps ? tps.Child(0) : null;
        var parked = new List<StreetCar>();
        foreach (var root in Runtime.Roots()) root.GetComponentsInChildren(parked);
        var city = new TrafficNeighbours(found.ToArray(), Runtime, shooter, parked.ToArray(), gm);
        foreach (var car in found) car._city = city;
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
        if (!held) held = CarAhead();
        if (held == _follower.Held) return;
        _follower.Held = held;
        _wheels.Enabled = _follower.Enabled && !held;
    }

    /// <summary>
    /// Moves this car and the rest of its city on along their loops while they stand within
    /// <paramref name="reach"/> of a spot the player is about to be put on: a car turning past it would
    /// stop for them there, beside the camera, until they drove off.
    /// </summary>
    public void ClearSpot(System.Numerics.Vector3 spot, float reach)
    {
        if (_city == null) { MakeRoom(spot, reach); return; }
        var cars = _city.Cars;
        for (int i = 0; i < cars.Length; i++) cars[i].MakeRoom(spot, reach);
    }

    /// <summary>Moves this car on along its loop, a point at a time, until it stands <paramref name="reach"/> from the spot.</summary>
    internal void MakeRoom(System.Numerics.Vector3 spot, float reach)
    {
        if (_bodyPoints.Length == 0) return; // not started yet
        for (int i = 0; i < _follower.Points.Length; i++)
        {
            var d = Object.Position - spot;
            if (d.X * d.X + d.Z * d.Z >= reach * reach) return;
            _follower.JumpTo(_follower.TargetIndex);
            _city?.Moved(_filed, Object.Position);
        }
    }

    /// <summary>
    /// Another live car whose body stands in this car's strip, unless it is waiting for this one; or
    /// the car's nose at ground the city keeps clear (a cut scene's shot, a fight).
    /// </summary>
    private bool CarAhead()
    {
        if (_city == null) return false;
        _city.FileFor(Runtime.Clock.FrameNumber);
        var at = Object.Position;
        var probe = at + Object.Forward * _laneTo;
        if (_city.HeldCount > 0 && _city.KeptClear(probe)) return true;
        // Not onto the crossing the player's car stands on; one already on it drives off it.
        if (_city.CrossingHeld && _city.OnHeldCrossing(probe) && !_city.OnHeldCrossing(at)) return true;
        if (StreetCarAhead(at)) return true;
        // Cars are filed where they stood when the frame's first car asked: a little slack covers
        // how far one moves before the rest ask.
        float range = _laneTo + _laneHalfWidth + _city.MaxReach + 2f;
        int x0 = TrafficNeighbours.CellOf(at.X - range), x1 = TrafficNeighbours.CellOf(at.X + range);
        int z0 = TrafficNeighbours.CellOf(at.Z - range), z1 = TrafficNeighbours.CellOf(at.Z + range);
        var cars = _city.Cars;
        for (int cx = x0; cx <= x1; cx++)
            for (int cz = z0; cz <= z1; cz++)
                for (int i = _city.First(cx, cz); i >= 0; i = _city.Next(i))
                {
                    // Most cars in the cells stand too far off to matter: told apart by where they were
                    // filed, with the same slack, before their own records are read.
                    if (i == _filed || !_city.FiledNear(i, at.X, at.Z, range)) continue;
                    var other = cars[i];
                    if (!other.IsLive || other._bodyPoints.Length == 0) continue;
                    var d = other.Object.Position - at;
                    float near = _laneTo + _laneHalfWidth + other._reach;
                    if (d.X * d.X + d.Z * d.Z > near * near) continue;
                    if (!StandsIn(other, this)) continue;
                    if (other._order > _order && StandsIn(this, other)) continue;
                    return true;
                }
        return false;
    }

    /// <summary>A parked or cut-scene car standing in this car's strip.</summary>
    private bool StreetCarAhead(System.Numerics.Vector3 at)
    {
        var parked = _city!.LiveStreetCars;
        for (int i = 0; i < _city.LiveStreetCarCount; i++)
        {
            var other = parked[i];
            var d = other.Object.Position - at;
            float near = _laneTo + _laneHalfWidth + other.Reach;
            if (d.X * d.X + d.Z * d.Z > near * near) continue;
            if (StandsIn(other.Object, other.Points, this)) return true;
        }
        return false;
    }

    /// <summary>How far the car's body reaches from its centre, front or back.</summary>
    internal float Reach => _reach;

    private static bool StandsIn(fortrafficcar car, fortrafficcar lane) => StandsIn(car.Object, car._bodyPoints, lane);

    /// <summary>Whether any point along a body's centre line lies in <paramref name="lane"/>'s strip.</summary>
    private static bool StandsIn(SceneObject o, float[] points, fortrafficcar lane)
    {
        var p = o.Position;
        var f = o.Forward;
        for (int i = 0; i < points.Length; i++)
            if (lane.InLane(new System.Numerics.Vector3(p.X + f.X * points[i], p.Y, p.Z + f.Z * points[i]))) return true;
        return false;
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
