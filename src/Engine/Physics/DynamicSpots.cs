using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace CityMissions.Engine.Physics;

/// <summary>
/// Where the dynamic bodies stood at the start of a step, for each kinematic body to ask whether any
/// is within reach. A few are simply scanned; a crowd is filed by square cells at least as wide as the
/// farthest reach asked, so a body looks only in its own cell and the eight round it, and a city of
/// walkers and traffic costs the same per body at any size instead of one look per pair.
/// </summary>
internal sealed class DynamicSpots
{
    private const int ScannedUpTo = 16;
    private const int None = -1;

    private readonly float _cell;
    private AVec[] _spots = new AVec[16];
    private int[] _next = new int[16];
    private int[] _heads = new int[32];
    private int _mask = 31;
    private bool _filed;

    /// <param name="reach">The farthest distance <see cref="AnyWithin"/> will be asked about.</param>
    // A metre wider than that, so rounding at a cell's edge never puts a spot in reach two cells off.
    public DynamicSpots(float reach) => _cell = reach + 1f;

    /// <summary>Room for this many spots, made at a scene's load rather than in its first step.</summary>
    public void Reserve(int spots)
    {
        if (_spots.Length < spots)
        {
            Array.Resize(ref _spots, spots);
            Array.Resize(ref _next, spots);
        }
        int slots = _heads.Length;
        while (slots < 2 * spots) slots <<= 1;
        if (slots > _heads.Length) _heads = new int[slots];
    }

    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        _filed = false;
    }

    public void Add(AVec at)
    {
        if (Count == _spots.Length)
        {
            Array.Resize(ref _spots, Count * 2);
            Array.Resize(ref _next, Count * 2);
        }
        _spots[Count++] = at;
    }

    /// <summary>Whether any spot lies within the distance whose square is <paramref name="reach2"/> (at most the reach it was made for).</summary>
    public bool AnyWithin(AVec at, float reach2)
    {
        if (Count <= ScannedUpTo)
        {
            for (int k = 0; k < Count; k++) if ((_spots[k] - at).LengthSquared() <= reach2) return true;
            return false;
        }
        if (!_filed) File();
        int cx = CellOf(at.X), cy = CellOf(at.Y);
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                for (int k = _heads[Slot(cx + dx, cy + dy)]; k != None; k = _next[k])
                    if ((_spots[k] - at).LengthSquared() <= reach2) return true;
        return false;
    }

    private void File()
    {
        _filed = true;
        Reserve(Count);
        // As many slots as the spots need, not all that were made room for.
        int slots = 32;
        while (slots < 2 * Count) slots <<= 1;
        _mask = slots - 1;
        Array.Fill(_heads, None, 0, slots);
        for (int k = 0; k < Count; k++)
        {
            int slot = Slot(CellOf(_spots[k].X), CellOf(_spots[k].Y));
            _next[k] = _heads[slot];
            _heads[slot] = k;
        }
    }

    private int CellOf(float v) => (int)MathF.Floor(v / _cell);

    // A slot may hold spots of far cells too: every candidate's distance is tested.
    private int Slot(int cx, int cy) => (int)((uint)(cx * 73856093 ^ cy * 19349663) & (uint)_mask);
}
