namespace CityMissions.Game.Gameplay;

/// <summary>
/// The traffic cars of one city, filed once a frame by square cells of the ground, so that a car
/// looking for another standing in its lane meets only the cars near it, however large the city.
/// </summary>
internal sealed class TrafficNeighbours
{
    /// <summary>Side of a cell in metres.</summary>
    public const float Cell = 16f;

    private readonly fortrafficcar[] _cars;
    private readonly int[] _next;
    private readonly int[] _heads;
    private readonly int _mask;
    private long _filedFrame = -1;

    public TrafficNeighbours(fortrafficcar[] cars)
    {
        _cars = cars;
        _next = new int[cars.Length];
        int slots = 16;
        while (slots < 2 * cars.Length) slots <<= 1;
        _heads = new int[slots];
        _mask = slots - 1;
    }

    /// <summary>Every car of the city, in the city's order.</summary>
    public fortrafficcar[] Cars => _cars;

    /// <summary>The farthest any car's body reaches from its centre, as of the last filing.</summary>
    public float MaxReach { get; private set; }

    public static int CellOf(float metres) => (int)MathF.Floor(metres / Cell);

    /// <summary>Files every car by where it stands, once in a frame however many cars ask.</summary>
    public void FileFor(long frame)
    {
        if (frame == _filedFrame) return;
        _filedFrame = frame;
        Array.Fill(_heads, -1);
        float reach = 0;
        for (int i = 0; i < _cars.Length; i++)
        {
            reach = MathF.Max(reach, _cars[i].Reach);
            var p = _cars[i].Object.Position;
            int slot = Slot(CellOf(p.X), CellOf(p.Z));
            _next[i] = _heads[slot];
            _heads[slot] = i;
        }
        MaxReach = reach;
    }

    /// <summary>The first car filed in a cell's slot, or -1; a slot may also hold cars of far cells.</summary>
    public int First(int cellX, int cellZ) => _heads[Slot(cellX, cellZ)];

    public int Next(int car) => _next[car];

    private int Slot(int cellX, int cellZ) => (int)((uint)(cellX * 73856093 ^ cellZ * 19349663) & (uint)_mask);
}
