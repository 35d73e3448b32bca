using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace CityMissions.Engine.Physics;

/// <summary>
/// The library never pairs a kinematic body with a static or kinematic one; where a trigger volume is
/// one of such a pair (a traffic car's volume meeting a crossing's volume) this pass finds the overlap
/// after each step and raises the enter and leave events itself.
/// </summary>
internal sealed class KinematicOverlaps
{
    /// <summary>A collider's shape and spot on its body, copied side by side so the per-step pass stays in one array.</summary>
    private readonly struct MovingShape
    {
        public MovingShape(ColliderSlot c)
        {
            X = c.LocalX; Y = c.LocalY; Angle = c.LocalAngle; HalfX = c.HalfX; HalfY = c.HalfY;
            Circle = c.Circle; Sensor = c.Sensor;
        }

        public readonly float X, Y, Angle, HalfX, HalfY;
        public readonly bool Circle, Sensor;
    }

    private readonly List<BodySlot> _bodies;
    private readonly List<ColliderSlot> _statics;
    private readonly PhysicsEvents _events;
    private readonly OverlapGrid _movingGrid = new();
    private readonly OverlapGrid _staticGrid = new();
    private readonly List<ColliderSlot> _nearby = new();
    private bool _staticGridStale = true;
    private ColliderSlot[] _moving = new ColliderSlot[64];
    private Body[] _movingBodies = new Body[64];
    private MovingShape[] _movingShapes = new MovingShape[64];
    private AABB[] _sensorBoxes = new AABB[16];
    private int[] _sensorOwners = new int[16];
    private int _movingCount = -1; // -1: to be gathered again
    private readonly Dictionary<(ColliderSlot, ColliderSlot), long> _overlaps = new();
    private readonly List<(ColliderSlot, ColliderSlot)> _overlapsGone = new();
    private long _overlapStamp;
    private bool _stale = true;

    public KinematicOverlaps(List<BodySlot> bodies, List<ColliderSlot> statics, PhysicsEvents events)
    {
        _bodies = bodies;
        _statics = statics;
        _events = events;
    }

    /// <summary>Room for this many colliders taking part, made at a scene's load.</summary>
    public void Reserve(int colliders)
    {
        if (_moving.Length < colliders)
        {
            Array.Resize(ref _moving, colliders);
            Array.Resize(ref _movingBodies, colliders);
            Array.Resize(ref _movingShapes, colliders);
        }
        if (_sensorBoxes.Length < colliders)
        {
            Array.Resize(ref _sensorBoxes, colliders);
            Array.Resize(ref _sensorOwners, colliders);
        }
        // A volume rarely overlaps more than a couple of others at once.
        _overlaps.EnsureCapacity(2 * colliders);
        _overlapsGone.EnsureCapacity(colliders);
        _nearby.EnsureCapacity(colliders);
        _movingGrid.Reserve(colliders);
        _staticGrid.Reserve(colliders);
    }

    /// <summary>Something taking part moved: look again after the next step.</summary>
    public void MarkMoved() => _stale = true;

    /// <summary>Colliders came or went on kinematic bodies: gather them again.</summary>
    public void MarkMembersChanged() => _movingCount = -1;

    /// <summary>A static collider came, went or moved: file the statics again.</summary>
    public void MarkStaticsChanged() => _staticGridStale = true;

    public void Find()
    {
        // Only kinematic and static colliders take part, and those move only when their objects do.
        if (!_stale) return;
        _stale = false;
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
        LeaveGone();
    }

    /// <summary>Ends every overlap the collider is part of (it is being taken out), with leave events.</summary>
    public void EndOverlapsOf(ColliderSlot c)
    {
        if (_overlaps.Count == 0) return;
        foreach (var kv in _overlaps) if (kv.Key.Item1 == c || kv.Key.Item2 == c) _overlapsGone.Add(kv.Key);
        LeaveGone();
    }

    /// <summary>The colliders on kinematic bodies, in body order, taken again whenever membership changes.</summary>
    private void GatherMoving()
    {
        _movingCount = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Handle;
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
    private static AABB BoxOf(ColliderSlot c)
    {
        var f = c.Fixture!;
        f.Body.GetTransform(out var xf);
        f.Shape.ComputeAABB(out var box, ref xf, 0);
        return box;
    }

    private void PairWithNearby(ColliderSlot from)
    {
        var ff = from.Fixture!;
        for (int k = 0; k < _nearby.Count; k++)
        {
            var other = _nearby[k];
            var f = other.Fixture;
            if (f == null || f == ff || f.Body == ff.Body) continue;
            if (!ShapeOverlap.Test(ff, f)) continue;
            // One key per pair, whichever side found it.
            var key = from.Id < other.Id ? (from, other) : (other, from);
            if (!_overlaps.ContainsKey(key)) _events.Entered(key.Item1, key.Item2);
            _overlaps[key] = _overlapStamp;
        }
        _nearby.Clear();
    }

    /// <summary>Drops the pairs listed as gone and raises their leave events.</summary>
    private void LeaveGone()
    {
        for (int i = 0; i < _overlapsGone.Count; i++)
        {
            var (a, b) = _overlapsGone[i];
            _overlaps.Remove(_overlapsGone[i]);
            _events.Left(a, b);
        }
        _overlapsGone.Clear();
    }
}
