using System.Numerics;
using CityMissions.Engine;
using CityMissions.Kits;

namespace CityMissions.Game;

/// <summary>
/// Fills a street grid with traffic and people when the scene is read: cars looping round blocks on
/// the right-hand lane, pedestrians walking round blocks on the pavement, and "M10" pause volumes on
/// some crossings. Everything is made from the seed, so a scene looks the same every time it opens.
/// The grid: <see cref="Columns"/> x <see cref="Rows"/> crossings, <see cref="Spacing"/> metres apart,
/// the first at <see cref="Origin"/>, streets running along x and z.
/// </summary>
public sealed class CityTraffic : Component
{
    private static readonly ColorRgba[] CarColours =
    {
        new(190, 40, 40), new(235, 235, 230), new(40, 70, 160), new(30, 30, 34), new(230, 190, 40),
        new(70, 140, 80), new(150, 150, 155), new(220, 110, 30),
    };

    private static readonly ColorRgba[] ClothesColours =
    {
        new(60, 90, 170), new(170, 50, 60), new(60, 140, 90), new(210, 180, 80), new(90, 90, 100), new(160, 90, 170),
    };

    /// <summary>Centre of the first crossing.</summary>
    public Vector3 Origin { get; set; }

    /// <summary>Crossings along x (streets running along z).</summary>
    public int Columns { get; set; } = 5;

    /// <summary>Crossings along z (streets running along x).</summary>
    public int Rows { get; set; } = 5;

    /// <summary>Distance between neighbouring parallel streets, centre to centre, metres.</summary>
    public float Spacing { get; set; } = 40f;

    /// <summary>Width of a street from kerb to kerb, metres; each direction has one lane.</summary>
    public float RoadWidth { get; set; } = 10f;

    /// <summary>How far the pavement path lies from the street's centre line, metres.</summary>
    public float PavementOffset { get; set; } = 6.5f;

    public int Cars { get; set; } = 16;
    public int Pedestrians { get; set; } = 24;

    /// <summary>Crossings that get an "M10" volume, where passing traffic pauses.</summary>
    public int PauseCrossings { get; set; } = 4;

    public int Seed { get; set; } = 1;
    public float CarSpeed { get; set; } = 8f;
    public float WalkSpeed { get; set; } = 1.4f;

    /// <summary>The clip a pedestrian plays when run into.</summary>
    public string StumbleClip { get; set; } = "stumble";

    protected override void CheckFields(FieldChecks checks)
    {
        checks.Require(Valid, "Columns", "the street grid needs at least 2 x 2 crossings, streets wider than 0 and closer than their spacing, and no negative counts");
        checks.Require(Object.Runtime.Assets.Clip(StumbleClip) != null, "StumbleClip", $"no audio clip named \"{StumbleClip}\"");
    }

    private bool Valid => Columns >= 2 && Rows >= 2 && RoadWidth > 0 && Spacing > RoadWidth && Cars >= 0 && Pedestrians >= 0 && PauseCrossings >= 0;

    protected override void Loaded()
    {
        if (!Valid) return; // refused by the field checks that follow
        var rng = new Random(Seed);
        var paths = Group("Paths");
        var cars = Group("Cars");
        var people = Group("People");
        var stops = Group("Stops");

        var placed = new List<Vector3>();
        for (int i = 0; i < Cars; i++) MakeCar(rng, i, paths, cars, placed);
        for (int i = 0; i < Pedestrians; i++) MakePedestrian(rng, i, paths, people);
        MakePauses(rng, stops);
    }

    private SceneObject Group(string name)
    {
        var g = new SceneObject(name);
        Object.AddChild(g);
        return g;
    }

    private Vector3 Crossing(int column, int row) => Origin + new Vector3(column * Spacing, 0, row * Spacing);

    /// <summary>The corners of a rectangle of blocks, in driving order.</summary>
    private Vector3[] BlockLoop(Random rng, int maxWidth, int maxDepth, out bool clockwise)
    {
        int w = 1 + rng.Next(Math.Min(maxWidth, Columns - 1));
        int d = 1 + rng.Next(Math.Min(maxDepth, Rows - 1));
        int c = rng.Next(Columns - w);
        int r = rng.Next(Rows - d);
        var corners = new[] { Crossing(c, r), Crossing(c + w, r), Crossing(c + w, r + d), Crossing(c, r + d) };
        clockwise = rng.Next(2) == 0;
        if (clockwise) Array.Reverse(corners);
        return corners;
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
            var m = new SceneObject("P" + i) { LocalPosition = pts[i] };
            path.AddChild(m);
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
        float lane = RoadWidth / 4f;
        for (int attempt = 0; attempt < 12; attempt++)
        {
            var pts = OffsetLoop(BlockLoop(rng, 2, 2, out _), lane, lane + 1.5f);
            // Start on a long leg (the odd-to-even ones run along a street), clear of other cars.
            int next = 2 * rng.Next(pts.Length / 2);
            var at = OnLeg(pts, next, 0.15f + 0.7f * (float)rng.NextDouble(), out float yaw);
            bool clear = true;
            foreach (var p in placed) if (Vector3.DistanceSquared(p, at) < 12f * 12f) { clear = false; break; }
            if (!clear && attempt < 11) continue;
            placed.Add(at);
            var name = $"Car{index:00}";
            var car = new SceneObject(name) { LocalPosition = at };
            car.Yaw = yaw;
            cars.AddChild(car);
            car.AddComponent(new fortrafficcar());
            car.AddComponent(new WaypointFollower { Points = Markers(paths, name, pts, next), Speed = CarSpeed * (0.85f + 0.3f * (float)rng.NextDouble()) });
            car.AddComponent(new RigidBody { IsKinematic = true });
            // The volume reaches ahead of the bonnet: what enters it is what the car would run into.
            car.AddComponent(new Collider { IsTrigger = true, Size = new Vector3(2.6f, 1.6f, 5f), Center = new Vector3(0, 0.8f, 4.8f) });
            BuildCarBody(car, CarColours[rng.Next(CarColours.Length)]);
            return;
        }
    }

