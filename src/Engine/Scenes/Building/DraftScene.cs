/*
 * Collects objects described in code and writes them as the text of one scene file. ToText drives
 * the work: it opens the "objects" array and hands each root to WriteObject, which writes the
 * object's own fields, passes its components to WritePart and calls itself for its children, so
 * the nesting in the file is the nesting of the drafts. Field values and position triples both end
 * in WriteValue, which chooses the JSON form from the value's runtime type. Nothing is checked
 * against the loader's rules here, so an unknown component or field name comes to light only when
 * the file is loaded.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text;

namespace CityMissions.Engine.Scenes.Building;

/// <summary>
/// A whole scene written in code, turned into the text of a scene file the loader reads. The text
/// starts with a comment naming what wrote it, so nobody edits the file by hand.
/// </summary>
public sealed class DraftScene
{
    /// <summary>
    /// The newline is fixed, so the same drafts give the same text on each platform.
    /// </summary>
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        IndentSize = 1,
        NewLine = "\n",
        // Quotes in captions stay readable as \" rather than \u0022.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly List<DraftObject> _objects = new();

    public DraftScene(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<DraftObject> Objects => _objects;

    public DraftScene Add(params DraftObject[] objects) { _objects.AddRange(objects); return this; }

    public DraftScene Add(IEnumerable<DraftObject> objects) { _objects.AddRange(objects); return this; }

    /// <summary>The file text: the header comment line, then the JSON, ending in a newline.</summary>
    public string ToText(string header)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing of it flushes its buffer; reading the
        // stream earlier would lose the end of the JSON.
        using (var w = new Utf8JsonWriter(stream, Options))
        {
            w.WriteStartObject();
            w.WriteString("$schema", "scene.schema.json");
            w.WriteStartArray("objects");
            foreach (var o in _objects) WriteObject(w, o);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // The header must be a single line, since only that line is covered by the comment mark
        // the loader's parser skips.
        return "// " + header + "\n" + Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static void WriteObject(Utf8JsonWriter w, DraftObject o)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        if (o.Tag != null) w.WriteString("tag", o.Tag);
        // Null means the flag was not set and writes nothing, whereas an explicit true or false is
        // written.
        if (o.Active is { } active) w.WriteBoolean("active", active);
        WriteTriple(w, "position", o.Position);
        WriteTriple(w, "rotation", o.Rotation);
        WriteTriple(w, "scale", o.Scale);
        if (o.Parts.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var p in o.Parts) WritePart(w, p);
            w.WriteEndArray();
        }
        if (o.Children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var c in o.Children) WriteObject(w, c);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static void WriteTriple(Utf8JsonWriter w, string key, double[]? xyz)
    {
        if (xyz == null) return;
        w.WritePropertyName(key);
        WriteValue(w, xyz);
    }

    private static void WritePart(Utf8JsonWriter w, DraftPart p)
    {
        w.WriteStartObject();
        w.WriteString("type", p.Type);
        if (p.Enabled is { } enabled) w.WriteBoolean("enabled", enabled);
        foreach (var (field, value) in p.Fields)
        {
            w.WritePropertyName(field);
            WriteValue(w, value);
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object value)
    {
        // The order of cases matters: a string is also an enumerable of characters, so it must be
        // matched before the array case. Arrays and handler arguments come back through here item
        // by item, and a type with no case, such as long, is refused.
        switch (value)
        {
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case double d: w.WriteNumberValue(d); break;
            case DraftHandler h:
                w.WriteStartObject();
                w.WriteString("target", h.Target);
                w.WriteString("method", h.Method);
                if (h.Arg != null)
                {
                    w.WritePropertyName("arg");
                    WriteValue(w, h.Arg);
                }
                w.WriteEndObject();
                break;
            case System.Collections.IEnumerable items:
                w.WriteStartArray();
                foreach (var item in items) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default: throw new ArgumentException($"a scene field cannot hold a {value.GetType().Name}", nameof(value));
        }
    }
}
