using System.Globalization;
using System.Reflection;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Runtime;

namespace CityMissions.Engine.Automation;

/// <summary>The public, settable static fields of the game's and kits' classes: their cross-scene selections.</summary>
public static class GameStaticFields
{
    /// <summary>Keyed "Class.Field", in a stable order; the first class of a name wins.</summary>
    public static IReadOnlyList<(string Key, FieldInfo Field)> Of(GameRuntime rt)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var engine = typeof(Component).Assembly;
        var assemblies = new HashSet<Assembly>();
        foreach (var t in rt.Catalog.All) if (t.Assembly != engine) assemblies.Add(t.Assembly);
        var list = new List<(string, FieldInfo)>();
        foreach (var asm in assemblies.OrderBy(a => a.GetName().Name, StringComparer.Ordinal))
            foreach (var t in asm.GetTypes().OrderBy(t => t.Name, StringComparer.Ordinal))
                foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || f.IsInitOnly || t.IsNested) continue;
                    var key = t.Name + "." + f.Name;
                    if (seen.Add(key)) list.Add((key, f));
                }
        return list;
    }

    /// <summary>Whether a field holds a plain value (number, flag, text, enum) that can be written down and put back.</summary>
    public static bool IsPlain(FieldInfo f) => f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string);

    public static string? Write(FieldInfo f) => f.GetValue(null) switch
    {
        null => null,
        IFormattable v => v.ToString(null, CultureInfo.InvariantCulture),
        var v => v.ToString(),
    };

    public static object? Read(FieldInfo f, string? text)
    {
        var type = f.FieldType;
        if (text == null) return null;
        if (type == typeof(string)) return text;
        if (type.IsEnum) return Enum.Parse(type, text);
        return Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
    }
}
