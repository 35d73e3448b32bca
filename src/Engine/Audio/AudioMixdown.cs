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
        public double Position;
    }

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

    /// <summary>The mix so far, -1..1 (louder moments may pass 1; the WAV file clips them).</summary>
    public ReadOnlySpan<float> Mix => _mix.AsSpan(0, Length);

    public void Play(AudioSource source)
    {
        if (source.Clip == null) return;
        var v = Find(source);
        if (v == null) _voices.Add(new Voice { Source = source, Clip = source.Clip });
        else { v.Clip = source.Clip; v.Position = 0; }
    }

    public void Stop(AudioSource source)
    {
        var v = Find(source);
        if (v != null) _voices.Remove(v);
    }

    // Volume, pitch and distance are read every frame.
    public void VolumeChanged(AudioSource source) { }
    public void PitchChanged(AudioSource source) { }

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
        for (int i = 0; i < frame.Length; i++)
        {
            if (pos >= last)
            {
                if (!v.Source.Loop) return true;
                pos -= last;
            }
            int k = (int)pos;
            float t = (float)(pos - k);
            frame[i] += (samples[k] + (samples[k + 1] - samples[k]) * t) * gain;
            pos += step;
        }
        v.Position = pos;
        return false;
    }

    /// <summary>The mix as 16-bit samples, clipped.</summary>
    public short[] ToSamples()
    {
        var s = new short[Length];
        for (int i = 0; i < Length; i++) s[i] = (short)Math.Clamp(_mix[i] * 32767f, -32768f, 32767f);
        return s;
    }

    public void WriteWav(string path) => File.WriteAllBytes(path, WavFile.FromSamples(ToSamples(), SampleRate));
}
