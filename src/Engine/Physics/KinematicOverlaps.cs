using CityMissions.Engine.Runtime;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace CityMissions.Engine.Physics;

/// <summary>
/// The library never pairs a kinematic body with a static or kinematic one; where a trigger volume is
/// one of such a pair (a traffic car's volume meeting a crossing's volume) this pass finds the overlap
/// after each step and raises the enter and leave events itself. Kinematic shapes stay filed in a grid
/// between steps and move cells only when they cross a border, so each step costs the same per shape
/// at any crowd size; the overlaps are kept in the order they began, and end in that order.
/// </summary>
internal sealed class KinematicOverlaps
{
    /// <summary>A collider's shape and spot on its body, copied side by side so the per-step pass stays in one array.</summary>
    private readonly struct MovingShape
    {
        public MovingShape(ColliderSlot c, int owner)
        {
            X = c.LocalX; Y = c.LocalY; Angle = c.LocalAngle; HalfX = c.HalfX; HalfY = c.HalfY;
            Circle = c.Circle; Sensor = c.Sensor; Owner = owner;
        }

        public readonly float X, Y, Angle, HalfX, HalfY;
        public readonly bool Circle, Sensor;
        public readonly int Owner;
    }

    /// <summary>Two colliders overlapping, lower id first, with the last pass that saw them so.</summary>
    private struct Overlap
    {
        public ColliderSlot A, B;
        public long Seen;
    }

    private readonly List<BodySlot> _bodies;
    private readonly List<ColliderSlot> _statics;
    private readonly PhysicsEvents _events;
    private readonly MovingGrid _movingGrid = new();
    private readonly OverlapGrid _staticGrid = new();
    private readonly List<ColliderSlot> _nearStatics = new();
    private readonly List<int> _nearMoving = new();
    private bool _staticGridStale = true;
    private ColliderSlot[] _moving = new ColliderSlot[64];
    private BodySlot[] _movingBodies = new BodySlot[64];
    private MovingShape[] _movingShapes = new MovingShape[64];
    private int _movingCount = -1; // -1: to be gathered again

    // The overlaps in the order they began: records in a pool, their order in a list of record
    // numbers, and a look-up from the pair's ids to its record.
    private Overlap[] _records = new Overlap[64];
    private readonly Stack<int> _freeRecords = new();
    private int _recordsUsed;
    private int[] _order = new int[64];
    private int _orderCount;
    private readonly Dictionary<long, int> _recordOf = new();
    private readonly List<int> _gone = new();
    private long _pass;
    private bool _stale = true;

    public KinematicOverlaps(List<BodySlot> bodies, List<ColliderSlot> statics, PhysicsEvents events)
    {
        _bodies = bodies;
        _statics = statics;
        _events = events;
    }

    /// <summary>Room for this many colliders taking part, made at a scene's load rather than when they first move or meet.</summary>
    public void Reserve(int colliders)
    {
        if (_moving.Length < colliders)
        {
            Array.Resize(ref _moving, colliders);
            Array.Resize(ref _movingBodies, colliders);
            Array.Resize(ref _movingShapes, colliders);
        }
        if (_records.Length < colliders) Array.Resize(ref _records, colliders);
        if (_order.Length < colliders) Array.Resize(ref _order, colliders);
        _recordOf.EnsureCapacity(colliders);
        _freeRecords.EnsureCapacity(colliders);
        _gone.EnsureCapacity(colliders);
        _nearStatics.EnsureCapacity(colliders);
        _nearMoving.EnsureCapacity(colliders);
        _staticGrid.Reserve(colliders);
        _movingGrid.Reserve(colliders);
        _movingCount = -1; // gathered again, into the grid just sized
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
        _pass++;
        if (_staticGridStale)
        {
            _staticGridStale = false;
            _staticGrid.Clear();
            for (int i = 0; i < _statics.Count; i++) if (_statics[i].Fixture != null) _staticGrid.Add(_statics[i], BoxOf(_statics[i]), -1 - i);
            _staticGrid.Build();
        }
        if (_movingCount < 0) GatherMoving();
        FileMoving();

        // Each trigger volume on a kinematic body against kinematic and static colliders; each static
        // one against kinematic colliders (two statics never meet).
        for (int i = 0; i < _movingCount; i++)
        {
            ref readonly var m = ref _movingShapes[i];
            if (!m.Sensor) continue;
            ref readonly var box = ref _movingGrid.BoxOf(i);
            _movingGrid.Query(box, m.Owner, _nearMoving);
            _staticGrid.Query(box, m.Owner, _nearStatics);
            var c = _moving[i];
            for (int k = 0; k < _nearMoving.Count; k++) Pair(c, _moving[_nearMoving[k]]);
            for (int k = 0; k < _nearStatics.Count; k++) Pair(c, _nearStatics[k]);
            _nearMoving.Clear();
            _nearStatics.Clear();
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            if (c.Fixture is not { IsSensor: true }) continue;
            _movingGrid.Query(BoxOf(c), -1 - i, _nearMoving);
            for (int k = 0; k < _nearMoving.Count; k++) Pair(c, _moving[_nearMoving[k]]);
            _nearMoving.Clear();
        }
        if (_orderCount == 0) return;
        for (int k = 0; k < _orderCount; k++) if (_records[_order[k]].Seen != _pass) _gone.Add(_order[k]);
        EndGone();
    }

