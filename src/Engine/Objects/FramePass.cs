using System.Collections.Concurrent;
using System.Reflection;

namespace CityMissions.Engine.Objects;

/// <summary>
/// Which script classes have an OnFrame of their own. Only those are called each frame: a crowd of
/// walkers whose scripts only answer contacts costs the frame pass nothing.
/// </summary>
internal static class FramePass
{
    private static readonly ConcurrentDictionary<Type, bool> ByType = new();

    public static bool Takes(Script s) => ByType.GetOrAdd(s.GetType(), HasOwnOnFrame);

    private static bool HasOwnOnFrame(Type t) =>
        t.GetMethod("OnFrame", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)!.DeclaringType != typeof(Script);
}
