namespace CityMissions.Game.Content.City;
/// <summary>
/// The breadth-first search along a tile map's streets, with its working arrays kept between
/// searches so the guidance can plan again each time the player changes tile without making garbage.
/// </summary>
internal sealed class StreetSearch
{
    private int[] _cameFrom = Array.Empty<int>();
    private int[] _seenIn = Array.Empty<int>();
    private int[] _queue = Array.Empty<int>();
    private int _search;

    /// <summary>Makes the arrays for a map of this many tiles (ahead of the first search).</summary>
    public void Prepare(int cells)
    {
        if (_seenIn.Length == cells) return;
        _cameFrom = new int[cells];
        _seenIn = new int[cells];
        _queue = new int[cells];
        _search = 0;
    }

    public void Find(string[] map, int columns, int rows, int fromColumn, int fromRow, int toColumn, int toRow, List<(int c, int r)> path)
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
        int mark = ++_search;
        int start = fromRow * columns + fromColumn;
        bool goalInside = Inside(toColumn, toRow);
        int goal = goalInside ? toRow * columns + toColumn : -1;
        _seenIn[start] = mark;
        _cameFrom[start] = start;
        int head = 0, tail = 0;
        _queue[tail++] = start;
        ReadOnlySpan<(int dc, int dr)> steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        while (head < tail)
        {
            int at = _queue[head++];
            if (at == goal) break;
            int ac = at % columns, ar = at / columns;
            foreach (var (dc, dr) in steps)
            {
                int nc = ac + dc, nr = ar + dr;
                if (!Inside(nc, nr)) continue;
                int n = nr * columns + nc;
                if (_seenIn[n] == mark || (n != goal && map[nr][nc] != '.')) continue;
                _seenIn[n] = mark;
                _cameFrom[n] = at;
                _queue[tail++] = n;
            }
        }
        int end = goal;
        if (!goalInside || _seenIn[goal] != mark)
        {
            // Off the streets (the water, a quay): go as near as the streets allow, then straight on.
            int best = int.MaxValue;
            for (int i = 0; i < tail; i++)
            {
                int t = _queue[i];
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
