using CityMissions.Engine.Objects;

namespace CityMissions.Engine.Timing;

/// <summary>A running timed sequence: an iterator of waits owned by one script, with the nested ones it waits on.</summary>
public sealed class Sequence
{
    private readonly SequenceRunner _runner;

    // The routines waiting on a nested one, outermost first; borrowed from the runner, so nesting does not allocate.
    private IEnumerator<Wait>[]? _outer;
    private int _depth;

    internal Sequence(SequenceRunner runner, Script owner, IEnumerator<Wait> routine)
    {
        _runner = runner;
        Owner = owner;
        Routine = routine;
    }

    public Script Owner { get; }

    internal SequenceRunner Runner => _runner;

    /// <summary>True while the runner's list holds it (a finished one stays there until the next pass).</summary>
    internal bool Listed;

    /// <summary>Runs again with a fresh routine: only for a finished record out of the runner's list.</summary>
    internal void Restart(IEnumerator<Wait> routine)
    {
        Routine = routine;
        Finished = false;
        CountsFrames = false;
    }

    /// <summary>The innermost routine: the one stepping now.</summary>
    internal IEnumerator<Wait> Routine { get; private set; }
    internal double ResumeAtGameTime;
    internal long ResumeAtFrame;
    internal bool CountsFrames;

    public bool Finished { get; internal set; }

    public void Stop()
    {
        if (Finished) return;
        Finished = true;
        DisposeAll();
    }

    /// <summary>The routine waits on a nested one, which steps from now on.</summary>
    internal void Enter(IEnumerator<Wait> nested)
    {
        _outer ??= _runner.RentStack();
        if (_depth == _outer.Length) Array.Resize(ref _outer, _depth * 2);
        _outer[_depth++] = Routine;
        Routine = nested;
    }

    /// <summary>The innermost routine ended: back to the one that waited on it. False when there is none.</summary>
    internal bool Leave()
    {
        if (_depth == 0) return false;
        Routine.Dispose();
        Routine = _outer![--_depth];
        _outer[_depth] = null!;
        return true;
    }

    /// <summary>Ended (run out, stopped or failed): disposes every routine still open, innermost first.</summary>
    internal void DisposeAll()
    {
        try
        {
            Routine.Dispose();
            while (_depth > 0)
            {
                Routine = _outer![--_depth];
                _outer[_depth] = null!;
                Routine.Dispose();
            }
        }
        finally
        {
            ReturnStack();
        }
    }

    internal void ReturnStack()
    {
        if (_outer == null) return;
        Array.Clear(_outer, 0, _depth);
        _depth = 0;
        _runner.ReturnStack(_outer);
        _outer = null;
    }
}
