using CityMissions.Engine.Objects;

namespace CityMissions.Engine.Timing;

/// <summary>
/// A timed sequence written once as an iterator and started again and again without garbage. The
/// iterator is a loop whose every pass is one run, ending with <c>yield return Wait.ToRunAgain</c>:
/// the run ends there, exactly where the plain iterator would have ended, and the next start goes on
/// from the top of the loop. The iterators (and the runner's records of them) are made with the
/// owner; a start while every one is busy makes one more. A run stopped half way cannot go on, so it
/// is made anew the next time it is needed.
/// </summary>
public sealed class Rerun
{
    private readonly Script _owner;
    private readonly Func<IEnumerator<Wait>> _make;
    private readonly List<Pass> _passes;

    /// <param name="ready">How many runs at once are made ahead.</param>
    public Rerun(Script owner, Func<IEnumerator<Wait>> routine, int ready = 1)
    {
        _owner = owner;
        _make = routine ?? throw new ArgumentNullException(nameof(routine));
        _passes = new List<Pass>(Math.Max(1, ready));
        for (int i = 0; i < ready; i++) _passes.Add(new Pass(this));
    }

    /// <summary>A run to hand to StartSequence, or to Wait.ForSequence: a free one, else a new one.</summary>
    public IEnumerator<Wait> Next()
    {
        for (int i = 0; i < _passes.Count; i++)
            if (!_passes[i].Busy) return _passes[i].Begin();
        var more = new Pass(this);
        _passes.Add(more);
        return more.Begin();
    }

    /// <summary>One iterator of the loop and the runner's record of it.</summary>
    private sealed class Pass : ReusableRoutine
    {
        private readonly Rerun _of;
        private IEnumerator<Wait>? _loop;

        public Pass(Rerun of)
        {
            _of = of;
            _loop = of._make();
            Record = new Sequence(of._owner.Runtime.Sequences, of._owner, this) { Finished = true };
        }

        public bool Busy { get; private set; }

        public IEnumerator<Wait> Begin()
        {
            _loop ??= _of._make();
            Busy = true;
            return this;
        }

        public override Wait Current => _loop!.Current;

        public override bool MoveNext()
        {
            if (!Busy) return false;
            if (!_loop!.MoveNext())
            {
                // A routine that is no loop ran out: it cannot run again, so the next start makes it anew.
                _loop.Dispose();
                _loop = null;
                Busy = false;
                return false;
            }
            if (!_loop.Current.RunsAgain) return true;
            Busy = false;
            return false;
        }

        public override void Dispose()
        {
            if (!Busy) return;
            // Stopped half way: its finally blocks run now, and it is made anew for the next run.
            Busy = false;
            var loop = _loop;
            _loop = null;
            loop?.Dispose();
        }
    }
}