    private static void BuildCarBody(SceneObject car, ColorRgba paint)
    {
        var body = new SceneObject("Body");
        car.AddChild(body);
        body.AddComponent(new ShapeRenderer { Shape = ShapeKind.Box, Size = new Vector3(1.9f, 0.8f, 4.3f), Offset = new Vector3(0, 0.7f, 0), Color = paint });
        body.AddComponent(new ShapeRenderer { Shape = ShapeKind.Box, Size = new Vector3(1.7f, 0.6f, 2.2f), Offset = new Vector3(0, 1.4f, -0.3f), Color = paint.Scale(0.8f) });
        body.AddComponent(new Collider { Size = new Vector3(1.9f, 1.6f, 4.3f), Center = new Vector3(0, 0.8f, 0) });

        var wheels = new SceneObject("Wheels");
        car.AddChild(wheels);
        wheels.AddComponent(new Animator { Motion = "wheels" });
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject("Wheel" + i)
            {
                LocalPosition = new Vector3(i % 2 == 0 ? -0.95f : 0.95f, 0.35f, i < 2 ? 1.35f : -1.35f),
                LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            };
            wheels.AddChild(w);
            w.AddComponent(new ShapeRenderer { Shape = ShapeKind.Cylinder, Size = new Vector3(0.7f, 0.3f, 0.7f), Color = new ColorRgba(25, 25, 28) });
        }
    }

    private void MakePedestrian(Random rng, int index, SceneObject paths, SceneObject people)
    {
        // A walk round one block on its pavement, either way round. The block lies on the right of a
        // clockwise walk, so the pavement is the loop moved inwards.
        var corners = BlockLoop(rng, 1, 1, out bool clockwise);
        float inward = clockwise ? PavementOffset : -PavementOffset;
        var pts = OffsetLoop(corners, inward, 0.8f);
        int next = rng.Next(pts.Length);
        var at = OnLeg(pts, next, (float)rng.NextDouble(), out float yaw);
        var name = $"Pedestrian{index:00}";
        var person = new SceneObject(name) { LocalPosition = at };
        person.Yaw = yaw;
        people.AddChild(person);
        person.AddComponent(new Population());
        person.AddComponent(new RigidBody { IsKinematic = true });
        person.AddComponent(new Collider { Shape = ColliderShape.Circle, Size = new Vector3(0.7f, 1.8f, 0.7f), Center = new Vector3(0, 0.9f, 0) });
        person.AddComponent(new WaypointFollower { Points = Markers(paths, name, pts, next), Speed = WalkSpeed * (0.8f + 0.4f * (float)rng.NextDouble()) });
        var animator = person.AddComponent(new Animator { Motion = "walk" });
        animator.SetBool("Walk", true);
        person.AddComponent(new AudioSource { Clip = Object.Runtime.Assets.Clip(StumbleClip), PlayWhenSwitchedOn = true, Enabled = false });
        var clothes = ClothesColours[rng.Next(ClothesColours.Length)];
        person.AddComponent(new ShapeRenderer { Shape = ShapeKind.Cylinder, Size = new Vector3(0.5f, 1.2f, 0.5f), Offset = new Vector3(0, 0.6f, 0), Color = clothes });
        person.AddComponent(new ShapeRenderer { Shape = ShapeKind.Sphere, Size = new Vector3(0.35f, 0.35f, 0.35f), Offset = new Vector3(0, 1.45f, 0), Color = new ColorRgba(225, 185, 150) });
    }

    private void MakePauses(Random rng, SceneObject stops)
    {
        int total = Columns * Rows;
        var order = new int[total];
        for (int i = 0; i < total; i++) order[i] = i;
        rng.Shuffle(order);
        for (int i = 0; i < Math.Min(PauseCrossings, total); i++)
        {
            var stop = new SceneObject($"Pause{i:00}", "M10") { LocalPosition = Crossing(order[i] % Columns, order[i] / Columns) };
            stops.AddChild(stop);
            // Covers the crossing itself, so a car's volume meets it as the car reaches the junction.
            stop.AddComponent(new Collider { IsTrigger = true, Size = new Vector3(RoadWidth * 0.8f, 2f, RoadWidth * 0.8f), Center = new Vector3(0, 1f, 0) });
        }
    }
}
