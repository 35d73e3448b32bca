using System.Reflection;

namespace CityMissions.Engine.Scenes;

/// <summary>
/// A field or property a scene file may set, with what the loader asks of it, looked up once per
/// type: asking the runtime for a member's attributes on every value of every load is slow.
/// </summary>
internal sealed class BindableMember
{
    private BindableMember(MemberInfo member)
    {
        Member = member;
        Type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        Length = member.GetCustomAttribute<ArrayLengthAttribute>();
        Optional = member.GetCustomAttribute<OptionalFieldAttribute>() != null;
    }

    public MemberInfo Member { get; }
    public string Name => Member.Name;
    public Type Type { get; }
    public ArrayLengthAttribute? Length { get; }
    public bool Optional { get; }
    public bool IsField => Member is FieldInfo;

    public void Set(object target, object? value)
    {
        if (Member is FieldInfo f) f.SetValue(target, value); else ((PropertyInfo)Member).SetValue(target, value);
    }

    /// <summary>The public writable instance fields and properties of a type, by name.</summary>
    public static Dictionary<string, BindableMember> Of(Type t)
    {
        var all = new Dictionary<string, BindableMember>(StringComparer.Ordinal);
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly) all.TryAdd(f.Name, new BindableMember(f));
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0) all.TryAdd(p.Name, new BindableMember(p));
        return all;
    }
}
