using System.Numerics;
using CityMissions.Engine.Audio;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Physics;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Scenes;
using CityMissions.Game.Content.City;
using CityMissions.Game.Content.Textures;
using CityMissions.Game.Gameplay;
using CityMissions.Game.Presentation;
using CityMissions.Kits.Character;
using CityMissions.Kits.Paths;

namespace CityMissions.Game.Content.Traffic;

/// <summary>
/// Fills the streets of a <see cref="CityBlocks"/> map with traffic and people when the scene is read:
/// cars looping round blocks on the right-hand lane, pedestrians walking round blocks along the
/// kerb, and "M10" pause volumes on some crossings. A loop is any rectangle of tiles ringed by street
/// tiles. Everything comes from the seed, so the city looks the same every time the scene opens.
/// </summary>
public sealed class CityTraffic : Component
{
    private static readonly ColorRgba[] CarColours =
    {
        new(190, 40, 40), new(235, 235, 230), new(40, 70, 160), new(30, 30, 34), new(230, 190, 40),
        new(70, 140, 80), new(150, 150, 155), new(220, 110, 30),
    };

    private static readonly ColorRgba[] Skins = { new(232, 190, 155), new(200, 150, 110), new(150, 100, 70), new(100, 70, 50) };
    private static readonly ColorRgba[] Trousers = { new(40, 44, 60), new(70, 60, 50), new(30, 30, 34), new(80, 90, 110) };

    private static readonly ColorRgba BusRed = new(176, 36, 36);

    private static readonly ColorRgba[] ClothesColours =
    {
        new(60, 90, 170), new(170, 50, 60), new(60, 140, 90), new(210, 180, 80), new(90, 90, 100), new(160, 90, 170),
    };

    /// <summary>The city whose street tiles carry the traffic.</summary>
    public CityBlocks City = null!;

    // Defaults measured on the gameplay city (13 x 11 tiles of 20 m): about 0.1 ms a frame of simulation.
    public int Cars = 24;
    public int Pedestrians = 40;

    /// <summary>Crossings that get an "M10" volume, where passing traffic pauses.</summary>
    public int PauseCrossings = 4;

    public int Seed = 1;

    /// <summary>Typical speeds, metres per second; each car and each block's walkers vary around them.</summary>
    public float CarSpeed = 8f;
    public float WalkSpeed = 1.4f;

    /// <summary>Widest block group, in tiles, that a car's loop may ring.</summary>
    public int LoopTiles = 3;

    /// <summary>
    /// How far from the street's edge pedestrians walk, on the block's side, metres. Kept short of the
    /// buildings: a walker brushing a wall would make and drop physics contacts all the time.
    /// </summary>
    public float KerbInset = 0.8f;

    /// <summary>The clip a pedestrian plays when run into.</summary>
    public string StumbleClip = "stumble";

    private Material? _shadow;
    private readonly List<Loop> _carLoops = new();
    private readonly List<Loop> _walkLoops = new();

    /// <summary>A rectangle of tiles ringed by streets, as the street centre line's corners.</summary>
    private readonly record struct Loop(Vector3[] Corners, Vector3 Middle);

    private bool Valid => City != null && Cars >= 0 && Pedestrians >= 0 && PauseCrossings >= 0 && LoopTiles >= 1 && CarSpeed > 0 && WalkSpeed > 0;

    protected override void CheckFields(FieldChecks checks)
    {
        checks.Require(City != null, nameof(City), "needs the object with the city's CityBlocks");
        checks.Require(Valid, nameof(Cars), "counts cannot be negative, speeds and LoopTiles must be above 0");
        checks.Require(Object.Runtime.Assets.Clip(StumbleClip) != null, nameof(StumbleClip), $"no audio clip named \"{StumbleClip}\"");
        checks.Require(Cars == 0 || _carLoops.Count > 0, nameof(Cars), "the map has no rectangle of tiles ringed by streets to drive round");
        checks.Require(Pedestrians == 0 || _walkLoops.Count > 0, nameof(Pedestrians), "the map has no block ringed by streets to walk round");
    }

    protected override void Loaded()
    {
        if (!Valid) return; // refused by the field checks that follow
        FindLoops();
        _shadow = Object.Runtime.Assets.Material(CityTextures.ShadowMaterial);
        var rng = new Random(Seed);
        var paths = Group("Paths");
        var cars = Group("Cars");
        var people = Group("People");
        var stops = Group("Stops");

        var placed = new List<Vector3>();
        if (_carLoops.Count > 0) for (int i = 0; i < Cars; i++) MakeCar(rng, i, paths, cars, placed);
        if (_walkLoops.Count > 0)
        {
            var walks = PlanWalks(rng);
            var walkers = new List<Vector3>();
            for (int i = 0; i < Pedestrians; i++) MakePedestrian(rng, i, walks, walkers, paths, people);
        }
        MakePauses(rng, stops);
    }

