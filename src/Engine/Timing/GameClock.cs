namespace CityMissions.Engine.Timing;
/// <summary>Frame time and game time. Game time advances by frame time times the time scale.</summary>
public sealed class GameClock
{
    private double _timeScale = 1;

    /// <summary>Real duration of the current frame, seconds.</summary>
    public double FrameSeconds { get; private set; }

    /// <summary>Game-time duration of the current frame, seconds (frame time x scale).</summary>
    public double DeltaSeconds { get; private set; }

    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public long FrameNumber { get; private set; }

    public double TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || double.IsNaN(value) ? 0 : value;
    }

    internal void BeginFrame(double frameSeconds)
    {
        FrameNumber++;
        FrameSeconds = frameSeconds;
        DeltaSeconds = frameSeconds * _timeScale;
        GameTime += DeltaSeconds;
        RealTime += frameSeconds;
    }
}