    /// <summary>Gathers and files the kinematic shapes now if they changed, ahead of the next pass.</summary>
    public void Prepare()
    {
        if (_movingCount >= 0) return;
        GatherMoving();
        FileMoving();
    }

    /// <summary>Ends every overlap the collider is part of (it is being taken out), with leave events.</summary>
    public void EndOverlapsOf(ColliderSlot c)
    {
        if (c.Overlaps == 0) return;
        for (int k = 0; k < _orderCount; k++)
        {
            ref readonly var r = ref _records[_order[k]];
            if (r.A == c || r.B == c) _gone.Add(_order[k]);
        }
        EndGone();
    }

    /// <summary>The colliders on kinematic bodies, in body order, taken again whenever membership changes.</summary>
    private void GatherMoving()
    {
        _movingCount = 0;
        int owner = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.Kinematic) continue;
            owner++;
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
                _movingBodies[_movingCount] = rb;
                _movingShapes[_movingCount] = new MovingShape(c, owner);
                _movingCount++;
            }
        }
        Array.Clear(_moving, _movingCount, _moving.Length - _movingCount);
        Array.Clear(_movingBodies, _movingCount, _movingBodies.Length - _movingCount);
        _movingGrid.Reset(_movingCount);
        // About one overlap per shape in a busy street, made room for now rather than in the middle of play.
        if (_records.Length < _movingCount) Array.Resize(ref _records, _movingCount);
        if (_order.Length < _movingCount) Array.Resize(ref _order, _movingCount);
        _recordOf.EnsureCapacity(_movingCount);
        _freeRecords.EnsureCapacity(_movingCount);
    }

    /// <summary>
    /// Boxes worked out from each body's place and the shape's spot on it, read from the physics' own
    /// records: this runs every step for thousands of movers, so it reads as little scattered memory as it can.
    /// </summary>
    private const int BodiesAhead = 8; // their records lie scattered: loads started this far ahead

    private void FileMoving()
    {
        BodySlot? last = null;
        float px = 0, py = 0, angle = 0, cos = 1, sin = 0;
        for (int i = 0; i < _movingCount; i++)
        {
            if (i + BodiesAhead < _movingCount) MemoryAhead.Fetch(_movingBodies[i + BodiesAhead]);
            var body = _movingBodies[i];
            if (body != last)
            {
                last = body;
                px = body.X; py = body.Y;
                angle = body.Angle;
                cos = body.Cos; sin = body.Sin;
            }
            ref readonly var m = ref _movingShapes[i];
            _movingGrid.Move(i, MovingBox(m, px, py, angle, cos, sin), m.Owner);
        }
        if (_movingGrid.OutOfArea) _movingGrid.Lay();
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

    private void Pair(ColliderSlot from, ColliderSlot other)
    {
        if (other.Fixture == null || other == from) return;
        if (!ShapeOverlap.Test(from, other)) return;
        // One record per pair, whichever side found it.
        var (a, b) = from.Id < other.Id ? (from, other) : (other, from);
        long key = ((long)a.Id << 32) | (uint)b.Id;
        if (_recordOf.TryGetValue(key, out int r))
        {
            _records[r].Seen = _pass;
            return;
        }
        r = _freeRecords.Count > 0 ? _freeRecords.Pop() : NewRecord();
        _records[r] = new Overlap { A = a, B = b, Seen = _pass };
        _recordOf.Add(key, r);
        if (_orderCount == _order.Length) Array.Resize(ref _order, _orderCount * 2);
        _order[_orderCount++] = r;
        a.Overlaps++;
        b.Overlaps++;
        _events.Entered(a, b);
    }

    private int NewRecord()
    {
        if (_recordsUsed == _records.Length) Array.Resize(ref _records, _recordsUsed * 2);
        return _recordsUsed++;
    }

    /// <summary>Drops the overlaps listed as gone (in the order they began) and raises their leave events.</summary>
    private void EndGone()
    {
        if (_gone.Count == 0) return;
        for (int i = 0; i < _gone.Count; i++)
        {
            int r = _gone[i];
            var (a, b) = (_records[r].A, _records[r].B);
            _recordOf.Remove(((long)a.Id << 32) | (uint)b.Id);
            _records[r] = default;
            _freeRecords.Push(r);
            a.Overlaps--;
            b.Overlaps--;
            _events.Left(a, b);
        }
        _gone.Clear();
        // Close the order's gaps, keeping the rest as it was.
        int kept = 0;
        for (int k = 0; k < _orderCount; k++)
        {
            int r = _order[k];
            if (_records[r].A != null) _order[kept++] = r;
        }
        _orderCount = kept;
    }
}
