using CityMissions.Engine.Objects;
using CityMissions.Engine.Scenes;

namespace CityMissions.Engine.Timing;

/// <summary>
/// Runs timed sequences. A wait that begins during frame k counts game time from frame k+1 on and
/// ends on the first frame at which its seconds have passed. A sequence may wait on a nested one: the
/// nested one's first step runs at once, and the waiting one goes on in the same frame it ends.
/// Resuming and nesting do not allocate.
/// </summary>
public sealed class SequenceRunner
{
    // Game time is a sum of frame steps; allow for rounding so 960 frames of 1/60 s make 16 s.
    private const double Slack = 1e-7;
    private readonly List<Sequence> _running = new();
    private readonly GameClock _clock;
    private readonly Stack<IEnumerator<Wait>[]> _spareStacks = new();

    public SequenceRunner(GameClock clock) => _clock = clock;

    public int Count => _running.Count;

    /// <summary>Room for this many sequences at once and a few nesting stacks, made at a scene's load rather than mid-play.</summary>
    internal void Reserve(int sequences)
    {
        _running.EnsureCapacity(sequences);
        while (_spareStacks.Count < SpareStacks) _spareStacks.Push(new IEnumerator<Wait>[4]);
    }

    private const int SpareStacks = 4;

    public Sequence Start(Script owner, IEnumerator<Wait> routine)
    {
        var seq = routine is ReusableRoutine again ? Record(owner, again) : new Sequence(this, owner, routine);
        if (Step(seq))
        {
            seq.Listed = true;
            _running.Add(seq);
        }
        return seq;
    }

    /// <summary>A reusable routine's own record when it is free (finished and out of the list), else a new one.</summary>
    private Sequence Record(Script owner, ReusableRoutine routine)
    {
        var r = routine.Record;
        if (r != null && r.Finished && !r.Listed && r.Owner == owner && r.Runner == this) r.Restart(routine);
        else routine.Record = r = new Sequence(this, owner, routine);
        return r;
    }

    /// <summary>Moves the routine to its next wait, through any nested ones; false when it has ended.</summary>
    private bool Step(Sequence seq)
    {
        while (true)
        {
            bool more;
            try
            {
                more = seq.Routine.MoveNext();
            }
            catch
            {
                if (!seq.Finished)
                {
                    seq.Finished = true;
                    seq.DisposeAll();
                }
                throw;
            }
            if (seq.Finished) return false;
            // A loop's end of run met outside a Rerun still ends the routine there.
            if (more && seq.Routine.Current.RunsAgain) more = false;
            if (!more)
            {
                if (seq.Leave()) continue;
                seq.Finished = true;
                seq.ReturnStack();
                return false;
            }
            var w = seq.Routine.Current;
            if (w.Nested != null)
            {
                seq.Enter(w.Nested);
                continue;
            }
            if (w.Frames > 0)
            {
                seq.CountsFrames = true;
                seq.ResumeAtFrame = _clock.FrameNumber + w.Frames;
            }
            else
            {
                seq.CountsFrames = false;
                seq.ResumeAtGameTime = _clock.GameTime + w.Seconds;
            }
            return true;
        }
    }

    internal IEnumerator<Wait>[] RentStack() => _spareStacks.Count > 0 ? _spareStacks.Pop() : new IEnumerator<Wait>[4];

    internal void ReturnStack(IEnumerator<Wait>[] stack) => _spareStacks.Push(stack);

    /// <summary>Resumes every sequence whose wait has elapsed; sequences started meanwhile wait for later frames.</summary>
    internal void Advance()
    {
        int n = _running.Count;
        for (int i = 0; i < n && i < _running.Count; i++)
        {
            var seq = _running[i];
            if (seq.Finished) continue;
            bool due = seq.CountsFrames
                ? _clock.FrameNumber >= seq.ResumeAtFrame
                : _clock.GameTime >= seq.ResumeAtGameTime - Slack;
            if (!due) continue;
            Step(seq);
        }
        _running.RemoveAll(Unlisted);
    }

    // Finished sequences leave the list; a delayed call's record is then free to run again.
    private static readonly Predicate<Sequence> Unlisted = static s =>
    {
        if (!s.Finished) return false;
        s.Listed = false;
        return true;
    };

    public void StopAll(Script owner)
    {
        foreach (var s in _running) if (s.Owner == owner) s.Stop();
    }

    /// <summary>Ends the sequences of every script whose object belongs to the scene being left.</summary>
    internal void StopScene(Scene scene)
    {
        foreach (var s in _running)
            if (s.Owner.Object.Scene == scene && !IsSurvivor(s.Owner.Object)) s.Stop();
        _running.RemoveAll(Unlisted);
    }

    private static bool IsSurvivor(SceneObject o)
    {
        for (var n = o; n != null; n = n.Parent) if (n.SurvivesLoads) return true;
        return false;
    }

    public int CountOwnedBy(Script owner)
    {
        int c = 0;
        foreach (var s in _running) if (s.Owner == owner && !s.Finished) c++;
        return c;
    }
}
