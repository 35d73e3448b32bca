/*
 * Runs scenario texts through ScenarioRunner against small scenes and checks the exit code, the
 * error text and the state the game is left in. World() builds a new rig, runner and pair of
 * writers, and a test then calls Run and reads the writers. Run has three outcomes here: 0 when
 * the whole text holds, Failed when a line is not met while running, and BadScenario when a line
 * cannot be read, which is found before the first frame. The two tables of lines keep the last two
 * outcomes apart.
 */
using Xunit;

namespace CityMissions.Engine.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters here because Holder.Counter
/// and Holder.instance are static, and a test running alongside could change them midway.
/// </summary>
[Collection(SharedStatics.Collection)]
public class ScenarioRunnerTests
{
    /// <summary>
    /// The order of the children under /Ui is part of the tests. Counting from 0, child 0 is
    /// Caption and child 5 is Hidden, which is what Holder.Target/5 reaches. HelloB comes after
    /// HelloA and so lies on top of it. Bump1 covers 100 by 50 units from the corner, so a pointer
    /// at 50 25 hits its middle. Inserting a child or moving Bump1 means changing the scenario
    /// lines too.
    /// </summary>
    private const string Menu = """
        { "objects": [
          { "name": "Ui", "components": [ { "type": "Panel", "Anchor": [0, 0, 1, 1], "Offsets": [0, 0, 0, 0] } ], "children": [
            { "name": "Caption", "components": [ { "type": "Label" } ] },
            { "name": "Field", "components": [ { "type": "TextField", "OnChanged": { "target": "/Ctl", "method": "Holder.Named" } } ] },
            { "name": "Volume", "components": [ { "type": "Slider", "OnChanged": { "target": "/Ctl", "method": "Holder.SetVolume" } } ] },
            { "name": "Bump1", "components": [ { "type": "Button", "Anchor": [0, 0, 0, 0], "Offsets": [0, 0, 100, 50],
                "OnClick": { "target": "/Ctl", "method": "Holder.Bump", "arg": 1 } } ] },
            { "name": "Bump2", "components": [ { "type": "Button", "OnClick": { "target": "/Ctl", "method": "Holder.Bump", "arg": 2 } } ] },
            { "name": "Hidden", "active": false, "components": [ { "type": "Button", "OnClick": { "target": "/Ctl", "method": "Holder.Bump", "arg": 5 } } ] },
            { "name": "Locked", "components": [ { "type": "Button", "Interactable": false, "OnClick": { "target": "/Ctl", "method": "Holder.Bump", "arg": 7 } } ] },
            { "name": "HelloA", "components": [ { "type": "Button", "OnClick": { "target": "/A", "method": "Probe.Hello" } } ] },
            { "name": "HelloB", "components": [ { "type": "Button", "OnClick": { "target": "/B", "method": "Probe.Hello" } } ] },
            { "name": "Play", "components": [ { "type": "Button", "OnClick": { "target": "/A", "method": "Probe.Go", "arg": "Game" } } ] },
            { "name": "Broken", "components": [ { "type": "Button", "OnClick": { "target": "/A", "method": "Probe.Go", "arg": "Bad" } } ] },
            { "name": "Boom", "components": [ { "type": "Button", "OnClick": { "target": "/Ctl", "method": "Holder.Boom" } } ] } ] },
          { "name": "A", "components": [ { "type": "Probe", "Id": "a" } ] },
          { "name": "B", "components": [ { "type": "Probe", "Id": "b" } ] },
          { "name": "Ctl", "components": [
            { "type": "Holder", "Target": "/Ui", "Music": "/Ctl/Music", "Caption": "/Ui/Caption", "Field": "/Ui/Field",
              "Volume": "/Ui/Volume", "Panels": ["/Ui", "/A"] } ],
            "children": [ { "name": "Music", "components": [ { "type": "AudioSource" } ] } ] } ] }
        """;

    /// <summary>
    /// Builds the rig with three scenes. A run that names no start scene begins in Menu. The
    /// writers are returned as well, so that a test can show the error text when a run fails
    /// unexpectedly.
    /// </summary>
    private static (GameRig w, ScenarioRunner runner, StringWriter output, StringWriter errors) World()
    {
        // The counter is static and would otherwise carry the presses of an earlier test into this
        // one.
        Holder.Counter = 0;
        var w = GameRig.EngineOnly(typeof(Probe), typeof(Holder));
        w.AddScene("Menu", Menu);
        w.AddScene("Game", """{ "objects": [ { "name": "G", "components": [ { "type": "Probe", "Id": "g" } ] } ] }""");
        // Probe is given Id in the other scenes; the misspelt Idd makes this scene fail to build,
        // and the tests look for that word in the error.
        w.AddScene("Bad", """{ "objects": [ { "name": "G", "components": [ { "type": "Probe", "Idd": "g" } ] } ] }""");
        var output = new StringWriter();
        var errors = new StringWriter();
        return (w, new ScenarioRunner(w.Host, new ScenarioCommands(), output, errors), output, errors);
    }

