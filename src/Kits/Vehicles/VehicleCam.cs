using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;
using CityMissions.Kits.Cameras;

namespace CityMissions.Kits.Vehicles;

/// <summary>
/// A chase camera on an object with a <see cref="Camera"/>: it sits a steady distance behind and
/// above the live player vehicle, turns after the car's heading (and, going forwards, a little after
/// where it slides to), looks a little into the turn, and keeps facing forwards while the car
/// reverses. A tall solid between the car and the camera pulls it in, so it never shows the inside
/// of a wall; a tree the city names (<see cref="ICameraBlockers"/>) draws it in or lifts it over, gliding, so it
/// neither sits in the leaves nor pops (<see cref="CameraBoom"/>). It keeps following while its camera is switched off, so it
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
    // The most the camera rises over a crown, and nearer than what it rises rather than fill the view with the car.
    private const float MostLift = 3f;
    private const float NearestUnderTrees = 5f;

    private Vector3 _dir = Vector3.UnitZ;
    private CameraBoom _boom = null!;
    private float _side;
    private Vehicle? _following;
    private Vector3 _lastCarPos;
    private ICameraBlockers? _blockers;

    // Farther than any car drives in one frame.
    private const float MaxStepPerFrame = 4f;

    // Made with the scene, not on the camera's first frame.
    protected override void Loaded()
    {
        VehicleInput.Of(Runtime);
        MakeBoom();
    }

    private void MakeBoom() => _boom = new CameraBoom(Distance, NearestBack, WallGap, riseIn: 0.25f, tallSolid: TallSolid, mostLift: MostLift, riseBelow: NearestUnderTrees);

    protected override void OnStart()
    {
        var cam = Object.GetComponent<Camera>();
        if (cam != null && cam.Priority == 0) cam.Priority = 5;
        if (_boom == null || _boom.Full != Distance) MakeBoom(); // one added in code, or moved further out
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

        // Look into the turn: the car's turning rate shifts the look point sideways.
        float spin = v.Body?.AngularVelocity ?? 0f;
        float side = Math.Clamp(spin / 60f, -1f, 1f) * TurnLook * Math.Clamp(v.ForwardSpeed / 8f, 0f, 1f);
        _side = snap ? side : _side + (side - _side) * KitMath.Ease(3f, dt);
        var right = new Vector3(_dir.Z, 0, -_dir.X);

        // A wall behind brings it in at once; a street tree it glides in front of, or rises over.
        var pos = _boom.Follow(Runtime.Physics, _blockers, carPos + new Vector3(0, Height, 0), carPos + new Vector3(0, 1f, 0), -_dir, target, dt, snap);
        Object.Position = pos;
        Object.Rotation = KitMath.LookRotation(pos, carPos + _dir * LookAhead + right * _side + new Vector3(0, 1f, 0));
    }
}
