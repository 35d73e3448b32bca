using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace CityMissions.Engine.Runtime;

/// <summary>
/// Compiles the game's code on worker threads while the menus are up, so that code first met in
/// the middle of a level (a shooter phase, a cut scene, a crash) is ready instead of being compiled
/// on that frame. Covers the engine and its physics library besides the assemblies given; generic
/// types and methods are compiled for reference-type arguments, whose code all such uses share.
/// What a type makes on its first use is made here too (static tables, default comparers), so
/// that first use mid-level makes no garbage.
/// </summary>
public static class CodeWarmup
{
    /// <summary>What one warm-up did: methods compiled, those the runtime refused, and how long it took.</summary>
    public readonly record struct Outcome(int Compiled, int Refused, double Milliseconds);

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Starts compiling on a few background threads and returns at once.</summary>
    public static Task<Outcome> Start(params Assembly[] assemblies)
    {
        var all = new List<Assembly> { typeof(CodeWarmup).Assembly, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly };
        foreach (var a in assemblies) if (!all.Contains(a)) all.Add(a);
        return Task.Run(() => Prepare(all, Math.Clamp(Environment.ProcessorCount / 4, 1, 3)));
    }

    /// <summary>Compiles every method with a body in the given assemblies, on this thread and <paramref name="threads"/> - 1 more.</summary>
    public static Outcome Prepare(IReadOnlyList<Assembly> assemblies, int threads = 1)
    {
        var clock = Stopwatch.StartNew();
        var types = new List<Type>();
        foreach (var a in assemblies) types.AddRange(TypesOf(a));
        types.AddRange(ValueInstantiations(types));
        var apart = assemblies.Where(ReachesTheWindow).ToHashSet();
        int compiled = 0, refused = 0;
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) };
        Parallel.ForEach(types, options, () => (0, 0), (type, _, counts) =>
        {
            var (c, r) = PrepareType(type);
            FirstUses(type, apart);
            return (counts.Item1 + c, counts.Item2 + r);
        }, counts =>
        {
            Interlocked.Add(ref compiled, counts.Item1);
            Interlocked.Add(ref refused, counts.Item2);
        });
        FillCastAnswers(types);
        return new Outcome(compiled, refused, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>
    /// The runtime keeps the answers to "is this object one of those" in one table for the whole
    /// process, which it doubles as it fills: a doubling fell on a frame now and then (96 KB, the
    /// last one, in a level's first minute), at a moment that changed from run to run. Asking it
    /// about every pair of the game's types and the interfaces and base classes among them grows
    /// the table to its full size here, on a worker; later answers take the place of older ones.
    /// </summary>
    private static void FillCastAnswers(List<Type> types)
    {
        var targets = types.Where(t => !t.ContainsGenericParameters && (t.IsInterface || (t.IsClass && !t.IsSealed))).ToArray();
        foreach (var t in types)
        {
            if (t.ContainsGenericParameters) continue;
            foreach (var target in targets) _ = target.IsAssignableFrom(t);
        }
    }

    /// <summary>
    /// Generic types the code keeps in its fields over a value type (a list of points, a tree of
    /// proxies): each such instantiation has code of its own, which the shared one does not cover.
    /// </summary>
    private static List<Type> ValueInstantiations(List<Type> types)
    {
        var found = new HashSet<Type>();
        var next = new Queue<Type>(types);
        while (next.TryDequeue(out var t))
        {
            if (t.ContainsGenericParameters) continue;
            for (var b = t.BaseType; b != null; b = b.BaseType) Consider(b, found, next);
            // An instantiation's own fields may name more (a list's array, a broad phase's tree).
            foreach (var f in t.GetFields(Declared)) Consider(f.FieldType.IsArray ? f.FieldType.GetElementType()! : f.FieldType, found, next);
        }
        return found.ToList();
    }

    private static void Consider(Type t, HashSet<Type> found, Queue<Type> next)
    {
        if (t.IsConstructedGenericType && !t.ContainsGenericParameters && t.GenericTypeArguments.Any(a => a.IsValueType) && found.Add(t)) next.Enqueue(t);
    }

    private static Type[] TypesOf(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }

    // The window library's statics may want the window's own thread.
    private static bool ReachesTheWindow(Assembly a) =>
        a.GetReferencedAssemblies().Any(r => r.Name != null && r.Name.StartsWith("Raylib", StringComparison.Ordinal));

    /// <summary>
    /// What a type makes on its first use besides its code, made here rather than on a frame of play:
    /// its static fields (a static constructor's tables), and the default comparer that a list's search
    /// or a dictionary makes for it, and for the arguments of the collections kept in fields.
    /// </summary>
    private static void FirstUses(Type type, HashSet<Assembly> apart)
    {
        if (type.ContainsGenericParameters) return;
        if (type.IsConstructedGenericType)
        {
            foreach (var a in type.GenericTypeArguments) MakeComparer(a);
            return;
        }
        if (apart.Contains(type.Assembly)) return;
        if (type.TypeInitializer != null)
        {
            try { RuntimeHelpers.RunClassConstructor(type.TypeHandle); }
            catch (TypeInitializationException) { } // it fails where it is first used, as it would have
        }
        if (!(type.IsAbstract && type.IsSealed)) MakeComparer(type);
    }

    private static void MakeComparer(Type t)
    {
        if (t.IsByRefLike || t.IsPointer || t.IsByRef || t.ContainsGenericParameters) return;
        try { typeof(EqualityComparer<>).MakeGenericType(t).GetProperty(nameof(EqualityComparer<object>.Default))!.GetValue(null); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or TargetInvocationException) { }
    }

    private static (int Compiled, int Refused) PrepareType(Type type)
    {
        RuntimeTypeHandle[]? typeArgs = null;
        if (type.IsConstructedGenericType) typeArgs = Array.ConvertAll(type.GenericTypeArguments, a => a.TypeHandle);
        else if (type.IsGenericTypeDefinition)
        {
            typeArgs = SharedArguments(type.GetGenericArguments());
            if (typeArgs == null) return (0, 0);
        }
        int compiled = 0, refused = 0;
        foreach (var m in type.GetMethods(Declared)) Count(PrepareMethod(m, typeArgs), ref compiled, ref refused);
        foreach (var c in type.GetConstructors(Declared))
        {
            // A static constructor is run by FirstUses, once; compiling it apart would only be thrown away.
            if (c.IsStatic) continue;
            Count(PrepareMethod(c, typeArgs), ref compiled, ref refused);
        }
        return (compiled, refused);
    }

    private static void Count(bool? prepared, ref int compiled, ref int refused)
    {
        if (prepared == true) compiled++;
        else if (prepared == false) refused++;
    }

    /// <returns>True when compiled, false when the runtime refused, null when there is nothing to compile.</returns>
    private static bool? PrepareMethod(MethodBase m, RuntimeTypeHandle[]? typeArgs)
    {
        if (m.IsAbstract || (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0
            || (m.Attributes & MethodAttributes.PinvokeImpl) != 0)
            return null;
        RuntimeTypeHandle[]? methodArgs = null;
        if (m.IsGenericMethodDefinition)
        {
            methodArgs = SharedArguments(m.GetGenericArguments());
            if (methodArgs == null) return null;
        }
        try
        {
            if (typeArgs == null && methodArgs == null) RuntimeHelpers.PrepareMethod(m.MethodHandle);
            else
            {
                var all = (typeArgs ?? []).Concat(methodArgs ?? []).ToArray();
                RuntimeHelpers.PrepareMethod(m.MethodHandle, all);
            }
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException or MissingMethodException)
        {
            return false;
        }
    }

    /// <summary>Object for every argument, when each may be a reference type; null when one must be a value type or names another.</summary>
    private static RuntimeTypeHandle[]? SharedArguments(Type[] parameters)
    {
        var handles = new RuntimeTypeHandle[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            var flags = p.GenericParameterAttributes;
            if ((flags & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0) return null;
            if (p.GetGenericParameterConstraints().Length > 0) return null;
            handles[i] = typeof(object).TypeHandle;
        }
        return handles;
    }
}
