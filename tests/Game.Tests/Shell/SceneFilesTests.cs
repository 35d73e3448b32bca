/*
 * Guards the scene files on disk in three ways: the menu scenes boot and stay open, each file's
 * text equals what GameScenes generates, and a scene without its key script is refused with a
 * message naming file and script. The first two read the files from the default scenes folder; the
 * last works on a temporary copy, where it can empty one file at a time.
 */
using Xunit;

namespace CityMissions.Game.Tests;

[Collection(SharedStatics.Collection)]
public class SceneFilesTests
{
    [Theory]
    [InlineData("Start")]
    [InlineData("Splash1")]
    [InlineData("MainMenu")]
    public void Each_menu_scene_file_builds_and_starts(string scene)
    {
        var rig = new GameRig().Boot(scene);
        // Two frames let the scripts start, and the scene must still be the one booted.
        rig.Frames(2);
        Assert.Equal(scene, rig.Scene);
    }

    // The committed files are generated: an edit by hand, or a change to the scene code without
    // running the writer, shows up here as the first line that differs.
    [Fact]
    public void Committed_scene_files_are_what_the_scene_code_writes()
    {
        var files = GameScenes.Files().ToList();
        // Both lists are sorted the same way, so order is ignored while a missing or an extra file
        // fails.
        Assert.Equal(GameBoot.BuildOrder.Select(n => n + ".scene.json").Order(StringComparer.Ordinal), files.Select(f => f.File).Order(StringComparer.Ordinal));
        foreach (var (file, text) in files)
        {
            var committed = File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, file));
            // The header must end in a bare line feed, so a file checked out with carriage returns
            // fails here.
            Assert.StartsWith("// " + GameScenes.Header + "\n", committed);
            if (committed == text) continue;
            var want = text.Split('\n');
            var have = committed.Split('\n');
            int line = 0;
            while (line < want.Length && line < have.Length && want[line] == have[line]) line++;
            Assert.Fail($"{file} differs from the scene code at line {line + 1}: committed '{(line < have.Length ? have[line] : "(end)")}', "
                + $"code writes '{(line < want.Length ? want[line] : "(end)")}'. Run: dotnet run --project tools/SceneWriter");
        }
    }

    [Theory]
    [InlineData("Start", "LoadScene")]
    [InlineData("Splash1", "Splash")]
    [InlineData("MainMenu", "Mainmenu")]
    [InlineData("GamePlay", "GamePlay")]
    public void A_scene_without_the_script_that_moves_the_game_on_is_refused_by_name(string scene, string script)
    {
        using var dir = new TempFolder();
        // The other scenes keep their real content, so the refusal can only come from the file
        // emptied next.
        foreach (var name in GameBoot.BuildOrder)
            File.Copy(Path.Combine(GameBoot.DefaultScenesFolder, name + ".scene.json"), dir.File(name + ".scene.json"));
        File.WriteAllText(dir.File(scene + ".scene.json"), """{ "objects": [] }""");
        var rt = GameBoot.Create(new MemoryPreferenceStore(), new FakePlatform(), new CityMissions.Engine.Ads.AdRecorder(), dir.Path);
        // Boot is called on the runtime itself because the refusal comes back as false, with the
        // reason in LastError.
        Assert.False(rt.Boot(scene));
        Assert.Contains($"{scene}.scene.json: object '', field 'objects': no object holds the {script} script", rt.Scenes.LastError!.Message);
    }
}
