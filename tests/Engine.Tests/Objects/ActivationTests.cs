/*
 * Checks when scene objects and their scripts go live, start and switch off: at load, on SetActive
 * and Enabled, and across a scene change. Each test boots its own rig with a scene A written for
 * it and a fixed scene B to move to, then acts on objects of the current scene. Probe components
 * write entries such as "p.on" to a shared EventLog that grows until cleared, so an expected
 * string holds the whole history since boot or the last clear. SetActive shows its effect at once,
 * while a scene change and the per-frame calls need a step of the host.
 */
using Xunit;

namespace CityMissions.Engine.Tests;

public class ActivationTests
{
    private static GameRig Boot(string json)
    {
        var w = GameRig.EngineOnly(typeof(Probe));
        // A is the scene the boot enters. B waits until a test loads it, and its one object then
        // logs "x.on x.start".
        w.AddScene("A", json);
        w.AddScene("B", """{ "objects": [ { "name": "X", "components": [ { "type": "Probe", "Id": "x" } ] } ] }""");
        Assert.True(w.Runtime.Boot());
        return w;
    }

    private static string Log(GameRig w) => w.Runtime.Services.Get<EventLog>().ToString();

    private static void Clear(GameRig w) => w.Runtime.Services.Get<EventLog>().Lines.Clear();

    [Fact]
    public void Objects_active_at_load_switch_on_in_tree_order_then_start_when_the_scene_starts()
    {
        var w = Boot("""
            { "objects": [
              { "name": "P", "components": [ { "type": "Probe", "Id": "p" } ],
                "children": [ { "name": "C", "components": [ { "type": "Probe", "Id": "c" } ] },
                              { "name": "Off", "active": false, "components": [ { "type": "Probe", "Id": "off" } ] } ] },
              { "name": "Q", "components": [ { "type": "Probe", "Id": "q" } ] } ] }
            """);
        // Parents come before children and siblings keep their written order. All the switch-ons
        // precede the first start, so c and q are already on when p starts. The inactive child
        // leaves no entry.
        Assert.Equal("p.on c.on q.on p.start c.start q.start", Log(w));
    }

    [Fact]
    public void Start_runs_once_at_the_first_activation_and_switch_on_off_follow_every_change()
    {
        var w = Boot("""{ "objects": [ { "name": "P", "active": false, "components": [ { "type": "Probe", "Id": "p" } ] } ] }""");
        var p = w.Runtime.CurrentScene!.Find("/P")!;
        Assert.Equal("", Log(w));
        p.SetActive(true);
        p.SetActive(false);
        p.SetActive(true);
        // No frame is stepped here: "on" and "start" both come from within the SetActive call. The
        // second activation adds only "p.on", because the one start is spent.
        Assert.Equal("p.on p.start p.off p.on", Log(w));
    }

    [Fact]
    public void A_child_is_live_only_while_every_ancestor_is_active()
    {
        var w = Boot("""
            { "objects": [ { "name": "P", "active": false,
                "children": [ { "name": "C", "active": false, "components": [ { "type": "Probe", "Id": "c" } ] } ] } ] }
            """);
        var scene = w.Runtime.CurrentScene!;
        var c = scene.Find("/P/C")!;
        c.SetActive(true);
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInScene);
        Assert.Equal("", Log(w));

        // Only P is touched. C goes live through it because its own flag is already on, and gets
        // its first start now.
        scene.Find("/P")!.SetActive(true);
        Assert.True(c.ActiveInScene);
        Assert.Equal("c.on c.start", Log(w));

