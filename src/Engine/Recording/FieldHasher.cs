/*
 * Folds a component's field values into a StateHash through a delegate built for its concrete
 * type. Add looks the delegate up; on a miss, Build walks the class and its bases, asks AddCall
 * for a hashing call per field and compiles them together. The calls run in a fixed order, so
 * equal states feed the hash the same sequence.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using CityMissions.Engine.Objects;

namespace CityMissions.Engine.Recording;

/// <summary>
/// Hashes the plain fields of a component (numbers, flags, texts, vectors, enums, and whether each
/// reference is set), public and private, its own and its base classes'. The code that reads them is
/// compiled once per class for the whole process, so a check boxes and allocates nothing.
/// </summary>
public static class FieldHasher
{
    private static readonly MethodInfo[] AddMethods = typeof(StateHash).GetMethods()
        .Where(m => m.Name == nameof(StateHash.Add) && m.GetParameters().Length == 1).ToArray();
    private static readonly MethodInfo AddSet = typeof(StateHash).GetMethod(nameof(StateHash.AddSet))!;

    private static readonly ConcurrentDictionary<Type, Action<Component, StateHash>> ByType = new();

    public static void Add(Component c, StateHash hash)
    {
        var type = c.GetType();
        // Threads that miss together may each run Build, but one delegate is stored and handed to
        // all of them.
        if (!ByType.TryGetValue(type, out var add)) add = ByType.GetOrAdd(type, Build);
        add(c, hash);
    }

    private static Action<Component, StateHash> Build(Type type)
    {
        var component = Expression.Parameter(typeof(Component), "c");
        var hash = Expression.Parameter(typeof(StateHash), "h");
        var typed = Expression.Variable(type, "t");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(component, type)) };
        // GetFields on a derived class leaves out the private fields of its bases, so each level
        // is asked for its own.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            // Reflection promises no field order; sorting by ordinal name keeps the hash
            // independent of it.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.Name, StringComparer.Ordinal))
            {
                var call = AddCall(hash, Expression.Field(typed, f), f.FieldType);
                if (call != null) body.Add(call);
            }
        }
        // The body starts with the cast, so a count of one means there is no field to hash.
        if (body.Count == 1) return (_, _) => { };
        return Expression.Lambda<Action<Component, StateHash>>(Expression.Block(new[] { typed }, body), component, hash).Compile();
    }

    private static Expression? AddCall(ParameterExpression hash, Expression value, Type type)
    {
        // Expression.Call does not widen numbers by itself, so enums and small integers are
        // converted to the overload's exact parameter type.
        if (type.IsEnum) return Expression.Call(hash, Method(typeof(long)), Expression.Convert(value, typeof(long)));
        if (type == typeof(byte) || type == typeof(short) || type == typeof(ushort) || type == typeof(char))
            return Expression.Call(hash, Method(typeof(int)), Expression.Convert(value, typeof(int)));
        if (type == typeof(uint)) return Expression.Call(hash, Method(typeof(long)), Expression.Convert(value, typeof(long)));
        if (type == typeof(ulong)) return Expression.Call(hash, Method(typeof(ulong)), value);
        if (type == typeof(int) || type == typeof(long) || type == typeof(bool) || type == typeof(float) || type == typeof(double)
            || type == typeof(string) || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Quaternion))
            return Expression.Call(hash, Method(type), value);
        // Must stay below the string test: strings are hashed by content, other references only as
        // set or not.
        if (!type.IsValueType) return Expression.Call(hash, AddSet, Expression.Convert(value, typeof(object)));
        // Other value types, such as a Nullable or a custom struct, get no call, so changes in
        // them do not show in the hash.
        return null;
    }

    private static MethodInfo Method(Type parameter) => AddMethods.First(m => m.GetParameters()[0].ParameterType == parameter);
}
