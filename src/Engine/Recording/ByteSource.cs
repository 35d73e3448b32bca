/*
 * Decodes values from one stretch of a byte array, between a start and an exclusive end. Every
 * read comes down to Take, so the bounds check and the advance of Position sit in one place. The
 * bytes carry no type marks, so reads must follow the order of the writes.
 */
using System.Buffers.Binary;

namespace CityMissions.Engine.Recording;

/// <summary>Reads what <see cref="ByteSink"/> wrote; running past the end or a broken number is a malformed recording.</summary>
public sealed class ByteSource
{
    private readonly byte[] _bytes;
    private readonly int _end;

    public ByteSource(byte[] bytes, int start, int end)
    {
        _bytes = bytes;
        Position = start;
        _end = end;
    }

    public int Position { get; set; }

    public bool AtEnd => Position >= _end;

    private ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || Position + n > _end) throw new RecordingFormatException($"the recording is cut short or damaged: it ends in the middle of a record (at byte {Position})");
        var span = _bytes.AsSpan(Position, n);
        Position += n;
        return span;
    }

    public byte Byte() => Take(1)[0];

    public ulong Varint()
    {
        ulong v = 0;
        // Seven bits a byte, lowest first: AC 02 gives 0x2C + (2 << 7) = 300. A tenth byte that
        // still asks for more is refused.
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new RecordingFormatException($"a number in the recording is too long (at byte {Position})");
    }

    public int Count(int most)
    {
        ulong n = Varint();
        // Compared as ulong, since a huge value cast to int first could turn negative and pass.
        if (n > (ulong)most) throw new RecordingFormatException($"a count of {n} in the recording is more than {most} (at byte {Position})");
        return (int)n;
    }

    public long Signed()
    {
        ulong v = Varint();
        // Undoes the sign folding: 3 gives -2, 4 gives 2.
        return (long)(v >> 1) ^ -(long)(v & 1);
    }

    public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public string Text()
    {
        // Each character takes at least one byte, so a damaged length is refused before the string
        // is allocated.
        int n = Count(_end - Position);
        return string.Create(n, this, static (chars, source) =>
        {
            for (int i = 0; i < chars.Length; i++) chars[i] = (char)source.Count(char.MaxValue);
        });
    }
}
