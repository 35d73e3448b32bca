using CityMissions.Engine.Ads;
using CityMissions.Engine.Automation;
using CityMissions.Engine.Input;
using CityMissions.Engine.Platform;
using CityMissions.Engine.Runtime;

namespace CityMissions.Engine.Recording;

/// <summary>
/// Records a play as it happens: at the first boot, where it starts from (saves, settings, selections,
/// network answer, ad service); then every frame's raw input and duration, the scenario lines run
/// between frames, later boots, a state check after every second of frame time and one byte of the
/// state after every other frame. Frames are encoded into a buffer sized up front, so recording
/// allocates nothing per frame.
/// </summary>
public sealed class PlayRecorder : IFrameTap
{
    private readonly GameRuntime _rt;
    private readonly ByteSink _body;
    private readonly StateHasher _hasher = new();
    private RawInput _now = new(), _before = new();
    private double _secondsBefore;
    private double _nextCheck = 1;
    private RecordingHeader? _header;
    private PlayRecording? _finished;

    /// <param name="stateEveryFrame">Also keep one byte of the state after every frame, so a replay
    /// names the very frame where it parts (a hash of the state each frame; long test runs leave it out
    /// and make do with the checks every second).</param>
    public PlayRecorder(GameRuntime rt, string madeIn, bool stateEveryFrame = true, int capacity = 256 * 1024)
    {
        _rt = rt;
        _body = new ByteSink(capacity);
        MadeIn = madeIn;
        _stateEveryFrame = stateEveryFrame;
    }

    private readonly bool _stateEveryFrame;

    public string MadeIn { get; }

    /// <summary>The level the command line starts at once (--level), kept so the replay asks the same.</summary>
    public int? StartLevel { get; init; }
    public bool Started => _header != null;
    public long Frames { get; private set; }
    public int Checks { get; private set; }

    /// <summary>Bytes of body written so far (before compression).</summary>
    public int BodyBytes => _body.Length;

    public void Booting(string sceneName)
    {
        if (_finished != null) return;
        if (_header == null)
        {
            Begin(sceneName);
            return;
        }
        _body.Byte(RecordTag.Boot);
        _body.Text(sceneName);
    }

    private void Begin(string sceneName)
    {
        var header = new RecordingHeader
        {
            StartScene = sceneName,
            Promotions = _rt.Ads is not AdRecorder,
            Network = _rt.Platform.IsNetworkReachable,
            Settings = _rt.Services.Find<GameSettings>() ?? new GameSettings(),
            MadeIn = MadeIn,
            StartLevel = StartLevel,
            SpreadChecks = _stateEveryFrame,
        };
        // The machine's answer is asked again every few seconds of real time; the play keeps the one
        // it started with, so its replay sees the same.
        if (_rt.Platform is INetworkOverride n && n.NetworkOverride == null) n.NetworkOverride = header.Network;
        foreach (var kv in _rt.Prefs.Snapshot())
        {
            if (kv.Value is int i) header.SavedNumbers[kv.Key] = i;
            else if (kv.Value is string s) header.SavedTexts[kv.Key] = s;
        }
        foreach (var (key, field) in GameStaticFields.Of(_rt))
            if (GameStaticFields.IsPlain(field) && GameStaticFields.Write(field) is { } value) header.Selections[key] = value;
        _header = header;
    }

    /// <summary>A scenario line that acts on the game between frames (a press, a call, a preference ...).</summary>
    public void Action(string line)
    {
        if (_header == null || _finished != null) return;
        _body.Byte(RecordTag.Action);
        _body.Text(line);
    }

    public double FrameStarting(double frameSeconds)
    {
        if (_header == null || _finished != null) return frameSeconds;
        _rt.Input.CopyRawTo(_now);
        _body.Byte(RecordTag.Frame);
        FrameCodec.Write(_body, _now, _before, frameSeconds, _secondsBefore);
        (_now, _before) = (_before, _now);
        _secondsBefore = frameSeconds;
        Frames++;
        return frameSeconds;
    }

    public void FrameEnded()
    {
        if (_header == null || _finished != null) return;
        if (_rt.Clock.RealTime < _nextCheck)
        {
            if (!_stateEveryFrame) return;
            _body.Byte(RecordTag.Digest);
            _body.Byte(State().Digest);
            return;
        }
        _nextCheck = Math.Floor(_rt.Clock.RealTime) + 1;
        Check();
    }

    private void Check()
    {
        _body.Byte(RecordTag.Check);
        State().Write(_body);
        Checks++;
    }

    // With a byte after every frame the tree is hashed a part a frame; with checks alone, whole at each.
    private StateCheck State() => _stateEveryFrame ? _hasher.TakeStep(_rt) : _hasher.Take(_rt);

    /// <summary>Ends the recording with a last check of the state as it is now; later frames are not recorded.</summary>
    public PlayRecording Finish()
    {
        if (_finished != null) return _finished;
        if (_header == null) throw new InvalidOperationException("nothing was recorded: the game never started");
        Check();
        _body.Byte(RecordTag.End);
        _header.Frames = Frames;
        _header.Seconds = _rt.Clock.RealTime;
        _header.Checks = Checks;
        _finished = new PlayRecording(BuildStamp.Of(_rt), _header, _body.Written.ToArray());
        return _finished;
    }

    public void Save(string path) => Finish().Save(path);
}
