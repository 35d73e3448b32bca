/*
 * Turns a play into one byte array and back. ToBytes lays down the plain prefix, then a Brotli
 * stream holding the header's length, the header and the body; Parse walks the same order, so a
 * change to one needs the matching change in the other. Save and Load only add the disk around
 * them. Parse checks the packing and the header but not the records in the body, which
 * PlayReplayer scans before it runs anything.
 */
using System.IO.Compression;
using System.Text.Json;

namespace CityMissions.Engine.Recording;

/// <summary>
/// A recorded play as a file: a short plain prefix (what it is, its format and the build that made it,
/// so another build can say so without unpacking), then, compressed, the header as JSON and the body:
/// the frames, the scenario lines run between them, and a state check every second.
/// </summary>
public sealed class PlayRecording
{
    public const string Extension = ".cmrec";
    /// <summary>
    /// Parse accepts this value alone, so raising it makes recordings written with the earlier one
    /// unreadable.
    /// </summary>
    private const byte Format = 1;
    private static readonly byte[] Magic = "CMREPLAY"u8.ToArray();
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    public PlayRecording(string build, RecordingHeader header, byte[] body)
    {
        Build = build;
        Header = header;
        // Kept without a copy, so a later write to the caller's array would show up in ToBytes.
        Body = body;
    }

    public string Build { get; }
    public RecordingHeader Header { get; }
    public byte[] Body { get; }

    public byte[] ToBytes()
    {
        var prefix = new ByteSink(64);
        foreach (var b in Magic) prefix.Byte(b);
        prefix.Byte(Format);
        prefix.Text(Build);

        var inner = new ByteSink(Body.Length + 4096);
        var header = JsonSerializer.SerializeToUtf8Bytes(Header, Json);
        inner.Varint((ulong)header.Length);
        foreach (var b in header) inner.Byte(b);

        using var file = new MemoryStream();
        file.Write(prefix.Written);
        // Closed before ToArray runs, because disposing writes the last compressed bytes; without
        // the inner block the result would be cut short.
        using (var brotli = new BrotliStream(file, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            brotli.Write(inner.Written);
            brotli.Write(Body);
        }
        return file.ToArray();
    }

    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Written beside the target and then moved over it, so a write that fails halfway leaves
        // an earlier recording at this path as it was.
        var temp = full + ".part";
        File.WriteAllBytes(temp, ToBytes());
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Reads a recording; throws <see cref="RecordingFormatException"/> for anything that is not a whole one.</summary>
    public static PlayRecording Parse(byte[] bytes)
    {
        // At least 9 bytes are needed: 8 of magic, then the format at index 8, which the next
        // check reads. The build text starts at index 9.
        if (bytes.Length < Magic.Length + 1 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new RecordingFormatException("this is not a City Missions recording");
        if (bytes[Magic.Length] != Format)
            throw new RecordingFormatException($"the recording has format {bytes[Magic.Length]}; this build reads format {Format}");
        var prefix = new ByteSource(bytes, Magic.Length + 1, bytes.Length);
        string build = prefix.Text();

        byte[] inner;
        try
        {
            using var packed = new MemoryStream(bytes, prefix.Position, bytes.Length - prefix.Position);
            using var brotli = new BrotliStream(packed, CompressionMode.Decompress);
            using var unpacked = new MemoryStream();
            brotli.CopyTo(unpacked);
            inner = unpacked.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new RecordingFormatException("the recording is damaged: " + e.Message);
        }

        var source = new ByteSource(inner, 0, inner.Length);
        int headerLength = source.Count(inner.Length - source.Position);
        RecordingHeader header;
        try
        {
            // The JSON literal null gives a null header without a JsonException, hence the extra
            // throw, which the catch below does not intercept.
            header = JsonSerializer.Deserialize<RecordingHeader>(inner.AsSpan(source.Position, headerLength), Json)
                ?? throw new RecordingFormatException("the recording has an empty header");
        }
        catch (JsonException e)
        {
            throw new RecordingFormatException("the recording's header is damaged: " + e.Message);
        }
        int bodyStart = source.Position + headerLength;
        // The body has no stored length: whatever follows the header belongs to it, even if that
        // is zero bytes.
        return new PlayRecording(build, header, inner[bodyStart..]);
    }

    public static PlayRecording Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingFormatException($"the recording '{path}' cannot be read: {e.Message}");
        }
        return Parse(bytes);
    }

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{Header.Frames} frames, {Header.Seconds:0.0} s of play from {Header.StartScene}, {Header.Checks} state checks");
}
