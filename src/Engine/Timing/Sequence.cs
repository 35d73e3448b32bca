namespace CityMissions.Engine;

/// <summary>A running timed sequence: an iterator of waits owned by one script.</summary>
public sealed class Sequence
{
    internal Sequence(Script owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Script Owner { get; }
    internal IEnumerator<Wait> Routine { get; }
    internal double ResumeAtGameTime;
    internal long ResumeAtFrame;
    internal bool CountsFrames;

    public bool Finished { get; internal set; }

    public void Stop()
    {
        if (Finished) return;
        Finished = true;
        Routine.Dispose();
    }
}
