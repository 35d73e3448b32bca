using CityMissions.Engine.Runtime;

namespace CityMissions.Engine.Automation;

/// <summary>
/// Runs a game without a window, audio device or network, at a fixed frame duration
/// (1/60 s unless told otherwise). Tests and the scenario runner step it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(GameRuntime runtime, double frameSeconds = 1.0 / 60.0)
    {
        Runtime = runtime;
        FrameSeconds = frameSeconds;
    }

    public GameRuntime Runtime { get; }
    public double FrameSeconds { get; set; }

    /// <summary>Frames stepped so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Optional watcher of every frame (timing, allocation counts).</summary>
    public IFrameProbe? Probe { get; set; }

    public void Step()
    {
        Probe?.FrameStarting();
        Runtime.Step(FrameSeconds);
        Frames++;
        Probe?.FrameEnded();
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    /// <summary>Runs frames until the given seconds of frame time have passed (game time depends on the scale).</summary>
    public void RunSeconds(double seconds)
    {
        int n = (int)Math.Round(seconds / FrameSeconds, MidpointRounding.AwayFromZero);
        RunFrames(n);
    }

    /// <summary>Steps until the condition holds or the frame-time limit passes; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double limitSeconds)
    {
        int n = (int)Math.Ceiling(limitSeconds / FrameSeconds);
        for (int i = 0; i < n; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}
