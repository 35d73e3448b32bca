using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit;

namespace CityMissions.TestSupport;

/// <summary>
/// The game keeps its cross-scene selections (level, vehicle, the audio holder, ...) in statics, and
/// some test scripts count in statics too: every test class that boots the game or reads such a static
/// is in this one collection, so those tests run one at a time, never beside each other.
/// </summary>
public static class SharedStatics
{
    public const string Collection = "shared statics";

    /// <summary>
    /// Fails at once when the test class that is booting the game runs outside the collection: left
    /// out, it runs beside the others and fails only now and then, far from the cause.
    /// </summary>
    public static void RequireCallerInCollection()
    {
        foreach (var frame in new StackTrace().GetFrames())
        {
            var type = frame.GetMethod()?.DeclaringType;
            // An async test runs in a generated nested type; its test class is the one around it.
            while (type is { IsNested: true } && type.IsDefined(typeof(CompilerGeneratedAttribute), false))
                type = type.DeclaringType;
            if (type == null || !IsTestClass(type)) continue;
            if (!InCollection(type))
                throw new InvalidOperationException(
                    $"add [Collection(SharedStatics.Collection)] to {type.FullName}: it boots the game, whose selections are statics");
            return;
        }
    }

    /// <summary>Whether the type holds tests of its own.</summary>
    public static bool IsTestClass(Type t) =>
        t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .Any(m => m.IsDefined(typeof(FactAttribute), true));

    /// <summary>Whether the test class itself is marked as one of this collection.</summary>
    public static bool InCollection(Type t) =>
        t.GetCustomAttributesData().Any(a => a.AttributeType == typeof(CollectionAttribute)
            && a.ConstructorArguments is [{ Value: Collection }]);
}