    /// <summary>
    /// The counter goes 0, 1, 3 through the two press lines, then 4 through the pointer click on
    /// Bump1. Pointer down and up each get a frame of their own, so that the game sees a press and
    /// then a release. Reading the ads empties the list, which is why the second ads line expects
    /// nothing. After press Go the scene is still Menu, because the change happens in the next
    /// frame.
    /// </summary>
    private const string Passing = """
        # a scenario that meets every fact
        pref TotalCash 5
        pref username "Ann"
        expect scene Menu
        expect text Holder.Caption "cash 5"
        wait 0.5
        press Bump 1
        press Holder.Bump 2
        expect static Holder.Counter 3
        expect not static Holder.Counter 4
        pointer move 50 25
        pointer down 50 25
        frames 1
        pointer up 50 25
        frames 1
        expect static Holder.Counter 4
        type Holder.Field "Zoë \"Z\" 🚗"
        expect text Holder.Field "Zoë \"Z\" 🚗"
        slide Holder.Volume 0.25
        expect volume Holder.Music 0.25
        expect not volume Holder.Music 0.2
        call Holder.Ads
        expect ads "show-top-left, show-interstitial"
        expect ads ""
        expect active Holder.Panels[0]/0
        expect inactive Holder.Target/5
        expect pref TotalCash 5
        expect pref username "Ann"
        key down Space
        frames 1
        pref Extra 9
        expect pref Extra 9
        call Holder.KeepMusic
        press Go "Game"
        expect scene Menu
        frames 1
        expect scene Game
        expect volume Holder.Music 0.25
        dump
        """;

    [Fact]
    public void A_scenario_whose_facts_all_hold_exits_0_and_drives_the_game_like_a_player()
    {
        var (w, runner, output, errors) = World();
        Assert.True(runner.Run(Passing) == 0, errors.ToString());
        Assert.Equal("", errors.ToString());
        // At 60 frames a second 0.5 s is 30 frames, and the four "frames 1" lines make 34. Lines
        // such as press, type, slide and call add none.
        Assert.Equal(34, w.Host.Frames); // 0.5 s, then four single frames
        // The scenario never sends key up, so the key is still held, even after the scene change.
        Assert.True(w.Runtime.Input.IsDown(Key.Space));
        Assert.Contains("named=Zoë \"Z\" 🚗", w.Runtime.Services.Get<EventLog>().Lines);
        // Parsing the whole output also proves that nothing but the dump was printed, since stray
        // text would make it invalid JSON.
        using var dump = System.Text.Json.JsonDocument.Parse(output.ToString());
        Assert.Equal("Game", dump.RootElement.GetProperty("scene").GetString());
        // KeepMusic was called before the scene change, so the Music object outlives Menu and is
        // listed apart from the new scene.
        Assert.Equal("Music", dump.RootElement.GetProperty("survivors")[0].GetProperty("name").GetString());
        Assert.Contains("\"Holder.Counter\": \"4\"", output.ToString());
        Assert.Contains("\"username\": \"Ann\"", output.ToString());
        Assert.False(Holder.instance!.IsLive); // the music was reached through the holder left behind
        Assert.True(Holder.instance.Music.IsLive);
    }

    [Fact]
    public void Press_clicks_the_topmost_of_several_matching_buttons()
    {
        var (w, runner, _, errors) = World();
        Assert.True(runner.Run("press Hello") == 0, errors.ToString());
        // Both buttons match Hello and share one place; the later sibling, wired to B, is on top
        // and takes the click.
        Assert.Contains("b.hello", w.Runtime.Services.Get<EventLog>().Lines);
        Assert.DoesNotContain("a.hello", w.Runtime.Services.Get<EventLog>().Lines);
    }

