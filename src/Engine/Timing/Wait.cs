namespace CityMissions.Engine;

/// <summary>What a timed sequence waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(double seconds, int frames) { Seconds = seconds; Frames = frames; }

    /// <summary>Seconds of game time; zero when the wait counts frames.</summary>
    public double Seconds { get; }

    /// <summary>Frames to let pass; zero when the wait counts game time.</summary>
    public int Frames { get; }

    public static Wait ForSeconds(double seconds) => new(seconds, 0);
    public static Wait ForFrames(int frames) => new(0, Math.Max(1, frames));
    public static Wait NextFrame => new(0, 1);
}
