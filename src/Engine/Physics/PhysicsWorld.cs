using CityMissions.Engine.Objects;
using CityMissions.Engine.Runtime;
using CityMissions.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using static CityMissions.Engine.Physics.PlaneMath;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Matrix4x4 = System.Numerics.Matrix4x4;
using Quaternion = System.Numerics.Quaternion;
using Vector3 = System.Numerics.Vector3;

namespace CityMissions.Engine.Physics;

/// <summary>
/// The ground-plane physics (x, z; yaw about up) on Aether.Physics2D. Advanced in fixed steps of
/// 1/60 s of game time. Each step: objects a script moved since the physics last wrote them jump their
/// bodies there (kinematic bodies always follow their object), the world steps, dynamic bodies write
/// their place back, the overlaps the library does not pair are found, then the trigger and contact
/// events found during the step go to the scripts of both parties. Events that happen outside a step
/// (a collider taken out by deactivation) wait for the next delivery, at the start of the next
/// frame's physics.
/// </summary>
public sealed class PhysicsWorld
{
    public const double StepSeconds = 1.0 / 60.0;
    private const int MaxStepsPerFrame = 8;

    private readonly World _world = new(AVec.Zero);
    private readonly PhysicsEvents _events = new();
    private readonly PhysicsMembership _members;
    private readonly KinematicOverlaps _overlaps;
    private readonly PhysicsRays _rays;
    private double _accumulator;

    public PhysicsWorld(GameRuntime runtime)
    {
        Runtime = runtime;
        _members = new PhysicsMembership(_world, _events);
        _overlaps = _members.Overlaps;
        _rays = new PhysicsRays(_world);
        _world.ContactManager.BeginContact = _events.OnBegin;
        _world.ContactManager.EndContact = _events.OnEnd;
    }

    public GameRuntime Runtime { get; }
    public int StepsTaken { get; private set; }

    /// <summary>Managed bytes the physics library allocated inside its steps (new contacts) and while taking the moved bodies, so far.</summary>
    public long LibraryAllocatedBytes { get; private set; }
    public int BodyCount
    {
        get
        {
            _members.CompactBodies();
            return _members.Bodies.Count;
        }
    }

    public int StaticColliderCount
    {
        get
        {
            _members.CompactBodies();
            return _members.Statics.Count;
        }
    }

    internal void BodyLive(RigidBody rb) => _members.BodyLive(rb);
    internal void BodyDead(RigidBody rb) => _members.BodyDead(rb);
    internal void ColliderLive(Collider c) => _members.ColliderLive(c);
    internal void ColliderDead(Collider c) => _members.ColliderDead(c);
    internal RigidBody? HostOf(Collider c) => _members.HostOf(c);
    internal void MassChanged(RigidBody rb) => _members.MassChanged(rb);
    internal void KindChanged(RigidBody rb) => _members.KindChanged(rb);
    internal void SceneClosed(Scene old) => _members.SceneClosed(old);

    /// <summary>Makes room, at a scene's load, for every body and collider it holds, so that none coming alive mid-play grows a list.</summary>
    internal void Reserve(IReadOnlyList<SceneObject> roots, IReadOnlyList<SceneObject> survivors)
    {
        _events.Reserve(_members.Reserve(roots, survivors));
        _dynamicSpots.Reserve(_members.Bodies.Capacity);
    }

    /// <summary>
    /// Gives colliders that came alive since the last step their fixtures now, and files the moving
    /// ones for the overlap pass, so that a scene just opened makes its room as part of the load.
    /// </summary>
    internal void AttachWaiting()
    {
        _members.AttachPending();
        _overlaps.Prepare();
    }

    internal void Advance(double gameSeconds)
    {
        _members.AttachPending();
        _events.Deliver();
        _accumulator += gameSeconds;
        int steps = 0;
        while (_accumulator >= StepSeconds - 1e-9 && steps < MaxStepsPerFrame)
        {
            _accumulator -= StepSeconds;
            Step();
            steps++;
        }
        if (steps == MaxStepsPerFrame) _accumulator = 0;
        var pushed = _members.Pushed;
        for (int i = 0; i < pushed.Count; i++)
        {
            var slot = pushed[i];
            slot.Force = Vector3.Zero;
            slot.Torque = 0;
            slot.InPushed = false;
        }
        pushed.Clear();
    }