    /// <summary>
    /// Each entry is a line that reads well but is not met, with a piece of the reason that must be
    /// reported. An argument is part of a button's match, so a bare "press Bump" finds none of the
    /// Bump buttons. The button with 5 is hidden and missing from the list of shown buttons, while
    /// the one with 7 is listed as not interactable. A reference that cannot be resolved fails
    /// under "expect not" as well, as Holder.Nothing shows; it does not count as a fact that is
    /// false.
    /// </summary>
    public static TheoryData<string, string> FalseFacts => new()
    {
        { "expect scene Game", "scene Menu" },
        { "expect text Holder.Caption \"cash 1\"", "text \"cash 0\"" },
        { "expect not text Holder.Caption \"cash 0\"", "it holds" },
        { "expect pref TotalCash 1", "TotalCash = 0" },
        { "expect pref username \"x\"", "username = \"\"" },
        { "expect static Holder.Counter 1", "Holder.Counter = 0" },
        { "expect volume Holder.Music 0.5", "volume 1.000" },
        { "expect ads \"show-rewarded\"", "no ad calls" },
        { "expect inactive Holder.Panels[0]", "'/Ui' is active" },
        { "expect active Holder.Target/5", "'/Ui/Hidden' is inactive" },
        { "expect active Holder.Panels[5]", "has 2 entries, no [5]" },
        { "expect active Holder.Target/99", "no child 99" },
        { "expect active Nobody.Field", "no script Nobody" },
        { "expect not active Holder.Nothing", "Holder has no public field Nothing" },
        { "expect text Holder.Target \"x\"", "has no Label or TextField" },
        { "expect static Nobody.X 1", "no class Nobody" },
        { "press Bump 5", "shown buttons: Holder.Bump 1, Holder.Bump 2, Holder.Bump 7 (not interactable)" },
        { "press Bump 7", "no active, interactable button" },
        { "press Bump", "no active, interactable button" },
        { "press Probe.Bump 1", "no active, interactable button" },
        { "press Boom", "threw InvalidOperationException: boom" },
        { "call Holder.Missing", "no public method Missing" },
        { "call Holder.Bump x", "'x' is not a Int32" },
        { "call Nobody.Go", "no script Nobody" },
        { "slide Holder.Field 1", "has no Slider" },
        { "type Holder.Volume \"x\"", "has no TextField" },
    };

    [Theory]
    [MemberData(nameof(FalseFacts))]
    public void The_first_unmet_line_stops_the_run_with_exit_1_its_number_and_what_was_seen(string line, string seen)
    {
        var (_, runner, _, errors) = World();
        // Comments and blank lines count, so the line under test is number 4. The last line would
        // fail too, so its absence from the errors proves that the run stopped at the first unmet
        // one.
        var text = "# header\nwait 0.1\n\n" + line + "\nexpect scene Nowhere\n";
        Assert.Equal(ScenarioRunner.Failed, runner.Run(text, name: "s.scenario"));
        var err = errors.ToString();
        Assert.Contains("s.scenario:4: failed: " + line, err);
        Assert.Contains(seen, err);
        Assert.DoesNotContain("Nowhere", err);
    }

