using System.Buffers;
using System.Text.Json;

namespace CityMissions.Engine.Storage;

/// <summary>Writes the save file's text into a buffer kept from one save to the next, so a save makes no garbage.</summary>
internal sealed class SaveEncoder
{
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _writer;

    public SaveEncoder() => _writer = PreferenceFileFormat.NewWriter(_buffer);

    /// <summary>The text, valid until the next call.</summary>
    public ReadOnlySpan<byte> Encode(Dictionary<string, int> ints, Dictionary<string, string> texts)
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        PreferenceFileFormat.Write(_writer, ints, texts);
        _writer.Flush();
        return _buffer.WrittenSpan;
    }
}
