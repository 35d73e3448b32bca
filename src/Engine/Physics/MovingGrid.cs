using nkast.Aether.Physics2D.Collision;

namespace CityMissions.Engine.Physics;

/// <summary>
/// Moving shapes filed by their boxes into square cells that stay put between steps: a shape is
/// re-filed only when its box crosses into other cells, so a step costs the same per shape however
/// many there are. Each cell keeps its shapes as a linked list of entries in pooled arrays; a box
/// outside the covered area is filed in the border cells, and the area is laid anew when that happens.
/// </summary>
internal sealed class MovingGrid
{
    /// <summary>About the length of a car's volume: most shapes sit in one to four cells.</summary>
    public const float CellSize = 8f;

    private const int None = -1;

    // Per shape: its cell range (x0 > x1 while not filed), its owner and its first entry.
    private int[] _x0 = new int[64], _y0 = new int[64], _x1 = new int[64], _y1 = new int[64];
    private int[] _owner = new int[64];
    private int[] _firstEntry = new int[64];
    private AABB[] _boxes = new AABB[64];
    private int _shapes;

    // Per entry: the shape, the cell, the next and previous entries of that cell, the shape's next entry.
    private int[] _entShape = new int[256], _entCell = new int[256], _entNext = new int[256], _entPrev = new int[256], _entSibling = new int[256];
    private int _entries;
    private int _freeEntry = None;

    private int[] _cellHead = Array.Empty<int>();
    private float _minX, _minY, _inv = 1f / CellSize;
    private int _nx, _ny;

    /// <summary>Set when a box left the covered area: <see cref="Lay"/> the area again before the next query.</summary>
    public bool OutOfArea { get; private set; }

    /// <summary>
    /// Room, made at a scene's load, for up to this many shapes over the widest area a lay allows, so
    /// that neither new movers nor a lay over a wider area grows the arrays in the middle of play.
    /// </summary>
    public void Reserve(int shapes)
    {
        Reset(shapes);
        int cells = Math.Max(1024, shapes * 8);
        if (_cellHead.Length < cells) _cellHead = new int[cells];
        if (_entShape.Length < shapes * 8) GrowEntries(shapes * 8);
    }

    /// <summary>Forgets every shape; the next <see cref="Lay"/> sizes the area for <paramref name="shapes"/> of them.</summary>
    public void Reset(int shapes)
    {
        _shapes = shapes;
        if (_x0.Length < shapes)
        {
            int n = Math.Max(shapes, _x0.Length * 2);
            Array.Resize(ref _x0, n); Array.Resize(ref _y0, n); Array.Resize(ref _x1, n); Array.Resize(ref _y1, n);
            Array.Resize(ref _owner, n); Array.Resize(ref _firstEntry, n); Array.Resize(ref _boxes, n);
        }
        for (int i = 0; i < shapes; i++) Unfiled(i);
        _entries = 0;
        _freeEntry = None;
        _nx = _ny = 0;
        OutOfArea = true;
    }

    private void Unfiled(int i)
    {
        _x0[i] = 1; _x1[i] = 0; _y0[i] = 1; _y1[i] = 0;
        _firstEntry[i] = None;
    }

    /// <summary>The box a shape was last filed with.</summary>
    public ref readonly AABB BoxOf(int shape) => ref _boxes[shape];

    /// <summary>Files shape <paramref name="i"/> (of <paramref name="owner"/>) where its box now is.</summary>
    public void Move(int i, in AABB box, int owner)
    {
        _boxes[i] = box;
        _owner[i] = owner;
        if (_nx == 0) return; // filed when the area is laid
        if (box.LowerBound.X < _minX || box.LowerBound.Y < _minY || box.UpperBound.X >= _minX + _nx * CellSize || box.UpperBound.Y >= _minY + _ny * CellSize)
            OutOfArea = true;
        Range(box, out int x0, out int y0, out int x1, out int y1);
        if (x0 == _x0[i] && y0 == _y0[i] && x1 == _x1[i] && y1 == _y1[i]) return;
        Unfile(i);
        File(i, x0, y0, x1, y1);
    }

