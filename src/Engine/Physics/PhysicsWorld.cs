using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace CityMissions.Engine;

/// <summary>
/// The ground-plane physics (x, z; yaw about up) on Aether.Physics2D. Advanced in fixed steps of
/// 1/60 s of game time. Each step: objects a script moved since the physics last wrote them jump their
/// bodies there (kinematic bodies always follow their object), the world steps, dynamic bodies write
/// their place back, then the trigger and contact events found during the step go to the scripts of
/// both parties. Events that happen outside a step (a collider taken out by deactivation) wait for
/// the next delivery, at the start of the next frame's physics.
/// The library never pairs a kinematic body with a static or kinematic one; where a trigger volume is
/// one of such a pair (a traffic car's volume meeting a crossing's volume) the world finds the overlap
/// itself after each step, so such volumes see each other too.
/// </summary>
public sealed class PhysicsWorld
{
    public const double StepSeconds = 1.0 / 60.0;
    private const int MaxStepsPerFrame = 8;
    private const float RadToDeg = 180f / MathF.PI;
    private const float DegToRad = MathF.PI / 180f;

    private enum EventKind : byte { Enter, Leave, Contact }

    /// <summary>A collider's shape and spot on its body, copied side by side so the per-step pass stays in one array.</summary>
    private readonly struct MovingShape
    {
        public MovingShape(Collider c)
        {
            X = c.LocalX; Y = c.LocalY; Angle = c.LocalAngle; HalfX = c.HalfX; HalfY = c.HalfY;
            Circle = c.CircleFixture; Sensor = c.SensorFixture;
        }

        public readonly float X, Y, Angle, HalfX, HalfY;
        public readonly bool Circle, Sensor;
    }

    private readonly struct PendingEvent
    {
        public PendingEvent(EventKind kind, Collider a, Collider b, SceneObject? aHost, SceneObject? bHost)
        {
            Kind = kind; A = a; B = b; AHost = aHost; BHost = bHost;
        }

        public readonly EventKind Kind;
        public readonly Collider A, B;
        public readonly SceneObject? AHost, BHost;
    }

    private readonly World _world = new(AVec.Zero);
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _pending = new();
    private readonly List<PendingEvent> _events = new(64);
    private readonly List<Collider> _scratch = new();
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly OverlapGrid _movingGrid = new();
    private readonly OverlapGrid _staticGrid = new();
    private readonly List<Collider> _nearby = new();
    private bool _staticGridStale = true;
    private Collider[] _moving = new Collider[64];
    private Body[] _movingBodies = new Body[64];
    private MovingShape[] _movingShapes = new MovingShape[64];
    private AABB[] _sensorBoxes = new AABB[16];
    private int[] _sensorOwners = new int[16];
    private int _movingCount = -1; // -1: to be gathered again
    private readonly Dictionary<(Collider, Collider), long> _overlaps = new();
    private readonly List<(Collider, Collider)> _overlapsGone = new();
    private long _overlapStamp;
    private int _nextColliderId;
    private bool _overlapsStale = true;
    private double _accumulator;
    private bool _delivering;

    // ray state, kept in fields so a cast does not allocate
    private SceneObject? _rayIgnore;
    private Fixture? _rayBest;
    private float _rayBestFraction;
    private AVec _rayBestPoint;

    public PhysicsWorld(GameRuntime runtime)
    {
        Runtime = runtime;
        _world.ContactManager.BeginContact = OnBegin;
        _world.ContactManager.EndContact = OnEnd;
        _rayCallback = OnRayFixture;
    }

    public GameRuntime Runtime { get; }
    public int StepsTaken { get; private set; }

    /// <summary>Managed bytes the physics library allocated inside its steps (new contacts), so far.</summary>
    public long LibraryAllocatedBytes { get; private set; }
    public int BodyCount => _bodies.Count;
    public int StaticColliderCount => _statics.Count;

    // ---------- membership ----------

