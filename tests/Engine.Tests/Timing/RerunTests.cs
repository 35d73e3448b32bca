/*
 * Checks Rerun, which hands out iterators that can be run many times instead of being made for
 * each run. The first test records the frames on which a plain iterator steps, then expects a
 * looping, nested pair to step on the same frames and to allocate nothing after its first run. The
 * second overlaps and stops runs, and counts how often the factory is called. The looping
 * iterators never return: they yield Wait.ToRunAgain to mark the end of a run.
 */
using Xunit;

namespace CityMissions.Engine.Tests;

public class RerunTests
{
    private static (GameRig w, Probe a) OneProbe()
    {
        var w = GameRig.EngineOnly(typeof(Probe));
        w.AddScene("A", """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Id": "a" } ] } ] }""");
        Assert.True(w.Runtime.Boot());
        return (w, w.Runtime.CurrentScene!.Roots[0].Require<Probe>());
    }

    /// <summary>Frames (from the run's start) at which each step of a run happened, kept without garbage.</summary>
    private sealed class Marks
    {
        /// <summary>
        /// Allocated once and refilled after Count is reset, so that marking a step adds nothing to
        /// the measured bytes.
        /// </summary>
        public readonly long[] At = new long[64];
        public int Count;
        public long Start;
        public Func<long> Now = null!;
        public void Mark() => At[Count++] = Now() - Start;
        public long[] Taken() => At[..Count];
    }

    private static IEnumerator<Wait> Plain(Marks m, double first, double second)
    {
        m.Mark();
        yield return Wait.ForSeconds(first);
        m.Mark();
        yield return Wait.ForSeconds(second);
        m.Mark();
        yield return Wait.ForSeconds(first);
        m.Mark();
    }

    // The same steps as a loop, the middle ones in a nested loop of their own.
    private static IEnumerator<Wait> Outer(Marks m, Rerun middle)
    {
        // A C# iterator that has returned cannot be started again, so the body loops and the yield
        // at its end closes one run. The next run goes on from there to the top of the loop.
        while (true)
        {
            m.Mark();
            yield return Wait.ForSequence(middle.Next());
            m.Mark();
            yield return Wait.ToRunAgain;
        }
    }

    private static IEnumerator<Wait> Middle(Marks m, double first, double second)
    {
        while (true)
        {
            yield return Wait.ForSeconds(first);
            m.Mark();
            yield return Wait.ForSeconds(second);
            m.Mark();
            // No mark follows this wait: Outer makes the fourth one when this nested run ends,
            // which must be on the frame of Plain's last mark.
            yield return Wait.ForSeconds(first);
            yield return Wait.ToRunAgain;
        }
    }

    [Theory]
    [InlineData(1.0 / 60, 0.5, 0.25)]
    [InlineData(0.3, 1.0, 0.5)]
    [InlineData(0.1, 0.0, 0.25)]
    public void Each_run_steps_on_the_frames_of_the_plain_iterator_and_runs_after_the_first_allocate_nothing(double frame, double first, double second)
    {
        var (w, a) = OneProbe();
        w.Host.FrameSeconds = frame;
        var m = new Marks { Now = () => w.Runtime.Clock.FrameNumber };
        // All three waits rounded up to whole frames, with two to spare. With frames of 0.3 s and
        // waits of 1, 0.5 and 1 s, 2.5 / 0.3 gives 9, so 11 frames are run.
        int framesPerRun = (int)Math.Ceiling((2 * first + second) / frame) + 2;
        m.Start = m.Now();
        a.Run(Plain(m, first, second));
        w.Host.RunFrames(framesPerRun);
        var plain = m.Taken();
        Assert.Equal(4, plain.Length);

        var middle = new Rerun(a, () => Middle(m, first, second));
        var outer = new Rerun(a, () => Outer(m, middle));
        for (int run = 0; run < 3; run++)
        {
            m.Count = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            m.Start = m.Now();
            a.Run(outer.Next());
            w.Host.RunFrames(framesPerRun);
            // Read before Taken, whose copy of the array would otherwise be counted.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(plain, m.Taken());
            Assert.Equal(0, w.Runtime.Sequences.CountOwnedBy(a));
            // Only the first run may allocate; the later ones must reuse what it left.
            if (run > 0) Assert.Equal(0, bytes);
        }
    }

    private sealed class Named
    {
        public string Next = "";
    }

    private static IEnumerator<Wait> Guarded(List<string> log, Named named)
    {
        while (true)
        {
            var mine = named.Next; // taken as the run starts: a later start does not change it
            try
            {
                log.Add(mine + " began");
                yield return Wait.ForSeconds(1);
                log.Add(mine + " ended");
            }
            finally
            {
                log.Add(mine + " closed");
            }
            yield return Wait.ToRunAgain;
        }
    }

    [Fact]
    public void Overlapping_runs_keep_their_own_steps_and_a_stopped_run_closes_and_is_made_anew()
    {
        var (w, a) = OneProbe();
        var log = new List<string>();
        var named = new Named();
        int made = 0;
        var rerun = new Rerun(a, () => { made++; return Guarded(log, named); });
        Assert.Equal(1, made); // made ahead, with its owner

        named.Next = "x";
        a.Run(rerun.Next());
        w.Host.RunSeconds(0.5);
        named.Next = "y";
        a.Run(rerun.Next()); // the first is busy: one more
        Assert.Equal(2, made);
        // By now 1.5 s have passed since x began and 1 s since y began, so both waits are over,
        // x's first.
        w.Host.RunSeconds(1);
        Assert.Equal(new[] { "x began", "y began", "x ended", "x closed", "y ended", "y closed" }, log);

        log.Clear();
        named.Next = "z";
        a.Run(rerun.Next());
        w.Host.RunSeconds(0.5);
        // Stopping runs the finally block but not the line after the wait, so "z closed" appears
        // without "z ended".
        a.StopAll();
        Assert.Equal(new[] { "z began", "z closed" }, log);
        w.Host.Step();
        named.Next = "v";
        a.Run(rerun.Next());
        Assert.Equal(3, made); // the stopped one is made anew
        a.Run(rerun.Next());
        Assert.Equal(3, made); // the other one was free
        Assert.Equal(new[] { "z began", "z closed", "v began", "v began" }, log);
    }
}
