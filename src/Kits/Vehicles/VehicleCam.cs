using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;

namespace CityMissions.Kits.Vehicles;

/// <summary>
/// A chase camera on an object with a <see cref="Camera"/>: it sits a steady distance behind and
/// above the live player vehicle, turns after the car's heading (and, going forwards, a little after
/// where it slides to), looks a little into the turn, and keeps facing forwards while the car
/// reverses. A tall solid between the car and the camera pulls it in, so it never shows the inside
/// of a wall; a tree the city names (<see cref="ICameraBlockers"/>) draws it in or lifts it over, gliding, so it
/// neither sits in the leaves nor pops. It keeps following while its camera is switched off, so it
/// is in place when switched back on.
/// </summary>
public sealed class VehicleCam : Script
{
    public float Distance = 8f;
    public float Height = 3.6f;
    public float LookAhead = 5f;

    /// <summary>How quickly the camera swings round after the car, per second.</summary>
    public float Smoothing = 5f;

    /// <summary>Sideways look into a turn at full turning rate, metres.</summary>
    public float TurnLook = 2.5f;

    // Solids shorter than this are looked over; taller ones pull the camera in.
    private const float TallSolid = 2.5f;
    private const float WallGap = 0.6f;
    private const float NearestBack = 2.5f;

    private Vector3 _dir = Vector3.UnitZ;
    private float _back;
    private float _treeBack;
    private float _lift;
    private float _side;
    private Vehicle? _following;
    private Vector3 _lastCarPos;
    private ICameraBlockers? _blockers;

    // Farther than any car drives in one frame.
    private const float MaxStepPerFrame = 4f;

    protected override void Loaded() => VehicleInput.Of(Runtime); // made with the scene, not on the camera's first frame

    protected override void OnStart()
    {
        var cam = Object.GetComponent<Camera>();
        if (cam != null && cam.Priority == 0) cam.Priority = 5;
        _back = _treeBack = Distance;
        _lift = 0;
        _blockers = Runtime.Services.Find<ICameraBlockers>();
    }

    protected override void OnFrame()
    {
        var v = VehicleInput.Of(Runtime).ActiveVehicle;
        if (v == null)
        {
            // A car handed over later starts with the camera already behind it, not swinging round from the old place.
            _following = null;
            return;
        }
        var target = v.Object;
        var carPos = target.Position;
        var fwd = target.Forward;
        var heading = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z));
        var vel = v.Body?.Velocity ?? Vector3.Zero;
        float speed = vel.Length();
        // Going forwards it leans towards where the car travels (a slide shows); reversing, never: the
        // view stays over the bonnet instead of swinging round.
        var want = heading;
        if (speed > 2f && Vector3.Dot(vel, heading) > 0.5f * speed)
            want = Vector3.Normalize(Vector3.Lerp(heading, vel / speed, 0.35f));

        float dt = (float)Runtime.Clock.FrameSeconds;
        // A car put down at a marker has jumped: the camera goes straight behind it.
        bool jumped = Vector3.DistanceSquared(_lastCarPos, carPos) > MaxStepPerFrame * MaxStepPerFrame;
        bool snap = _following != v || jumped || Vector3.DistanceSquared(Object.Position, carPos) > 60f * 60f;
        _following = v;
        _lastCarPos = carPos;
        _dir = snap ? want : Vector3.Normalize(Vector3.Lerp(_dir, want, KitMath.Ease(Smoothing, dt)));

        // A wall behind: come in at once; when it has gone, ease back out.
        float back = ClearBehind(target, carPos, Distance);
        _back = snap || back < _back ? back : _back + (back - _back) * KitMath.Ease(2f, dt);

        // Look into the turn: the car's turning rate shifts the look point sideways.
        float spin = v.Body?.AngularVelocity ?? 0f;
        float side = Math.Clamp(spin / 60f, -1f, 1f) * TurnLook * Math.Clamp(v.ForwardSpeed / 8f, 0f, 1f);
        _side = snap ? side : _side + (side - _side) * KitMath.Ease(3f, dt);
        var right = new Vector3(_dir.Z, 0, -_dir.X);

        // A street tree is no place for the lens: it glides in (and later out) rather than jumping,
        // looking a little wider than the lens so that it is clear before the gliding gets there.
        // A crown far back it comes in front of; one nearer the car it rises over, where it can.
        float trees = ClearOfBlockers(carPos, right, 0f), lift = 0f;
        for (float l = LiftStep; trees < NearestUnderTrees && l <= MostLift; l += LiftStep)
            if (ClearOfBlockers(carPos, right, l) >= Distance)
            {
                (trees, lift) = (Distance, l);
                break;
            }
        _treeBack = snap ? trees : _treeBack + (trees - _treeBack) * KitMath.Ease(trees < _treeBack ? 6f : 1.5f, dt);
        _lift = snap ? lift : _lift + (lift - _lift) * KitMath.Ease(lift > _lift ? 6f : 1.5f, dt);
        var pos = Place(carPos, MathF.Min(_back, _treeBack)) + new Vector3(0, _lift, 0);
        Object.Position = pos;
        Object.Rotation = KitMath.LookRotation(pos, carPos + _dir * LookAhead + right * _side + new Vector3(0, 1f, 0));
    }

    /// <summary>Closer in, a little higher, so the car stays in view over a near wall.</summary>
    private Vector3 Place(Vector3 carPos, float back) => carPos - _dir * back + new Vector3(0, Height + (Distance - back) * 0.25f, 0);

    // How far round the lens is kept clear of a blocker, and how finely the boom is searched, metres.
    private const float LensRoom = 0.9f;
    private const float BoomStep = 0.25f;
    // The most the camera rises over a crown, and the steps it tries, metres.
    private const float MostLift = 3f;
    private const float LiftStep = 0.5f;
    // Nearer than this, the car would fill the view: rise instead.
    private const float NearestUnderTrees = 5f;

    /// <summary>How far back the camera can sit, coming out from the car, before it or the room round it meets a blocker.</summary>
    private float ClearOfBlockers(Vector3 carPos, Vector3 right, float lift)
    {
        if (_blockers == null) return Distance;
        var up = new Vector3(0, LensRoom, 0);
        var raise = new Vector3(0, lift, 0);
        var side = right * LensRoom;
        for (float b = NearestBack; b <= Distance; b += BoomStep)
        {
            var p = Place(carPos, b) + raise;
            var behind = Place(carPos, b + LensRoom) + raise;
            if (_blockers.Inside(p) || _blockers.Inside(behind) || _blockers.Inside(p + side) || _blockers.Inside(p - side)
                || _blockers.Inside(p + up) || _blockers.Inside(p - up))
                return MathF.Max(NearestBack, b - BoomStep);
        }
        return Distance;
    }

    /// <summary>How far back the camera can sit before a tall solid stands between it and the car.</summary>
    private float ClearBehind(SceneObject car, Vector3 carPos, float distance)
    {
        var from = carPos + new Vector3(0, 1f, 0);
        if (!Runtime.Physics.Raycast(from, -_dir, distance + WallGap, out var hit, car)) return distance;
        var c = hit.Collider;
        if (c.Body != null || c.Size.Y < TallSolid) return distance; // traffic and low walls are seen past
        return Math.Clamp(hit.Distance - WallGap, NearestBack, distance);
    }
}