    internal void BodyLive(RigidBody rb)
    {
        if (rb.Handle != null) return;
        var o = rb.Object;
        var body = _world.CreateBody(ToPlane(o.Position), -o.Yaw * DegToRad, rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        body.Tag = rb;
        body.LinearDamping = rb.Drag;
        body.AngularDamping = rb.AngularDrag;
        body.IsBullet = false;
        body.FixedRotation = rb.FreezeRotation;
        rb.Handle = body;
        rb.MassDirty = true;
        rb.SyncedVersion = ChainVersion(o);
        if (!rb.IsKinematic)
        {
            var v = rb.StoredVelocity;
            body.LinearVelocity = new AVec(v.X, v.Z);
            body.AngularVelocity = -rb.StoredAngularVelocity * DegToRad;
        }
        _bodies.Add(rb);

        // Live colliders below that sit on another body (or none) move onto this one.
        _scratch.Clear();
        o.GetComponentsInChildren(_scratch);
        foreach (var c in _scratch)
        {
            if (!c.IsLive || c.Host == rb) continue;
            Detach(c);
            Queue(c);
        }
        _scratch.Clear();
    }

    internal void BodyDead(RigidBody rb)
    {
        var body = rb.Handle;
        if (body == null) return;
        rb.Park();
        _bodies.Remove(rb);
        _world.Remove(body); // reports separation for every contact at once, naming this body's object
        // Colliders that stay live go back to the queue to find another home.
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (_overlaps.Count > 0) EndOverlapsOf(c);
            c.Fixture = null;
            c.Host = null;
            if (c.IsLive) Queue(c);
        }
        rb.Colliders.Clear();
        rb.Handle = null;
        _movingCount = -1;
    }

    internal void ColliderLive(Collider c) => Queue(c);

    internal void ColliderDead(Collider c)
    {
        if (c.Pending)
        {
            c.Pending = false;
            _pending.Remove(c);
        }
        Detach(c);
    }

    private void Queue(Collider c)
    {
        if (c.Pending) return;
        c.Pending = true;
        _pending.Add(c);
    }

    private void Detach(Collider c)
    {
        var f = c.Fixture;
        if (f == null) return;
        if (_overlaps.Count > 0) EndOverlapsOf(c);
        c.Fixture = null;
        _movingCount = -1;
        if (c.StaticBody != null)
        {
            var sb = c.StaticBody;
            c.StaticBody = null;
            _statics.Remove(c);
            _staticGridStale = true;
            _world.Remove(sb);
        }
        else if (c.Host != null)
        {
            var rb = c.Host;
            rb.Colliders.Remove(c);
            rb.MassDirty = true;
            rb.Handle?.Remove(f);
        }
        c.Host = null;
    }

