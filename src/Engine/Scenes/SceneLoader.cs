/*
 * Turns scene file text into a tree of objects with components whose fields are set. Read and
 * Parse give a JSON document, and BuildFromDocument takes it through separate passes: MakeObject
 * makes the whole tree and queues each component in the build context, Bind then sets the fields
 * through Convert, and last come the components' own Loaded and CheckFields. The tree comes first
 * so that a field may point at an object written further down the file. Builds share the _given
 * set, so two must not run at once on one loader. The scene is returned unstarted; SceneDirector
 * starts it.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using CityMissions.Engine.Audio;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Runtime;
using CityMissions.Engine.Storage;
using CityMissions.Engine.UI;

namespace CityMissions.Engine.Scenes;

/// <summary>
/// Builds a scene from its file. The whole file is read, every object and component made and every
/// value bound before anything starts; the first problem is one <see cref="SceneFileException"/>
/// naming the file, the object path and the field.
/// </summary>
public sealed class SceneLoader
{
    /// <summary>
    /// Skipping comments is what lets a file begin with the "//" header line that DraftScene.ToText
    /// writes.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly GameRuntime _runtime;
    /// <summary>
    /// Filled by MembersOf and kept as long as the loader, so a component class is reflected over
    /// once, however many scenes use it.
    /// </summary>
    private readonly Dictionary<Type, Dictionary<string, BindableMember>> _members = new();
    /// <summary>
    /// Scratch for Bind: the names of the fields the current component's JSON has set. It is
    /// cleared for each component instead of being made anew.
    /// </summary>
    private readonly HashSet<string> _given = new(StringComparer.Ordinal);

    internal SceneLoader(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Far above the largest scene (the city); a file past it is not a scene.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Scripts a scene must hold for the game to go on from it (by scene name): a file without one is
    /// refused at load instead of leaving the player in a scene that never moves on.
    /// </summary>
    public Dictionary<string, Type> RequiredScripts { get; } = new(StringComparer.Ordinal);

    public Scene Build(SceneSource source, int buildIndex) => Build(source, buildIndex, Read(source));

    /// <param name="read">The file as <see cref="Read"/> gave it; the build disposes of it.</param>
    internal Scene Build(SceneSource source, int buildIndex, JsonDocument read) =>
        BuildFromDocument(source.Name, Path.GetFileName(source.FilePath), read, buildIndex);

    /// <summary>Reads and parses a scene's file; touches nothing of the game, so a worker may do it ahead of the load.</summary>
    internal static JsonDocument Read(SceneSource source)
    {
        string file = Path.GetFileName(source.FilePath);
        // A failure here concerns the whole file, so the object path and field in the error are
        // left empty.
        if (!SafeFile.TryReadText(source.FilePath, MaxFileBytes, out var text, out var problem, followLinks: true))
            throw new SceneFileException(file, "", "", $"cannot be read: {problem}");
        return Parse(file, text);
    }

    private static JsonDocument Parse(string file, string text)
    {
        try
        {
            return JsonDocument.Parse(text, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new SceneFileException(file, "", "", $"not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
    }

    /// <summary>Builds a scene from file text (tests use this with inline scenes).</summary>
    public Scene BuildFromText(string sceneName, string file, string text, int buildIndex = -1) =>
        BuildFromDocument(sceneName, file, Parse(file, text), buildIndex);

    private Scene BuildFromDocument(string sceneName, string file, JsonDocument doc, int buildIndex)
    {
        // The build owns the document from here on and disposes of it on failure as well as on
        // success.
        using (doc)
        {
            var scene = new Scene(_runtime, sceneName, buildIndex);
            var ctx = new SceneBuildContext(file, scene);
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object.
            // Other keys at the top level, such as "$schema", are ignored.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw new SceneFileException(file, "", "objects", "the file must be an object with an 'objects' array");

            // The passes must stay apart and in this order. Bind resolves paths against the
            // finished tree, Loaded runs when the fields of all components are set, and
            // CheckFields runs after every Loaded, so it may test values that Loaded worked out. A
            // throw in any pass gives up the whole scene.
            foreach (var o in objects.EnumerateArray()) MakeObject(ctx, o, null);
            foreach (var p in ctx.Pending) Bind(ctx, p);
            foreach (var p in ctx.Pending) p.Component.Loaded();
            foreach (var p in ctx.Pending) p.Component.CheckFields(new FieldChecks(file, p.Object.Path));
            // A class derived from the required one will do, and a script that is disabled or on
            // an inactive object counts too, since only its presence is tested.
            if (RequiredScripts.TryGetValue(sceneName, out var required) && !ctx.Pending.Exists(p => required.IsInstanceOfType(p.Component)))
                throw ctx.Error("", "objects", $"no object holds the {required.Name} script, which the game needs to go on from this scene");
            return scene;
        }
    }

    /// <summary>
    /// Makes one object, attaches it, adds its components and then calls itself for its children. A
    /// null parent makes a root. Components are only created and queued here; their fields are left
    /// for Bind.
    /// </summary>
    private void MakeObject(SceneBuildContext ctx, JsonElement e, SceneObject? parent)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ctx.Error(parent?.Path ?? "", "objects", "each object must be a JSON object");
        string? path = Text(ctx, e, "path", parent);
        string? name = Text(ctx, e, "name", parent);
        if (path == null && name == null) throw ctx.Error(parent?.Path ?? "", "name", "an object needs a 'name' or a 'path'");
        // A path takes precedence over both "name" and the enclosing object. For
        // "/Canvas/Main/Title" the trimmed text is cut at index 11, giving the name "Title" and
        // the parent "/Canvas/Main". With a single step there is no cut, and the parent passed in
        // stays.
        if (path != null)
        {
            var trimmed = path.Trim('/');
            int cut = trimmed.LastIndexOf('/');
            name = cut < 0 ? trimmed : trimmed[(cut + 1)..];
            if (cut >= 0)
            {
                var parentPath = "/" + trimmed[..cut];
                // The search sees only what has been made so far, so a parent named by path must
                // come earlier in the file. Fields that name objects have no such limit.
                parent = ctx.Scene.Find(parentPath) ?? throw ctx.Error("/" + trimmed, "path", $"parent '{parentPath}' is not defined before it");
            }
        }
        var obj = new SceneObject(name!);
        string objPath = (parent?.Path ?? "") + "/" + name;
        // Attached before anything else is read, so that later entries can find it by path.
        if (parent != null) parent.AddChild(obj); else ctx.Scene.AddRoot(obj);

        foreach (var prop in e.EnumerateObject())
        {
            switch (prop.Name)
            {
                // These keys are handled before or after this loop. They are listed so that the
                // default case can refuse any other key, which turns a misspelt field into an
                // error instead of a silent loss.
                case "path": case "name": case "children": case "components": case "$comment": break;
                case "tag":
                    if (prop.Value.ValueKind != JsonValueKind.String) throw ctx.Error(objPath, "tag", $"expected a text, got {Show(prop.Value)}");
                    obj.Tag = prop.Value.GetString()!;
                    break;
                case "active":
                    if (prop.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw ctx.Error(objPath, "active", "must be true or false");
                    obj.SetActive(prop.Value.GetBoolean());
                    break;
                case "position": obj.LocalPosition = ReadVector3(ctx, objPath, "position", prop.Value); break;
                case "rotation":
                    // The file gives degrees about X, Y and Z, while the quaternion call wants
                    // radians in the order yaw (Y), pitch (X), roll (Z), hence the changed order
                    // below. A rotation of [0, 90, 0] becomes a yaw of about 1.571.
                    var r = ReadVector3(ctx, objPath, "rotation", prop.Value) * (MathF.PI / 180f);
                    obj.LocalRotation = Quaternion.CreateFromYawPitchRoll(r.Y, r.X, r.Z);
                    break;
                case "scale": obj.LocalScale = ReadVector3(ctx, objPath, "scale", prop.Value); break;
                default: throw ctx.Error(objPath, prop.Name, "unknown object field");
            }
        }

        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw ctx.Error(objPath, "components", "must be an array");
            foreach (var c in comps.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var te) || te.ValueKind != JsonValueKind.String)
                    throw ctx.Error(objPath, "type", "each component needs a 'type'");
                var typeName = te.GetString()!;
                var type = _runtime.Catalog.Find(typeName) ?? throw ctx.Error(objPath, "type", $"unknown component or script '{typeName}'");
                // Creation by type needs a public constructor without parameters on each component
                // class in the catalog.
                var comp = (Component)Activator.CreateInstance(type)!;
                if (c.TryGetProperty("enabled", out var en))
                {
                    if (en.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw ctx.Error(objPath, "enabled", "must be true or false");
                    // Set before the component joins the object, so it is already in its starting
                    // state when added.
                    comp.Enabled = en.ValueKind == JsonValueKind.True;
                }
                obj.AddComponent(comp);
                // The JSON is kept for Bind because a field may name an object that does not exist
                // yet.
                ctx.Pending.Add(new PendingComponent(obj, comp, c.Clone()));
            }
        }

        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw ctx.Error(objPath, "children", "must be an array");
            foreach (var ch in children.EnumerateArray()) MakeObject(ctx, ch, obj);
        }
    }

    // A name or path that is not a text is a file error, not a crash of the load.
    private static string? Text(SceneBuildContext ctx, JsonElement e, string key, SceneObject? parent)
    {
        // A missing key gives null and leaves the caller to decide, but a key that is present must
        // hold a non-empty text, so a JSON null is refused. Errors name the parent's path, as the
        // object has none yet.
        if (!e.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0)
            throw ctx.Error(parent?.Path ?? "", key, $"expected a non-empty text, got {Show(v)}");
        return v.GetString();
    }

    private Dictionary<string, BindableMember> MembersOf(Type t)
    {
        if (!_members.TryGetValue(t, out var m)) _members[t] = m = BindableMember.Of(t);
        return m;
    }

    /// <summary>
    /// Sets each field the JSON gives, then, for scripts, looks for references that were left out.
    /// Names must match the member exactly, case included, and a name the class lacks is an error.
    /// </summary>
    private void Bind(SceneBuildContext ctx, PendingComponent p)
    {
        var type = p.Component.GetType();
        var members = MembersOf(type);
        string objPath = p.Object.Path;
        var given = _given;
        given.Clear();
        foreach (var prop in p.Json.EnumerateObject())
        {
            // MakeObject has already used "type" and "enabled", and a comment sets nothing.
            if (prop.Name is "type" or "enabled" or "$comment") continue;
            if (!members.TryGetValue(prop.Name, out var member)) throw ctx.Error(objPath, prop.Name, $"{type.Name} has no field '{prop.Name}'");
            given.Add(prop.Name);
            object? value = Convert(ctx, objPath, prop.Name, member.Type, prop.Value);
            // Both bounds are included, and only arrays are measured. With a minimum of 2 and a
            // maximum of 4, five entries give "needs 2 to 4 entries, has 5".
            if (member.Length is { } len && value is Array arr && (arr.Length < len.Min || arr.Length > len.Max))
                throw ctx.Error(objPath, prop.Name, len.Max == int.MaxValue
                    ? $"needs at least {len.Min} entries, has {arr.Length}"
                    : len.Min == len.Max ? $"needs {len.Min} entries, has {arr.Length}" : $"needs {len.Min} to {len.Max} entries, has {arr.Length}");
            member.Set(p.Component, value);
        }
        // Only scripts are held to this; other components keep their defaults for whatever the
        // file omits.
        if (p.Component is Script)
        {
            // In the order the type declares them, so the first field missing is the one named.
            foreach (var m in members.Values)
            {
                // Properties are passed over, so a required reference has to be a public field.
                if (!m.IsField || m.Optional || given.Contains(m.Name)) continue;
                if (IsReference(m.Type)) throw ctx.Error(objPath, m.Name, $"{type.Name}.{m.Name} is not set");
            }
        }
    }

    /// <summary>
    /// The types whose absence from a script's JSON is an error. Arrays count whatever they hold,
    /// so a missing int[] is reported, while numbers, texts, enums, vectors and handlers keep the
    /// script's own default.
    /// </summary>
    private static bool IsReference(Type t) =>
        t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || t == typeof(AudioClip) || t == typeof(TextureAsset)
        || t == typeof(Material) || t.IsArray;

    /// <summary>
    /// Wraps ConvertCore so that what the JSON getters throw becomes a scene file error: 2.5 for an
    /// int field fails in GetInt32 and is reported as "expected an integer, got 2.5". An error that
    /// is already a SceneFileException passes unchanged and keeps its more exact field name, such
    /// as "stops[2]".
    /// </summary>
    private object? Convert(SceneBuildContext ctx, string objPath, string field, Type t, JsonElement v)
    {
        try
        {
            return ConvertCore(ctx, objPath, field, t, v);
        }
        catch (SceneFileException) { throw; }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
        {
            throw ctx.Error(objPath, field, $"expected {Describe(t)}, got {Show(v)}");
        }
    }

    /// <summary>
    /// Chooses the conversion by the member's declared type. A JSON null is refused for every type,
    /// so a field that should stay empty must be left out of the file.
    /// </summary>
    private object? ConvertCore(SceneBuildContext ctx, string objPath, string field, Type t, JsonElement v)
    {
        if (t == typeof(int)) return v.ValueKind == JsonValueKind.Number ? v.GetInt32() : throw Bad(ctx, objPath, field, t, v);
        if (t == typeof(float)) return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Bad(ctx, objPath, field, t, v);
        if (t == typeof(double)) return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw Bad(ctx, objPath, field, t, v);
        if (t == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Bad(ctx, objPath, field, t, v);
        if (t == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Bad(ctx, objPath, field, t, v);
        if (t.IsEnum)
        {
            // TryParse also accepts digits, so a text such as "7" would parse for an enum with
            // three values; IsDefined then refuses a value that the enum does not declare.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: false, out var ev) && Enum.IsDefined(t, ev!)) return ev;
            throw ctx.Error(objPath, field, $"expected one of {string.Join(", ", Enum.GetNames(t))}, got {Show(v)}");
        }
        if (t == typeof(Vector2)) { var a = Floats(ctx, objPath, field, v, 2); return new Vector2(a[0], a[1]); }
        if (t == typeof(Vector3)) return ReadVector3(ctx, objPath, field, v);
        if (t == typeof(Vector4)) { var a = Floats(ctx, objPath, field, v, 4); return new Vector4(a[0], a[1], a[2], a[3]); }
        if (t == typeof(ColorRgba))
        {
            if (v.ValueKind == JsonValueKind.String && ColorRgba.TryParse(v.GetString()!, out var c)) return c;
            throw ctx.Error(objPath, field, $"expected a colour \"#rrggbb\" or \"#rrggbbaa\", got {Show(v)}");
        }
        if (t == typeof(AudioClip))
            return _runtime.Assets.Clip(Name(ctx, objPath, field, t, v)) ?? throw ctx.Error(objPath, field, $"no audio clip named {Show(v)}");
        if (t == typeof(TextureAsset))
            return _runtime.Assets.Texture(Name(ctx, objPath, field, t, v)) ?? throw ctx.Error(objPath, field, $"no texture named {Show(v)}");
        if (t == typeof(Material))
            return _runtime.Assets.Material(Name(ctx, objPath, field, t, v)) ?? throw ctx.Error(objPath, field, $"no material named {Show(v)}");
        if (t == typeof(SceneObject)) return Resolve(ctx, objPath, field, v);
        if (typeof(Component).IsAssignableFrom(t))
        {
            var target = Resolve(ctx, objPath, field, v);
            // The file names the object, and the component is found by the field's type. The
            // target is already attached, but its own fields may not be bound yet.
            return target.GetComponent(t) ?? throw ctx.Error(objPath, field, $"'{target.Path}' has no {t.Name}");
        }
        if (t == typeof(HandlerBinding)) return Handler(ctx, objPath, field, v);
        if (t.IsArray)
        {
            if (v.ValueKind != JsonValueKind.Array) throw Bad(ctx, objPath, field, t, v);
            var et = t.GetElementType()!;
            var arr = Array.CreateInstance(et, v.GetArrayLength());
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                // Each entry goes back through Convert with its index in the field name, so an
                // error points at the entry, and arrays of arrays work too. An empty JSON array
                // gives an array of length zero, which only a length rule in Bind can refuse.
                arr.SetValue(Convert(ctx, objPath, $"{field}[{i}]", et, item), i);
                i++;
            }
            return arr;
        }
        throw ctx.Error(objPath, field, $"fields of type {t.Name} cannot be set from a scene file");
    }

    private static SceneFileException Bad(SceneBuildContext ctx, string objPath, string field, Type t, JsonElement v) =>
        ctx.Error(objPath, field, $"expected {Describe(t)}, got {Show(v)}");

    /// <summary>
    /// Words a type for error messages, calling itself for array entries, so float[] reads "an
    /// array of a number".
    /// </summary>
    private static string Describe(Type t) =>
        t == typeof(int) ? "an integer" : t == typeof(float) || t == typeof(double) ? "a number" : t == typeof(bool) ? "true or false"
        : t == typeof(string) ? "a text" : t.IsArray ? $"an array of {Describe(t.GetElementType()!)}" : t == typeof(SceneObject) ? "an object path"
        : typeof(Component).IsAssignableFrom(t) ? $"the path of an object with a {t.Name}" : t.Name;

    private static string Show(JsonElement v)
    {
        var raw = v.GetRawText();
        // Long values are cut so that an error stays readable: 57 characters and three dots make
        // 60, the longest text shown whole.
        return raw.Length > 60 ? raw[..57] + "..." : raw;
    }

    private static string Name(SceneBuildContext ctx, string objPath, string field, Type t, JsonElement v) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw ctx.Error(objPath, field, $"expected the name of a {t.Name}, got {Show(v)}");

    /// <summary>
    /// Paths start at the roots of the scene being built, with or without the leading slash.
    /// Objects kept from earlier scenes are not among those roots, so a file cannot refer to them.
    /// </summary>
    private static SceneObject Resolve(SceneBuildContext ctx, string objPath, string field, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String) throw ctx.Error(objPath, field, $"expected an object path, got {Show(v)}");
        var path = v.GetString()!;
        return ctx.Scene.Find(path) ?? throw ctx.Error(objPath, field, $"no object at '{path}'");
    }

    private static float[] Floats(SceneBuildContext ctx, string objPath, string field, JsonElement v, int n)
    {
        // The length is checked before the copy, so the loop below fills the array exactly and the
        // callers may index it without checks.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n)
            throw ctx.Error(objPath, field, $"expected an array of {n} numbers, got {Show(v)}");
        var a = new float[n];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw ctx.Error(objPath, field, $"expected an array of {n} numbers, got {Show(v)}");
            a[i++] = x.GetSingle();
        }
        return a;
    }

    private static Vector3 ReadVector3(SceneBuildContext ctx, string objPath, string field, JsonElement v)
    {
        var a = Floats(ctx, objPath, field, v, 3);
        return new Vector3(a[0], a[1], a[2]);
    }

    /// <summary>{ "target": "/Path", "method": "Class.Method", "arg": 3 } or a plain "Class.Method" on the same object.</summary>
    private static HandlerBinding Handler(SceneBuildContext ctx, string objPath, string field, JsonElement v)
    {
        // The value must be an object with a "method" text. The handler is fully resolved here, so
        // a wrong class, method or argument stops the load and not the later call.
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("method", out var me) || me.ValueKind != JsonValueKind.String)
            throw ctx.Error(objPath, field, "a handler needs { \"target\": path, \"method\": \"Class.Method\" }");
        // Without a "target" the handler is looked for on the object that holds the field.
        var target = v.TryGetProperty("target", out var te) ? Resolve(ctx, objPath, field, te) : ctx.Scene.Find(objPath)!;
        var named = me.GetString()!;
        int dot = named.IndexOf('.');
        // This covers both a missing dot (-1) and a leading one (0). "Door.Open" splits into the
        // class "Door" and the method "Open".
        if (dot <= 0) throw ctx.Error(objPath, field, $"handler '{named}' must be written Class.Method");
        var className = named[..dot];
        var methodName = named[(dot + 1)..];
        Script? script = null;
        // The class name must be the script's own, not that of a base class; of several scripts of
        // one class the first is taken.
        foreach (var c in target.Components)
            if (c is Script s && s.GetType().Name == className) { script = s; break; }
        if (script == null) throw ctx.Error(objPath, field, $"'{target.Path}' has no script {className}");

        object? arg = null;
        if (v.TryGetProperty("arg", out var ae))
        {
            // A number that is not a 32-bit integer, such as 2.5, falls through to the error, as
            // do true, false and null.
            arg = ae.ValueKind switch
            {
                JsonValueKind.Number when ae.TryGetInt32(out var iv) => iv,
                JsonValueKind.String => ae.GetString(),
                _ => throw ctx.Error(objPath, field, $"a handler argument must be an integer or a text, got {Show(ae)}"),
            };
        }
        // The argument's type selects the overload: Open(int) for 3, Open(string) for "3", and
        // Open() when no argument is given.
        var argType = arg switch { int => typeof(int), string => typeof(string), _ => null };
        var method = script.GetType().GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, argType == null ? Type.EmptyTypes : new[] { argType });
        // The delegates made below return nothing, so a method with a result cannot be bound.
        if (method == null || method.ReturnType != typeof(void))
            throw ctx.Error(objPath, field, argType == null
                ? $"{className} has no public handler {methodName}()"
                : $"{className} has no public handler {methodName}({(argType == typeof(int) ? "int" : "string")})");

        Action invoke = arg switch
        {
            int i => BindInt(script, method, i),
            string s => BindString(script, method, s),
            _ => (Action)Delegate.CreateDelegate(typeof(Action), script, method),
        };
        return new HandlerBinding(script, methodName, arg, invoke);
    }

    private static Action BindInt(Script s, MethodInfo m, int arg)
    {
        // The delegate is made once at load, so firing the handler costs a plain call instead of
        // reflection, and the argument is fixed from then on.
        var d = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), s, m);
        return () => d(arg);
    }

    private static Action BindString(Script s, MethodInfo m, string arg)
    {
        var d = (Action<string>)Delegate.CreateDelegate(typeof(Action<string>), s, m);
        return () => d(arg);
    }
}
