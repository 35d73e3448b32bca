using CityMissions.Engine.Objects;

namespace CityMissions.Engine.Scenes.Building;

/// <summary>A handler field: the target object's path, "Class.Method", and an optional integer or text argument.</summary>
public sealed record DraftHandler(string Target, string Method, object? Arg = null)
{
    /// <summary>A handler on script class T's method of that name.</summary>
    public static DraftHandler On<T>(string target, string method, object? arg = null) where T : Script =>
        new(target, typeof(T).Name + "." + method, arg);
}
