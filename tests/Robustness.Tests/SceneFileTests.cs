/*
 * Checks the scene loader against the scene files in the scenes folder, both as they are and
 * damaged. The theories take their cases from that folder and from the mutator's kinds, so a new
 * file or kind is covered without a change here. Intact files are built from text and, when on the
 * build list, also booted and stepped. Damaged copies exist only as text: the mutator makes them
 * and Check judges the loader's answer to each one. The last test goes through the scene manager
 * instead, to see what a failed load does to a running game.
 */
using Xunit.Abstractions;
using Xunit;

namespace CityMissions.Robustness.Tests;

/// <summary>
/// Every scene file the game ships builds and starts; broken copies of those same files (one slip
/// each, made from the real content) are refused with one error that names the file, the object and
/// the field, instead of a scene that fails later with a null reference.
/// CM_MUTATIONS_PER_KIND raises how many places per file and kind are tried (default 60).
/// </summary>
[Collection(SharedStatics.Collection)]
public sealed class SceneFileTests
{
    private readonly ITestOutputHelper _out;

    public SceneFileTests(ITestOutputHelper output) => _out = output;

    public static string ScenesFolder => GameBoot.DefaultScenesFolder;

    /// <summary>
    /// Sorted ordinally because the order of Directory.GetFiles is not guaranteed; the cases then
    /// keep one order on every machine.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(ScenesFolder, "*.scene.json").OrderBy(f => f, StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (var k in SceneMutator.Kinds) data.Add(k);
        return data;
    }

    /// <summary>
    /// The theory below draws its cases from the files it finds, so a missing file would only mean
    /// one case fewer; this test makes it a failure.
    /// </summary>
    [Fact]
    public void Every_scene_of_the_build_list_is_shipped()
    {
        foreach (var name in GameBoot.BuildOrder)
            Assert.True(File.Exists(Path.Combine(ScenesFolder, name + ".scene.json")), $"{name}.scene.json is missing");
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void A_shipped_scene_builds_and_starts(string file)
    {
        using var rig = new GuardedGame();
        var name = file[..^".scene.json".Length];
        var scene = rig.Runtime.Loader.BuildFromText(name, file, File.ReadAllText(Path.Combine(ScenesFolder, file)));
        Assert.NotEmpty(scene.Roots);
        // A file outside the build list is only built, and its case ends here as passed.
        if (Array.IndexOf(GameBoot.BuildOrder, name) < 0) return;
        rig.Boot(name);
        for (int i = 0; i < 10; i++) rig.Step();
        Assert.Null(rig.Runtime.Scenes.LastError);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_broken_copy_of_a_shipped_scene_is_refused_with_one_clear_error(string kind)
    {
        int perKind = Settings.Int("CM_MUTATIONS_PER_KIND", 60);
        using var rig = new GuardedGame();
        var mutator = new SceneMutator(rig.Runtime.Catalog);
        var problems = new List<string>();
        string? example = null;
        int tried = 0;
        foreach (var path in Directory.GetFiles(ScenesFolder, "*.scene.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var file = Path.GetFileName(path);
            foreach (var m in mutator.Mutate(file, File.ReadAllText(path), kind, perKind))
            {
                tried++;
                var problem = Check(rig.Runtime, m, out var message);
                // Keeps the first message that is not null; Check leaves it null when the copy
                // builds or throws another kind of exception.
                example ??= message;
                if (problem != null) problems.Add(problem);
            }
        }
        _out.WriteLine($"{kind}: {tried} broken copies tried; for example: {example}");
        // Without this, a kind that fits nowhere in the files would pass having tested nothing.
        Assert.True(tried > 0, $"no shipped scene has a place for a {kind}");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Returns null when the refusal is right, otherwise a line describing the problem, so the
    /// caller can go through all copies and report the failures together.
    /// </summary>
    private static string? Check(GameRuntime runtime, SceneMutation m, out string? message)
    {
        message = null;
        try
        {
            runtime.Loader.BuildFromText(m.File[..^".scene.json".Length], m.File, m.Text);
            return $"{m.File} {m.Description}: built without an error";
        }
        catch (SceneFileException e)
        {
            message = e.Message;
            // An error may point at one element of the damaged field: for a field "points", both
            // "points" and "points[2]" pass, but "pointsMax" does not.
            bool fieldOk = e.Field == m.Field || e.Field.StartsWith(m.Field + "[", StringComparison.Ordinal);
            if (e.File != m.File || e.ObjectPath != m.ObjectPath || !fieldOk)
                return $"{m.File} {m.Description}: error names '{e.File}' '{e.ObjectPath}' '{e.Field}': {e.Message}";
            if (!e.Message.Contains(m.File, StringComparison.Ordinal) || !e.Message.Contains(m.ObjectPath, StringComparison.Ordinal)
                || !e.Message.Contains(e.Field, StringComparison.Ordinal))
                return $"{m.File} {m.Description}: message leaves out the file, object or field: {e.Message}";
            return null;
        }
        catch (Exception e)
        {
            return $"{m.File} {m.Description}: {e.GetType().Name} instead of a scene file error: {e.Message}";
        }
    }

    [Fact]
    public void A_broken_scene_is_not_opened_and_the_open_scene_stays()
    {
        using var rig = new GuardedGame();
        rig.Boot("Start");
        var folder = Path.Combine(rig.Folder, "scenes");
        Directory.CreateDirectory(folder);
        var broken = Path.Combine(folder, "Splash1.scene.json");
        // Each "type" key gets an unknown script name and its old value moves to a "was" key, so
        // "type": "Door" becomes "type": "NoSuchScript", "was": "Door" and the text is still
        // well-formed JSON.
        File.WriteAllText(broken, File.ReadAllText(Path.Combine(ScenesFolder, "Splash1.scene.json")).Replace("\"type\"", "\"type\": \"NoSuchScript\", \"was\""));
        Assert.False(rig.Runtime.Scenes.LoadNow(new SceneSource("Splash1", broken)));
        Assert.Equal("Start", rig.SceneName);
        Assert.Contains("Splash1.scene.json", rig.Runtime.Scenes.LastError!.Message);
    }
}
