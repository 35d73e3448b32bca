/*
 * Builds a JSON snapshot of the running game in memory and prints it in one piece. Write emits the
 * scene, clock, object trees, statics and prefs in a fixed order, handing each tree to the
 * recursive Node, which has Describe turn every component into one string. Static fields go
 * through Show, so they appear as strings whatever their type. Component and static values are
 * formatted with the invariant culture, which keeps decimal points the same on every machine.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using CityMissions.Engine.Audio;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Runtime;
using CityMissions.Engine.UI;

namespace CityMissions.Engine.Automation;

/// <summary>The "dump" command's JSON: the open scene's tree, the survivors, the static selections and the store.</summary>
public static class ScenarioDump
{
    public static void Write(ScenarioContext ctx, TextWriter output)
    {
        var rt = ctx.Runtime;
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read below, because disposal flushes
        // its last bytes. Relaxed escaping leaves quotes as \" and non-ASCII text readable.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("scene", rt.CurrentScene?.Name);
            w.WriteNumber("frame", ctx.Host.Frames);
            w.WriteNumber("gameTime", Math.Round(rt.Clock.GameTime, 4));
            w.WriteNumber("timeScale", rt.Clock.TimeScale);
            w.WriteStartArray("objects");
            // With no scene open the array is still written, empty, and the scene name above is
            // JSON null.
            if (rt.CurrentScene != null) foreach (var r in rt.CurrentScene.Roots) Node(w, r);
            w.WriteEndArray();
            w.WriteStartArray("survivors");
            foreach (var s in rt.Scenes.Survivors) Node(w, s);
            w.WriteEndArray();
            w.WriteStartObject("statics");
            Statics(w, rt);
            w.WriteEndObject();
            w.WriteStartObject("prefs");
            // Only int prefs become JSON numbers; a float is written as text and a null as JSON
            // null.
            foreach (var kv in rt.Prefs.Snapshot())
                if (kv.Value is int i) w.WriteNumber(kv.Key, i); else w.WriteString(kv.Key, kv.Value?.ToString());
            w.WriteEndObject();
            w.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        output.Flush();
    }

    private static void Node(Utf8JsonWriter w, SceneObject o)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        // The tag, components and children keys are left out when there is nothing to tell, so a
        // reader of the dump must expect them to be missing.
        if (o.Tag != "Untagged") w.WriteString("tag", o.Tag);
        w.WriteBoolean("active", o.ActiveSelf);
        w.WriteBoolean("live", o.ActiveInScene);
        if (o.Components.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var c in o.Components) w.WriteStringValue(Describe(c));
            w.WriteEndArray();
        }
        if (o.ChildCount > 0)
        {
            w.WriteStartArray("children");
            foreach (var ch in o.Children) Node(w, ch);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// The name is that of the runtime type, and the first matching case adds the details. A
    /// disabled Slider at 0.12345 gives "Slider (disabled) 0.123".
    /// </summary>
    private static string Describe(Component c)
    {
        var name = c.GetType().Name + (c.Enabled ? "" : " (disabled)");
        return c switch
        {
            Label l => $"{name} \"{l.Text}\"",
            TextField t => $"{name} \"{t.Text}\"",
            Button b => $"{name} -> {b.OnClick?.ToString() ?? "nothing"}{(b.Interactable ? "" : " (not interactable)")}",
            Slider s => $"{name} {s.Value.ToString("0.###", CultureInfo.InvariantCulture)}",
            AudioSource a => $"{name} {a.Clip?.Name ?? "no clip"} volume {a.Volume.ToString("0.000", CultureInfo.InvariantCulture)}{(a.Playing ? " playing" : "")}",
            _ => name,
        };
    }

    private static void Statics(Utf8JsonWriter w, GameRuntime rt)
    {
        // GetValue takes null because static fields need no instance.
        foreach (var (key, f) in GameStaticFields.Of(rt)) w.WriteString(key, Show(f.GetValue(null)));
    }

    /// <summary>A value as a scenario would write it.</summary>
    public static string Show(object? v) => v switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        Component c => c.Object != null ? $"{c.GetType().Name} at {c.Object.Path}" : c.GetType().Name,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