    private SceneObject Group(string name)
    {
        var g = new SceneObject(name);
        Object.AddChild(g);
        return g;
    }

    private bool IsStreet(int c, int r) => City.At(c, r) == '.';

    private void FindLoops()
    {
        int cols = City.Columns, rows = City.Rows;
        for (int w = 1; w <= LoopTiles; w++)
        for (int h = 1; h <= LoopTiles; h++)
        for (int c = 1; c + w < cols; c++)
        for (int r = 1; r + h < rows; r++)
        {
            if (!Ringed(c, r, w, h)) continue;
            var corners = new[]
            {
                City.TileCentre(c - 1, r - 1), City.TileCentre(c + w, r - 1),
                City.TileCentre(c + w, r + h), City.TileCentre(c - 1, r + h),
            };
            var loop = new Loop(corners, (corners[0] + corners[2]) * 0.5f);
            _carLoops.Add(loop);
            if (AllBlocks(c, r, w, h)) _walkLoops.Add(loop);
        }
    }

    private bool Ringed(int c, int r, int w, int h)
    {
        for (int x = c - 1; x <= c + w; x++)
            if (!IsStreet(x, r - 1) || !IsStreet(x, r + h)) return false;
        for (int y = r; y < r + h; y++)
            if (!IsStreet(c - 1, y) || !IsStreet(c + w, y)) return false;
        return true;
    }

    // Built-up tiles only: people walk round a block, not round water or across a street, and not
    // round the park, where the shootouts are fought.
    private bool AllBlocks(int c, int r, int w, int h)
    {
        for (int x = c; x < c + w; x++)
        for (int y = r; y < r + h; y++)
            if (City.At(x, y) != '#') return false;
        return true;
    }

    /// <summary>A loop's corners in driving order, either way round.</summary>
    private static Vector3[] Corners(Random rng, in Loop loop)
    {
        var corners = (Vector3[])loop.Corners.Clone();
        if (rng.Next(2) == 0) Array.Reverse(corners);
        return corners;
    }

    /// <summary>+1 when the inside of the loop lies on the right of travel, else -1.</summary>
    private static float InsideSign(Vector3[] corners, Vector3 middle)
    {
        var dir = corners[1] - corners[0];
        var mid = (corners[0] + corners[1]) * 0.5f;
        return Vector3.Dot(RightOf(dir), middle - mid) > 0 ? 1f : -1f;
    }

    // Right of a heading on the ground plane (heading +z has +x on its right).
    private static Vector3 RightOf(Vector3 dir) => new(dir.Z, 0, -dir.X);

    /// <summary>
    /// The loop moved sideways by <paramref name="offset"/> (to the right of travel when positive), with
    /// each corner cut by two points so turns are rounded.
    /// </summary>
    private static Vector3[] OffsetLoop(Vector3[] corners, float offset, float cut)
    {
        int n = corners.Length;
        var pts = new Vector3[n * 2];
        for (int i = 0; i < n; i++)
        {
            var prev = corners[(i + n - 1) % n];
            var here = corners[i];
            var next = corners[(i + 1) % n];
            var dIn = Vector3.Normalize(here - prev);
            var dOut = Vector3.Normalize(next - here);
            var corner = here + (RightOf(dIn) + RightOf(dOut)) * offset;
            pts[i * 2] = corner - dIn * cut;
            pts[i * 2 + 1] = corner + dOut * cut;
        }
        return pts;
    }

    private static SceneObject[] Markers(SceneObject paths, string name, Vector3[] pts, int first)
    {
        var path = new SceneObject(name);
        paths.AddChild(path);
        var markers = new SceneObject[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            var m = new SceneObject("P" + i);
            path.AddChild(m);
            m.Position = pts[i];
            // The follower heads for its first point first: start with the one ahead of the body.
            markers[(i - first + pts.Length) % pts.Length] = m;
        }
        return markers;
    }

    /// <summary>A spot on the loop: along the leg ending at point <paramref name="next"/>.</summary>
    private static Vector3 OnLeg(Vector3[] pts, int next, float t, out float yaw)
    {
        var a = pts[(next + pts.Length - 1) % pts.Length];
        var b = pts[next];
        var dir = b - a;
        yaw = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
        return Vector3.Lerp(a, b, t);
    }

