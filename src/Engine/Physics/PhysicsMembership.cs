using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Scenes;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using static CityMissions.Engine.Physics.PlaneMath;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace CityMissions.Engine.Physics;

/// <summary>
/// Which bodies and colliders are in the world and their fixtures: a live rigid body gets a library
/// body, a live collider a fixture on the nearest live body above it (or a static body of its own).
/// Colliders wait in a queue and are attached before the next step or query.
/// </summary>
internal sealed class PhysicsMembership
{
    private readonly World _world;
    private readonly Dictionary<Collider, ColliderSlot> _slots = new();
    private readonly Dictionary<RigidBody, BodySlot> _bodySlots = new();
    private readonly List<ColliderSlot> _pending = new();
    private readonly List<Collider> _scratch = new();
    private readonly List<Collider> _closing = new();
    private readonly List<RigidBody> _closingBodies = new();
    private int _nextColliderId;
    private bool _bodiesLeft, _staticsLeft;

    public PhysicsMembership(World world, PhysicsEvents events)
    {
        _world = world;
        Overlaps = new KinematicOverlaps(Bodies, Statics, events);
        WarmLibrary();
    }

    /// <summary>
    /// The library makes objects of its own the first time a body or a fixture is taken out of the
    /// world: done here once, so that no frame of play is the first.
    /// </summary>
    private void WarmLibrary()
    {
        var probe = new Body();
        Revive(probe, AVec.Zero, 0, BodyType.Dynamic);
        var f = probe.CreateFixture(new CircleShape(0.5f, 1f));
        probe.Remove(f);
        probe.Add(f);
        _world.Remove(probe);
        Revive(probe, AVec.Zero, 0, BodyType.Static);
        _world.Remove(probe);
    }

    public readonly List<BodySlot> Bodies = new();
    public readonly List<ColliderSlot> Statics = new();

    /// <summary>The bodies given a force or a turning moment since the last steps.</summary>
    public readonly List<BodySlot> Pushed = new();

    private readonly List<BodySlot> _dynamics = new();
    private bool _dynamicsStale = true;

    /// <summary>The dynamic ones of <see cref="Bodies"/>, in their order: the passes that only they need walk no traffic.</summary>
    public List<BodySlot> Dynamics
    {
        get
        {
            if (!_dynamicsStale) return _dynamics;
            _dynamicsStale = false;
            _dynamics.Clear();
            for (int i = 0; i < Bodies.Count; i++) if (!Bodies[i].Kinematic) _dynamics.Add(Bodies[i]);
            return _dynamics;
        }
    }

    /// <summary>How many of <see cref="Bodies"/> are kinematic.</summary>
    public int KinematicCount { get; private set; }
    public KinematicOverlaps Overlaps { get; }

    /// <summary>
    /// Every body and collider of the scene gets its record and its library objects now (a body, a
    /// fixture on the body it will ride, or a static body of its own), kept outside the library's
    /// world until it is switched on, and the lists room for all of them: switching one on mid-level
    /// then allocates nothing.
    /// </summary>
    /// <returns>The number of colliders.</returns>
    public int Reserve(IReadOnlyList<SceneObject> roots, IReadOnlyList<SceneObject> survivors)
    {
        int bodies = 0, colliders = 0;
        for (int i = 0; i < roots.Count; i++) Prepare(roots[i], null, ref bodies, ref colliders);
        for (int i = 0; i < survivors.Count; i++) Prepare(survivors[i], null, ref bodies, ref colliders);
        // The library's objects are made after all of ours, in the same order: its step walks them
        // alone, and they lie side by side as in a world made for the library only.
        for (int i = 0; i < _making.Count; i++)
        {
            var (body, collider, host) = _making[i];
            if (body != null) body.Handle = new Body { Tag = body };
            else MakeSpare(collider!, host);
        }
        _making.Clear();
        Bodies.EnsureCapacity(bodies);
        _dynamics.EnsureCapacity(bodies);
        Pushed.EnsureCapacity(bodies);
        Statics.EnsureCapacity(colliders);
        _pending.EnsureCapacity(colliders);
        _scratch.EnsureCapacity(colliders);
        _closing.EnsureCapacity(_slots.Count);
        _closingBodies.EnsureCapacity(_bodySlots.Count);
        Overlaps.Reserve(colliders);
        return colliders;
    }

