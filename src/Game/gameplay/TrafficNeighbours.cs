using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Runtime;
using CityMissions.Game.Content.City;
using CityMissions.Kits.Vehicles;

namespace CityMissions.Game.Gameplay;

/// <summary>
/// The traffic cars of one city, filed once a frame by square cells of the ground, so that a car
/// looking for another standing in its lane meets only the cars near it, however large the city.
/// Once a frame it also notes what else the cars keep clear of: the cars that are not traffic, the
/// shot of a cut scene while one plays, the ground round the shooter while they fight, and the
/// level's last picture behind its loading screen and outcome panel. And while the player's car is
/// on a crossing, the traffic not yet on it waits at its edge: no car drives across in front of or
/// behind the player's car there, and none comes to stand beside it, so it can leave by any street.
/// </summary>
internal sealed class TrafficNeighbours
{
    /// <summary>Side of a cell in metres.</summary>
    public const float Cell = 16f;

    // A cut scene's shot reaches from its subject out past its camera, within these bounds: a
    // flight that starts high and far away clears only the ground near what it comes down to.
    private const float ShotMargin = 6f, ShotLeast = 14f, ShotMost = 30f;

    /// <summary>How far round the shooter traffic keeps off while they fight.</summary>
    public const float FightRadius = 14f;

    // The last picture: the ground from under the lens to well past what it looks at, so no car
    // stops or drives through right under the panel. It begins behind the opaque loading screen.
    private const float EndingAhead = 10f, EndingRadius = 18f;

    // A car standing within this much more than the held ground when it begins is moved on out of
    // it: the camera cuts there, so nobody sees it go.
    private const float ClearMargin = 6f;

    private readonly fortrafficcar[] _cars;
    // Where each car stood when filed, side by side in the city's order: a car looking around reads
    // these for the cars near it instead of each car's own objects scattered over memory.
    private readonly float[] _x, _z;
    private readonly int[] _next;
    private readonly int[] _heads;
    private readonly int _mask;
    private long _filedFrame = -1;
    private const int CarsAhead = 8, ObjectsAhead = 4; // the cars' records lie scattered: loads started this far ahead

    private readonly GameRuntime _runtime;
    private readonly SceneObject? _shooter;
    private readonly GamePlay? _level;
    private readonly StreetCar[] _streetCars;
    private readonly StreetCar[] _liveStreetCars;
    private Camera? _shotCamera;
    private SceneObject? _shotSubject;
    private float _shotReach;
    private bool _fighting;
    private bool _ending;

    public TrafficNeighbours(fortrafficcar[] cars, GameRuntime runtime, SceneObject? shooter, StreetCar[] streetCars, GamePlay? level = null)
    {
        _level = level;
        _cars = cars;
        _next = new int[cars.Length];
        _x = new float[cars.Length];
        _z = new float[cars.Length];
        int slots = 16;
        while (slots < 2 * cars.Length) slots <<= 1;
        _heads = new int[slots];
        _mask = slots - 1;
        _runtime = runtime;
        _shooter = shooter;
        _streetCars = streetCars;
        _liveStreetCars = new StreetCar[streetCars.Length];
    }

    /// <summary>Every car of the city, in the city's order.</summary>
    public fortrafficcar[] Cars => _cars;

    /// <summary>The farthest any car's body reaches from its centre, as of the last filing.</summary>
    public float MaxReach { get; private set; }

    /// <summary>The cars on the streets that are not traffic, live this frame: the first <see cref="LiveStreetCarCount"/>.</summary>
    public StreetCar[] LiveStreetCars => _liveStreetCars;

    public int LiveStreetCarCount { get; private set; }

    /// <summary>Ground traffic keeps out of this frame (at most three circles: a shot, a fight and the last picture).</summary>
    public int HeldCount { get; private set; }

    private readonly Vector3[] _heldAt = new Vector3[3];
    private readonly float[] _heldRadius = new float[3];

    public static int CellOf(float metres) => (int)MathF.Floor(metres / Cell);

    /// <summary>Whether a point on the ground lies in ground that traffic keeps out of this frame.</summary>
    public bool KeptClear(Vector3 p)
    {
        for (int i = 0; i < HeldCount; i++)
        {
            float dx = p.X - _heldAt[i].X, dz = p.Z - _heldAt[i].Z;
            if (dx * dx + dz * dz < _heldRadius[i] * _heldRadius[i]) return true;
        }
        return false;
    }

    private CityBlocks? _streets;
    private bool _streetsLooked;
    private Vector3 _crossingAt;
    private float _crossingHalf;

    /// <summary>Whether the player's car stands on a crossing this frame (<see cref="OnHeldCrossing"/> tells where).</summary>
    public bool CrossingHeld { get; private set; }

    /// <summary>Whether a point on the ground lies on the crossing the player's car stands on.</summary>
    public bool OnHeldCrossing(Vector3 p) =>
        CrossingHeld && MathF.Abs(p.X - _crossingAt.X) < _crossingHalf && MathF.Abs(p.Z - _crossingAt.Z) < _crossingHalf;