        scene.Find("/P")!.SetActive(false);
        Assert.False(c.ActiveInScene);
        Assert.True(c.ActiveSelf);
        Assert.Equal("c.on c.start c.off", Log(w));
    }

    [Fact]
    public void A_scene_change_switches_off_the_left_scene_but_not_inactive_objects_or_survivors()
    {
        var w = Boot("""
            { "objects": [
              { "name": "P", "components": [ { "type": "Probe", "Id": "p" } ] },
              { "name": "S", "components": [ { "type": "Probe", "Id": "s" } ] },
              { "name": "Off", "active": false, "components": [ { "type": "Probe", "Id": "off" } ] } ] }
            """);
        // Keep is what carries S over into scene B, so no "s.off" may turn up below.
        w.Runtime.CurrentScene!.Find("/S")!.Require<Probe>().Keep();
        Clear(w);
        w.Runtime.Scenes.Load("B");
        w.Host.Step();
        // The left scene goes off before the new one comes on, all within one step. "Off" was
        // never live, so it has no switch-off to report.
        Assert.Equal("p.off x.on x.start", Log(w));
    }

    private sealed class HeldVoices : IAudioOutput
    {
        public readonly HashSet<AudioSource> Held = new();
        public void Play(AudioSource source) => Held.Add(source);
        /// <summary>
        /// Lets go only of a source that is no longer live. A stop sent while its object is still
        /// live leaves the entry held, so the set empties only if the engine also stops the source
        /// once it has gone off.
        /// </summary>
        public void Stop(AudioSource source) { if (!source.IsLive) Held.Remove(source); }
        public void VolumeChanged(AudioSource source) { }
        public void PitchChanged(AudioSource source) { }
    }

    // An output keeps something per played source; one that finished before its scene was left must
    // still be let go, or it keeps the whole left scene alive.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_left_scene_lets_the_audio_output_go_of_its_sources_finished_or_not(bool finished)
    {
        var w = Boot("""{ "objects": [ { "name": "S", "components": [ { "type": "AudioSource" } ] } ] }""");
        var output = new HeldVoices();
        w.Runtime.AudioOutput = output;
        var source = w.Runtime.CurrentScene!.Find("/S")!.Require<AudioSource>();
        source.Clip = new AudioClip("beep", 0.1, isMusic: false);
        source.Play();
        if (finished)
        {
            // Half a second at 60 frames a second, well past the 0.1 s clip, so the source has
            // ended by itself before the scene is left.
            w.Host.RunFrames(30);
            Assert.False(source.Playing);
        }
        w.Runtime.Scenes.Load("B");
        w.Host.Step();
        Assert.Empty(output.Held);
        Assert.False(source.Playing);
    }

    [Fact]
    public void Scripts_are_called_each_frame_only_while_live()
    {
        var w = Boot("""{ "objects": [ { "name": "P", "components": [ { "type": "Probe", "Id": "p" } ] } ] }""");
        var p = w.Runtime.CurrentScene!.Find("/P")!;
        var probe = p.Require<Probe>();
        int calls = 0;
        // The callback is set once and outlasts the switch-off: five frames must not call it, and
        // the first frame after the object is back must call it exactly once.
        probe.OnNextFrame = () => calls++;
        p.SetActive(false);
        w.Host.RunFrames(5);
        Assert.Equal(0, calls);
        p.SetActive(true);
        w.Host.Step();
        Assert.Equal(1, calls);
    }
    // Scripts switched off during play keep their place until the next frame: whatever the order of
    // switching, each frame calls them as a list that took them out at once and put them back at its end.
    [Theory]
    [InlineData("-b +b", "a c b")]
    [InlineData("-b step +b", "a c b")]
    [InlineData("-a -b step +b +a", "c b a")]
    [InlineData("-b +b -b", "a c")]
    [InlineData("-c +c -a step +a", "b c a")]
    public void Scripts_switched_off_and_on_keep_the_order_they_became_live_in(string switches, string calls)
    {
        var w = Boot("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe", "Id": "a" } ] },
                           { "name": "B", "components": [ { "type": "Probe", "Id": "b" } ] },
                           { "name": "C", "components": [ { "type": "Probe", "Id": "c" } ] } ] }
            """);
        var probes = new[] { "A", "B", "C" }.Select(n => w.Runtime.CurrentScene!.Find("/" + n)!.Require<Probe>()).ToArray();
        var order = new List<string>();
        // Sets the callbacks and empties the list before each frame, so the list holds the calls
        // of the latest frame alone.
        void Step()
        {
            order.Clear();
            foreach (var p in probes) { var id = p.Id; p.OnNextFrame = () => order.Add(id); }
            w.Host.Step();
        }
        Step();
        foreach (var s in switches.Split(' '))
        {
            if (s == "step") { Step(); continue; }
            // "-b" picks probe 1 and sets Enabled to false; "+b" sets it to true.
            probes[s[1] - 'a'].Enabled = s[0] == '+';
        }
        // Read before the next frame as well as after it: the list must already be in order while
        // places are being kept. For "-a -b step +b +a" it goes a b c, then c, then c b, then c b
        // a.
        Assert.Equal(calls, string.Join(" ", w.Runtime.Scripts.OfType<Probe>().Select(p => p.Id)));
        Step();
        Assert.Equal(calls, string.Join(" ", order));
    }
}