    private void Step()
    {
        _members.AttachPending();
        // The sync hands moved bodies to the library, whose broad phase grows its buffers when many
        // move at once: counted with the step as the library's, apart from ours.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SyncIn();
        _world.Step((float)StepSeconds);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        StepsTaken++;
        SyncOut();
        _overlaps.Find();
        _events.Deliver();
    }

    /// <summary>
    /// A kinematic body this close to a dynamic one is in the library's world; past the second
    /// distance it is taken out. The library pairs kinematic bodies with dynamic ones only, so far
    /// from every dynamic body (traffic across town from the player) it only costs broad-phase
    /// upkeep; its trigger overlaps are found by this world's own pass either way. The outer
    /// distance is past the longest ray the game casts (the shooter's 70 m).
    /// </summary>
    private const float JoinDistance = 80f, LeaveDistance = 100f;

    private readonly DynamicSpots _dynamicSpots = new(LeaveDistance);

    /// <summary>Objects moved by scripts (or kinematic ones moved at all) take their bodies with them.</summary>
    private void SyncIn()
    {
        var bodies = _members.Bodies;
        _dynamicSpots.Clear();
        // Only kinematic bodies need to know where the dynamic ones are (and only if there are any).
        if (_members.KinematicCount > 0)
        {
            var dynamics = _members.Dynamics;
            for (int i = 0; i < dynamics.Count; i++) _dynamicSpots.Add(dynamics[i].Handle.Position);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            FetchAhead(bodies, i);
            var slot = bodies[i];
            if (slot.Kinematic) SyncKinematic(slot);
            else SyncDynamic(slot);
        }
        var statics = _members.Statics;
        for (int i = 0; i < statics.Count; i++)
        {
            if (i + RecordsAhead < statics.Count) MemoryAhead.Fetch(statics[i + RecordsAhead]);
            if (i + ObjectsAhead < statics.Count) MemoryAhead.Fetch(statics[i + ObjectsAhead].Collider.Object);
            var c = statics[i];
            var o = c.Collider.Object;
            long v = o.WorldVersion;
            if (v == c.SyncedVersion) continue;
            c.SyncedVersion = v;
            _overlaps.MarkMoved();
            _overlaps.MarkStaticsChanged();
            var centre = Vector3.Transform(c.Collider.Center, o.Rotation) + o.Position;
            c.StaticBody!.SetTransform(ToPlane(centre), -o.Yaw * DegToRad);
        }
    }

    private void SyncDynamic(BodySlot slot)
    {
        var body = slot.Handle;
        var o = slot.Object;
        if (!slot.InWorld)
        {
            // Made dynamic while out of the world.
            slot.InWorld = true;
            _world.Add(body);
        }
        long v = o.WorldVersion;
        if (v != slot.SyncedVersion)
        {
            slot.SyncedVersion = v;
            body.SetTransform(ToPlane(o.Position), -o.Yaw * DegToRad);
            body.Awake = true;
            slot.WrittenAngle = float.NaN;
        }
        if (slot.Force != Vector3.Zero) body.ApplyForce(new AVec(slot.Force.X, slot.Force.Z));
        if (slot.Torque != 0) body.ApplyTorque(-slot.Torque * DegToRad);
    }

    /// <summary>
    /// A kinematic body follows its object. Out of the library's world only the physics' own record
    /// of its place is kept, and its library body is not touched at all: with thousands of traffic
    /// movers across town that is most of them.
    /// </summary>
    private void SyncKinematic(BodySlot slot)
    {
        var o = slot.Object;
        long v = o.WorldVersion;
        bool moved = v != slot.SyncedVersion;
        if (moved)
        {
            slot.SyncedVersion = v;
            var p = o.Position;
            slot.X = p.X;
            slot.Y = p.Z;
            // Traffic on a straight moves without turning: its heading is read again only after a turn.
            long turn = o.WorldTurnVersion;
            if (turn != slot.TurnSeen)
            {
                slot.SetAngle(-o.Yaw * DegToRad);
                slot.TurnSeen = turn;
            }
            _overlaps.MarkMoved();
        }
        // Standing still counts too: a parked car must be solid when the player comes close.
        bool inWorld = KeepInWorld(slot);
        if (!inWorld)
        {
            slot.Gliding = false;
            return;
        }
        var body = slot.Handle;
        if (moved)
        {
            var to = new AVec(slot.X, slot.Y);
            if (Glide(body, to, slot.Angle)) slot.Gliding = true;
            else body.SetTransform(to, slot.Angle);
            body.Awake = true;
        }
        else if (slot.Gliding)
        {
            slot.Gliding = false;
            body.LinearVelocity = AVec.Zero;
            body.AngularVelocity = 0;
        }
        if (slot.Force != Vector3.Zero) body.ApplyForce(new AVec(slot.Force.X, slot.Force.Z));
        if (slot.Torque != 0) body.ApplyTorque(-slot.Torque * DegToRad);
    }