    // What Prepare found to be made for the library, in the order it found it.
    private readonly List<(BodySlot? Body, ColliderSlot? Collider, BodySlot? Host)> _making = new();

    private void Prepare(SceneObject o, BodySlot? above, ref int bodies, ref int colliders)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RigidBody rb)
            {
                if (!_bodySlots.TryGetValue(rb, out var slot))
                {
                    slot = new BodySlot { Rigid = rb, Object = rb.Object, Pushed = Pushed };
                    _bodySlots.Add(rb, slot);
                    _making.Add((slot, null, null));
                }
                above ??= slot;
                bodies++;
            }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c)
            {
                var cs = SlotOf(c);
                if (cs.Fixture == null && cs.Spare == null && cs.SpareStatic == null) _making.Add((null, cs, above));
                colliders++;
            }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Prepare(children[i], above, ref bodies, ref colliders);
    }

    /// <summary>The collider's fixture made ahead, on the body above it if any (where it will most likely ride), else on a static body of its own.</summary>
    private static void MakeSpare(ColliderSlot c, BodySlot? host)
    {
        var col = c.Collider;
        if (host != null)
        {
            LocalPose(col.Object, host.Rigid.Object, col.Center, out float x, out float y, out float angle);
            c.Spare = new Fixture(MakeShape(col, new AVec(x, y), angle));
            c.SpareHost = host;
            SetLocal(c, x, y, angle);
        }
        else
        {
            c.SpareStatic = new Body { BodyType = BodyType.Static, Tag = c };
            c.SpareStatic.Add(new Fixture(MakeShape(col, AVec.Zero, 0)));
            SetLocal(c, 0, 0, 0);
        }
    }

    private BodySlot BodySlotOf(RigidBody rb)
    {
        if (!_bodySlots.TryGetValue(rb, out var slot))
        {
            slot = new BodySlot { Rigid = rb, Object = rb.Object, Pushed = Pushed };
            slot.Handle = new Body { Tag = slot };
            _bodySlots.Add(rb, slot);
        }
        return slot;
    }

    /// <summary>The rigid body whose library body carries the collider now, if any.</summary>
    public RigidBody? HostOf(Collider c) => _slots.TryGetValue(c, out var s) ? s.Host?.Rigid : null;

    public void BodyLive(RigidBody rb)
    {
        if (rb.Handle != null) return;
        CompactBodies();
        var o = rb.Object;
        var slot = BodySlotOf(rb);
        var body = slot.Handle;
        Revive(body, ToPlane(o.Position), -o.Yaw * DegToRad, rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        slot.Object = o;
        slot.Kinematic = rb.IsKinematic;
        slot.Gliding = false;
        slot.InWorld = true;
        slot.WrittenAngle = float.NaN;
        slot.TakePose();
        if (slot.Kinematic) KinematicCount++;
        _dynamicsStale = true;
        slot.Force = Vector3.Zero;
        slot.Torque = 0;
        if (rb.HeldForce != Vector3.Zero || rb.HeldTorque != 0) slot.Push(rb.HeldForce, rb.HeldTorque);
        rb.HeldForce = Vector3.Zero;
        rb.HeldTorque = 0;
        body.LinearDamping = rb.Drag;
        body.AngularDamping = rb.AngularDrag;
        body.IsBullet = false;
        body.FixedRotation = rb.FreezeRotation;
        rb.Handle = body;
        slot.MassDirty = true;
        slot.SyncedVersion = o.WorldVersion;
        if (!rb.IsKinematic)
        {
            var v = rb.StoredVelocity;
            body.LinearVelocity = new AVec(v.X, v.Z);
            body.AngularVelocity = -rb.StoredAngularVelocity * DegToRad;
        }
        Bodies.Add(slot);

        // Live colliders below that sit on another body (or none) move onto this one.
        _scratch.Clear();
        o.GetComponentsInChildren(_scratch);
        foreach (var c in _scratch)
        {
            if (!c.IsLive) continue;
            var cs = SlotOf(c);
            if (cs.Host == slot) continue;
            Detach(cs);
            Queue(cs);
        }
        _scratch.Clear();
    }

    public void BodyDead(RigidBody rb)
    {
        var body = rb.Handle;
        if (body == null) return;
        var slot = BodySlot.Of(body);
        rb.Park();
        rb.HeldForce = slot.Force;
        rb.HeldTorque = slot.Torque;
        // Taken out of the list in one pass later: a closing scene takes out thousands.
        slot.Left = true;
        _bodiesLeft = true;
        _dynamicsStale = true;
        if (slot.Kinematic) KinematicCount--;
        if (body.World != null) _world.Remove(body); // reports separation for every contact at once, naming this body's object
        // The fixtures stay on the library body, kept for when it comes back; colliders that stay
        // live go back to the queue to find another home.
        for (int i = 0; i < slot.Colliders.Count; i++)
        {
            var c = slot.Colliders[i];
            Overlaps.EndOverlapsOf(c);
            c.Spare = c.Fixture;
            c.SpareHost = slot;
            c.Fixture = null;
            c.Host = null;
            if (c.Collider.IsLive) Queue(c);
        }
        slot.Colliders.Clear();
        rb.Handle = null;
        Overlaps.MarkMembersChanged();
    }

    /// <summary>
    /// Puts a kept library body back into the world at a place, bare: the fixtures it kept go to their
    /// colliders' spares and come back as those attach, in the order a new body would get them.
    /// </summary>
    private void Revive(Body body, AVec at, float angle, BodyType kind)
    {
        body.ResetDynamics();
        body.Position = at;
        body.Rotation = angle;
        body.Awake = true;
        if (!body.Enabled) body.Enabled = true;
        _world.Add(body);
        // Back in the world the library can take its fixtures off and change its kind (it cannot
        // outside); no step has run, so no contact is made or ended.
        var fixtures = body.FixtureList;
        for (int i = fixtures.Count - 1; i >= 0; i--) body.Remove(fixtures[i]);
        body.BodyType = kind;
    }

    /// <summary>Takes the bodies and static colliders that left out of their lists, in one pass each, keeping the order of the rest.</summary>
    public void CompactBodies()
    {
        if (_bodiesLeft)
        {
            _bodiesLeft = false;
            _dynamicsStale = true;
            Bodies.RemoveAll(HasLeft);
        }
        if (_staticsLeft)
        {
            _staticsLeft = false;
            Statics.RemoveAll(StaticLeft);
        }
    }

    private static readonly Predicate<BodySlot> HasLeft = static b =>
    {
        if (!b.Left) return false;
        b.Left = false;
        return true;
    };

    private static readonly Predicate<ColliderSlot> StaticLeft = static c =>
    {
        if (!c.LeftStatics) return false;
        c.LeftStatics = false;
        return true;
    };

    /// <summary>After a body's mass or kind changed while live.</summary>
    public void MassChanged(RigidBody rb)
    {
        if (rb.Handle != null) BodySlot.Of(rb.Handle).MassDirty = true;
    }

    /// <summary>A live body switched between kinematic and dynamic: it stops gliding and the overlap pass looks again.</summary>
    public void KindChanged(RigidBody rb)
    {
        var slot = BodySlot.Of(rb.Handle!);
        if (slot.Kinematic != rb.IsKinematic) KinematicCount += rb.IsKinematic ? 1 : -1;
        slot.Kinematic = rb.IsKinematic;
        _dynamicsStale = true;
        slot.Gliding = false;
        slot.WrittenAngle = float.NaN;
        if (slot.InWorld) slot.TakePose();
        else
        {
            // Out of the library's world its library body was left behind: it comes back where the
            // record says (placed while still out; the next step takes it in).
            var body = rb.Handle!;
            body.Position = new AVec(slot.X, slot.Y);
            body.Rotation = slot.Angle;
        }
        if (!rb.IsKinematic) slot.MassDirty = true;
        Overlaps.MarkMoved();
        Overlaps.MarkMembersChanged();
    }

    public void ColliderLive(Collider c) => Queue(SlotOf(c));

    public void ColliderDead(Collider c)
    {
        if (!_slots.TryGetValue(c, out var s)) return;
        if (s.Pending)
        {
            s.Pending = false;
            _pending.Remove(s);
        }
        Detach(s);
    }

    /// <summary>Forgets the colliders of a scene that was closed (its objects are gone for good).</summary>
    public void SceneClosed(Scene old)
    {
        CompactBodies();
        foreach (var kv in _slots)
            if (!kv.Key.IsLive && (kv.Key.Object.Scene == old || kv.Key.Object.Scene == null)) _closing.Add(kv.Key);
        foreach (var c in _closing) _slots.Remove(c);
        _closing.Clear();
        foreach (var kv in _bodySlots)
            if (!kv.Key.IsLive && (kv.Key.Object.Scene == old || kv.Key.Object.Scene == null)) _closingBodies.Add(kv.Key);
        foreach (var rb in _closingBodies) _bodySlots.Remove(rb);
        _closingBodies.Clear();
    }

    private ColliderSlot SlotOf(Collider c)
    {
        if (!_slots.TryGetValue(c, out var s))
        {
            s = new ColliderSlot(c);
            _slots.Add(c, s);
        }
        return s;
    }

    private void Queue(ColliderSlot c)
    {
        if (c.Pending) return;
        c.Pending = true;
        _pending.Add(c);
    }

    private void Detach(ColliderSlot c)
    {
        var f = c.Fixture;
        if (f == null) return;
        Overlaps.EndOverlapsOf(c);
        c.Fixture = null;
        Overlaps.MarkMembersChanged();
        if (c.StaticBody != null)
        {
            var sb = c.StaticBody;
            c.StaticBody = null;
            c.LeftStatics = true;
            _staticsLeft = true;
            Overlaps.MarkStaticsChanged();
            _world.Remove(sb);
            c.SpareStatic = sb;
        }
        else if (c.Host != null)
        {
            var rb = c.Host;
            rb.Colliders.Remove(c);
            rb.MassDirty = true;
            RemoveFixture(rb.Handle, f);
            c.Spare = f;
            c.SpareHost = rb;
        }
        c.Host = null;
    }

    /// <summary>The library takes a fixture off a body only in its world: a far body is taken in for it and out again.</summary>
    private void RemoveFixture(Body body, Fixture f)
    {
        if (body.World != null)
        {
            body.Remove(f);
            return;
        }
        _world.Add(body);
        body.Remove(f);
        _world.Remove(body);
    }

    /// <summary>Gives every queued live collider its fixture.</summary>
    public void AttachPending()
    {
        CompactBodies();
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            c.Pending = false;
            if (!c.Collider.IsLive || c.Fixture != null) continue;
            Attach(c);
            Overlaps.MarkMoved();
            Overlaps.MarkMembersChanged();
        }
        _pending.Clear();
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            if (rb.MassDirty) ApplyMass(rb);
        }
    }

    private static BodySlot? NearestLiveBody(SceneObject o)
    {
        for (var n = o; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.IsLive && rb.Handle != null) return BodySlot.Of(rb.Handle);
        }
        return null;
    }

    private void Attach(ColliderSlot c)
    {
        var col = c.Collider;
        var o = col.Object;
        var rb = NearestLiveBody(o);
        var worldCentre = Vector3.Transform(col.Center, o.Rotation) + o.Position;
        Fixture f;
        if (rb != null)
        {
            LocalPose(o, rb.Object, col.Center, out float x, out float y, out float angle);
            if (c.Spare != null && c.SpareHost == rb && SameShape(c, x, y, angle))
            {
                // The fixture made ahead or kept from before, with the pose it was made with: the
                // two differ only by rounding.
                f = c.Spare;
                rb.Handle.Add(f);
            }
            else
            {
                f = rb.Handle.CreateFixture(MakeShape(col, new AVec(x, y), angle));
                SetLocal(c, x, y, angle);
            }
            c.Spare = null;
            c.SpareHost = null;
            c.Host = rb;
            rb.Colliders.Add(c);
            rb.MassDirty = true;
        }
        else
        {
            Body sb;
            if (c.SpareStatic != null && SameShape(c, 0, 0, 0))
            {
                sb = c.SpareStatic;
                sb.Position = ToPlane(worldCentre);
                sb.Rotation = -o.Yaw * DegToRad;
                _world.Add(sb);
                f = sb.FixtureList[0];
            }
            else
            {
                sb = _world.CreateBody(ToPlane(worldCentre), -o.Yaw * DegToRad, BodyType.Static);
                sb.Tag = c;
                f = sb.CreateFixture(MakeShape(col, AVec.Zero, 0));
                SetLocal(c, 0, 0, 0);
            }
            c.SpareStatic = null;
            c.StaticBody = sb;
            c.SyncedVersion = o.WorldVersion;
            Statics.Add(c);
            Overlaps.MarkStaticsChanged();
        }
        f.IsSensor = col.IsTrigger;
        f.Tag = c;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        f.Friction = 0.3f;
        c.Fixture = f;
        c.TakeShape(f.Shape);
    }

    /// <summary>Where a collider's shape sits on a body's object: offset on the plane and turn.</summary>
    private static void LocalPose(SceneObject o, SceneObject bo, Vector3 center, out float x, out float y, out float angle)
    {
        var worldCentre = Vector3.Transform(center, o.Rotation) + o.Position;
        var local = Vector3.Transform(worldCentre - bo.Position, Quaternion.Inverse(bo.Rotation));
        x = local.X;
        y = local.Z;
        angle = -(o.Yaw - bo.Yaw) * DegToRad;
    }

    /// <summary>Whether the collider's kept shape still fits it at this pose, give or take rounding.</summary>
    private static bool SameShape(ColliderSlot c, float x, float y, float angle)
    {
        const float Slack = 1e-4f;
        var col = c.Collider;
        float halfX = MathF.Max(0.01f, col.Size.X * 0.5f);
        bool circle = col.Shape == ColliderShape.Circle;
        float halfY = circle ? halfX : MathF.Max(0.01f, col.Size.Z * 0.5f);
        float turn = angle - c.LocalAngle;
        turn -= MathF.Round(turn / (2 * MathF.PI)) * 2 * MathF.PI;
        return circle == c.Circle && halfX == c.HalfX && halfY == c.HalfY
            && MathF.Abs(x - c.LocalX) <= Slack && MathF.Abs(y - c.LocalY) <= Slack && MathF.Abs(turn) <= Slack;
    }

    private static void SetLocal(ColliderSlot c, float x, float y, float angle)
    {
        var col = c.Collider;
        c.LocalX = x; c.LocalY = y; c.LocalAngle = angle;
        c.HalfX = MathF.Max(0.01f, col.Size.X * 0.5f);
        c.Circle = col.Shape == ColliderShape.Circle;
        c.HalfY = c.Circle ? c.HalfX : MathF.Max(0.01f, col.Size.Z * 0.5f);
        c.Sensor = col.IsTrigger;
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
    private static void ApplyMass(BodySlot slot)
    {
        slot.MassDirty = false;
        var body = slot.Handle;
        if (slot.Kinematic || body.FixtureList.Count == 0) return;
        float area = 0;
        foreach (var f in body.FixtureList) area += f.Shape.MassData.Area;
        if (area <= 0) return;
        float density = slot.Rigid.Mass / area;
        foreach (var f in body.FixtureList) f.Shape.Density = density;
        body.ResetMassData();
    }
}
