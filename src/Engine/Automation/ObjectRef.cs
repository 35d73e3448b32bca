using System.Collections;
using System.Reflection;
using System.Text.RegularExpressions;
using CityMissions.Engine.Objects;

namespace CityMissions.Engine.Automation;

/// <summary>
/// A scenario's name for an object: a script's field (Class.Field), an entry of an array field
/// (Class.Field[i]), then child steps (/k). A component-typed field (an audio source, a label) names that
/// component and its object; a child step names the object only.
/// </summary>
public sealed partial class ObjectRef
{
    [GeneratedRegex(@"^(?<class>[A-Za-z_][A-Za-z0-9_]*)\.(?<field>[A-Za-z_][A-Za-z0-9_]*)(\[(?<index>\d+)\])?(?<steps>(/\d+)*)$")]
    private static partial Regex Pattern();

    private ObjectRef(string text, string className, string field, int? index, int[] steps)
    {
        Text = text;
        ClassName = className;
        Field = field;
        Index = index;
        Steps = steps;
    }

    public string Text { get; }
    public string ClassName { get; }
    public string Field { get; }
    public int? Index { get; }
    public IReadOnlyList<int> Steps { get; }

    public static bool TryParse(string text, out ObjectRef? reference)
    {
        reference = null;
        var m = Pattern().Match(text);
        if (!m.Success) return false;
        int? index = m.Groups["index"].Success ? int.Parse(m.Groups["index"].Value, System.Globalization.CultureInfo.InvariantCulture) : null;
        var steps = m.Groups["steps"].Value.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var stepNumbers = Array.ConvertAll(steps, s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture));
        reference = new ObjectRef(text, m.Groups["class"].Value, m.Groups["field"].Value, index, stepNumbers);
        return true;
    }

    /// <summary>Problem with the text of a reference, or null when it reads well.</summary>
    public static string? CheckText(string text) =>
        TryParse(text, out _) ? null : $"'{text}' is not a reference (Class.Field, Class.Field[i], then /k steps)";

    /// <summary>Finds what the reference names now; on failure says what was found instead.</summary>
    public bool TryResolve(ScenarioContext ctx, out SceneObject? obj, out Component? component, out string problem)
    {
        obj = null;
        component = null;
        var script = ctx.FindScript(ClassName);
        if (script == null) { problem = $"no script {ClassName} in the open scene"; return false; }
        var member = (MemberInfo?)script.GetType().GetField(Field, BindingFlags.Public | BindingFlags.Instance)
            ?? script.GetType().GetProperty(Field, BindingFlags.Public | BindingFlags.Instance);
        if (member == null) { problem = $"{ClassName} has no public field {Field}"; return false; }
        object? value = member is FieldInfo f ? f.GetValue(script) : ((PropertyInfo)member).GetValue(script);
        string shown = $"{ClassName}.{Field}";
        if (Index is int i)
        {
            if (value is not IList list) { problem = $"{shown} is not an array"; return false; }
            if (i >= list.Count) { problem = $"{shown} has {list.Count} entries, no [{i}]"; return false; }
            value = list[i];
            shown += $"[{i}]";
        }
        switch (value)
        {
            case SceneObject o: obj = o; break;
            case Component c: component = c; obj = c.Object; break;
            case null: problem = $"{shown} is not set"; return false;
            default: problem = $"{shown} is a {value.GetType().Name}, not an object"; return false;
        }
        foreach (var k in Steps)
        {
            if (k >= obj!.ChildCount) { problem = $"'{obj.Path}' has {obj.ChildCount} children, no child {k}"; return false; }
            obj = obj.Child(k);
            component = null;
        }
        problem = "";
        return true;
    }

    /// <summary>The named component, else the first of that type on the named object.</summary>
    public T? Find<T>(SceneObject obj, Component? component) where T : class =>
        component as T ?? obj.GetComponent<T>();

    public override string ToString() => Text;
}
