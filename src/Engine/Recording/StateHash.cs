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

    public ulong Value { get; private set; } = Start;

    public void Reset() => Value = Start;

    // A word at a time (one round of a well-known 64-bit mixer): cheap enough to hash every frame.
    public void Add(ulong v) => Value = BitOperations.RotateLeft(Value ^ (v * 0x9E3779B97F4A7C15UL), 31) * 0xC2B2AE3D27D4EB4FUL;

    public void Add(long v) => Add((ulong)v);
    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1UL : 2UL);
    public void Add(float v) => Add((ulong)(uint)BitConverter.SingleToInt32Bits(v));
    public void Add(double v) => Add((ulong)BitConverter.DoubleToInt64Bits(v));
    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

    /// <summary>Whether a reference is set; what it points at is hashed where it lives.</summary>
    public void AddSet(object? o) => Add(o != null ? 3UL : 4UL);

    public void Add(string? s)
    {
        if (s == null)
        {
            Add(5UL);
            return;
        }
        ulong h = Value;
        foreach (char c in s) h = (h ^ c) * Prime;
        Value = h;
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
