namespace CityMissions.Bench;

/// <summary>Finds the scenario that plays a level from the menu to its end, where the game ships one.</summary>
public static class LevelScenarios
{
    public static string? Find(int level)
    {
        var root = RepoRoot();
        if (root == null) return null;
        foreach (var dir in new[] { "tests/Game.Tests/Scenarios", "scenarios", "docs/scenarios" })
        {
            var d = Path.Combine(root, dir);
            if (!Directory.Exists(d)) continue;
            foreach (var f in Directory.EnumerateFiles(d, "*.scenario", SearchOption.AllDirectories))
            {
                var name = Path.GetFileNameWithoutExtension(f).ToLowerInvariant().Replace("-", "").Replace("_", "");
                if (name == $"level{level}" || name == $"level{level}win" || name == $"playlevel{level}") return f;
            }
        }
        return null;
    }

    /// <summary>The folder holding the solution, searched upwards from the program.</summary>
    public static string? RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "CityMissions.sln"))) return d.FullName;
        return null;
    }
}
