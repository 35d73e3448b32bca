using System.Buffers.Binary;

namespace CityMissions.Engine.Recording;

/// <summary>A growing byte buffer with the few encodings a recording uses. Sized up front so a long play rarely grows it.</summary>
public sealed class ByteSink
{
    private byte[] _bytes;

    public ByteSink(int capacity = 256 * 1024) => _bytes = new byte[capacity];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, Length);

    public void Clear() => Length = 0;

    private Span<byte> Take(int n)
    {
        if (Length + n > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + n));
        var span = _bytes.AsSpan(Length, n);
        Length += n;
        return span;
    }

    public void Byte(byte b) => Take(1)[0] = b;

    public void Varint(ulong v)
    {
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    public void Signed(long v) => Varint((ulong)((v << 1) ^ (v >> 63)));

    public void Single(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);

    public void Double(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), v);

    public void UInt64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);

    /// <summary>A text as its UTF-16 units, so even a lone surrogate (a player can paste one) comes back as it was.</summary>
    public void Text(string s)
    {
        Varint((ulong)s.Length);
        foreach (char c in s) Varint(c);
    }
}
