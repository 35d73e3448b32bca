using System.Numerics;
using CityMissions.Engine.Input;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Physics;
using CityMissions.Engine.Runtime;
using CityMissions.Game.Gameplay;

namespace CityMissions.Game.Automation;

/// <summary>
/// Plays the level the way a player would, for scenarios: it holds the same keys a player holds to
/// steer whatever the player controls now toward a point, a vehicle along the streets of the city
/// map, a walker or the shooter straight on. It only ever writes input; the kits do the moving.
/// </summary>
internal sealed class MissionPilot
{
    private const float WaypointReach = 7f;
    private const double ReplanSeconds = 1.0;

    private readonly GameRuntime _rt;
    private readonly GamePlay _gm;
    private readonly StreetRoute _route;
    private int _next;
    private double _planAge = double.MaxValue;
    private SceneObject? _plannedFor;
    private double _stuckSeconds;
    private double _reverseSeconds;
    private SceneObject? _lastControlled;
    private readonly List<Vector3> _keepOff = new(4);

    public MissionPilot(GameRuntime rt, GamePlay gm)
    {
        _rt = rt;
        _gm = gm;
        _route = new StreetRoute(StreetRoute.FindCity(rt));
    }

    /// <summary>The body the player moves now, or null during a cut scene.</summary>
    public SceneObject? Controlled => _gm.PlayerBody();

    /// <summary>
    /// Places the car should not drive through on its way, where the way round is not much longer: a
    /// player heading for the harbour keeps out of the volume that would end the level first.
    /// </summary>
    public void KeepOff(IEnumerable<Vector3> places)
    {
        _keepOff.Clear();
        _keepOff.AddRange(places);
    }

    /// <summary>Sets this frame's keys to move toward the goal.</summary>
    public void SteerTo(Vector3 goal)
    {
        var body = Controlled;
        Release();
        // A player lets go of the keys when handed another body; the car ignores keys held from before.
        if (body != _lastControlled)
        {
            _lastControlled = body;
            return;
        }
        if (body == null) return;
        if (body == _gm.Vehicle) Drive(body, goal);
        else Walk(body, goal);
    }

    public void Release()
    {
        var input = _rt.Input;
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, false);
        input.SetKey(Key.D, false);
        input.SetKey(Key.A, false);
        input.SetKey(Key.Space, false);
    }

    // ---------- driving ----------

    private void Drive(SceneObject car, Vector3 goal)
    {
        double dt = _rt.Clock.DeltaSeconds;
        _planAge += dt;
        if (_plannedFor != car || _planAge >= ReplanSeconds) Plan(car.Position, goal, car);
        while (_next < _route.Count - 1 && Flat(_route[_next] - car.Position).Length() < WaypointReach) _next++;
        var aim = _route[_next];

        var body = car.Require<RigidBody>();
        var forward = Flat(car.Forward);
        float speed = Vector2.Dot(new Vector2(body.Velocity.X, body.Velocity.Z), forward);
        float error = Turn(car, aim);
        float distance = Flat(aim - car.Position).Length();

        float wanted = 15f;
        if (MathF.Abs(error) > 25f) wanted = 6f;
        else if (_next < _route.Count - 1 && distance < 22f && MathF.Abs(Bend(_next)) > 30f) wanted = 8f;
        else if (_next == _route.Count - 1 && distance < 25f) wanted = 9f;

        var input = _rt.Input;
        if (_reverseSeconds > 0)
        {
            _reverseSeconds -= dt;
            input.SetKey(Key.S, true);
            input.SetKey(error > 0 ? Key.A : Key.D, true);
            return;
        }
        if (MathF.Abs(speed) < 0.8f) _stuckSeconds += dt; else _stuckSeconds = 0;
        if (_stuckSeconds > 1.5)
        {
            _stuckSeconds = 0;
            _reverseSeconds = 1.2;
        }

        if (speed < wanted) input.SetKey(Key.W, true);
        else if (speed > wanted + 3f) input.SetKey(Key.S, true);
        // Steering right raises the heading.
        if (error > 4f) input.SetKey(Key.D, true);
        else if (error < -4f) input.SetKey(Key.A, true);
    }

    /// <summary>Street corners from here to the goal's tile, then the goal itself.</summary>
    private void Plan(Vector3 from, Vector3 goal, SceneObject car)
    {
        _plannedFor = car;
        _planAge = 0;
        _next = 0;
        _route.Plan(from, goal, car.Forward, _keepOff);
    }

    private float Bend(int i)
    {
        var from = i == 0 ? _route[i] : _route[i - 1];
        if (i + 1 >= _route.Count) return 0;
        float a = YawOf(_route[i] - from), b = YawOf(_route[i + 1] - _route[i]);
        return Wrap(b - a);
    }

    // ---------- on foot ----------

    private void Walk(SceneObject body, Vector3 goal)
    {
        // A and D turn the walker (D toward a higher heading); W walks where it faces.
        var input = _rt.Input;
        float error = Turn(body, goal);
        if (error > 5f) input.SetKey(Key.D, true);
        else if (error < -5f) input.SetKey(Key.A, true);
        if (MathF.Abs(error) < 45f) input.SetKey(Key.W, true);
    }

    // ---------- helpers ----------

    /// <summary>Degrees the body must turn to face a point (positive: toward a higher heading).</summary>
    public static float Turn(SceneObject body, Vector3 point) => Wrap(YawOf(point - body.Position) - body.Yaw);

    private static float YawOf(Vector3 d) => MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
