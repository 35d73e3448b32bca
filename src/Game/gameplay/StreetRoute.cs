using System.Numerics;
using CityMissions.Engine.Runtime;
using CityMissions.Game.Content.City;

namespace CityMissions.Game.Gameplay;

/// <summary>
/// The way along the city's streets from a point to a goal: the street corners where it turns, then
/// the goal itself. Without a city map it is the goal alone, straight on. The guidance on screen
/// and the scenario pilot follow the same way.
/// </summary>
internal sealed class StreetRoute
{
    private readonly CityBlocks? _city;
    // Room for any route across the map, so planning on the way never grows them.
    private readonly List<Vector3> _points = new(256);
    private readonly List<(int c, int r)> _tiles = new(256);
    private int _fromColumn = int.MinValue, _fromRow, _goalColumn, _goalRow;
    private Vector3 _goal;

    public StreetRoute(CityBlocks? city) => _city = city;

    /// <summary>The corners, then the goal.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    public int Count => _points.Count;

    /// <summary>How many times the way has been planned, so a follower can tell a fresh plan.</summary>
    public int Plans { get; private set; }
    public Vector3 this[int i] => _points[i];

    /// <summary>
    /// Plans from scratch; given the way the traveller faces, it sets off ahead where that costs little
    /// more, and it keeps off the tiles of the points to keep off where the way round is not much longer.
    /// </summary>
    public void Plan(Vector3 from, Vector3 goal, Vector3 facing = default, IReadOnlyList<Vector3>? keepOff = null)
    {
        _points.Clear();
        _goal = goal;
        Plans++;
        if (_city != null && _city.TileAt(from, out int sc, out int sr) && _city.TileAt(goal, out int gc, out int gr))
        {
            (_fromColumn, _fromRow, _goalColumn, _goalRow) = (sc, sr, gc, gr);
            var tiles = _tiles;
            if (_city.At(sc, sr) != '#' || (sc, sr) == (gc, gr) || !NearestStreet(from, sc, sr, facing, out int nc, out int nr))
                _city.StreetPath(sc, sr, gc, gr, tiles, facing, keepOff);
            else
            {
                // On a block's pavement the way starts by stepping off at its nearest side: set off by
                // the way the car faced, it led through the building to the street behind it.
                _city.StreetPath(nc, nr, gc, gr, tiles, facing, keepOff);
                tiles.Insert(0, (sc, sr));
            }
            AddCorners();
        }
        else _fromColumn = int.MinValue;
        _points.Add(goal);
    }

    /// <summary>The street tile beside a block's tile nearest the point; of two as near, the one faced.</summary>
    private bool NearestStreet(Vector3 from, int c, int r, Vector3 facing, out int column, out int row)
    {
        (column, row) = (c, r);
        float best = float.MaxValue;
        ReadOnlySpan<(int dc, int dr)> steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        foreach (var (dc, dr) in steps)
        {
            if (_city!.At(c + dc, r + dr) != '.') continue;
            var d = _city.TileCentre(c + dc, r + dr) - from;
            float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            // A metre's worth for facing it settles a tie at a block's corner.
            float score = flat - (d.X * facing.X + d.Z * facing.Z) / MathF.Max(1e-3f, flat);
            if (score < best) (best, column, row) = (score, c + dc, r + dr);
        }
        return best < float.MaxValue;
    }

    /// <summary>Skips the tile we stand on; keeps only the corners, where the way turns.</summary>
    private void AddCorners()
    {
        var tiles = _tiles;
        for (int i = 1; i < tiles.Count - 1; i++)
        {
            var prev = tiles[i - 1];
            var next = tiles[i + 1];
            if (prev.c == next.c || prev.r == next.r) continue;
            _points.Add(_city!.TileCentre(tiles[i].c, tiles[i].r));
        }
    }

    /// <summary>
    /// Plans again only when the traveller has left the way or the goal has moved. A traveller on
    /// a tile further along the way keeps it: of two ways as long, a plan made afresh on each tile
    /// could swap between them, the arrow saying "right" at one crossing and "straight on" at the next.
    /// </summary>
    public void Follow(Vector3 from, Vector3 goal, Vector3 facing = default)
    {
        if (_city == null || !_city.TileAt(from, out int c, out int r) || !_city.TileAt(goal, out int gc, out int gr))
        {
            if (_points.Count != 1 || _points[0] != goal) Plan(from, goal, facing);
            return;
        }
        if (_fromColumn == int.MinValue || gc != _goalColumn || gr != _goalRow) Plan(from, goal, facing);
        else
        {
            // A goal moved within its tile is met by the same streets.
            _goal = goal;
            _points[^1] = goal;
            if (c != _fromColumn || r != _fromRow) MoveOn(from, c, r, facing);
        }
    }

    /// <summary>On to a tile of the way planned: the tiles and corners behind are dropped; off it, the way is planned afresh.</summary>
    private void MoveOn(Vector3 from, int c, int r, Vector3 facing)
    {
        int at = _tiles.IndexOf((c, r));
        // The goal's own tile and what lies off the streets past it are planned afresh, as before.
        if (at <= 0 || at >= _tiles.Count - 1 || _city!.At(c, r) != '.')
        {
            Plan(from, _goal, facing);
            return;
        }
        _tiles.RemoveRange(0, at);
        (_fromColumn, _fromRow) = (c, r);
        _points.Clear();
        Plans++;
        AddCorners();
        _points.Add(_goal);
    }

    /// <summary>
    /// Whether the street runs out straight on past corner i (the city's rim or the waterside, a park):
    /// the turn there has to be made, not just taken.
    /// </summary>
    public bool EndsPast(int i)
    {
        if (_city == null || i >= _points.Count - 1 || !_city.TileAt(_points[i], out int c, out int r)) return false;
        int pc = _fromColumn, pr = _fromRow;
        if (i > 0 && !_city.TileAt(_points[i - 1], out pc, out pr)) return false;
        int dc = Math.Sign(c - pc), dr = Math.Sign(r - pr);
        // A corner is reached along one street, so the way in is a single step on the map.
        if ((dc == 0) == (dr == 0)) return false;
        return _city.At(c + dc, r + dr) != '.';
    }

    /// <summary>Metres along the route from a point that has reached the given corner.</summary>
    public float LengthFrom(Vector3 at, int next)
    {
        if (next >= _points.Count) return 0;
        float total = Flat(_points[next] - at);
        for (int i = next + 1; i < _points.Count; i++) total += Flat(_points[i] - _points[i - 1]);
        return total;
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    /// <summary>The first city map under the scene's roots, if any.</summary>
    public static CityBlocks? FindCity(GameRuntime rt)
    {
        foreach (var root in rt.Roots())
        {
            var list = new List<CityBlocks>();
            root.GetComponentsInChildren(list);
            if (list.Count > 0) return list[0];
        }
        return null;
    }
}
