using CityMissions.Engine.Automation;
using CityMissions.Engine.Input;
using CityMissions.Engine.Runtime;

namespace CityMissions.Engine.Recording;

/// <summary>
/// Plays a recording back on a runtime built from its header (see the desktop's replay start): puts
/// the selections back and boots the first scene, then gives each frame its recorded input and
/// duration, runs the recorded scenario lines and boots between frames, and compares every state
/// check and every frame's state byte. The whole body is read once before anything runs, so a broken file is refused up front.
/// </summary>
public sealed class PlayReplayer : IFrameTap
{
    private readonly GameRuntime _rt;
    private readonly PlayRecording _recording;
    private readonly ByteSource _source;
    private readonly List<ScenarioLine> _actions = new();
    private readonly ScenarioContext _context;
    private readonly StateHasher _hasher = new();
    private readonly RawInput _input = new();
    private double _seconds;
    private int _nextAction;

    public PlayReplayer(GameRuntime rt, PlayRecording recording)
    {
        _rt = rt;
        _recording = recording;
        var commands = rt.Services.Get<ScenarioCommands>();
        Scan(commands);
        _source = new ByteSource(recording.Body, 0, recording.Body.Length);
        _context = new ScenarioContext(new HeadlessHost(rt), TextWriter.Null, TextWriter.Null);
    }

    public PlayRecording Recording => _recording;

    /// <summary>Frames replayed so far.</summary>
    public long Frames { get; private set; }

    public int ChecksMatched { get; private set; }

    /// <summary>The last frame whose check or state byte matched (0 before any).</summary>
    public long LastMatchedFrame { get; private set; }

    /// <summary>The first frame whose state differs from the recorded one (its byte or its check), or -1.</summary>
    public long PartedFrame { get; private set; } = -1;

    /// <summary>The first check that did not match, in words, or null.</summary>
    public string? Mismatch { get; private set; }

    /// <summary>The frame of the first check that did not match, or -1.</summary>
    public long MismatchFrame { get; private set; } = -1;

    /// <summary>True once every recorded frame and check has been replayed.</summary>
    public bool AtEnd { get; private set; }

    /// <summary>Puts back what the game held when the play began and opens its first scene.</summary>
    public bool Start()
    {
        var fields = GameStaticFields.Of(_rt);
        foreach (var (key, field) in fields)
            if (_recording.Header.Selections.TryGetValue(key, out var text) && GameStaticFields.IsPlain(field))
                field.SetValue(null, GameStaticFields.Read(field, text));
        bool ok = _rt.Boot(_recording.Header.StartScene);
        Pump();
        return ok;
    }

    public void Booting(string sceneName)
    {
    }

    public double FrameStarting(double frameSeconds)
    {
        if (AtEnd) return 0;
        _source.Position++; // the frame tag Pump stopped at
        FrameCodec.Read(_source, _input, ref _seconds);
        _rt.Input.LoadRaw(_input);
        return _seconds;
    }

    public void FrameEnded()
    {
        Frames++;
        Pump();
    }

    /// <summary>Runs what comes before the next frame: checks, scenario lines and boots; stops at a frame or the end.</summary>
    private void Pump()
    {
        while (!AtEnd)
        {
            byte tag = _recording.Body[_source.Position];
            if (tag == RecordTag.Frame) return;
            _source.Position++;
            switch (tag)
            {
                case RecordTag.End:
                    AtEnd = true;
                    return;
                case RecordTag.Action:
                    _source.Text();
                    RunAction(_actions[_nextAction++]);
                    break;
                case RecordTag.Boot:
                    _rt.Boot(_source.Text());
                    break;
                case RecordTag.Check:
                    Compare(StateCheck.Read(_source));
                    break;
                case RecordTag.Digest:
                    byte recorded = _source.Byte();
                    // Taken even after the parting, so a spread hash keeps step with the recording's.
                    byte now = State().Digest;
                    if (PartedFrame >= 0) break;
                    if (now == recorded) LastMatchedFrame = _rt.Clock.FrameNumber;
                    else PartedFrame = _rt.Clock.FrameNumber;
                    break;
            }
        }
    }

    private void RunAction(ScenarioLine line)
    {
        var command = _rt.Services.Get<ScenarioCommands>().Find(line.Command)!;
        _context.Line = line;
        try
        {
            command.Run(_context, line.Args);
        }
        catch (Exception)
        {
            // The recorded play met the same; its run went on or stopped there, and so does the replay.
        }
    }

    private StateCheck State() => _recording.Header.SpreadChecks ? _hasher.TakeStep(_rt) : _hasher.Take(_rt);

    private void Compare(StateCheck recorded)
    {
        var now = State();
        if (now == recorded)
        {
            ChecksMatched++;
            if (PartedFrame < 0) LastMatchedFrame = recorded.Frame;
            return;
        }
        if (Mismatch != null) return;
        MismatchFrame = recorded.Frame;
        if (PartedFrame < 0) PartedFrame = recorded.Frame;
        Mismatch = now.Frame != recorded.Frame
            ? $"the replay is at frame {now.Frame} where the recording checked frame {recorded.Frame}"
            : now.Differences(recorded);
    }

    /// <summary>Reads the whole body once: every record must be whole and every scenario line known.</summary>
    private void Scan(ScenarioCommands commands)
    {
        if (!_rt.Scenes.BuildList.Any(s => s.Name == _recording.Header.StartScene))
            throw new RecordingFormatException($"the recording starts on a scene this build does not have: '{_recording.Header.StartScene}'");
        if (_recording.Header.Settings == null) throw new RecordingFormatException("the recording's header has no settings");
        var body = _recording.Body;
        var source = new ByteSource(body, 0, body.Length);
        var input = new RawInput();
        double seconds = 0;
        while (true)
        {
            if (source.AtEnd) throw new RecordingFormatException("the recording stops without its end mark (cut short?)");
            byte tag = source.Byte();
            switch (tag)
            {
                case RecordTag.End:
                    if (!source.AtEnd) throw new RecordingFormatException($"the recording goes on after its end mark (at byte {source.Position})");
                    return;
                case RecordTag.Frame:
                    FrameCodec.Read(source, input, ref seconds);
                    break;
                case RecordTag.Action:
                    var text = source.Text();
                    try
                    {
                        var lines = ScenarioParser.Parse(text, commands);
                        if (lines.Count != 1) throw new RecordingFormatException($"a recorded scenario line is not one line: {text}");
                        _actions.Add(lines[0]);
                    }
                    catch (ScenarioSyntaxException e)
                    {
                        throw new RecordingFormatException($"a recorded scenario line cannot be read: {e.Message}");
                    }
                    break;
                case RecordTag.Boot:
                    var scene = source.Text();
                    if (!_rt.Scenes.BuildList.Any(s => s.Name == scene)) throw new RecordingFormatException($"the recording opens a scene this build does not have: '{scene}'");
                    break;
                case RecordTag.Check:
                    StateCheck.Read(source);
                    break;
                case RecordTag.Digest:
                    source.Byte();
                    break;
                default:
                    throw new RecordingFormatException($"the recording has an unknown record ({tag}) at byte {source.Position - 1}");
            }
        }
    }
}
