/*
 * Checks when and how scenes replace each other: at the end of a frame for Load, at once for
 * LoadNow, and after reading ahead when Expect has announced one. Most tests start from World(),
 * which boots scene A with B beside it, then request a load, step the host and compare the open
 * scene. The Probe scripts write on, off and start events to a shared EventLog, whose text shows
 * the exact order. Other tests cover objects kept across loads, memory of the scene left behind,
 * broken files and what scripts do while being torn down.
 */
using Xunit;

namespace CityMissions.Engine.Tests;

public class SceneLoadTests
{
    /// <summary>
    /// Boot opens A, the first scene added. A's own start-up events are cleared, so the log of each
    /// test begins with what the test does.
    /// </summary>
    private static GameRig World()
    {
        var w = GameRig.EngineOnly(typeof(Probe));
        w.AddScene("A", """
            { "objects": [
              { "name": "First", "components": [ { "type": "Probe", "Id": "first" } ] },
              { "name": "Second", "components": [ { "type": "Probe", "Id": "second" } ] } ] }
            """);
        w.AddScene("B", """{ "objects": [ { "name": "Bx", "components": [ { "type": "Probe", "Id": "b" } ] } ] }""");
        Assert.True(w.Runtime.Boot());
        w.Runtime.Services.Get<EventLog>().Lines.Clear();
        return w;
    }

    private static Probe Find(GameRig w, string path) => w.Runtime.CurrentScene!.Find(path)!.Require<Probe>();

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end_and_the_callers_later_steps_still_run()
    {
        var w = World();
        var first = Find(w, "/First");
        var second = Find(w, "/Second");
        var log = w.Runtime.Services.Get<EventLog>();
        string? sceneSeenBySecond = null;
        // Go asks for the load and then logs "after-load", which shows that the request returns to
        // the script.
        first.OnNextFrame = () => first.Go("B");
        // Runs later in the same frame than the first script's request, and must still find A
        // open.
        second.OnNextFrame = () => sceneSeenBySecond = w.Runtime.CurrentScene!.Name;
        w.Host.Step();
        Assert.Equal("A", sceneSeenBySecond);
        // The whole old scene is switched off before anything in the new one is switched on, and
        // all of it fits into one step.
        Assert.Equal("first.after-load first.off second.off b.on b.start", log.ToString());
        Assert.Equal("B", w.Runtime.CurrentScene!.Name);
    }

    [Fact]
    public void The_scene_left_is_out_of_memory_once_the_next_one_has_loaded_so_play_starts_with_nothing_to_collect()
    {
        var w = World();
        var left = Track(w, "/First");
        // LoadNow swaps the scene without a step of the host. The test forces no collection
        // itself, so the load has to have done it.
        Assert.True(w.Runtime.Scenes.LoadNow(w.Runtime.Scenes.BuildList[w.Runtime.Scenes.IndexOf("B")]));
        Assert.False(left.IsAlive);
    }

    // A loading card announces the load; the file is read and the heap collected a couple of frames on.
    private static GameRig Announced(string scene)
    {
        var w = World();
        w.Runtime.Scenes.Expect(scene);
        // One frame beyond the wait, so that the reading ahead has taken place when the caller
        // goes on.
        w.Host.RunFrames(SceneDirector.FramesBeforeAhead + 1);
        return w;
    }

    [Theory]
    [InlineData("B", "B", "b")]
    // A card that announced one scene and a load that went to another: that one's own file.
    [InlineData("B", "A", "first")]
    public void A_load_announced_by_a_loading_card_opens_the_scene_asked_for(string announced, string loaded, string firstId)
    {
        var w = Announced(announced);
        w.Runtime.Scenes.Load(loaded);
        w.Host.Step();
        Assert.Equal(loaded, w.Runtime.CurrentScene!.Name);
        // The id of the first root proves that the content came from the right file, not just the
        // name. In the second case A is open already and is loaded again although B was read
        // ahead.
        Assert.Equal(firstId, w.Runtime.CurrentScene.Roots[0].Require<Probe>().Id);
    }

