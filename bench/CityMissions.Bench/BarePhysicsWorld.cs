using System.Diagnostics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace CityMissions.Bench;

/// <summary>
/// The stress city's bodies in a bare physics world, with no engine around them: each step it
/// points every mover at its next corner (what a waypoint follower does) and steps the world.
/// The yardstick for the engine's own cost.
/// </summary>
public sealed class BarePhysicsWorld
{
    // Shapes at density 1 and the engine's friction: the engine's scene gives its bodies these masses.
    private const float Friction = 0.3f;
    public const float CarMass = 2.4f * 5f + 2f * 4.4f;
    public const float WalkerMass = 0.6f * 0.6f;

    private readonly World _world = new(AVector2.Zero);
    private readonly List<(Body Body, AVector2[] Loop, int Next, float Speed)> _movers = new();
    private readonly bool _follow;

    /// <param name="follow">Steer the movers along their loops; false keeps the velocities they start with.</param>
    public BarePhysicsWorld(StressLayout city, BodyType moverType, bool follow, int staticTriggers = 0)
    {
        _follow = follow;
        foreach (var c in city.Cars) Add(city.CarLoops[c.Loop], c, StressLayout.CarSpeed, moverType, car: true);
        foreach (var p in city.Pedestrians) Add(city.WalkLoops[p.Loop], p, StressLayout.WalkSpeed, moverType, car: false);
        for (int i = 0; i < staticTriggers; i++)
        {
            var at = TriggerSpot(city, i, staticTriggers);
            var b = _world.CreateBody(new AVector2(at.X, at.Y), 0, BodyType.Static);
            b.CreateRectangle(StressLayout.StreetWidth, 4, 1, AVector2.Zero).IsSensor = true;
        }
    }

    public int BodyCount => _world.BodyList.Count;

    /// <summary>Where trigger volume i of n sits: spread over the streets' corners.</summary>
    public static System.Numerics.Vector2 TriggerSpot(StressLayout city, int i, int n)
    {
        var loop = city.CarLoops[i % city.CarLoops.Count];
        var a = loop[(i / city.CarLoops.Count) % 4];
        var b = loop[((i / city.CarLoops.Count) + 1) % 4];
        return (a + b) * 0.5f;
    }

    private void Add(System.Numerics.Vector2[] loop, StressLayout.Mover m, float speed, BodyType type, bool car)
    {
        var body = _world.CreateBody(new AVector2(m.Start.X, m.Start.Y), -m.Yaw * MathF.PI / 180f, type);
        if (car)
        {
            body.CreateRectangle(2.4f, 5f, 1, new AVector2(0, 4.5f)).IsSensor = true;
            body.CreateRectangle(2f, 4.4f, 1, AVector2.Zero).Friction = Friction;
        }
        else body.CreateRectangle(0.6f, 0.6f, 1, AVector2.Zero).Friction = Friction;
        body.LinearDamping = 0;
        body.AngularDamping = 0;
        var pts = new AVector2[loop.Length];
        for (int i = 0; i < loop.Length; i++) pts[i] = new AVector2(loop[i].X, loop[i].Y);
        _movers.Add((body, pts, m.NextCorner, speed));
        var to = pts[m.NextCorner] - body.Position;
        if (to.LengthSquared() > 1e-6f) { to.Normalize(); body.LinearVelocity = to * speed; }
    }

    public void Step(float dt)
    {
        if (_follow)
        {
            // What the follower and the engine do for a kinematic mover: walk the path to find where the body must be after this step.
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_movers);
            for (int i = 0; i < span.Length; i++)
            {
                ref var m = ref span[i];
                var pos = m.Body.Position;
                float budget = m.Speed * dt;
                float angle = m.Body.Rotation;
                for (int guard = 0; guard < 8 && budget > 0; guard++)
                {
                    var to = m.Loop[m.Next] - pos;
                    float dist = to.Length();
                    if (dist > 0.01f)
                    {
                        angle = -MathF.Atan2(to.X, to.Y);
                        if (dist > budget) { pos += to * (budget / dist); break; }
                        pos = m.Loop[m.Next];
                        budget -= dist;
                    }
                    m.Next = (m.Next + 1) % m.Loop.Length;
                }
                // A kinematic mover glides to its new place within the step, as the engine does.
                float turn = angle - m.Body.Rotation;
                turn -= MathF.Round(turn / (2 * MathF.PI)) * 2 * MathF.PI;
                m.Body.LinearVelocity = (pos - m.Body.Position) * (1f / dt);
                m.Body.AngularVelocity = turn * (1f / dt);
                m.Body.Awake = true;
            }
        }
        _world.Step(dt);
    }

    /// <summary>Steps the world frame by frame into the sampler.</summary>
    public void Run(FrameSampler sampler, int warmFrames, int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < warmFrames; i++) Step(dt);
        if (frames == 0) return;
        sampler.Start();
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Step(dt);
            long t1 = Stopwatch.GetTimestamp();
            sampler.Add(t1 - t0, GC.GetAllocatedBytesForCurrentThread() - b0);
        }
        sampler.Stop();
    }
}
