/*
 * Breaks a scene file one slip at a time, using reflection on the component types to learn which
 * slips each written field can suffer. Mutate parses the text once and Walk collects the
 * components, their fields and the objects; Fits then keeps the fields a kind applies to and
 * Spread thins them out. Apply chooses the edit for a field, and Make carries it out on a deep
 * clone and serialises it. The parsed root is shared by all the copies of a call and must stay
 * unchanged, or slips would pile up from copy to copy.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using System.Text.Json;

namespace CityMissions.Robustness.Tests;

/// <summary>
/// Finds, in a real scene file, every place a designer's slip can land (a reference, a number, a
/// handler, an array with a minimum length, a colour, a component type) and makes broken copies of
/// the file, one slip each, so the tests follow the content as it grows.
/// </summary>
public sealed class SceneMutator
{
    public const string ReferenceRemoved = "reference removed";
    public const string DanglingReference = "reference to nothing";
    public const string WrongType = "wrong type";
    public const string WrongComponent = "reference to the wrong kind of object";
    public const string UnknownHandler = "unknown handler";
    public const string ShortArray = "short array";
    public const string UnknownScript = "unknown script";
    public const string UnknownField = "unknown field";
    public const string BadColour = "bad colour";

    /// <summary>
    /// UnknownScript and UnknownField are handled inside Mutate; the other kinds need an arm in
    /// Fits and a case in Apply. A kind known to neither yields an empty list, not an error.
    /// </summary>
    public static readonly string[] Kinds =
        { ReferenceRemoved, DanglingReference, WrongType, WrongComponent, UnknownHandler, ShortArray, UnknownScript, UnknownField, BadColour };

    /// <summary>
    /// Comments are dropped while parsing, so the broken copies do not contain them.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonNodeOptions NodeOptions = new();

    private readonly ComponentCatalog _catalog;

    public SceneMutator(ComponentCatalog catalog) => _catalog = catalog;

    /// <summary>
    /// Chain holds array indexes from the root "objects" down through "children": [2, 0] is the
    /// first child of the third root object. Indexes are kept instead of nodes because the edit
    /// lands in a clone, where the original nodes are not present. Component is the index in the
    /// "components" array.
    /// </summary>
    private sealed record Site(int[] Chain, int Component, string ObjectPath, Type Type, string Property, MemberInfo Member);

    /// <summary>
    /// Components lists just the types the catalog found, so an unrecognised type counts as absent
    /// when WrongComponent looks for a target.
    /// </summary>
    private sealed record ObjectInfo(string Path, List<Type> Components);

    /// <summary>Broken copies of one kind; at most <paramref name="perKind"/>, spread over the file.</summary>
    public List<SceneMutation> Mutate(string file, string text, string kind, int perKind)
    {
        var root = JsonNode.Parse(text, NodeOptions, Options)!;
        var sites = new List<Site>();
        var objects = new List<ObjectInfo>();
        var componentSites = new List<(int[] Chain, int Component, string Path)>();
        Walk(root["objects"]!.AsArray(), new List<int>(), "", sites, objects, componentSites);

        var made = new List<SceneMutation>();
        // These two kinds damage the component itself and not a field it already has, so they draw
        // on componentSites and bypass Fits and Apply.
        if (kind == UnknownScript)
        {
            foreach (var (chain, ci, path) in Spread(componentSites, perKind))
                made.Add(Make(kind, file, root, chain, ci, path, "type", "type NoSuchScript", c => c["type"] = "NoSuchScript"));
            return made;
        }
        if (kind == UnknownField)
        {
            foreach (var (chain, ci, path) in Spread(componentSites, perKind))
                made.Add(Make(kind, file, root, chain, ci, path, "NoSuchField", "added NoSuchField", c => c["NoSuchField"] = 1));
            return made;
        }

        var candidates = sites.Where(s => Fits(kind, s, objects)).ToList();
        foreach (var s in Spread(candidates, perKind))
        {
            var m = Apply(kind, file, root, s, objects);
            if (m != null) made.Add(m);
        }
        return made;
    }

    private static IEnumerable<T> Spread<T>(List<T> all, int n)
    {
        if (all.Count <= n) { foreach (var x in all) yield return x; yield break; }
        // Even steps from the start: 10 items with n = 3 give indexes 0, 3 and 6. Since Count is
        // above n here, no index repeats; the long keeps the product from overflowing.
        for (int i = 0; i < n; i++) yield return all[(int)((long)i * all.Count / n)];
    }

    private void Walk(JsonArray array, List<int> chain, string parentPath, List<Site> sites, List<ObjectInfo> objects,
        List<(int[], int, string)> componentSites)
    {
        for (int i = 0; i < array.Count; i++)
        {
            // A skipped entry still uses up its index, so chains match the raw array that Make
            // walks.
            if (array[i] is not JsonObject o) continue;
            chain.Add(i);
            // An explicit "path" replaces the parent's path altogether: "A/B/" becomes "/A/B"
            // whatever the nesting.
            string path = o["path"] is JsonValue pv ? "/" + pv.GetValue<string>().Trim('/') : parentPath + "/" + o["name"]?.GetValue<string>();
            var types = new List<Type>();
            if (o["components"] is JsonArray comps)
            {
                for (int c = 0; c < comps.Count; c++)
                {
                    if (comps[c] is not JsonObject co || co["type"] is not JsonValue tv) continue;
                    var type = _catalog.Find(tv.GetValue<string>());
                    if (type == null) continue;
                    types.Add(type);
                    // The chain is one list that grows and shrinks during the walk, so each site
                    // needs its own snapshot.
                    componentSites.Add((chain.ToArray(), c, path));
                    foreach (var prop in co)
                    {
                        if (prop.Key is "type" or "enabled" or "$comment") continue;
                        var member = MemberOf(type, prop.Key);
                        // Keys that match no public instance member are passed over, as there is
                        // no type to judge them by.
                        if (member != null) sites.Add(new Site(chain.ToArray(), c, path, type, prop.Key, member));
                    }
                }
            }
            // Added before the children are walked, so the list is in document order, parents
            // first.
            objects.Add(new ObjectInfo(path, types));
            if (o["children"] is JsonArray ch) Walk(ch, chain, path, sites, objects, componentSites);
            chain.RemoveAt(chain.Count - 1);
        }
    }

    private static MemberInfo? MemberOf(Type t, string name) =>
        (MemberInfo?)t.GetField(name, BindingFlags.Public | BindingFlags.Instance) ?? t.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);

    /// <summary>
    /// The cast relies on MemberOf returning nothing but fields and properties.
    /// </summary>
    private static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    private static bool IsAsset(Type t) => t == typeof(AudioClip) || t == typeof(TextureAsset) || t == typeof(Material);
    private static bool IsPathRef(Type t) => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);
    private static bool IsScalar(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(bool) || t == typeof(string) || t.IsEnum;

    private static bool Fits(string kind, Site s, List<ObjectInfo> objects)
    {
        var t = TypeOf(s.Member);
        // Arrays of references are judged by their entry type, so a SceneObject[] can dangle just
        // like a single SceneObject.
        var element = t.IsArray ? t.GetElementType()! : t;
        // Two arms guard what Apply does later: WrongComponent needs at least one object lacking
        // the component, or First would throw, and ShortArray needs a minimum above zero, or there
        // would be no shorter length to cut to.
        return kind switch
        {
            // Only a script's reference fields are required; an engine widget's are optional settings.
            ReferenceRemoved => typeof(Script).IsAssignableFrom(s.Type) && s.Member is FieldInfo && (IsPathRef(element) || IsAsset(element) || t.IsArray)
                                && s.Member.GetCustomAttribute<OptionalFieldAttribute>() == null,
            DanglingReference => IsPathRef(element) || IsAsset(element) || t == typeof(HandlerBinding),
            WrongType => IsScalar(t) || IsPathRef(t) || IsAsset(t) || t == typeof(Vector3) || t.IsArray,
            WrongComponent => typeof(Component).IsAssignableFrom(element) && objects.Any(o => !o.Components.Any(element.IsAssignableFrom)),
            UnknownHandler => t == typeof(HandlerBinding),
            ShortArray => t.IsArray && s.Member.GetCustomAttribute<ArrayLengthAttribute>() is { Min: > 0 },
            BadColour => t == typeof(ColorRgba),
            _ => false,
        };
    }

    private SceneMutation? Apply(string kind, string file, JsonNode root, Site s, List<ObjectInfo> objects)
    {
        var t = TypeOf(s.Member);
        var element = t.IsArray ? t.GetElementType()! : t;
        string p = s.Property;
        switch (kind)
        {
            case ReferenceRemoved:
                return Make(kind, file, root, s.Chain, s.Component, s.ObjectPath, p, $"removed {p}", c => c.Remove(p));
            case DanglingReference:
                if (t == typeof(HandlerBinding))
                    return Make(kind, file, root, s.Chain, s.Component, s.ObjectPath, p, $"{p} aimed at a missing object", c => c[p]!["target"] = "/No/Such/Object");
                string missing = IsAsset(element) ? "no-such-asset" : "/No/Such/Object";
                // In an array the last entry is replaced, leaving the earlier ones as they were;
                // an empty array gets one bad entry.
                return Make(kind, file, root, s.Chain, s.Component, s.ObjectPath, p, $"{p} names {missing}",
                    c => { if (t.IsArray) { if (c[p] is JsonArray a && a.Count > 0) a[a.Count - 1] = missing; else c[p] = new JsonArray(missing); } else c[p] = missing; });
            case WrongType:
                // Each value has a JSON shape the member cannot hold: a number for text and
                // references, two entries for a Vector3, true for an array, and a word for
                // numbers, booleans and enums.
                JsonNode bad = t == typeof(string) || IsPathRef(t) || IsAsset(t) ? JsonValue.Create(42) : t == typeof(Vector3) ? new JsonArray(1, 2) : t.IsArray ? JsonValue.Create(true) : JsonValue.Create("oops");
                // A JsonNode can have only one parent, so a clone is attached and bad itself stays
                // free.
                return Make(kind, file, root, s.Chain, s.Component, s.ObjectPath, p, $"{p} set to {bad.ToJsonString()}", c => c[p] = bad.DeepClone());
            case WrongComponent:
                // Takes the first such object in document order. Fits has made sure there is one.
                var other = objects.First(o => !o.Components.Any(element.IsAssignableFrom)).Path;
                return Make(kind, file, root, s.Chain, s.Component, s.ObjectPath, p, $"{p} aimed at {other}, which has no {element.Name}",
                    c => { if (t.IsArray) { if (c[p] is JsonArray a && a.Count > 0) a[0] = other; else c[p] = new JsonArray(other); } else c[p] = other; });
            case UnknownHandler:
                return Make(kind, file, root, s.Chain, s.Component, s.ObjectPath, p, $"{p} calls a method that does not exist",
                    c =>
                    {
                        var method = c[p]!["method"]!.GetValue<string>();
                        // Keeps everything up to the first dot: "Door.Open" becomes
                        // "Door.NoSuchHandler". Without a dot IndexOf gives -1, the kept part is
                        // empty and the whole name is replaced.
                        c[p]!["method"] = method[..(method.IndexOf('.') + 1)] + "NoSuchHandler";
                    });
            case ShortArray:
                int min = s.Member.GetCustomAttribute<ArrayLengthAttribute>()!.Min;
                // Trims from the end to one below the minimum: with Min 3, five entries become
                // two; with Min 1 the array ends up empty.
                return Make(kind, file, root, s.Chain, s.Component, s.ObjectPath, p, $"{p} cut to {min - 1} entries",
                    c => { var a = c[p]!.AsArray(); while (a.Count > min - 1) a.RemoveAt(a.Count - 1); });
            case BadColour:
                return Make(kind, file, root, s.Chain, s.Component, s.ObjectPath, p, $"{p} set to \"#12345\"", c => c[p] = "#12345");
        }
        return null;
    }

    private static SceneMutation Make(string kind, string file, JsonNode root, int[] chain, int component, string objectPath, string field,
        string description, Action<JsonObject> change)
    {
        // The change runs on this clone, which keeps root intact for the next mutation.
        var copy = root.DeepClone();
        JsonNode node = copy["objects"]!.AsArray()[chain[0]]!;
        // Starts at 1 because chain[0] has already picked the root object; each further index goes
        // one "children" level down.
        for (int i = 1; i < chain.Length; i++) node = node["children"]!.AsArray()[chain[i]]!;
        change(node["components"]!.AsArray()[component]!.AsObject());
        return new SceneMutation(kind, file, objectPath, field, $"{objectPath}: {description}", copy.ToJsonString());
    }
}
