/*
 * Checks how sequences of waits advance with the game clock: on which frame a wait ends, what
 * stops a sequence, and what it allocates. Most tests boot a small scene with two probes, start an
 * iterator through one of them, run frames on the host and compare the log with the expected
 * steps. Owners matter throughout, since stopping and scene loads act on the sequences of
 * particular scripts. The later tests do the same for sequences nested in others.
 */
using Xunit;

namespace CityMissions.Engine.Tests;

public class SequenceTests
{
    /// <summary>
    /// Boots scene A with probes a and b, returned in the order of the scene's roots; the scene
    /// Other is there for the tests that leave A.
    /// </summary>
    private static (GameRig w, Probe a, Probe b) TwoProbes()
    {
        var w = GameRig.EngineOnly(typeof(Probe));
        w.AddScene("A", """
            { "objects": [
              { "name": "A", "components": [ { "type": "Probe", "Id": "a" } ] },
              { "name": "B", "components": [ { "type": "Probe", "Id": "b" } ] } ] }
            """);
        w.AddScene("Other", """{ "objects": [ { "name": "X" } ] }""");
        Assert.True(w.Runtime.Boot());
        var probes = new List<Probe>();
        foreach (var r in w.Runtime.CurrentScene!.Roots) probes.Add(r.Require<Probe>());
        return (w, probes[0], probes[1]);
    }

    /// <summary>
    /// Logs name0 at once and then one numbered entry after each wait. Without waits it finishes on
    /// its first advance.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<string> log, string name, params double[] waits)
    {
        log.Add(name + "0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return Wait.ForSeconds(waits[i]);
            log.Add(name + (i + 1));
        }
    }

    /// <summary>
    /// With frames of 0.1 s, a wait of 0.25 s is not over at 0.2 s and ends at 0.3 s, on frame 3. A
    /// wait shorter than a frame still takes one frame.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 1.0, 60)]
    [InlineData(1.0 / 60, 16.0, 960)]
    [InlineData(1.0 / 60, 0.01, 1)]
    [InlineData(0.1, 0.25, 3)]
    [InlineData(1.0 / 30, 3.0, 90)]
    public void A_wait_ends_on_the_first_frame_at_which_its_seconds_have_passed(double frame, double seconds, int frames)
    {
        var (w, a, _) = TwoProbes();
        w.Host.FrameSeconds = frame;
        var log = new List<string>();
        a.Run(Steps(log, "s", seconds));
        // Stops one frame short, to show that the wait does not end early.
        w.Host.RunFrames(frames - 1);
        Assert.Equal(new[] { "s0" }, log);
        w.Host.Step();
        Assert.Equal(new[] { "s0", "s1" }, log);
    }

    [Fact]
    public void A_delayed_call_runs_again_and_again_as_its_iterator_would_in_one_record_while_free()
    {
        var (w, a, _) = TwoProbes();
        var log = new List<string>();
        var call = new DelayedCall(a, () => log.Add("call"));
        a.Run(Steps(log, "s", 0.5));
        var first = a.Run(call.After(0.5));
        Assert.True(call.Running);
        w.Host.RunFrames(30);
        Assert.Equal(new[] { "s0", "s1", "call" }, log); // the same frame as the iterator's step
        Assert.False(call.Running);

        // This frame lets the runner drop the finished record from its list, which is what makes
        // it free for the next call.
        w.Host.Step();
        var again = a.Run(call.After(1));
        Assert.Same(first, again); // out of the list: its record is used again
        a.StopAll();
        Assert.False(call.Running); // stopped, it is free at once...
        var third = a.Run(call.After(0.25));
        Assert.NotSame(again, third); // ...but its record is still listed until the next pass, so a new one
        w.Host.RunFrames(15);
        Assert.Equal(new[] { "s0", "s1", "call", "call" }, log);
        // The last delay has run out by now, so the refusal comes from setting a delay on a call
        // that already has one.
        Assert.Throws<InvalidOperationException>(() => call.After(1).After(1));
    }

    [Fact]
    public void A_wait_begun_during_a_frame_counts_from_the_next_frame()
    {
        var (w, a, _) = TwoProbes();
        var log = new List<string>();
        w.Host.RunFrames(10);
        // The probe runs this inside its OnFrame, so the wait begins in the middle of frame 11 and
        // not between frames.
        a.OnNextFrame = () => a.Run(Steps(log, "s", 0.5));
        w.Host.Step(); // frame 11 starts it
        w.Host.RunFrames(29);
        Assert.Equal(new[] { "s0" }, log);
        w.Host.Step(); // frame 41: 30 frames of game time later
        Assert.Equal(new[] { "s0", "s1" }, log);
    }

