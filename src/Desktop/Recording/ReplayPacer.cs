using CityMissions.Engine.Recording;
using CityMissions.Engine.Runtime;
using Raylib_cs;

namespace CityMissions.Desktop.Recording;

/// <summary>
/// Plays a recording in the window at the speed it was played, or 2, 4 or 8 times that (F steps the
/// speed up and back to 1), and says so in a corner.
/// </summary>
public sealed class ReplayPacer
{
    // Enough frames per drawn frame for 8x at 60 Hz, few enough that the window keeps answering.
    private const int MostFramesPerDraw = 64;

    private readonly PlayReplayer _replayer;
    private double _owed;
    private int _speed = 1;
    private string _caption = "";
    private long _captionTenth = -1;
    private bool _captionParted;
    private int _captionSpeed;

    public ReplayPacer(PlayReplayer replayer) => _replayer = replayer;

    public bool Done => _replayer.AtEnd;

    /// <summary>Runs the recorded frames that fit in this much real time at the chosen speed.</summary>
    public void Advance(GameRuntime runtime, double realSeconds, bool speedUp)
    {
        if (speedUp) _speed = _speed >= 8 ? 1 : _speed * 2;
        _owed += realSeconds * _speed;
        // The recorded frames' durations add up on the replay's clock; catch up with the time owed.
        for (int n = 0; n < MostFramesPerDraw && !_replayer.AtEnd && runtime.Clock.RealTime <= _owed; n++)
            runtime.Step(0);
        // A stall (a slow machine, a dragged window) is not made up at once.
        if (_owed > runtime.Clock.RealTime + 0.25) _owed = runtime.Clock.RealTime + 0.25;
    }

    /// <summary>Runs recorded frames as fast as drawing allows until the replay's clock reaches a moment (a screenshot of it).</summary>
    public void RunTo(GameRuntime runtime, double seconds)
    {
        for (int n = 0; n < MostFramesPerDraw && !_replayer.AtEnd && runtime.Clock.RealTime < seconds; n++)
            runtime.Step(0);
    }

    public void Draw()
    {
        long tenth = _replayer.Frames / 6;
        bool parted = _replayer.Mismatch != null;
        if (tenth != _captionTenth || parted != _captionParted || _speed != _captionSpeed)
        {
            _captionTenth = tenth;
            _captionParted = parted;
            _captionSpeed = _speed;
            var h = _replayer.Recording.Header;
            _caption = $"REPLAY {_speed}x (F: faster)  frame {_replayer.Frames} of {h.Frames}  " +
                       (parted ? $"states parted at frame {_replayer.MismatchFrame}" : $"{_replayer.ChecksMatched} checks matched");
        }
        // Bottom left, where the game puts no controls of its own.
        int y = Raylib.GetScreenHeight() - 38;
        Raylib.DrawRectangle(8, y, 640, 30, new Color(0, 0, 0, 160));
        Raylib.DrawText(_caption, 16, y + 6, 20, parted ? new Color(255, 120, 100, 255) : new Color(255, 255, 255, 255));
    }
}
