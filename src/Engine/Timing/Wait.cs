namespace CityMissions.Engine.Timing;
/// <summary>What a timed sequence waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(double seconds, int frames, IEnumerator<Wait>? nested)
    {
        Seconds = seconds; Frames = frames; Nested = nested;
    }

    /// <summary>Seconds of game time; zero when the wait counts frames or runs a nested sequence.</summary>
    public double Seconds { get; }

    /// <summary>Frames to let pass; zero when the wait counts game time or runs a nested sequence.</summary>
    public int Frames { get; }

    /// <summary>A sequence run inside this one: its first step runs at once, and this one goes on the moment it ends.</summary>
    public IEnumerator<Wait>? Nested { get; }

    public static Wait ForSeconds(double seconds) => new(seconds, 0, null);
    public static Wait ForFrames(int frames) => new(0, Math.Max(1, frames), null);
    public static Wait NextFrame => new(0, 1, null);

    /// <summary>The end of one run of a <see cref="Rerun"/> loop: the run is over, and the next start goes on from here.</summary>
    public static Wait ToRunAgain => new(0, -1, null);

    internal bool RunsAgain => Frames < 0;

    /// <summary>Runs the steps of <paramref name="routine"/> with their own waits, then goes on (steps written once, shared by several sequences).</summary>
    public static Wait ForSequence(IEnumerator<Wait> routine) => new(0, 0, routine ?? throw new ArgumentNullException(nameof(routine)));
}