    [Fact]
    public void Starting_runs_the_steps_up_to_the_first_wait_inside_the_call()
    {
        var (_, a, _) = TwoProbes();
        var log = new List<string>();
        var seq = a.Run(Steps(log, "s", 1));
        Assert.Equal(new[] { "s0" }, log);
        Assert.False(seq.Finished);

        var none = a.Run(Steps(log, "t")); // no wait at all: done inside the call
        Assert.Equal(new[] { "s0", "t0" }, log);
        Assert.True(none.Finished);
    }

    [Fact]
    public void Stop_all_ends_only_the_callers_sequences_and_all_of_them()
    {
        var (w, a, b) = TwoProbes();
        var log = new List<string>();
        a.Run(Steps(log, "a", 1, 1));
        a.Run(Steps(log, "x", 1, 1));
        b.Run(Steps(log, "b", 1, 1));
        // Each of the three has now taken its first step and waits for its second; after the stop
        // only b may reach it.
        w.Host.RunSeconds(1);
        a.StopAll();
        w.Host.RunSeconds(1);
        Assert.Equal(new[] { "a0", "x0", "b0", "a1", "x1", "b1", "b2" }, log);
        Assert.Equal(0, w.Runtime.Sequences.CountOwnedBy(a));
    }

    [Fact]
    public void Deactivating_the_object_does_not_stop_its_sequences()
    {
        var (w, a, _) = TwoProbes();
        var log = new List<string>();
        a.Run(Steps(log, "s", 1));
        a.Object.SetActive(false);
        w.Host.RunSeconds(1);
        Assert.Equal(new[] { "s0", "s1" }, log);
    }

    [Fact]
    public void Time_scale_zero_freezes_waits_and_they_resume_where_they_stood()
    {
        var (w, a, _) = TwoProbes();
        var log = new List<string>();
        a.Run(Steps(log, "s", 1));
        w.Host.RunFrames(30);
        w.Runtime.Clock.TimeScale = 0;
        w.Host.RunFrames(10_000);
        Assert.Equal(new[] { "s0" }, log);
        w.Runtime.Clock.TimeScale = 1;
        // 30 of the 60 frames were spent before the freeze, so 29 more leave the wait one frame
        // short.
        w.Host.RunFrames(29);
        Assert.Equal(new[] { "s0" }, log);
        w.Host.Step();
        Assert.Equal(new[] { "s0", "s1" }, log);
    }

