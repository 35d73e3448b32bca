using System.Runtime.InteropServices;

namespace CityMissions.Engine.Storage;

/// <summary>Where a player's saves and settings live, per platform, unless a folder is given.</summary>
public static class DataFolder
{
    public const string AppFolderName = "CityMissions";

    /// <summary>The folder given on the command line, else the platform's per-user place. A blank folder given is refused.</summary>
    public static string Resolve(string? overrideFolder = null)
    {
        if (overrideFolder != null)
        {
            // Falling back to the real folder here would let a test or a typo write over a player's saves.
            if (string.IsNullOrWhiteSpace(overrideFolder)) throw new ArgumentException("the data folder given is blank", nameof(overrideFolder));
            return Path.GetFullPath(overrideFolder);
        }
        var os = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX : OSPlatform.Linux;
        return ForPlatform(os, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
    }

    /// <summary>The per-user folder for a platform, from its environment and home folder.</summary>
    public static string ForPlatform(OSPlatform os, Func<string, string?> env, string home, string appData)
    {
        if (os == OSPlatform.Windows)
        {
            var roaming = env("APPDATA");
            return Path.Combine(string.IsNullOrEmpty(roaming) ? appData : roaming, AppFolderName);
        }
        if (os == OSPlatform.OSX) return Path.Combine(home, "Library", "Application Support", AppFolderName);
        // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = env("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, AppFolderName);
    }
}