    /// <summary>Covers every filed box with cells, with room around them to move in, and files them all again.</summary>
    public void Lay()
    {
        OutOfArea = false;
        for (int i = 0; i < _shapes; i++) Unfiled(i);
        _entries = 0;
        _freeEntry = None;
        if (_shapes == 0) { _nx = _ny = 0; return; }
        BoxBounds.Of(_boxes, _shapes, out float minX, out float minY, out float maxX, out float maxY);
        const float Room = 4 * CellSize;
        _minX = minX - Room; _minY = minY - Room;
        // A handful of shapes far apart would ask for a huge area: past a cell count the border cells take the far ones.
        int cap = Math.Max(1024, _shapes * 8);
        _nx = Math.Clamp((int)((maxX + Room - _minX) * _inv) + 1, 1, cap);
        _ny = Math.Clamp((int)((maxY + Room - _minY) * _inv) + 1, 1, Math.Max(1, cap / _nx));
        int cells = _nx * _ny;
        if (_cellHead.Length < cells) _cellHead = new int[Math.Max(cells, _cellHead.Length * 2)];
        Array.Fill(_cellHead, None, 0, cells);
        int needed = 0;
        for (int i = 0; i < _shapes; i++)
        {
            Range(_boxes[i], out int x0, out int y0, out int x1, out int y1);
            needed += (x1 - x0 + 1) * (y1 - y0 + 1);
        }
        // Room for twice as many entries, as shapes moving about straddle more cells now and then:
        // growing later would make garbage in the middle of play.
        if (_entShape.Length < needed * 2) GrowEntries(needed * 2);
        for (int i = 0; i < _shapes; i++)
        {
            Range(_boxes[i], out int x0, out int y0, out int x1, out int y1);
            File(i, x0, y0, x1, y1);
        }
    }

    /// <summary>
    /// Adds to <paramref name="hits"/> the index of each shape of another owner whose box overlaps
    /// <paramref name="q"/>, each once (taken in the first cell the two share).
    /// </summary>
    public void Query(in AABB q, int owner, List<int> hits)
    {
        if (_nx == 0) return;
        Range(q, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                for (int e = _cellHead[y * _nx + x]; e != None; e = _entNext[e])
                {
                    int i = _entShape[e];
                    if (_owner[i] == owner) continue;
                    if (Math.Max(_x0[i], x0) != x || Math.Max(_y0[i], y0) != y) continue;
                    ref readonly var b = ref _boxes[i];
                    if (b.LowerBound.X > q.UpperBound.X || b.UpperBound.X < q.LowerBound.X
                        || b.LowerBound.Y > q.UpperBound.Y || b.UpperBound.Y < q.LowerBound.Y) continue;
                    hits.Add(i);
                }
            }
        }
    }

    private void File(int i, int x0, int y0, int x1, int y1)
    {
        _x0[i] = x0; _y0[i] = y0; _x1[i] = x1; _y1[i] = y1;
        int sibling = None;
        for (int y = y1; y >= y0; y--)
        {
            for (int x = x1; x >= x0; x--)
            {
                int cell = y * _nx + x;
                int e = NewEntry();
                _entShape[e] = i;
                _entCell[e] = cell;
                _entSibling[e] = sibling;
                sibling = e;
                // At the cell's end, so a cell lists its shapes in the order they came.
                int head = _cellHead[cell];
                if (head == None)
                {
                    _cellHead[cell] = e;
                    _entNext[e] = None;
                    _entPrev[e] = e; // the head's back link names the tail
                }
                else
                {
                    int tail = _entPrev[head];
                    _entNext[tail] = e;
                    _entPrev[e] = tail;
                    _entNext[e] = None;
                    _entPrev[head] = e;
                }
            }
        }
        _firstEntry[i] = sibling;
    }

    private void Unfile(int i)
    {
        for (int e = _firstEntry[i]; e != None;)
        {
            int cell = _entCell[e];
            int head = _cellHead[cell];
            int next = _entNext[e];
            if (e == head)
            {
                if (next != None) _entPrev[next] = _entPrev[e];
                _cellHead[cell] = next;
            }
            else
            {
                int prev = _entPrev[e];
                _entNext[prev] = next;
                if (next != None) _entPrev[next] = prev;
                else _entPrev[head] = prev;
            }
            int sibling = _entSibling[e];
            _entNext[e] = _freeEntry;
            _freeEntry = e;
            e = sibling;
        }
        Unfiled(i);
    }

    private int NewEntry()
    {
        if (_freeEntry != None)
        {
            int e = _freeEntry;
            _freeEntry = _entNext[e];
            return e;
        }
        if (_entries == _entShape.Length) GrowEntries(_entries * 2);
        return _entries++;
    }

    private void GrowEntries(int n)
    {
        Array.Resize(ref _entShape, n); Array.Resize(ref _entCell, n); Array.Resize(ref _entNext, n);
        Array.Resize(ref _entPrev, n); Array.Resize(ref _entSibling, n);
    }

    private void Range(in AABB b, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = CellX(b.LowerBound.X); x1 = CellX(b.UpperBound.X);
        y0 = CellY(b.LowerBound.Y); y1 = CellY(b.UpperBound.Y);
    }

    private int CellX(float v) => Math.Clamp((int)MathF.Floor((v - _minX) * _inv), 0, _nx - 1);
    private int CellY(float v) => Math.Clamp((int)MathF.Floor((v - _minY) * _inv), 0, _ny - 1);
}