    [Fact]
    public void Half_time_scale_doubles_the_frames_a_wait_takes()
    {
        var (w, a, _) = TwoProbes();
        var log = new List<string>();
        w.Runtime.Clock.TimeScale = 0.5;
        a.Run(Steps(log, "s", 1));
        // At half scale each frame adds 1/120 s of game time, so one second takes 120 frames.
        w.Host.RunFrames(119);
        Assert.Single(log);
        w.Host.Step();
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_scene_load_ends_the_left_scenes_sequences_and_survivors_keep_theirs()
    {
        var (w, a, b) = TwoProbes();
        var log = new List<string>();
        // Marks b's object to outlive the load, so its sequence goes on in the new scene while a's
        // ends after "a0".
        b.Keep();
        a.Run(Steps(log, "a", 1));
        b.Run(Steps(log, "b", 1));
        w.Runtime.Scenes.Load("Other");
        w.Host.Step();
        Assert.Equal("Other", w.Runtime.CurrentScene!.Name);
        w.Host.RunSeconds(2);
        Assert.Equal(new[] { "a0", "b0", "b1" }, log);
    }

    [Fact]
    public void A_sequence_started_while_its_scene_is_being_left_ends_with_it()
    {
        var (w, a, _) = TwoProbes();
        var log = new List<string>();
        // Called from the probe's OnSwitchedOff as the scene is left. The first step still runs
        // inside the call and logs "late0", but the wait must never end.
        a.OnOff = () => a.Run(Steps(log, "late", 0.5));
        w.Runtime.Scenes.Load("Other");
        w.Host.Step();
        w.Host.RunSeconds(1);
        Assert.Equal(new[] { "late0" }, log);
        Assert.Equal(0, w.Runtime.Sequences.Count);
    }

    [Fact]
    public void A_running_wait_allocates_nothing_per_frame()
    {
        var (w, a, _) = TwoProbes();
        // The wait is far longer than the 800 frames run here, so no step falls within the
        // measurement.
        a.Run(Steps(new List<string>(), "s", 1000));
        w.Host.RunFrames(200); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.RunFrames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
    // The same steps written out in one routine, and split over nested ones (one of them empty).
    private static IEnumerator<Wait> Inline(List<string> log, Func<string> at, double first, double second)
    {
        log.Add("a " + at());
        yield return Wait.ForSeconds(first);
        log.Add("b " + at());
        yield return Wait.ForSeconds(second);
        log.Add("c " + at());
        yield return Wait.ForSeconds(first);
        log.Add("d " + at());
    }

    private static IEnumerator<Wait> Outer(List<string> log, Func<string> at, double first, double second)
    {
        log.Add("a " + at());
        yield return Wait.ForSequence(Middle(log, at, first, second));
        // An empty sequence must take no frame of its own, or "d" would come later than in Inline.
        yield return Wait.ForSequence(Nothing());
        log.Add("d " + at());
    }

    private static IEnumerator<Wait> Middle(List<string> log, Func<string> at, double first, double second)
    {
        yield return Wait.ForSeconds(first);
        log.Add("b " + at());
        yield return Wait.ForSequence(Last(log, at, second, first));
    }

    private static IEnumerator<Wait> Last(List<string> log, Func<string> at, double second, double first)
    {
        yield return Wait.ForSeconds(second);
        log.Add("c " + at());
        // The last wait ends without an entry here; Outer logs "d" once this sequence and Middle
        // have both finished.
        yield return Wait.ForSeconds(first);
    }

    private static IEnumerator<Wait> Nothing()
    {
        yield break;
    }

    [Theory]
    [InlineData(1.0 / 60, 3.0, 3.0)]
    [InlineData(0.3, 1.0, 0.5)]   // frames that do not divide the waits: each wait still starts where the last ended
    [InlineData(0.1, 0.0, 0.25)]
    public void Steps_split_over_nested_sequences_happen_on_the_same_frames_as_written_inline(double frame, double first, double second)
    {
        // Each call boots its own world, so frame numbers count from the same start. An entry is a
        // letter and a frame number, so comparing the lists checks both order and timing.
        List<string> Run(Func<List<string>, Func<string>, IEnumerator<Wait>> make)
        {
            var (w, a, _) = TwoProbes();
            w.Host.FrameSeconds = frame;
            var log = new List<string>();
            a.Run(make(log, () => w.Runtime.Clock.FrameNumber.ToString()));
            // One second more than the waits add up to, so that everything has finished before the
            // count is checked.
            w.Host.RunSeconds(2 * first + second + 1);
            Assert.Equal(0, w.Runtime.Sequences.Count);
            return log;
        }
        var inline = Run((log, at) => Inline(log, at, first, second));
        Assert.Equal(4, inline.Count);
        Assert.Equal(inline, Run((log, at) => Outer(log, at, first, second)));
    }

    /// <summary>
    /// Waits for inner first, if there is one, then for ten seconds. The finally block logs the
    /// close whether the iterator ends or is disposed while waiting.
    /// </summary>
    private static IEnumerator<Wait> Guarded(List<string> log, string name, IEnumerator<Wait>? inner)
    {
        try
        {
            if (inner != null) yield return Wait.ForSequence(inner);
            yield return Wait.ForSeconds(10);
        }
        finally
        {
            log.Add(name + " closed");
        }
    }

    [Fact]
    public void Stopping_a_sequence_closes_the_nested_one_first_then_those_waiting_on_it()
    {
        var (w, a, _) = TwoProbes();
        var log = new List<string>();
        // An iterator's body does not run until it is first advanced. Run enters all three in
        // turn, so each is inside its try block when the stop comes.
        a.Run(Guarded(log, "outer", Guarded(log, "middle", Guarded(log, "inner", null))));
        w.Host.RunSeconds(1);
        a.StopAll();
        Assert.Equal(new[] { "inner closed", "middle closed", "outer closed" }, log);
        Assert.Equal(0, w.Runtime.Sequences.CountOwnedBy(a));
    }

    [Fact]
    public void Entering_and_waiting_inside_a_nested_sequence_allocates_nothing()
    {
        var (w, a, _) = TwoProbes();
        // Room for every entry, so the list does not grow while bytes are counted.
        var log = new List<string>(16);
        a.Run(Guarded(log, "warm", Steps(log, "w", 1))).Stop(); // also lends the runner its nesting stack
        // Both iterators are made before counting starts. Their entries "p0" and "s0" are strings
        // of equal length, so the logging costs the same in both runs and only the nesting could
        // make a difference.
        var plain = Steps(log, "p", 1000);
        var nested = Guarded(log, "outer", Steps(log, "s", 1000));
        long before = GC.GetAllocatedBytesForCurrentThread();
        a.Run(plain);
        long plainBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        a.Run(nested);
        Assert.Equal(plainBytes, GC.GetAllocatedBytesForCurrentThread() - before); // the sequence itself, nothing for the nesting
        w.Host.RunFrames(200); // warm up
        before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.RunFrames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
