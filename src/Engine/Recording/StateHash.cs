using System.Numerics;

namespace CityMissions.Engine.Recording;

/// <summary>
/// A 64-bit hash that is the same in every process (the runtime's own string hashes are seeded per
/// process, so they cannot be used). Floats go in bit for bit.
/// </summary>
public sealed class StateHash
{
    private const ulong Start = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;
    private const ulong OtherStart = 0x9E3779B97F4A7C15UL;

    // Words go in turn to two lanes, so the multiplications of one do not wait on the other's: a state
    // check of a whole city is hashed every frame. Order still counts within and across the lanes.
    private ulong _a = Start, _b = OtherStart;
    private bool _second;
    private readonly TextHashes? _texts;

    public StateHash() { }

    /// <param name="texts">Where the hashes of texts seen before are kept (shared by a checker's hashes).</param>
    public StateHash(TextHashes texts) => _texts = texts;

    public ulong Value => _a ^ BitOperations.RotateLeft(_b * 0xFF51AFD7ED558CCDUL, 29);

    public void Reset()
    {
        _a = Start;
        _b = OtherStart;
        _second = false;
    }

    // A word at a time (one round of a well-known 64-bit mixer): cheap enough to hash every frame.
    public void Add(ulong v)
    {
        if (_second) _b = BitOperations.RotateLeft(_b ^ (v * 0x9E3779B97F4A7C15UL), 31) * 0xC2B2AE3D27D4EB4FUL;
        else _a = BitOperations.RotateLeft(_a ^ (v * 0x9E3779B97F4A7C15UL), 31) * 0xC2B2AE3D27D4EB4FUL;
        _second = !_second;
    }

    public void Add(long v) => Add((ulong)v);
    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1UL : 2UL);
    public void Add(float v) => Add((ulong)Bits(v));
    public void Add(double v) => Add((ulong)BitConverter.DoubleToInt64Bits(v));

    // Two floats to a word.
    public void Add(Vector2 v) => Add(Pair(v.X, v.Y));
    public void Add(Vector3 v) { Add(Pair(v.X, v.Y)); Add((ulong)Bits(v.Z)); }
    public void Add(Quaternion q) { Add(Pair(q.X, q.Y)); Add(Pair(q.Z, q.W)); }

    private static uint Bits(float v) => (uint)BitConverter.SingleToInt32Bits(v);
    private static ulong Pair(float x, float y) => Bits(x) | ((ulong)Bits(y) << 32);

    /// <summary>Whether a reference is set; what it points at is hashed where it lives.</summary>
    public void AddSet(object? o) => Add(o != null ? 3UL : 4UL);

    public void Add(string? s)
    {
        if (s == null)
        {
            Add(5UL);
            return;
        }
        Add(_texts != null ? _texts.Of(s) : Of(s));
        Add((ulong)s.Length);
    }

    /// <summary>The hash of one text on its own.</summary>
    public static ulong Of(string s)
    {
        ulong h = Start;
        foreach (char c in s) h = (h ^ c) * Prime;
        return h;
    }

    /// <summary>Spreads the bits of a value (used where entries are summed in any order).</summary>
    public static ulong Mix(ulong x)
    {
        x ^= x >> 33;
        x *= 0xff51afd7ed558ccdUL;
        x ^= x >> 33;
        x *= 0xc4ceb9fe1a85ec53UL;
        x ^= x >> 33;
        return x;
    }
}