    /// <summary>Gives every queued live collider its fixture.</summary>
    private void AttachPending()
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            c.Pending = false;
            if (!c.IsLive || c.Fixture != null) continue;
            Attach(c);
            _overlapsStale = true;
            _movingCount = -1;
        }
        _pending.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.MassDirty) ApplyMass(rb);
        }
    }

    private static RigidBody? NearestLiveBody(SceneObject o)
    {
        for (var n = o; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.IsLive && rb.Handle != null) return rb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        var o = c.Object;
        var rb = NearestLiveBody(o);
        var worldCentre = Vector3.Transform(c.Center, o.Rotation) + o.Position;
        Fixture f;
        if (rb != null)
        {
            var bo = rb.Object;
            var local = Vector3.Transform(worldCentre - bo.Position, Quaternion.Inverse(bo.Rotation));
            float angle = -(o.Yaw - bo.Yaw) * DegToRad;
            f = rb.Handle!.CreateFixture(MakeShape(c, new AVec(local.X, local.Z), angle));
            SetLocal(c, local.X, local.Z, angle);
            c.Host = rb;
            rb.Colliders.Add(c);
            rb.MassDirty = true;
        }
        else
        {
            var sb = _world.CreateBody(ToPlane(worldCentre), -o.Yaw * DegToRad, BodyType.Static);
            sb.Tag = c;
            f = sb.CreateFixture(MakeShape(c, AVec.Zero, 0));
            SetLocal(c, 0, 0, 0);
            c.StaticBody = sb;
            c.SyncedVersion = ChainVersion(o);
            _statics.Add(c);
            _staticGridStale = true;
        }
        f.IsSensor = c.IsTrigger;
        f.Tag = c;
        if (c.PhysicsId == 0) c.PhysicsId = ++_nextColliderId;
        f.Friction = 0.3f;
        c.Fixture = f;
    }

    private static void SetLocal(Collider c, float x, float y, float angle)
    {
        c.LocalX = x; c.LocalY = y; c.LocalAngle = angle;
        c.HalfX = MathF.Max(0.01f, c.Size.X * 0.5f);
        c.CircleFixture = c.Shape == ColliderShape.Circle;
        c.HalfY = c.CircleFixture ? c.HalfX : MathF.Max(0.01f, c.Size.Z * 0.5f);
        c.SensorFixture = c.IsTrigger;
    }

    private static Shape MakeShape(Collider c, AVec offset, float angle)
    {
        Shape shape;
        if (c.Shape == ColliderShape.Circle)
            shape = new CircleShape(MathF.Max(0.01f, c.Size.X * 0.5f), 1f) { Position = offset };
        else
            shape = new PolygonShape(PolygonTools.CreateRectangle(MathF.Max(0.01f, c.Size.X * 0.5f), MathF.Max(0.01f, c.Size.Z * 0.5f), offset, angle), 1f);
        return shape;
    }

    /// <summary>Spreads the body's mass over its colliders by area.</summary>
    private static void ApplyMass(RigidBody rb)
    {
        rb.MassDirty = false;
        var body = rb.Handle;
        if (body == null || rb.IsKinematic || body.FixtureList.Count == 0) return;
        float area = 0;
        foreach (var f in body.FixtureList) area += f.Shape.MassData.Area;
        if (area <= 0) return;
        float density = rb.Mass / area;
        foreach (var f in body.FixtureList) f.Shape.Density = density;
        body.ResetMassData();
    }

    // ---------- stepping ----------

    internal void Advance(double gameSeconds)
    {
        AttachPending();
        Deliver();
        _accumulator += gameSeconds;
        int steps = 0;
        while (_accumulator >= StepSeconds - 1e-9 && steps < MaxStepsPerFrame)
        {
            _accumulator -= StepSeconds;
            Step();
            steps++;
        }
        if (steps == MaxStepsPerFrame) _accumulator = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].PendingForce = Vector3.Zero;
            _bodies[i].PendingTorque = 0;
        }
    }

    private void Step()
    {
        AttachPending();
        SyncIn();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step((float)StepSeconds);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        StepsTaken++;
        SyncOut();
        FindOverlaps();
        Deliver();
    }

    /// <summary>Objects moved by scripts (or kinematic ones moved at all) take their bodies with them.</summary>
    private void SyncIn()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Handle!;
            var o = rb.Object;
            long v = ChainVersion(o);
            if (v != rb.SyncedVersion)
            {
                rb.SyncedVersion = v;
                var to = ToPlane(o.Position);
                float angle = -o.Yaw * DegToRad;
                if (rb.IsKinematic && Glide(body, to, angle)) rb.Gliding = true;
                else body.SetTransform(to, angle);
                body.Awake = true;
                if (rb.IsKinematic) _overlapsStale = true;
            }
            else if (rb.Gliding)
            {
                rb.Gliding = false;
                body.LinearVelocity = AVec.Zero;
                body.AngularVelocity = 0;
            }
            if (rb.PendingForce != Vector3.Zero) body.ApplyForce(new AVec(rb.PendingForce.X, rb.PendingForce.Z));
            if (rb.PendingTorque != 0) body.ApplyTorque(-rb.PendingTorque * DegToRad);
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var o = c.Object;
            long v = ChainVersion(o);
            if (v == c.SyncedVersion) continue;
            c.SyncedVersion = v;
            _overlapsStale = true;
            _staticGridStale = true;
            var centre = Vector3.Transform(c.Center, o.Rotation) + o.Position;
            c.StaticBody!.SetTransform(ToPlane(centre), -o.Yaw * DegToRad);
        }
    }

    /// <summary>
    /// A kinematic body that moved a little (a follower's stride) is given the velocity that lands it
    /// there at the end of this step instead of jumping: a jump re-files the body in the broad phase
    /// every step and costs several times more with thousands of traffic movers. Long moves still jump.
    /// </summary>
    private static bool Glide(Body body, AVec to, float angle)
    {
        const float MaxGlide = 1f;     // metres in one step, well under the library's per-step cap
        const float MaxTurn = 0.5f;    // radians in one step
        var d = to - body.Position;
        float turn = angle - body.Rotation;
        turn -= MathF.Round(turn / (2 * MathF.PI)) * 2 * MathF.PI;
        if (d.LengthSquared() > MaxGlide * MaxGlide || MathF.Abs(turn) > MaxTurn) return false;
        float rate = (float)(1.0 / StepSeconds);
        body.LinearVelocity = d * rate;
        body.AngularVelocity = turn * rate;
        return true;
    }

    private void SyncOut()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Handle!;
            if (rb.IsKinematic || !body.Awake) continue;
            var o = rb.Object;
            var p = body.Position;
            var old = o.Position;
            o.Position = new Vector3(p.X, old.Y, p.Y);
            o.Yaw = -body.Rotation * RadToDeg;
            rb.SyncedVersion = ChainVersion(o);
        }
    }

    /// <summary>Sum of the transform versions up the parent chain: it changes whenever the world transform may have.</summary>
    private static long ChainVersion(SceneObject o)
    {
        long v = 0;
        for (var n = o; n != null; n = n.Parent) v += n.TransformVersion;
        return v;
    }

    private static AVec ToPlane(Vector3 p) => new(p.X, p.Z);

    // ---------- events ----------

    private bool OnBegin(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider a || fb.Tag is not Collider b) return true;
        var kind = fa.IsSensor || fb.IsSensor ? EventKind.Enter : EventKind.Contact;
        _events.Add(new PendingEvent(kind, a, b, a.Host?.Object, b.Host?.Object));
        return true;
    }

    private void OnEnd(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (!(fa.IsSensor || fb.IsSensor)) return;
        if (fa.Tag is not Collider a || fb.Tag is not Collider b) return;
        _events.Add(new PendingEvent(EventKind.Leave, a, b, a.Host?.Object, b.Host?.Object));
    }

    /// <summary>Hands the buffered events to the scripts; events raised meanwhile are handed on in the same pass.</summary>
    private void Deliver()
    {
        if (_delivering || _events.Count == 0) return;
        _delivering = true;
        try
        {
            // A step never both begins and ends the same pair, so its leaves can go first: a body that
            // jumps from one volume into another leaves the old one before it enters the new one.
            int n = _events.Count;
            for (int i = 0; i < n; i++) if (_events[i].Kind == EventKind.Leave) SendBoth(_events[i]);
            for (int i = 0; i < n; i++) if (_events[i].Kind != EventKind.Leave) SendBoth(_events[i]);
            for (int i = n; i < _events.Count; i++) SendBoth(_events[i]); // raised by the scripts meanwhile
        }
        finally
        {
            _events.Clear();
            _delivering = false;
        }
    }

    private static void SendBoth(in PendingEvent e)
    {
        Send(e.Kind, e.A, e.B, e.AHost);
        Send(e.Kind, e.B, e.A, e.BHost);
    }

    private static void Send(EventKind kind, Collider own, Collider other, SceneObject? host)
    {
        var obj = own.Object;
        SendTo(obj, kind, own, other);
        if (host != null && host != obj) SendTo(host, kind, own, other);
    }

    private static void SendTo(SceneObject obj, EventKind kind, Collider own, Collider other)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Script s || !s.IsLive) continue;
            switch (kind)
            {
                case EventKind.Enter: s.OnTriggerEntered(new TriggerEvent(own, other)); break;
                case EventKind.Leave: s.OnTriggerLeft(new TriggerEvent(own, other)); break;
                default: s.OnContactStarted(new ContactEvent(own, other)); break;
            }
        }
    }

    // ---------- overlaps the library does not pair ----------

    internal void MarkOverlapsStale()
    {
        _overlapsStale = true;
        _movingCount = -1;
    }

    private void FindOverlaps()
    {
        // Only kinematic and static colliders take part, and those move only when their objects do.
        if (!_overlapsStale) return;
        _overlapsStale = false;
        _overlapStamp++;
        if (_staticGridStale)
        {
            _staticGridStale = false;
            _staticGrid.Clear();
            for (int i = 0; i < _statics.Count; i++) if (_statics[i].Fixture != null) _staticGrid.Add(_statics[i], BoxOf(_statics[i]), -1 - i);
            _staticGrid.Build();
        }
        if (_movingCount < 0) GatherMoving();
        // Boxes worked out from each body's place and the shape's spot on it: this pass runs every
        // step for thousands of movers, so it reads as little scattered memory as it can.
        _movingGrid.Clear();
        int sensors = 0;
        Body? last = null;
        int owner = 0;
        float px = 0, py = 0, angle = 0, cos = 1, sin = 0;
        for (int i = 0; i < _movingCount; i++)
        {
            var body = _movingBodies[i];
            if (body != last)
            {
                last = body;
                owner++;
                var p = body.Position;
                px = p.X; py = p.Y;
                angle = body.Rotation;
                cos = MathF.Cos(angle); sin = MathF.Sin(angle);
            }
            ref readonly var m = ref _movingShapes[i];
            var box = MovingBox(m, px, py, angle, cos, sin);
            _movingGrid.Add(_moving[i], box, owner);
            if (!m.Sensor) continue;
            if (sensors == _sensorBoxes.Length)
            {
                Array.Resize(ref _sensorBoxes, sensors * 2);
                Array.Resize(ref _sensorOwners, sensors * 2);
            }
            _sensorOwners[sensors] = owner;
            _sensorBoxes[sensors++] = box;
        }
        _movingGrid.Build();

        // Each trigger volume on a kinematic body against kinematic and static colliders; each static
        // one against kinematic colliders (two statics never meet).
        sensors = 0;
        for (int i = 0; i < _movingCount; i++)
        {
            if (!_movingShapes[i].Sensor) continue;
            var c = _moving[i];
            int own = _sensorOwners[sensors];
            ref readonly var box = ref _sensorBoxes[sensors++];
            _movingGrid.Query(box, own, _nearby);
            _staticGrid.Query(box, own, _nearby);
            PairWithNearby(c);
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            if (c.Fixture is not { IsSensor: true }) continue;
            _movingGrid.Query(BoxOf(c), -1 - i, _nearby);
            PairWithNearby(c);
        }
        if (_overlaps.Count == 0) return;
        foreach (var kv in _overlaps) if (kv.Value != _overlapStamp) _overlapsGone.Add(kv.Key);
        LeaveGoneOverlaps();
    }

    /// <summary>The colliders on kinematic bodies, in body order, taken again whenever membership changes.</summary>
    private void GatherMoving()
    {
        _movingCount = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Handle!;
            if (body.BodyType != BodyType.Kinematic) continue;
            var cs = rb.Colliders;
            for (int j = 0; j < cs.Count; j++)
            {
                var c = cs[j];
                if (c.Fixture == null) continue;
                if (_movingCount == _moving.Length)
                {
                    Array.Resize(ref _moving, _movingCount * 2);
                    Array.Resize(ref _movingBodies, _movingCount * 2);
                    Array.Resize(ref _movingShapes, _movingCount * 2);
                }
                _moving[_movingCount] = c;
                _movingBodies[_movingCount] = body;
                _movingShapes[_movingCount] = new MovingShape(c);
                _movingCount++;
            }
        }
        Array.Clear(_moving, _movingCount, _moving.Length - _movingCount);
        Array.Clear(_movingBodies, _movingCount, _movingBodies.Length - _movingCount);
    }

    /// <summary>A box around the collider where its body stands now, a hair wider than the shape.</summary>
    private static AABB MovingBox(in MovingShape m, float px, float py, float angle, float cos, float sin)
    {
        const float Margin = 0.02f;
        float cx = px + cos * m.X - sin * m.Y;
        float cy = py + sin * m.X + cos * m.Y;
        float ex, ey;
        if (m.Circle) { ex = ey = m.HalfX; }
        else
        {
            float tc, ts;
            if (m.Angle == 0) { tc = MathF.Abs(cos); ts = MathF.Abs(sin); }
            else { tc = MathF.Abs(MathF.Cos(angle + m.Angle)); ts = MathF.Abs(MathF.Sin(angle + m.Angle)); }
            ex = tc * m.HalfX + ts * m.HalfY;
            ey = ts * m.HalfX + tc * m.HalfY;
        }
        ex += Margin; ey += Margin;
        return new AABB(new AVec(cx - ex, cy - ey), new AVec(cx + ex, cy + ey));
    }

    /// <summary>The collider's box as it stands (the fixture's own box is not kept up to date for teleported bodies).</summary>
    private static AABB BoxOf(Collider c)
    {
        var f = c.Fixture!;
        f.Body.GetTransform(out var xf);
        f.Shape.ComputeAABB(out var box, ref xf, 0);
        return box;
    }

    private void PairWithNearby(Collider from)
    {
        var ff = from.Fixture!;
        for (int k = 0; k < _nearby.Count; k++)
        {
            var other = _nearby[k];
            var f = other.Fixture;
            if (f == null || f == ff || f.Body == ff.Body) continue;
            if (!ShapesOverlap(ff, f)) continue;
            // One key per pair, whichever side found it.
            var key = from.PhysicsId < other.PhysicsId ? (from, other) : (other, from);
            if (!_overlaps.ContainsKey(key))
                _events.Add(new PendingEvent(EventKind.Enter, key.Item1, key.Item2, key.Item1.Host?.Object, key.Item2.Host?.Object));
            _overlaps[key] = _overlapStamp;
        }
        _nearby.Clear();
    }

    /// <summary>Exact overlap of two boxes or circles (the library's own test allocates on every call).</summary>
    private static bool ShapesOverlap(Fixture a, Fixture b)
    {
        Span<AVec> pa = stackalloc AVec[8];
        Span<AVec> pb = stackalloc AVec[8];
        int na = WorldShape(a, pa, out var ca, out float ra);
        int nb = WorldShape(b, pb, out var cb, out float rb);
        if (na == 0 && nb == 0)
        {
            float dx = ca.X - cb.X, dy = ca.Y - cb.Y;
            return dx * dx + dy * dy < (ra + rb) * (ra + rb);
        }
        if (na == 0) return CircleTouchesPolygon(ca, ra, pb[..nb]);
        if (nb == 0) return CircleTouchesPolygon(cb, rb, pa[..na]);
        return !Separates(pa[..na], pb[..nb]) && !Separates(pb[..nb], pa[..na]);
    }

    /// <summary>Polygon corners in world space (returns their count), or 0 and the circle's centre and radius.</summary>
    private static int WorldShape(Fixture f, Span<AVec> into, out AVec centre, out float radius)
    {
        var body = f.Body;
        var p = body.Position;
        float c = MathF.Cos(body.Rotation), s = MathF.Sin(body.Rotation);
        if (f.Shape is CircleShape circle)
        {
            var l = circle.Position;
            centre = new AVec(p.X + c * l.X - s * l.Y, p.Y + s * l.X + c * l.Y);
            radius = circle.Radius;
            return 0;
        }
        var vs = ((PolygonShape)f.Shape).Vertices;
        int n = Math.Min(vs.Count, into.Length);
        for (int i = 0; i < n; i++)
        {
            var l = vs[i];
            into[i] = new AVec(p.X + c * l.X - s * l.Y, p.Y + s * l.X + c * l.Y);
        }
        centre = p;
        radius = 0;
        return n;
    }

    /// <summary>Whether one of the polygon's edges is a separating axis for the other polygon.</summary>
    private static bool Separates(ReadOnlySpan<AVec> poly, ReadOnlySpan<AVec> other)
    {
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            var axis = new AVec(b.Y - a.Y, a.X - b.X);
            float minP = float.MaxValue, maxP = float.MinValue, minO = float.MaxValue, maxO = float.MinValue;
            foreach (var v in poly) { float d = axis.X * v.X + axis.Y * v.Y; minP = MathF.Min(minP, d); maxP = MathF.Max(maxP, d); }
            foreach (var v in other) { float d = axis.X * v.X + axis.Y * v.Y; minO = MathF.Min(minO, d); maxO = MathF.Max(maxO, d); }
            if (maxP < minO || maxO < minP) return true;
        }
        return false;
    }

    private static bool CircleTouchesPolygon(AVec centre, float radius, ReadOnlySpan<AVec> poly)
    {
        bool inside = true;
        float best = float.MaxValue;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            var e = new AVec(b.X - a.X, b.Y - a.Y);
            var w = new AVec(centre.X - a.X, centre.Y - a.Y);
            // Corners run counter-clockwise, so the inside is left of every edge.
            if (e.X * w.Y - e.Y * w.X < 0) inside = false;
            float t = Math.Clamp((w.X * e.X + w.Y * e.Y) / MathF.Max(1e-9f, e.X * e.X + e.Y * e.Y), 0f, 1f);
            float dx = w.X - e.X * t, dy = w.Y - e.Y * t;
            best = MathF.Min(best, dx * dx + dy * dy);
        }
        return inside || best < radius * radius;
    }

    private void EndOverlapsOf(Collider c)
    {
        foreach (var kv in _overlaps) if (kv.Key.Item1 == c || kv.Key.Item2 == c) _overlapsGone.Add(kv.Key);
        LeaveGoneOverlaps();
    }

    /// <summary>Drops the pairs listed as gone and raises their leave events.</summary>
    private void LeaveGoneOverlaps()
    {
        for (int i = 0; i < _overlapsGone.Count; i++)
        {
            var (a, b) = _overlapsGone[i];
            _overlaps.Remove(_overlapsGone[i]);
            _events.Add(new PendingEvent(EventKind.Leave, a, b, a.Host?.Object, b.Host?.Object));
        }
        _overlapsGone.Clear();
    }

    // ---------- queries ----------

    /// <summary>
    /// Casts a ray along the ground plane and finds the nearest solid collider, skipping trigger volumes
    /// and every collider on <paramref name="ignore"/> or below it.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 direction, float maxDistance, out RayHit hit, SceneObject? ignore = null)
    {
        hit = default;
        AttachPending();
        var d = new Vector2(direction.X, direction.Z);
        float len = d.Length();
        if (len < 1e-6f || maxDistance <= 0) return false;
        d /= len;
        var p1 = new AVec(from.X, from.Z);
        var p2 = new AVec(from.X + d.X * maxDistance, from.Z + d.Y * maxDistance);
        _rayIgnore = ignore;
        _rayBest = null;
        _rayBestFraction = 1f;
        _world.RayCast(_rayCallback, p1, p2);
        _rayIgnore = null;
        if (_rayBest == null) return false;
        var c = (Collider)_rayBest.Tag;
        _rayBest = null;
        hit = new RayHit(c, new Vector3(_rayBestPoint.X, from.Y, _rayBestPoint.Y), _rayBestFraction * maxDistance);
        return true;
    }

    private float OnRayFixture(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (f.IsSensor || f.Tag is not Collider c) return -1;
        if (_rayIgnore != null && c.Object.IsWithin(_rayIgnore)) return -1;
        if (fraction < _rayBestFraction || _rayBest == null)
        {
            _rayBest = f;
            _rayBestFraction = fraction;
            _rayBestPoint = point;
        }
        return fraction;
    }
}
