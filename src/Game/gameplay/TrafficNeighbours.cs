using CityMissions.Engine.Runtime;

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
    // Where each car stood when filed, side by side in the city's order: a car looking around reads
    // these for the cars near it instead of each car's own objects scattered over memory.
    private readonly float[] _x, _z;
    private readonly int[] _next;
    private readonly int[] _heads;
    private readonly int _mask;
    private long _filedFrame = -1;
    private const int CarsAhead = 8, ObjectsAhead = 4; // the cars' records lie scattered: loads started this far ahead

    public TrafficNeighbours(fortrafficcar[] cars)
    {
        _cars = cars;
        _next = new int[cars.Length];
        _x = new float[cars.Length];
        _z = new float[cars.Length];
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
            if (i + CarsAhead < _cars.Length) MemoryAhead.Fetch(_cars[i + CarsAhead]);
            if (i + ObjectsAhead < _cars.Length) MemoryAhead.Fetch(_cars[i + ObjectsAhead].Object);
            reach = MathF.Max(reach, _cars[i].Reach);
            var p = _cars[i].Object.Position;
            _x[i] = p.X;
            _z[i] = p.Z;
            int slot = Slot(CellOf(p.X), CellOf(p.Z));
            _next[i] = _heads[slot];
            _heads[slot] = i;
        }
        MaxReach = reach;
    }

    /// <summary>The first car filed in a cell's slot, or -1; a slot may also hold cars of far cells.</summary>
    public int First(int cellX, int cellZ) => _heads[Slot(cellX, cellZ)];

    public int Next(int car) => _next[car];

    /// <summary>Whether car <paramref name="car"/> was filed within <paramref name="reach"/> of (x, z), on the ground.</summary>
    public bool FiledNear(int car, float x, float z, float reach)
    {
        float dx = _x[car] - x, dz = _z[car] - z;
        return dx * dx + dz * dz <= reach * reach;
    }

    /// <summary>A car put somewhere else between filings is looked for where it now stands.</summary>
    public void Moved(int car, System.Numerics.Vector3 to)
    {
        _x[car] = to.X;
        _z[car] = to.Z;
    }

    private int Slot(int cellX, int cellZ) => (int)((uint)(cellX * 73856093 ^ cellZ * 19349663) & (uint)_mask);
}
