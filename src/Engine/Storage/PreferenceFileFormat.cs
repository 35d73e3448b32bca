/*
 * Turns two dictionaries, integers and texts by key, into the bytes of a JSON save file and back.
 * Writing sorts each text into one of two sections according to whether its surrogates pair up.
 * Reading checks the format number and the shape of the sections first, then fills the
 * dictionaries in a fixed order, ints, texts, rawTexts, where a later section wins over an earlier
 * one. Bad content is reported through a false result and a phrase, not an exception.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text;

namespace CityMissions.Engine.Storage;

/// <summary>
/// The save file's text: { "format": 1, "ints": {..}, "texts": {..}, "rawTexts": {..} }.
/// JSON cannot carry a lone surrogate, so a text that is not well-formed UTF-16 is kept in "rawTexts"
/// as base64 of its UTF-16 code units and comes back exactly as it was written.
/// </summary>
public static class PreferenceFileFormat
{
    /// <summary>
    /// TryDecode refuses any other number, so changing this makes existing files unreadable unless
    /// decoding learns both. The refusal message there spells out the 1 and has to change with it.
    /// </summary>
    public const int Version = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is read by this game only; keep names readable instead of escaping every non-ASCII letter.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Encode(Dictionary<string, int> ints, Dictionary<string, string> texts) =>
        new SaveEncoder().Encode(ints, texts).ToArray();

    internal static Utf8JsonWriter NewWriter(System.Buffers.IBufferWriter<byte> into) => new(into, WriterOptions);

    /// <summary>
    /// Does not flush: the caller must flush or dispose the writer before using the buffer, or the
    /// end of the JSON may be missing.
    /// </summary>
    internal static void Write(Utf8JsonWriter w, Dictionary<string, int> ints, Dictionary<string, string> texts)
    {
        w.WriteStartObject();
        w.WriteNumber("format", Version);
        w.WriteStartObject("ints");
        foreach (var kv in ints) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteStartObject("texts");
        foreach (var kv in texts) if (IsWellFormed(kv.Value)) w.WriteString(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteStartObject("rawTexts");
        // Exact opposite of the test used for "texts", so a text lands in one section and none is
        // lost or written twice.
        foreach (var kv in texts) if (!IsWellFormed(kv.Value)) w.WriteString(kv.Key, ToRaw(kv.Value));
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>Reads a save file; on failure says why in one short phrase.</summary>
    public static bool TryDecode(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, string> texts, out string problem)
    {
        // Old contents go first, even if decoding then fails; the dictionaries count only when
        // this returns true.
        ints.Clear();
        texts.Clear();
        if (bytes.Length == 0) { problem = "the file is empty"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a save file (no top-level object)"; return false; }
            // The kind is tested before TryGetInt32, which throws on a value that is not a number.
            // A "format" of "1" in quotes is refused.
            if (!root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out var v) || v != Version)
            {
                problem = "not a save file of this game (no \"format\": 1)";
                return false;
            }
            // All three sections are checked before any entry is stored.
            if (!Section(root, "ints", out var intSection, out problem)) return false;
            if (!Section(root, "texts", out var textSection, out problem)) return false;
            if (!Section(root, "rawTexts", out var rawSection, out problem)) return false;
            if (intSection is { } iSec)
                foreach (var p in iSec.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var n)) { problem = $"\"ints\".\"{p.Name}\" is not a 32-bit integer"; return false; }
                    ints[p.Name] = n;
                }
            if (textSection is { } tSec)
                foreach (var p in tSec.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) { problem = $"\"texts\".\"{p.Name}\" is not a text"; return false; }
                    texts[p.Name] = p.Value.GetString()!;
                    // A key holds either an integer or a text: if "a" is in both "ints" and
                    // "texts", only the text stays.
                    ints.Remove(p.Name);
                }
            if (rawSection is { } rSec)
                foreach (var p in rSec.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String || !TryFromRaw(p.Value.GetString()!, out var s)) { problem = $"\"rawTexts\".\"{p.Name}\" is not base64 text"; return false; }
                    texts[p.Name] = s;
                    ints.Remove(p.Name);
                }
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or DecoderFallbackException or ArgumentException)
        {
            // Reading a string can still throw after the parse succeeded, when some entries are
            // already stored.
            ints.Clear();
            texts.Clear();
            problem = "not valid JSON: " + FirstLine(e.Message);
            return false;
        }
    }

    /// <summary>
    /// A missing section is no error: it returns true with a null section, so a file holding only
    /// the format number decodes to no entries.
    /// </summary>
    private static bool Section(JsonElement root, string name, out JsonElement? section, out string problem)
    {
        section = null;
        problem = "";
        if (!root.TryGetProperty(name, out var e)) return true;
        if (e.ValueKind != JsonValueKind.Object) { problem = $"\"{name}\" is not an object"; return false; }
        section = e;
        return true;
    }

    /// <summary>True when every surrogate in the text is part of a pair.</summary>
    public static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                // Steps over the low half just checked; otherwise the next turn would take it for
                // a lone one.
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>
    /// Low byte first, whatever the machine: the single unit 0xD800 becomes bytes 00 D8, stored as
    /// "ANg=". TryFromRaw must keep the same order.
    /// </summary>
    private static string ToRaw(string s)
    {
        var bytes = new byte[s.Length * 2];
        for (int i = 0; i < s.Length; i++)
        {
            bytes[2 * i] = (byte)s[i];
            bytes[2 * i + 1] = (byte)(s[i] >> 8);
        }
        return Convert.ToBase64String(bytes);
    }

    private static bool TryFromRaw(string raw, out string s)
    {
        s = "";
        byte[] bytes;
        try { bytes = Convert.FromBase64String(raw); }
        catch (FormatException) { return false; }
        // Each code unit takes two bytes, so an odd count cannot have come from ToRaw.
        if (bytes.Length % 2 != 0) return false;
        var chars = new char[bytes.Length / 2];
        for (int i = 0; i < chars.Length; i++) chars[i] = (char)(bytes[2 * i] | (bytes[2 * i + 1] << 8));
        s = new string(chars);
        return true;
    }

    /// <summary>
    /// Keeps the reported problem to a single line when an exception message spans several.
    /// </summary>
    private static string FirstLine(string s)
    {
        int cut = s.IndexOfAny(['\r', '\n']);
        return cut < 0 ? s : s[..cut];
    }
}
