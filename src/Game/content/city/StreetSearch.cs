namespace CityMissions.Game.Content.City;
/// <summary>
/// The search for the shortest way along a tile map's streets, with its working arrays kept between
/// searches so the guidance can plan again each time the player changes tile without making garbage.
/// Every step costs the same, except the first: setting off sideways or back the way the traveller
/// faces costs extra, so of two ways about as long it takes the one ahead (turning round in a
/// street is slow, and an arrow pointing into the buildings beside the car reads as wrong).
/// </summary>
internal sealed class StreetSearch
{
    // A tile's step, and the most a first step costs on top for facing the other way; in eighths of a tile.
    private const int Step = 8;
    private const float TurnRound = 12f;
    // A tile the traveller would rather keep off (another mission's volume) is worth a detour of this much.
    private const int KeepOffCost = 3 * Step;

    private int[] _cameFrom = Array.Empty<int>();
    private int[] _seenIn = Array.Empty<int>();
    private int[] _cost = Array.Empty<int>();
    private int[] _settled = Array.Empty<int>();
    private readonly PriorityQueue<int, long> _open = new();
    private int _search;

    /// <summary>Makes the arrays for a map of this many tiles (ahead of the first search).</summary>
    public void Prepare(int cells)
    {
        if (_seenIn.Length == cells) return;
        _cameFrom = new int[cells];
        _seenIn = new int[cells];
        _cost = new int[cells];
        _settled = new int[cells];
        // A tile may be queued once from each side before it is settled.
        _open.EnsureCapacity(4 * cells + 4);
        _search = 0;
    }

    /// <summary>
    /// The way from one tile to another into <paramref name="path"/>. The facing is the traveller's
    /// heading on the map (x east, z north); zero when it has none. Tiles to keep off (row * columns +
    /// column) are crossed only when the way round is much longer.
    /// </summary>
    public void Find(string[] map, int columns, int rows, int fromColumn, int fromRow, int toColumn, int toRow, List<(int c, int r)> path,
        float facingX = 0, float facingZ = 0, ReadOnlySpan<int> keepOff = default)
    {
        path.Clear();
        bool Inside(int c, int r) => c >= 0 && c < columns && r >= 0 && r < rows;
        if (!Inside(fromColumn, fromRow))
        {
            path.Add((fromColumn, fromRow));
            if (fromColumn != toColumn || fromRow != toRow) path.Add((toColumn, toRow));
            return;
        }
        Prepare(columns * rows);
        float facing = MathF.Sqrt(facingX * facingX + facingZ * facingZ);
        if (facing > 1e-4f) { facingX /= facing; facingZ /= facing; }
        else facingX = facingZ = 0;
        int mark = ++_search;
        int start = fromRow * columns + fromColumn;
        bool goalInside = Inside(toColumn, toRow);
        int goal = goalInside ? toRow * columns + toColumn : -1;
        _open.Clear();
        _seenIn[start] = mark;
        _cameFrom[start] = start;
        _cost[start] = 0;
        // Equal costs leave in the order they came, so the way found never depends on the queue's insides.
        long order = 0;
        _open.Enqueue(start, order++);
        int settled = 0;
        ReadOnlySpan<(int dc, int dr)> steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        while (_open.TryDequeue(out int at, out long key))
        {
            int cost = (int)(key >> 32);
            // A tile queued again more cheaply has been dealt with already.
            if (cost > _cost[at] || _seenIn[at] == -mark) continue;
            _seenIn[at] = -mark;
            _settled[settled++] = at;
            if (at == goal) break;
            int ac = at % columns, ar = at / columns;
            foreach (var (dc, dr) in steps)
            {
                int nc = ac + dc, nr = ar + dr;
                if (!Inside(nc, nr)) continue;
                int n = nr * columns + nc;
                if (_seenIn[n] == -mark || (n != goal && map[nr][nc] != '.')) continue;
                int next = cost + Step;
                // Rows run south: a step down the map is a step towards -z.
                if (at == start) next += (int)MathF.Round(TurnRound * 0.5f * (1f - (dc * facingX - dr * facingZ)));
                if (n != goal && keepOff.Contains(n)) next += KeepOffCost;
                if (_seenIn[n] == mark && next >= _cost[n]) continue;
                _seenIn[n] = mark;
                _cost[n] = next;
                _cameFrom[n] = at;
                _open.Enqueue(n, ((long)next << 32) | order++);
            }
        }
        int end = goal;
        if (!goalInside || _seenIn[goal] != -mark)
        {
            // Off the streets (the water, a quay): go as near as the streets allow, then straight on.
            int best = int.MaxValue;
            for (int i = 0; i < settled; i++)
            {
                int t = _settled[i];
                int d = Math.Abs(t % columns - toColumn) + Math.Abs(t / columns - toRow);
                if (d < best) { best = d; end = t; }
            }
        }
        for (int t = end; ; t = _cameFrom[t])
        {
            path.Add((t % columns, t / columns));
            if (t == start) break;
        }
        path.Reverse();
        if (end != goal) path.Add((toColumn, toRow));
    }
}
