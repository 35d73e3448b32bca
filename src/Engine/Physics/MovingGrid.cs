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

    /// <summary>One shape: its cell range (X0 > X1 while not filed), its owner, its first entry and its box, side by side.</summary>
    private struct Shape
    {
        public int X0, Y0, X1, Y1, Owner, FirstEntry;
        public AABB Box;
    }

    /// <summary>One shape in one cell: the next and previous entries of that cell, and the shape's next entry.</summary>
    private struct Entry
    {
        public int Shape, Cell, Next, Prev, Sibling;
    }

    // A query reads a cell's entries and their shapes: each kept in one record, not spread over parallel arrays.
    private Shape[] _shape = new Shape[64];
    private int _shapes;
    private Entry[] _entry = new Entry[256];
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
        if (_entry.Length < shapes * 8) Array.Resize(ref _entry, shapes * 8);
    }

    /// <summary>Forgets every shape; the next <see cref="Lay"/> sizes the area for <paramref name="shapes"/> of them.</summary>
    public void Reset(int shapes)
    {
        _shapes = shapes;
        if (_shape.Length < shapes) Array.Resize(ref _shape, Math.Max(shapes, _shape.Length * 2));
        for (int i = 0; i < shapes; i++) Unfiled(i);
        _entries = 0;
        _freeEntry = None;
        _nx = _ny = 0;
        OutOfArea = true;
    }

    private void Unfiled(int i)
    {
        ref var sh = ref _shape[i];
        sh.X0 = 1; sh.X1 = 0; sh.Y0 = 1; sh.Y1 = 0;
        sh.FirstEntry = None;
    }

    /// <summary>The box a shape was last filed with.</summary>
    public ref readonly AABB BoxOf(int shape) => ref _shape[shape].Box;

    /// <summary>Files shape <paramref name="i"/> (of <paramref name="owner"/>) where its box now is.</summary>
    public void Move(int i, in AABB box, int owner)
    {
        ref var sh = ref _shape[i];
        sh.Box = box;
        sh.Owner = owner;
        if (_nx == 0) return; // filed when the area is laid
        if (box.LowerBound.X < _minX || box.LowerBound.Y < _minY || box.UpperBound.X >= _minX + _nx * CellSize || box.UpperBound.Y >= _minY + _ny * CellSize)
            OutOfArea = true;
        Range(box, out int x0, out int y0, out int x1, out int y1);
        if (x0 == sh.X0 && y0 == sh.Y0 && x1 == sh.X1 && y1 == sh.Y1) return;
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
        var bounds = BoxBounds.None;
        for (int i = 0; i < _shapes; i++) bounds.Take(_shape[i].Box);
        float minX = bounds.MinX, minY = bounds.MinY, maxX = bounds.MaxX, maxY = bounds.MaxY;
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
            Range(_shape[i].Box, out int x0, out int y0, out int x1, out int y1);
            needed += (x1 - x0 + 1) * (y1 - y0 + 1);
        }
        // Room for twice as many entries, as shapes moving about straddle more cells now and then:
        // growing later would make garbage in the middle of play.
        if (_entry.Length < needed * 2) Array.Resize(ref _entry, needed * 2);
        for (int i = 0; i < _shapes; i++)
        {
            Range(_shape[i].Box, out int x0, out int y0, out int x1, out int y1);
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
                for (int e = _cellHead[y * _nx + x]; e != None; e = _entry[e].Next)
                {
                    ref readonly var sh = ref _shape[_entry[e].Shape];
                    if (sh.Owner == owner) continue;
                    if (Math.Max(sh.X0, x0) != x || Math.Max(sh.Y0, y0) != y) continue;
                    ref readonly var b = ref sh.Box;
                    if (b.LowerBound.X > q.UpperBound.X || b.UpperBound.X < q.LowerBound.X
                        || b.LowerBound.Y > q.UpperBound.Y || b.UpperBound.Y < q.LowerBound.Y) continue;
                    hits.Add(_entry[e].Shape);
                }
            }
        }
    }

    private void File(int i, int x0, int y0, int x1, int y1)
    {
        ref var sh = ref _shape[i];
        sh.X0 = x0; sh.Y0 = y0; sh.X1 = x1; sh.Y1 = y1;
        int sibling = None;
        for (int y = y1; y >= y0; y--)
        {
            for (int x = x1; x >= x0; x--)
            {
                int cell = y * _nx + x;
                int e = NewEntry();
                ref var en = ref _entry[e];
                en.Shape = i;
                en.Cell = cell;
                en.Sibling = sibling;
                sibling = e;
                // At the cell's end, so a cell lists its shapes in the order they came.
                int head = _cellHead[cell];
                if (head == None)
                {
                    _cellHead[cell] = e;
                    en.Next = None;
                    en.Prev = e; // the head's back link names the tail
                }
                else
                {
                    int tail = _entry[head].Prev;
                    _entry[tail].Next = e;
                    en.Prev = tail;
                    en.Next = None;
                    _entry[head].Prev = e;
                }
            }
        }
        sh.FirstEntry = sibling;
    }

    private void Unfile(int i)
    {
        for (int e = _shape[i].FirstEntry; e != None;)
        {
            ref var en = ref _entry[e];
            int cell = en.Cell;
            int head = _cellHead[cell];
            int next = en.Next;
            if (e == head)
            {
                if (next != None) _entry[next].Prev = en.Prev;
                _cellHead[cell] = next;
            }
            else
            {
                int prev = en.Prev;
                _entry[prev].Next = next;
                if (next != None) _entry[next].Prev = prev;
                else _entry[head].Prev = prev;
            }
            int sibling = en.Sibling;
            en.Next = _freeEntry;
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
            _freeEntry = _entry[e].Next;
            return e;
        }
        if (_entries == _entry.Length) Array.Resize(ref _entry, _entries * 2);
        return _entries++;
    }

    private void Range(in AABB b, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = CellX(b.LowerBound.X); x1 = CellX(b.UpperBound.X);
        y0 = CellY(b.LowerBound.Y); y1 = CellY(b.UpperBound.Y);
    }

    private int CellX(float v) => Math.Clamp((int)MathF.Floor((v - _minX) * _inv), 0, _nx - 1);
    private int CellY(float v) => Math.Clamp((int)MathF.Floor((v - _minY) * _inv), 0, _ny - 1);
}