    private void MakeCar(Random rng, int index, SceneObject paths, SceneObject cars, List<Vector3> placed)
    {
        float lane = City.Tile / 4f;
        for (int attempt = 0; attempt < 12; attempt++)
        {
            var pts = OffsetLoop(Corners(rng, _carLoops[rng.Next(_carLoops.Count)]), lane, lane + 1.5f);
            // Start on a long leg (the odd-to-even ones run along a street), clear of other cars.
            int next = 2 * rng.Next(pts.Length / 2);
            var at = OnLeg(pts, next, 0.15f + 0.7f * (float)rng.NextDouble(), out float yaw);
            bool clear = true;
            foreach (var p in placed) if (Vector3.DistanceSquared(p, at) < 12f * 12f) { clear = false; break; }
            if (!clear && attempt < 11) continue;
            placed.Add(at);
            var name = $"Car{index:00}";
            var car = new SceneObject(name);
            cars.AddChild(car);
            car.Position = at;
            car.Yaw = yaw;
            car.AddComponent(new fortrafficcar());
            car.AddComponent(new WaypointFollower { Points = Markers(paths, name, pts, next), Speed = CarSpeed * (0.85f + 0.3f * (float)rng.NextDouble()) });
            car.AddComponent(new RigidBody { IsKinematic = true });
            var kind = TrafficModels.TrafficKind(index);
            var model = TrafficModels.Of(kind);
            car.AddComponent(StopVolume(model));
            var paint = CarColours[rng.Next(CarColours.Length)];
            BuildCarBody(car, model, kind == TrafficModels.Kind.Taxi ? TrafficModels.TaxiYellow : kind == TrafficModels.Kind.Bus ? BusRed : paint);
            return;
        }
    }

    /// <summary>
    /// The trigger volume a traffic car stops for: the road ahead of its bonnet, a little wider than
    /// the car, which is what it would run into. Beside and behind it lies nothing it drives into, so a
    /// player pulling up to its side or following close behind does not stop it there, across their way.
    /// </summary>
    public static Collider StopVolume(in TrafficModels.Model model)
    {
        float front = model.Length / 2 + 5.15f, back = model.Length / 2 - 0.6f;
        return new Collider { IsTrigger = true, Size = new Vector3(model.Width + 0.5f, 1.6f, front - back), Center = new Vector3(0, 0.8f, (front + back) / 2) };
    }

    private void BuildCarBody(SceneObject car, TrafficModels.Model model, ColorRgba paint)
    {
        var body = new SceneObject("Body");
        car.AddChild(body);
        foreach (var p in model.Body)
            body.AddComponent(new ShapeRenderer { Shape = ShapeKind.Box, Size = p.Size, Offset = p.Centre, Color = TrafficModels.ColourOf(p, paint) });
        body.AddComponent(new ShapeRenderer { Shape = ShapeKind.Plane, Size = new Vector3(model.Width + 0.8f, 1, model.Length + 1f), Offset = new Vector3(0, 0.05f, 0), Material = _shadow });
        body.AddComponent(new Collider { Size = new Vector3(model.Width, 1.6f, model.Length), Center = new Vector3(0, 0.8f, 0) });

        var wheels = new SceneObject("Wheels");
        car.AddChild(wheels);
        wheels.AddComponent(new Animator { Motion = "wheels" });
        wheels.AddComponent(new RollingWheels { Radius = model.WheelSize / 2 });
        // One cylinder per axle draws both its wheels: half the shapes of four wheels, and traffic is drawn every frame.
        for (int i = 0; i < model.Axles.Length; i++)
        {
            var axle = new SceneObject(i == 0 ? "FrontAxle" : "RearAxle")
            {
                LocalPosition = new Vector3(0, model.WheelSize / 2, model.Axles[i]),
                LocalRotation = RollingWheels.Upright,
            };
            wheels.AddChild(axle);
            axle.AddComponent(new ShapeRenderer { Shape = ShapeKind.Cylinder, Size = new Vector3(model.WheelSize, model.Width + 0.1f, model.WheelSize), Color = TrafficModels.Tyre });
        }

        // Its own object, so the car's script can light it when the car stops.
        var tail = new SceneObject("Tail");
        car.AddChild(tail);
        var t = model.Tail;
        tail.AddComponent(new ShapeRenderer { Shape = ShapeKind.Box, Size = t.Size, Offset = t.Centre, Color = t.Fixed });
    }

    /// <summary>
    /// Every block's walk runs one way round at one pace, so people on the same kerb never catch up
    /// with or meet each other head on (pushing and shoving would waste the physics' time).
    /// </summary>
    private (Vector3[] Points, float Speed)[] PlanWalks(Random rng)
    {
        var walks = new (Vector3[], float)[_walkLoops.Count];
        for (int i = 0; i < walks.Length; i++)
        {
            var corners = Corners(rng, _walkLoops[i]);
            float inward = InsideSign(corners, _walkLoops[i].Middle) * (City.Tile / 2f + KerbInset);
            walks[i] = (OffsetLoop(corners, inward, 0.8f), WalkSpeed * (0.8f + 0.4f * (float)rng.NextDouble()));
        }
        return walks;
    }