    [Fact]
    public void A_broken_file_read_ahead_is_reported_by_its_load_as_any_other_and_the_open_scene_stays()
    {
        var w = World();
        // Spoiled after the boot, so the broken text is first met when B is read ahead.
        File.WriteAllText(w.Runtime.Scenes.BuildList[w.Runtime.Scenes.IndexOf("B")].FilePath, "{ \"objects\": [ ");
        w.Runtime.Scenes.Expect("B");
        w.Host.RunFrames(SceneDirector.FramesBeforeAhead + 1);
        w.Runtime.Scenes.Load("B");
        w.Host.Step();
        // The failure is kept until the load asks for the file, and then leaves A open with the
        // usual error.
        Assert.Equal("A", w.Runtime.CurrentScene!.Name);
        Assert.Contains("not valid JSON", w.Runtime.Scenes.LastError!.Message);
    }

    [Fact]
    public void After_an_announced_load_the_scene_left_is_out_of_memory_by_the_next_loading_card()
    {
        var w = Announced("B");
        // Taken while A is still open. The weak reference does not keep the script alive.
        var left = Track(w, "/First");
        w.Runtime.Scenes.Load("B");
        w.Host.Step();
        // The announcement of the next load is the deadline: the test makes no claim about memory
        // straight after the load of B.
        w.Runtime.Scenes.Expect("A");
        w.Host.RunFrames(SceneDirector.FramesBeforeAhead + 1);
        Assert.False(left.IsAlive);
    }

    // Apart, so that no local of the test keeps the script reachable.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Track(GameRig w, string path) => new(Find(w, path));

    [Fact]
    public void A_load_asked_for_between_frames_waits_for_the_end_of_the_next_frame()
    {
        var w = World();
        w.Runtime.Scenes.Load("B");
        // Outside a frame, Load merely records the name; PendingName shows it until the next step
        // carries it out.
        Assert.Equal("A", w.Runtime.CurrentScene!.Name);
        Assert.Equal("B", w.Runtime.Scenes.PendingName);
        w.Host.Step();
        Assert.Equal("B", w.Runtime.CurrentScene!.Name);
    }

    [Fact]
    public void The_last_request_of_a_frame_wins()
    {
        var w = World();
        w.Runtime.Scenes.Load("B");
        w.Runtime.Scenes.Load("A");
        w.Host.Step();
        Assert.Equal("A", w.Runtime.CurrentScene!.Name);
        // The boot counts as one load, so 2 means that the replaced request for B was dropped and
        // not carried out first.
        Assert.Equal(2, w.Runtime.Scenes.LoadsDone);
    }

    [Fact]
    public void A_reload_rebuilds_the_open_scene_with_fresh_scripts()
    {
        var w = World();
        var before = Find(w, "/First");
        // A change made in play, so that finding the object active afterwards proves it was
        // rebuilt from the file.
        before.Object.SetActive(false);
        w.Runtime.Scenes.ReloadCurrent();
        w.Host.Step();
        var after = Find(w, "/First");
        Assert.NotSame(before, after);
        Assert.True(after.Object.ActiveInScene);
        Assert.True(after.Started);
    }

    [Fact]
    public void A_survivor_stays_live_through_loads_without_a_second_start()
    {
        var w = World();
        var kept = Find(w, "/Second");
        // A new id sets the survivor apart from the fresh "/Second" that arrives when A is loaded
        // again.
        kept.Id = "kept";
        kept.Keep();
        var log = w.Runtime.Services.Get<EventLog>();
        foreach (var name in new[] { "B", "A", "B" })
        {
            w.Runtime.Scenes.Load(name);
            w.Host.Step();
        }
        Assert.Equal("B", w.Runtime.CurrentScene!.Name);
        Assert.True(kept.IsLive);
        // No "kept." entry at all: the survivor was neither switched off, switched on nor started
        // again in three loads.
        Assert.DoesNotContain(log.Lines, e => e.StartsWith("kept.", StringComparison.Ordinal));
        Assert.Contains(kept.Object, w.Runtime.Roots());
        // The survivor belongs to whichever scene is open, not to the one it came from.
        Assert.Same(w.Runtime.CurrentScene, kept.Object.Scene);
    }