    /// <summary>
    /// These lines are refused for their form alone, without looking at the game: "wait -1" has no
    /// valid number of seconds, and "expect active Holder" names no field. A well-formed name that
    /// merely does not exist belongs in FalseFacts instead.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { "jump 3", "unknown command 'jump'" },
        { "wait", "usage: wait SECONDS" },
        { "wait soon", "'soon' is not a number of seconds" },
        { "wait -1", "is not a number of seconds" },
        { "frames 1.5", "is not a count of frames" },
        { "press \"Bump\"", "is not a handler name" },
        { "press Bump 1 2", "usage: press" },
        { "call Holder", "is not Class.Method" },
        { "type Holder.Field", "usage: type" },
        { "type Holder..Field \"x\"", "is not a reference" },
        { "slide Holder.Volume loud", "'loud' is not a number" },
        { "key press A", "key takes down or up" },
        { "key down Hyper", "unknown key 'Hyper'" },
        { "pointer click 1 2", "pointer takes down, up or move" },
        { "pointer down 1", "usage: pointer" },
        { "pref TotalCash many", "is not an integer (write a text in double quotes)" },
        { "network maybe", "network takes on or off" },
        { "expect", "usage: expect" },
        { "expect not", "expect not needs a fact" },
        { "expect colour red", "unknown fact 'colour'" },
        { "expect scene", "usage: expect scene NAME" },
        { "expect active Holder", "is not a reference" },
        { "expect text Holder.Caption \"open", "a quoted text is not closed" },
        { "expect text Holder.Caption \"a\"b", "must be followed by a space" },
        { "expect text Holder.Caption \"\\q\"", "unknown escape" },
        { "dump now", "usage: dump" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_line_that_cannot_be_read_exits_2_with_the_line_before_anything_runs(string line, string problem)
    {
        var (w, runner, _, errors) = World();
        // The first line is valid and would run 60 frames. Zero frames and no current scene
        // afterwards show that the whole text is read before its first line is carried out.
        Assert.Equal(ScenarioRunner.BadScenario, runner.Run("wait 1\n# fine so far\n" + line + "\n"));
        var err = errors.ToString();
        Assert.Contains("line 3: " + line.Trim(), err);
        Assert.Contains(problem, err);
        Assert.Equal(0, w.Host.Frames);
        Assert.Null(w.Runtime.CurrentScene);
    }

    [Fact]
    public void Preferences_before_the_first_wait_are_in_place_when_the_scene_starts_and_later_ones_in_order()
    {
        var (_, runner, _, errors) = World();
        // The preference 7 is written below the expect line, yet the caption shows it, because
        // preferences ahead of the first line that runs frames are set before the scene starts.
        // The 8 comes after a frame and is set in its turn: the preference changes, but the
        // caption made at the start still says 7.
        var text = "expect text Holder.Caption \"cash 7\"\npref TotalCash 7\nframes 1\npref TotalCash 8\nexpect text Holder.Caption \"cash 7\"\nexpect pref TotalCash 8\n";
        Assert.True(runner.Run(text) == 0, errors.ToString());
    }

    [Fact]
    public void A_scene_that_fails_to_load_later_fails_the_line_that_loaded_it()
    {
        var (_, runner, _, errors) = World();
        Assert.Equal(ScenarioRunner.Failed, runner.Run("press Go \"Bad\"\nwait 1\nexpect scene Bad\n"));
        Assert.Contains(":2: failed: wait 1", errors.ToString());
        Assert.Contains("Bad.scene.json", errors.ToString());
        Assert.Contains("Idd", errors.ToString());
    }

    [Fact]
    public void A_start_scene_that_does_not_build_fails_with_its_error()
    {
        var (_, runner, _, errors) = World();
        Assert.Equal(ScenarioRunner.Failed, runner.Run("wait 1\n", startScene: "Bad"));
        Assert.Contains("did not start", errors.ToString());
        Assert.Contains("Idd", errors.ToString());

        // The first case is a scene that is registered but does not build; this one has a name
        // that was never added. A new world keeps the two error texts apart.
        var (_, runner2, _, errors2) = World();
        Assert.Equal(ScenarioRunner.Failed, runner2.Run("wait 1\n", startScene: "Nowhere"));
        Assert.Contains("Nowhere", errors2.ToString());
    }

    [Fact]
    public void Network_lines_switch_the_platforms_answer()
    {
        var w = GameRig.EngineOnly(typeof(Probe));
        w.AddScene("Game", """{ "objects": [ { "name": "G" } ] }""");
        // The test needs its own hold on the platform object, so it builds a runtime around it and
        // borrows only the preferences, ads and scene file from the rig. The probe answers true
        // each time, so a false answer below can come only from the "network off" line.
        var platform = new DesktopPlatformServices(network: new NetworkProbe(() => true));
        var rt = new GameRuntime(w.Prefs, platform, w.Ads);
        rt.Scenes.AddToBuild("Game", w.Runtime.Scenes.BuildList[0].FilePath);
        var host = new HeadlessHost(rt);
        var runner = new ScenarioRunner(host, new ScenarioCommands(), new StringWriter(), new StringWriter());
        Assert.Equal(0, runner.Run("network off\nframes 1\n"));
        Assert.False(platform.IsNetworkReachable);
        Assert.Equal(0, runner.Run("network on\n"));
        Assert.True(platform.IsNetworkReachable);
    }

    [Fact]
    public void Commands_and_facts_added_by_the_game_are_read_and_run_like_the_built_in_ones()
    {
        var (w, _, _, errors) = World();
        var commands = new ScenarioCommands();
        // The last function checks the argument while the text is read and returns null or the
        // problem. So "skip soon" ends as BadScenario, and int.Parse in the first function meets
        // only numbers.
        commands.Add(new ScenarioCommand("skip", 1, 1, (ctx, a) => ctx.RunUntil(() => ctx.Host.Frames >= int.Parse(a[0].Text), 10, "frame " + a[0].Text),
            a => int.TryParse(a[0].Text, out _) ? null : "skip takes a frame number", RunsFrames: true));
        // A fact returns both whether it holds and what was seen. "expect not" turns the first
        // around, and the second goes into the error.
        commands.AddFact(new ScenarioFact("frame", 1, 1, (ctx, a) => FactResult.Of(ctx.Host.Frames.ToString() == a[0].Text, "frame " + ctx.Host.Frames)));
        var runner = new ScenarioRunner(w.Host, commands, new StringWriter(), errors);
        Assert.True(runner.Run("skip 42\nexpect frame 42\nexpect not frame 41\n") == 0, errors.ToString());
        // The host keeps its frame count from one run to the next, so this run still sees frame
        // 42.
        Assert.Equal(ScenarioRunner.Failed, runner.Run("expect frame 1\n"));
        Assert.Contains("frame 42", errors.ToString());
        Assert.Equal(ScenarioRunner.BadScenario, runner.Run("skip soon\n"));
        // A readable line can still fail: the limit of 10 given to RunUntil is used up long before
        // frame 99999.
        Assert.Equal(ScenarioRunner.Failed, runner.Run("skip 99999\n"));
    }
}
