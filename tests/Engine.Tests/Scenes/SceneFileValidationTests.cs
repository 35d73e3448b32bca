/*
 * Checks that a scene file is validated as a whole before anything in it starts. Good is a scene
 * that builds; the Broken cases each replace one piece of its text, and booting must then fail
 * with an error that names the file, the object path, the field and the problem. World() puts the
 * text into a rig as its one scene, and the tests boot it and read the result from the runtime's
 * Scenes. Texts that are no scene at all have a test of their own.
 */
using Xunit;

namespace CityMissions.Engine.Tests;

/// <summary>
/// xUnit does not run test classes of one collection in parallel with each other, so this class
/// takes turns with the others that name the same one.
/// </summary>
[Collection(SharedStatics.Collection)]
public class SceneFileValidationTests
{
    // A scene that builds; each case below breaks one thing in it.
    private const string Good = """
        { "objects": [
          { "name": "Ui", "children": [
            { "name": "Music", "components": [ { "type": "AudioSource" } ] },
            { "name": "Caption", "components": [ { "type": "Label" } ] },
            { "name": "Field", "components": [ { "type": "TextField" } ] },
            { "name": "Volume", "components": [ { "type": "Slider" } ] },
            { "name": "Go", "components": [ { "type": "Button", "OnClick": { "target": "/Ctl", "method": "Holder.Bump", "arg": 2 } } ] } ] },
          { "name": "Ctl", "components": [
            { "type": "Probe", "Id": "ctl" },
            { "type": "Holder", "Number": 3, "Title": "t", "Target": "/Ui", "Music": "/Ui/Music", "Caption": "/Ui/Caption",
              "Field": "/Ui/Field", "Volume": "/Ui/Volume", "Panels": ["/Ui", "/Ctl"] } ] } ] }
        """;

    /// <summary>
    /// The type of "arg" decides which handler is looked for: 2 asks for Bump(int), "two" for
    /// Bump(string). A bad list entry is named by index, so the 4 in second place is Panels[1]. An
    /// object whose name is unusable has no path of its own, so the error points at its parent,
    /// /Ui. Each text to replace must occur once in Good, because Replace changes every match.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Broken => new()
    {
        // what is replaced, by what, then the object path, field and a word of the problem the error must name
        { "\"type\": \"Probe\", \"Id\": \"ctl\"", "\"type\": \"Prob\"", "/Ctl", "type", "unknown component or script 'Prob'" },
        { "\"Number\": 3", "\"Numbr\": 3", "/Ctl", "Numbr", "no field" },
        { "\"method\": \"Holder.Bump\"", "\"method\": \"Holder.Bumpp\"", "/Ui/Go", "OnClick", "no public handler Bumpp(int)" },
        { "\"arg\": 2", "\"arg\": \"two\"", "/Ui/Go", "OnClick", "no public handler Bump(string)" },
        { "\"Music\": \"/Ui/Music\", ", "", "/Ctl", "Music", "is not set" },
        { "\"Music\": \"/Ui/Music\"", "\"Music\": \"/Ui/Caption\"", "/Ctl", "Music", "has no AudioSource" },
        { "\"Target\": \"/Ui\"", "\"Target\": \"/Nowhere\"", "/Ctl", "Target", "no object at '/Nowhere'" },
        { "\"Number\": 3", "\"Number\": \"three\"", "/Ctl", "Number", "expected an integer" },
        { "\"Number\": 3", "\"Number\": 3.5", "/Ctl", "Number", "expected an integer" },
        { "\"Panels\": [\"/Ui\", \"/Ctl\"]", "\"Panels\": [\"/Ui\"]", "/Ctl", "Panels", "needs at least 2 entries, has 1" },
        { "\"Panels\": [\"/Ui\", \"/Ctl\"]", "\"Panels\": [\"/Ui\", 4]", "/Ctl", "Panels[1]", "expected an object path" },
        { "{ \"name\": \"Caption\"", "{ \"name\": \"Caption\", \"colour\": 1", "/Ui/Caption", "colour", "unknown object field" },
        { "{ \"name\": \"Caption\"", "{ \"name\": \"Caption\", \"tag\": 3", "/Ui/Caption", "tag", "expected a text" },
        { "{ \"name\": \"Caption\"", "{ \"name\": 5", "/Ui", "name", "expected a non-empty text" },
        { "{ \"type\": \"Label\" }", "{ \"type\": \"Label\", \"enabled\": \"yes\" }", "/Ui/Caption", "enabled", "must be true or false" },
    };

    private static GameRig World(string json, out string file)
    {
        var w = GameRig.EngineOnly(typeof(Probe), typeof(Holder));
        // AddScene returns a full path, while errors carry the bare file name, so that is what the
        // caller gets to compare.
        file = Path.GetFileName(w.AddScene("Level", json));
        return w;
    }

    [Fact]
    public void The_unbroken_scene_builds_and_binds_every_field()
    {
        var w = World(Good, out _);
        Assert.True(w.Runtime.Boot());
        var h = w.Script<Holder>();
        Assert.Equal(3, h.Number);
        // The file gives an object path, but the field holds the AudioSource found on that object.
        Assert.Equal("/Ui/Music", h.Music.Object.Path);
        Assert.Equal(2, h.Panels.Length);
        var go = w.Runtime.CurrentScene!.Find("/Ui/Go")!.Require<Button>();
        // The text shows the handler and its argument, so this checks that both were read from the
        // file.
        Assert.Equal("Holder.Bump 2", go.OnClick!.ToString());
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_scene_gives_one_error_naming_file_object_and_field_and_nothing_starts(
        string find, string replace, string objectPath, string field, string problem)
    {
        // Guards the case itself: if Good is edited and the text no longer occurs, Replace would
        // change nothing and the valid scene would boot.
        Assert.Contains(find, Good);
        var w = World(Good.Replace(find, replace), out var file);
        Assert.False(w.Runtime.Boot());
        var e = w.Runtime.Scenes.LastError!;
        Assert.Equal(file, e.File);
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(field, e.Field);
        // Compared by a part of the wording, while file, path and field have to match exactly.
        Assert.Contains(problem, e.Problem);
        Assert.Contains(file, e.Message);
        Assert.Contains(objectPath, e.Message);
        // Nothing half-built may remain: no open scene, no event logged by a script, and no script
        // registered with the runtime.
        Assert.Null(w.Runtime.CurrentScene);
        Assert.Empty(w.Runtime.Services.Get<EventLog>().Lines);
        Assert.Empty(w.Runtime.Scripts);
    }

    /// <summary>
    /// Cut-off JSON and valid JSON of the wrong shape get different messages: "[1, 2]" parses, but
    /// has no 'objects' array.
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\" ", "not valid JSON")]
    [InlineData("[1, 2]", "'objects' array")]
    [InlineData("{ \"objects\": [ { \"tag\": \"x\" } ] }", "needs a 'name'")]
    public void A_file_that_is_not_a_scene_is_refused(string text, string problem)
    {
        var w = World(text, out _);
        Assert.False(w.Runtime.Boot());
        Assert.Contains(problem, w.Runtime.Scenes.LastError!.Message);
    }
}