    private void MakePedestrian(Random rng, int index, (Vector3[] Points, float Speed)[] walks, List<Vector3> placed, SceneObject paths, SceneObject people)
    {
        // A walk round one block along its kerb, started clear of anyone already there.
        var (pts, speed) = walks[rng.Next(walks.Length)];
        int next = 0;
        var at = Vector3.Zero;
        float yaw = 0;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            next = rng.Next(pts.Length);
            at = OnLeg(pts, next, (float)rng.NextDouble(), out yaw);
            bool clear = true;
            foreach (var p in placed) if (Vector3.DistanceSquared(p, at) < 2f * 2f) { clear = false; break; }
            if (clear) break;
        }
        placed.Add(at);
        var name = $"Pedestrian{index:00}";
        var person = new SceneObject(name);
        people.AddChild(person);
        person.Position = at;
        person.Yaw = yaw;
        person.AddComponent(new Population());
        // A free body of a person's weight: a car that runs into it shoves it aside instead of stopping dead as on a post.
        person.AddComponent(new RigidBody { Mass = HumanBody.Kilograms, Drag = 6f, AngularDrag = 8f });
        person.AddComponent(new Collider { Shape = ColliderShape.Circle, Size = new Vector3(0.7f, 1.8f, 0.7f), Center = new Vector3(0, 0.9f, 0) });
        person.AddComponent(new WaypointFollower { Points = Markers(paths, name, pts, next), Speed = speed });
        person.AddComponent(new MakeWay());
        var animator = person.AddComponent(new Animator { Motion = "walk" });
        animator.SetBool("Walk", true);
        person.AddComponent(new AudioSource { Clip = Object.Runtime.Assets.Clip(StumbleClip), PlayWhenSwitchedOn = true, Enabled = false });
        var clothes = ClothesColours[rng.Next(ClothesColours.Length)];
        // Picked by number, not from the seed's sequence, which places everything after the walkers.
        var skin = Skins[index % Skins.Length];
        var trousers = Trousers[index * 5 / 3 % Trousers.Length];
        // Legs, torso, arms and head on the walker's own object, so a stumble leans them as one body;
        // lifted onto the pavement the walk runs along.
        const float Kerb = CityBlocks.PavementHeight;
        person.AddComponent(new ShapeRenderer { Shape = ShapeKind.Box, Size = new Vector3(0.17f, 0.82f, 0.2f), Offset = new Vector3(-0.11f, 0.41f + Kerb, 0), Color = trousers });
        person.AddComponent(new ShapeRenderer { Shape = ShapeKind.Box, Size = new Vector3(0.17f, 0.82f, 0.2f), Offset = new Vector3(0.11f, 0.41f + Kerb, 0), Color = trousers });
        person.AddComponent(new ShapeRenderer { Shape = ShapeKind.Box, Size = new Vector3(0.46f, 0.62f, 0.26f), Offset = new Vector3(0, 1.12f + Kerb, 0), Color = clothes });
        person.AddComponent(new ShapeRenderer { Shape = ShapeKind.Box, Size = new Vector3(0.12f, 0.58f, 0.14f), Offset = new Vector3(-0.3f, 1.13f + Kerb, 0), Color = clothes.Scale(0.85f) });
        person.AddComponent(new ShapeRenderer { Shape = ShapeKind.Box, Size = new Vector3(0.12f, 0.58f, 0.14f), Offset = new Vector3(0.3f, 1.13f + Kerb, 0), Color = clothes.Scale(0.85f) });
        person.AddComponent(new ShapeRenderer { Shape = ShapeKind.Sphere, Size = new Vector3(0.3f, 0.32f, 0.3f), Offset = new Vector3(0, 1.62f + Kerb, 0), Color = skin });
        person.AddComponent(new MotionPose());
    }

    private void MakePauses(Random rng, SceneObject stops)
    {
        var crossings = new List<(int C, int R)>();
        for (int c = 0; c < City.Columns; c++)
        for (int r = 0; r < City.Rows; r++)
            if (City.IsJunction(c, r)) crossings.Add((c, r));
        var order = crossings.ToArray();
        rng.Shuffle(order);
        float size = City.Tile * 0.6f;
        for (int i = 0; i < Math.Min(PauseCrossings, order.Length); i++)
        {
            var stop = new SceneObject($"Pause{i:00}", "M10");
            stops.AddChild(stop);
            stop.Position = City.TileCentre(order[i].C, order[i].R);
            // A still volume with no body: the traffic's own overlap pass sees it at no cost, where a
            // free body would have the physics library test it against every car nearby each step.
            stop.AddComponent(new Collider { IsTrigger = true, Size = new Vector3(size, 2f, size), Center = new Vector3(0, 1f, 0) });
        }
    }
}
