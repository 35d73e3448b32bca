using CityMissions.Engine.Objects;

namespace CityMissions.Engine.Timing;

/// <summary>
/// A timed sequence of one step, "wait so many seconds, then act", that can be started again and
/// again without making garbage: the routine and the runner's record of it are made once, with the
/// owner. Started by the owner's StartSequence; it steps exactly as the two-line iterator would.
/// </summary>
public sealed class DelayedCall : ReusableRoutine
{
    private enum State { Idle, Armed, Waiting }

    private readonly Action _then;
    private double _seconds;
    private State _state;

    public DelayedCall(Script owner, Action then)
    {
        _then = then ?? throw new ArgumentNullException(nameof(then));
        Record = new Sequence(owner.Runtime.Sequences, owner, this) { Finished = true };
    }

    /// <summary>True from the start until the act has run or the sequence was stopped.</summary>
    public bool Running => _state != State.Idle;

    /// <summary>Sets the wait for the next run; hand the result to StartSequence.</summary>
    public DelayedCall After(double seconds)
    {
        if (Running) throw new InvalidOperationException("this call is already waiting");
        _seconds = seconds;
        _state = State.Armed;
        return this;
    }

    public override Wait Current => _current;
    private Wait _current;

    public override bool MoveNext()
    {
        switch (_state)
        {
            case State.Armed:
                _state = State.Waiting;
                _current = Wait.ForSeconds(_seconds);
                return true;
            case State.Waiting:
                _state = State.Idle;
                _then();
                return false;
            default:
                return false;
        }
    }

    public override void Dispose() => _state = State.Idle;
}
