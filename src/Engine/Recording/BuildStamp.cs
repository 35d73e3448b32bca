using System.Reflection;
using System.Security.Cryptography;
using CityMissions.Engine.Runtime;

namespace CityMissions.Engine.Recording;

/// <summary>
/// Names the build a game runs: the compiled code of every assembly that holds its components (the
/// builds are deterministic, so the same source gives the same stamp) and the bytes of its scene
/// files. A recording only replays on the build that made it.
/// </summary>
public static class BuildStamp
{
    public static string Of(GameRuntime rt)
    {
        var assemblies = new SortedDictionary<string, Assembly>(StringComparer.Ordinal);
        foreach (var t in rt.Catalog.All) assemblies[t.Assembly.GetName().Name ?? ""] = t.Assembly;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var a in assemblies.Values) hash.AppendData(a.ManifestModule.ModuleVersionId.ToByteArray());
        foreach (var scene in rt.Scenes.BuildList)
            if (File.Exists(scene.FilePath)) hash.AppendData(File.ReadAllBytes(scene.FilePath));
        var version = typeof(BuildStamp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        int plus = version.IndexOf('+');
        if (plus >= 0) version = version[..plus];
        return version + "-" + Convert.ToHexString(hash.GetHashAndReset(), 0, 8).ToLowerInvariant();
    }
}