    // Thousands of bodies' records and objects lie scattered in memory: their loads are started a few bodies ahead.
    private const int RecordsAhead = 8, ObjectsAhead = 4;

    private static void FetchAhead(List<BodySlot> bodies, int i)
    {
        if (i + RecordsAhead < bodies.Count) MemoryAhead.Fetch(bodies[i + RecordsAhead]);
        if (i + ObjectsAhead < bodies.Count) MemoryAhead.Fetch(bodies[i + ObjectsAhead].Object);
    }

    /// <summary>Takes a kinematic body into the library's world or out of it by its distance to the dynamic bodies; true when it is in.</summary>
    private bool KeepInWorld(BodySlot slot)
    {
        float reach = slot.InWorld ? LeaveDistance : JoinDistance;
        float reach2 = reach * reach;
        var at = new AVec(slot.X, slot.Y);
        bool near = _dynamicSpots.AnyWithin(at, reach2);
        if (near == slot.InWorld) return near;
        var body = slot.Handle;
        slot.InWorld = near;
        if (near)
        {
            // Joins where it now is, at rest: a glide would start from its old place.
            body.Position = at;
            body.Rotation = slot.Angle;
            body.LinearVelocity = AVec.Zero;
            body.AngularVelocity = 0;
            body.Awake = true;
            _world.Add(body);
        }
        // Taken out of the library's world, not only switched off there: the library walks every
        // body it holds in each step, switched off or not, and far traffic is most of them.
        else _world.Remove(body);
        return near;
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
        var bodies = _members.Dynamics;
        // Bodies mostly sit under a few shared parents (the traffic's, the crowd's): each parent's world
        // place is worked out once for the run of bodies under it, while it stays unmoved.
        SceneObject? parent = null;
        long parentVersion = 0;
        Matrix4x4 parentWorld = default;
        Quaternion parentInverse = default;
        for (int i = 0; i < bodies.Count; i++)
        {
            FetchAhead(bodies, i);
            var slot = bodies[i];
            var body = slot.Handle;
            if (!body.Awake) continue;
            var o = slot.Object;
            var p = body.Position;
            // Most bodies go straight on most steps: the turn is written only when it changed.
            float angle = body.Rotation;
            bool turned = angle != slot.WrittenAngle;
            if (turned) slot.WrittenAngle = angle;
            var up = o.Parent;
            if (up == null)
            {
                o.Position = new Vector3(p.X, o.Position.Y, p.Y);
                if (turned) o.Yaw = -angle * RadToDeg;
                slot.SyncedVersion = o.TransformVersion;
                continue;
            }
            long v = up.WorldVersion;
            if (up != parent || v != parentVersion)
            {
                parent = up;
                parentVersion = v;
                parentWorld = up.WorldMatrix;
                parentInverse = Quaternion.Inverse(up.Rotation);
            }
            o.SetPositionUnder(parentWorld, new Vector3(p.X, o.PositionUnder(parentWorld).Y, p.Y));
            if (turned) o.SetYawUnder(parentInverse, -angle * RadToDeg);
            slot.SyncedVersion = v + o.TransformVersion;
        }
    }

    /// <summary>
    /// Casts a ray along the ground plane and finds the nearest solid collider, skipping trigger volumes
    /// and every collider on <paramref name="ignore"/> or below it.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 direction, float maxDistance, out RayHit hit, SceneObject? ignore = null)
    {
        _members.AttachPending();
        return _rays.Cast(from, direction, maxDistance, out hit, ignore);
    }
}