    /// <summary>Files every car by where it stands, once in a frame however many cars ask.</summary>
    public void FileFor(long frame)
    {
        if (frame == _filedFrame) return;
        _filedFrame = frame;
        NoteHeldGround();
        NotePlayersCrossing();
        int live = 0;
        foreach (var s in _streetCars) if (s.IsLive) _liveStreetCars[live++] = s;
        LiveStreetCarCount = live;
        Array.Fill(_heads, -1);
        float reach = 0;
        for (int i = 0; i < _cars.Length; i++)
        {
            if (i + CarsAhead < _cars.Length) MemoryAhead.Fetch(_cars[i + CarsAhead]);
            if (i + ObjectsAhead < _cars.Length) MemoryAhead.Fetch(_cars[i + ObjectsAhead].Object);
            reach = MathF.Max(reach, _cars[i].Reach);
            var p = _cars[i].Object.Position;
            _x[i] = p.X;
            _z[i] = p.Z;
            int slot = Slot(CellOf(p.X), CellOf(p.Z));
            _next[i] = _heads[slot];
            _heads[slot] = i;
        }
        MaxReach = reach;
    }

    /// <summary>The first car filed in a cell's slot, or -1; a slot may also hold cars of far cells.</summary>
    public int First(int cellX, int cellZ) => _heads[Slot(cellX, cellZ)];

    public int Next(int car) => _next[car];

    /// <summary>Whether car <paramref name="car"/> was filed within <paramref name="reach"/> of (x, z), on the ground.</summary>
    public bool FiledNear(int car, float x, float z, float reach)
    {
        float dx = _x[car] - x, dz = _z[car] - z;
        return dx * dx + dz * dz <= reach * reach;
    }

    /// <summary>A car put somewhere else between filings is looked for where it now stands.</summary>
    public void Moved(int car, Vector3 to)
    {
        _x[car] = to.X;
        _z[car] = to.Z;
    }

    private int Slot(int cellX, int cellZ) => (int)((uint)(cellX * 73856093 ^ cellZ * 19349663) & (uint)_mask);

    private void NoteHeldGround()
    {
        HeldCount = 0;
        var cam = _runtime.ActiveCamera;
        if (cam != null && cam.Priority >= MissionBeacon.CutSceneCameraPriority)
        {
            bool cut = cam != _shotCamera;
            if (cut)
            {
                _shotCamera = cam;
                var track = cam.Object.GetComponent<CutSceneTrack>();
                _shotSubject = track?.LookAt;
                _shotReach = track?.ClearReach ?? 0;
            }
            var subject = _shotSubject?.Position ?? cam.Object.Position;
            var lens = cam.Object.Position;
            float dx = lens.X - subject.X, dz = lens.Z - subject.Z;
            float reach = _shotReach > 0 ? _shotReach : Math.Clamp(MathF.Sqrt(dx * dx + dz * dz) + ShotMargin, ShotLeast, ShotMost);
            Hold(subject, reach, cut);
        }
        else _shotCamera = null;

        bool fighting = _shooter != null && _shooter.ActiveInScene;
        if (fighting) Hold(_shooter!.Position, FightRadius, !_fighting);
        _fighting = fighting;

        bool ending = cam != null && _level != null && _level.ShowsOutcome;
        if (ending)
        {
            var fwd = cam!.Object.Forward;
            var flat = new Vector2(fwd.X, fwd.Z);
            flat = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.Zero;
            var lens = cam.Object.Position;
            Hold(new Vector3(lens.X + flat.X * EndingAhead, 0, lens.Z + flat.Y * EndingAhead), EndingRadius, !_ending);
        }
        _ending = ending;
    }

    // The crossing under the player's car's middle, its nose or its tail: it counts from the moment
    // the bonnet is over its edge until the boot is off it, so nobody drives across just behind it.
    private void NotePlayersCrossing()
    {
        CrossingHeld = false;
        if (!_streetsLooked)
        {
            _streetsLooked = true;
            _streets = _runtime.Services.Find<IKerbMap>() as CityBlocks;
        }
        if (_streets == null) return;
        // Only while it is driven: a car left parked on a crossing while the player walks would hold
        // the city's traffic at it for as long as they are away.
        var input = _runtime.Services.Find<VehicleInput>();
        if (input == null || !input.Driving) return;
        var car = input.ActiveVehicle;
        if (car == null || car.Sinking) return;
        var at = car.Object.Position;
        var half = car.Object.Forward * car.HalfLength;
        if (!Crossing(at) && !Crossing(at + half)) Crossing(at - half);
    }

    private bool Crossing(Vector3 p)
    {
        if (!_streets!.TileAt(p, out int c, out int r) || !_streets.IsJunction(c, r)) return false;
        CrossingHeld = true;
        _crossingAt = _streets.TileCentre(c, r);
        _crossingHalf = _streets.Tile / 2;
        return true;
    }

    private void Hold(Vector3 at, float radius, bool begun)
    {
        if (begun)
            for (int i = 0; i < _cars.Length; i++) _cars[i].MakeRoom(at, radius + ClearMargin);
        _heldAt[HeldCount] = at;
        _heldRadius[HeldCount] = radius;
        HeldCount++;
    }
}
