using CityMissions.Engine.Runtime;

namespace CityMissions.Engine.Audio;

/// <summary>
/// Hears a run without a device: mixes the live audio sources into mono samples once a frame, on the
/// stepped clock, following their volume, pitch and distance as the window's output does. A headless
/// run writes the mix to a WAV file; tests measure it.
/// </summary>
public sealed class AudioMixdown : IAudioOutput
{
    private sealed class Voice
    {
        public required AudioSource Source;
        public required AudioClip Clip;
        public required ClipLevel Level;
        public double Position;
    }

    private readonly Dictionary<string, ClipLevel> _levels = new();

    private readonly GameRuntime _runtime;
    private readonly List<Voice> _voices = new();
    private float[] _mix;
    private double _owed;

    public AudioMixdown(GameRuntime runtime, int sampleRate = 22050, double expectSeconds = 60)
    {
        _runtime = runtime;
        SampleRate = sampleRate;
        _mix = new float[(int)(sampleRate * expectSeconds)];
        runtime.AudioOutput = this;
        runtime.LateFrameHooks.Add(Advance);
    }

    public int SampleRate { get; }

    /// <summary>Samples mixed so far.</summary>
    public int Length { get; private set; }

    /// <summary>The mix so far before the limiter, -1..1 (louder moments may pass 1; the WAV file bends them under it).</summary>
    public ReadOnlySpan<float> Mix => _mix.AsSpan(0, Length);

    /// <summary>How loud each clip was heard, by clip name, for balancing one sound against another.</summary>
    public IReadOnlyDictionary<string, ClipLevel> Levels => _levels;

    /// <summary>The loudest sample of the mix so far, and how many samples reached full scale.</summary>
    public float Peak
    {
        get
        {
            float p = 0;
            foreach (var x in Mix) p = MathF.Max(p, MathF.Abs(x));
            return p;
        }
    }

    public int ClippedSamples => SamplesOver(1f);

    /// <summary>Samples of the mix at or above a level (0..1 of full scale) before the limiter.</summary>
    public int SamplesOver(float level)
    {
        int n = 0;
        foreach (var x in Mix) if (MathF.Abs(x) >= level) n++;
        return n;
    }

    public void Play(AudioSource source)
    {
        if (source.Clip == null) return;
        var v = Find(source);
        var level = LevelOf(source.Clip);
        level.Plays++;
        if (v == null) _voices.Add(new Voice { Source = source, Clip = source.Clip, Level = level });
        else { v.Clip = source.Clip; v.Level = level; v.Position = 0; }
    }

    public void Stop(AudioSource source)
    {
        var v = Find(source);
        if (v != null) _voices.Remove(v);
    }

    // Volume, pitch and distance are read every frame.
    public void VolumeChanged(AudioSource source) { }
    public void PitchChanged(AudioSource source) { }

    private ClipLevel LevelOf(AudioClip clip)
    {
        if (!_levels.TryGetValue(clip.Name, out var level)) _levels[clip.Name] = level = new ClipLevel(clip.Name);
        return level;
    }

    private Voice? Find(AudioSource source)
    {
        foreach (var v in _voices) if (ReferenceEquals(v.Source, source)) return v;
        return null;
    }

    /// <summary>Mixes one frame of real time (the sound goes on while the game is paused).</summary>
    private void Advance()
    {
        _owed += _runtime.Clock.FrameSeconds * SampleRate;
        int n = (int)_owed;
        _owed -= n;
        if (n <= 0) return;
        if (Length + n > _mix.Length) Array.Resize(ref _mix, Math.Max(Length + n, _mix.Length * 2));
        var frame = _mix.AsSpan(Length, n);
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            // A one-shot is heard to its clip's end, as the device plays it, even when the pitch stretches it.
            if (!v.Source.IsLive || MixVoice(v, frame)) _voices.RemoveAt(i);
        }
        Length += n;
    }

    /// <summary>Adds a voice into the frame; true when a one-shot clip ran out.</summary>
    private bool MixVoice(Voice v, Span<float> frame)
    {
        var samples = v.Clip.Samples;
        if (samples.Length < 2) return !v.Source.Loop;
        float gain = v.Source.HeardVolume / 32768f;
        double step = v.Source.Pitch * v.Clip.SampleRate / SampleRate;
        double pos = v.Position;
        int last = samples.Length - 1;
        // A loop left running at no volume (a squeal in wait for a skid) is not heard.
        bool heard = gain > 1e-6f;
        for (int i = 0; i < frame.Length; i++)
        {
            if (pos >= last)
            {
                if (!v.Source.Loop) return true;
                pos -= last;
            }
            int k = (int)pos;
            float t = (float)(pos - k);
            float x = (samples[k] + (samples[k + 1] - samples[k]) * t) * gain;
            frame[i] += x;
            pos += step;
            if (heard) v.Level.Add(x);
        }
        v.Position = pos;
        return false;
    }

    /// <summary>The mix as the player hears it, through the limiter the window's output uses too, as 16-bit samples.</summary>
    public short[] ToSamples()
    {
        var s = new short[Length];
        for (int i = 0; i < Length; i++) s[i] = (short)(SoftLimit.Apply(_mix[i]) * 32767f);
        return s;
    }

    public void WriteWav(string path) => File.WriteAllBytes(path, WavFile.FromSamples(ToSamples(), SampleRate));
}