    [Fact]
    public void A_kept_child_becomes_a_root_that_is_live_whatever_its_old_parent_was()
    {
        var w = GameRig.EngineOnly(typeof(Probe));
        w.AddScene("A", """
            { "objects": [ { "name": "Holder", "active": false,
                "children": [ { "name": "Music", "components": [ { "type": "Probe", "Id": "m" } ] } ] } ] }
            """);
        w.AddScene("B", """{ "objects": [ { "name": "Bx" } ] }""");
        Assert.True(w.Runtime.Boot());
        var music = w.Runtime.CurrentScene!.Find("/Holder/Music")!;
        Assert.False(music.ActiveInScene);
        // Keeping an object cuts it from its parent. The inactive Holder no longer stands above
        // it, so it goes live right here, before any load.
        w.Runtime.Scenes.KeepAcrossLoads(music);
        Assert.Null(music.Parent);
        Assert.True(music.ActiveInScene);
        w.Runtime.Scenes.Load("B");
        w.Host.Step();
        Assert.True(music.ActiveInScene);
        // The log was not cleared in this test, so this is the full history: one switch-on and one
        // start, and nothing from the load of B.
        Assert.Equal("m.on m.start", w.Runtime.Services.Get<EventLog>().ToString());
    }

    [Fact]
    public void A_broken_scene_is_not_loaded_and_the_open_one_stays()
    {
        var w = World();
        w.AddScene("Broken", """{ "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""");
        w.Runtime.Scenes.Load("Broken");
        w.Host.Step();
        Assert.Equal("A", w.Runtime.CurrentScene!.Name);
        Assert.Contains("Nope", w.Runtime.Scenes.LastError!.Message);
        Assert.Equal("Broken", w.Runtime.Scenes.LastErrorScene); // what the window names to the player
        // The new scene is checked before the old one is left, so the scripts of A go on running.
        Assert.True(Find(w, "/First").IsLive);
        // Dismissing clears the error and the scene name together.
        w.Runtime.Scenes.DismissError();
        Assert.Null(w.Runtime.Scenes.LastError);
        Assert.Null(w.Runtime.Scenes.LastErrorScene);
    }
}

/// <summary>
/// Covers scripts that act while scenes are being switched on or torn down, when a change to the
/// tree could upset the walk over it.
/// </summary>
public class SceneTeardownTests
{
    [Fact]
    public void What_a_leaving_script_does_while_switched_off_does_not_outlive_its_scene()
    {
        var w = GameRig.EngineOnly(typeof(Probe), typeof(TearDownProbe));
        // The sleeper comes first, so it is already torn down when the actor tries to wake it.
        w.AddScene("A", """
            { "objects": [
              { "name": "Sleeper", "active": false, "components": [ { "type": "Probe", "Id": "sleeper" } ] },
              { "name": "Actor", "components": [ { "type": "TearDownProbe", "Other": "/Sleeper" } ] } ] }
            """);
        w.AddScene("B", """{ "objects": [ { "name": "Bx" } ] }""");
        Assert.True(w.Runtime.Boot());
        var log = w.Runtime.Services.Get<EventLog>();
        w.Runtime.Scenes.Load("B");
        w.Host.Step();
        Assert.Equal("B", w.Runtime.CurrentScene!.Name);
        // Two seconds of play in B give anything left over from A the time to act and show up in
        // the log.
        w.Host.RunSeconds(2);
        // The sleeper was inactive from the boot on, so a single entry would mean that the leaving
        // actor managed to wake it.
        Assert.Equal("", log.ToString());
        Assert.Equal(0, w.Runtime.Sequences.Count);
    }

    [Fact]
    public void A_root_kept_across_loads_from_its_switch_on_leaves_the_roots_after_it_going_live()
    {
        var w = GameRig.EngineOnly(typeof(Probe), typeof(KeepOnSwitchOn));
        w.AddScene("A", """
            { "objects": [
              { "name": "Keeper", "components": [ { "type": "KeepOnSwitchOn" }, { "type": "Probe", "Id": "keeper" } ] },
              { "name": "Next", "components": [ { "type": "Probe", "Id": "next" } ] } ] }
            """);
        w.AddScene("B", """{ "objects": [ { "name": "Bx", "components": [ { "type": "Probe", "Id": "b" } ] } ] }""");
        Assert.True(w.Runtime.Boot());
        var log = w.Runtime.Services.Get<EventLog>();
        // The keeper leaves the scene's roots while they are being switched on, yet "next" must
        // not be skipped. Both are switched on before either starts.
        Assert.Equal("keeper.on next.on keeper.start next.start", log.ToString());
        log.Lines.Clear();
        w.Runtime.Scenes.Load("B");
        w.Host.Step();
        // The keeper is missing here because it was kept: no off and no second on, while its
        // neighbour leaves with the scene.
        Assert.Equal("next.off b.on b.start", log.ToString());
    }
}
