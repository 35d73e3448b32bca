using nkast.Aether.Physics2D.Collision;

namespace CityMissions.Engine.Physics;

/// <summary>
/// Colliders filed by their boxes into a uniform grid over the ground plane, rebuilt in one pass.
/// Finding the neighbours of a box costs the same at any crowd size, where a tree query grows with
/// the number of bodies (and misses the cache more as it does).
/// </summary>
internal sealed class OverlapGrid
{
    private const float MinCell = 6f;

    private ColliderSlot[] _items = new ColliderSlot[64];
    private AABB[] _boxes = new AABB[64];
    private int[] _owners = new int[64];
    private int _count;
    private int[] _cellStart = new int[2];
    private int[] _entries = new int[64];
    private float _minX, _minY, _inv;
    private int _nx, _ny;

    public int Count => _count;

    public void Clear() => _count = 0;

    /// <summary>Room for this many colliders, each in a few cells, so filing them never grows the arrays.</summary>
    public void Reserve(int colliders)
    {
        if (_items.Length < colliders)
        {
            Array.Resize(ref _items, colliders);
            Array.Resize(ref _boxes, colliders);
            Array.Resize(ref _owners, colliders);
        }
        if (_cellStart.Length < 4 * colliders + 1) _cellStart = new int[4 * colliders + 1];
        if (_entries.Length < 4 * colliders) _entries = new int[4 * colliders];
    }

    /// <summary>Files a collider; colliders sharing an owner (one physics body) are never each other's neighbours.</summary>
    public void Add(ColliderSlot c, in AABB box, int owner)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _boxes, _count * 2);
            Array.Resize(ref _owners, _count * 2);
        }
        _items[_count] = c;
        _boxes[_count] = box;
        _owners[_count] = owner;
        _count++;
    }

    /// <summary>Files the added colliders. The cell grows with the area so the cell count stays near the item count.</summary>
    public void Build()
    {
        if (_count == 0) { _nx = _ny = 0; return; }
        BoxBounds.Of(_boxes, _count, out float minX, out float minY, out float maxX, out float maxY);
        float w = maxX - minX, h = maxY - minY;
        float cell = MathF.Max(MinCell, MathF.Max(MathF.Sqrt(w * h / (2f * _count)), MathF.Max(w, h) / (4f * _count)));
        _minX = minX; _minY = minY; _inv = 1f / cell;
        _nx = Math.Max(1, (int)(w * _inv) + 1);
        _ny = Math.Max(1, (int)(h * _inv) + 1);
        int cells = _nx * _ny;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        else Array.Clear(_cellStart, 0, cells + 1);

        // Count per cell, turn the counts into starts, then fill.
        int total = 0;
        for (int i = 0; i < _count; i++)
        {
            Range(_boxes[i], out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++) _cellStart[y * _nx + x + 1]++;
            total += (x1 - x0 + 1) * (y1 - y0 + 1);
        }
        for (int k = 1; k <= cells; k++) _cellStart[k] += _cellStart[k - 1];
        if (_entries.Length < total) _entries = new int[Math.Max(total, _entries.Length * 2)];
        // Fill each cell from its end, last item first, so items keep their order within a cell.
        for (int i = _count - 1; i >= 0; i--)
        {
            Range(_boxes[i], out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++) _entries[--_cellStart[y * _nx + x + 1]] = i;
        }
        // Each counter was walked back to its cell's start, one slot up: move the starts down one.
        for (int k = 0; k < cells; k++) _cellStart[k] = _cellStart[k + 1];
        _cellStart[cells] = total;
    }

    /// <summary>Adds to <paramref name="hits"/> each filed collider of another owner whose box overlaps <paramref name="q"/>, once.</summary>
    public void Query(in AABB q, int owner, List<ColliderSlot> hits)
    {
        if (_count == 0) return;
        Range(q, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cellIndex = y * _nx + x;
                int end = _cellStart[cellIndex + 1];
                for (int k = _cellStart[cellIndex]; k < end; k++)
                {
                    int i = _entries[k];
                    if (_owners[i] == owner) continue;
                    ref readonly var b = ref _boxes[i];
                    if (b.LowerBound.X > q.UpperBound.X || b.UpperBound.X < q.LowerBound.X
                        || b.LowerBound.Y > q.UpperBound.Y || b.UpperBound.Y < q.LowerBound.Y) continue;
                    // A pair sharing several cells is taken in the first of them only.
                    Range(b, out int bx0, out int by0, out _, out _);
                    if (Math.Max(bx0, x0) != x || Math.Max(by0, y0) != y) continue;
                    hits.Add(_items[i]);
                }
            }
        }
    }

    private void Range(in AABB b, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = CellX(b.LowerBound.X); x1 = CellX(b.UpperBound.X);
        y0 = CellY(b.LowerBound.Y); y1 = CellY(b.UpperBound.Y);
    }

    private int CellX(float v) => Math.Clamp((int)((v - _minX) * _inv), 0, _nx - 1);
    private int CellY(float v) => Math.Clamp((int)((v - _minY) * _inv), 0, _ny - 1);
}
