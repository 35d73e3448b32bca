/*
 * Plays clips through raylib, passing each through three stages. A worker thread renders samples
 * to WAV bytes and queues them; Tick moves them into native memory in _prepared; TryStart then
 * builds the library objects a voice needs and starts it. Play, Stop and the change methods work
 * on one Voice per source, and a voice whose clip is not ready stays Pending until a later Tick
 * can start it. Only _finished and _stopping are written on one thread and read on another, so the
 * dictionaries and the active list belong to the thread that calls Tick and Play.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CityMissions.Engine.Audio;
using Raylib_cs;

namespace CityMissions.Desktop.Audio;

/// <summary>
/// Plays audio sources through the library: long or looping clips as music streams, short clips as
/// sounds. Clips are synthesised on a worker thread at start-up (short ones first), so the window
/// opens at once and a clip asked for early starts as soon as it is ready. Without an audio device
/// nothing is heard and one-shot sources still finish after their clip's length.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private sealed class Prepared
    {
        /// <summary>
        /// Native copy of the WAV file, owned by this class. Music streams decode from it while
        /// they play, so it must neither move nor be freed before the streams are unloaded.
        /// </summary>
        public byte* Wav;
        public int WavLength;
        /// <summary>
        /// Base sound, loaded on the first non-stream start and never played itself; voices play
        /// aliases of it.
        /// </summary>
        public Sound Sound;
        public bool HasSound;
    }

    /// <summary>
    /// Playback state of one source. At most one of Alias and Music is loaded, because Play
    /// releases both when the clip or the mode changes.
    /// </summary>
    private sealed class Voice
    {
        public required AudioSource Source;
        public AudioClip? Clip;
        public bool Stream;
        public Sound Alias;
        public bool HasAlias;
        public Music Music;
        public bool HasMusic;
        /// <summary>
        /// A start was asked for but has not happened yet; Tick retries it while the voice is
        /// active.
        /// </summary>
        public bool Pending;
        /// <summary>
        /// Mirrors membership in _active, so that a voice is not added twice.
        /// </summary>
        public bool Active;
    }

    private readonly ConcurrentQueue<(AudioClip Clip, byte[] Wav)> _finished = new();
    /// <summary>
    /// Keyed by object identity, so two clips count as one only if they are the same instance.
    /// </summary>
    private readonly Dictionary<AudioClip, Prepared> _prepared = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _active = new();
    private readonly Thread? _worker;
    private volatile bool _stopping;
    private static readonly bool Trace = Environment.GetEnvironmentVariable("CITY_MISSIONS_TRACE_AUDIO") != null;

    public RaylibAudioOutput(IEnumerable<AudioClip> clips)
    {
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        DeviceReady = Raylib.IsAudioDeviceReady();
        // With no device the worker is not created and _prepared stays empty. Voices then stay
        // Pending, and Tick ends one-shot clips by the clock.
        if (!DeviceReady)
        {
            Console.Error.WriteLine("city-missions: no audio device; running silent");
            return;
        }
        Raylib.AttachAudioMixedProcessor(&LimitMix);
        var list = new List<AudioClip>(clips);
        // False sorts before true, so clips that are not music are rendered first.
        list.Sort((a, b) => a.IsMusic.CompareTo(b.IsMusic));
        // A background thread does not hold the process open at exit, and the low priority leaves
        // processor time to the frame loop.
        _worker = new Thread(() => Synthesize(list)) { IsBackground = true, Name = "clip synthesis", Priority = ThreadPriority.BelowNormal };
        _worker.Start();
    }

    public bool DeviceReady { get; }

    // The library hands over the device's mixed buffer: two channels of floats per frame.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void LimitMix(void* buffer, uint frames) =>
        SoftLimit.Apply(new Span<float>(buffer, (int)frames * 2));

    private void Synthesize(List<AudioClip> clips)
    {
        foreach (var c in clips)
        {
            // Checked between clips only: a clip already being rendered is completed first.
            if (_stopping) return;
            var samples = c.Samples;
            // An empty clip is not queued, so its voice stays Pending and runs out by the clock in
            // Tick.
            if (samples.Length > 0) _finished.Enqueue((c, WavFile.FromSamples(samples, c.SampleRate)));
        }
    }

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null) return;
        var v = VoiceFor(source);
        bool stream = clip.IsMusic || source.Loop;
        // Replaying the same clip in the same mode reuses the loaded objects. Turning Loop on for
        // a short clip changes sound to stream, so the old alias has to go.
        if (!ReferenceEquals(v.Clip, clip) || v.Stream != stream) Release(v);
        v.Clip = clip;
        v.Stream = stream;
        v.Pending = true;
        if (!v.Active) { v.Active = true; _active.Add(v); }
        // Starts at once if the clip is prepared; otherwise Pending stays set for Tick.
        TryStart(v);
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        if (v.HasAlias) Raylib.StopSound(v.Alias);
        if (v.HasMusic) Raylib.StopMusicStream(v.Music);
        v.Pending = false;
        Deactivate(v);
        // A source that is gone for good (its scene was left) lets go of its library objects.
        if (!source.IsLive)
        {
            Release(v);
            _voices.Remove(source);
        }
    }

    public void VolumeChanged(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        if (v.HasAlias) Raylib.SetSoundVolume(v.Alias, source.HeardVolume);
        if (v.HasMusic) Raylib.SetMusicVolume(v.Music, source.HeardVolume);
    }

    public void PitchChanged(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        if (v.HasAlias) Raylib.SetSoundPitch(v.Alias, source.Pitch);
        if (v.HasMusic) Raylib.SetMusicPitch(v.Music, source.Pitch);
    }

    /// <summary>Once a frame: takes in finished clips, feeds music streams, notices clips that ran out.</summary>
    public void Tick()
    {
        while (_finished.TryDequeue(out var done)) Adopt(done.Clip, done.Wav);
        // Runs backwards because Deactivate removes the current entry, which shifts only the
        // entries after it, and those are already done.
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var v = _active[i];
            var s = v.Source;
            if (v.Pending) TryStart(v);
            else if (s.Reach > 0 && s.Playing) VolumeChanged(s); // a placed source fades as the camera moves off
            if (v.HasMusic && !v.Pending)
            {
                // Music is a struct handed over by value, so the loop flag must be copied in
                // before the update for a change of Loop to take effect. The update refills the
                // stream's buffers and has to come regularly or the music breaks up.
                v.Music.Looping = s.Loop;
                Raylib.UpdateMusicStream(v.Music);
            }
            // A looping source does not run out; one that is no longer playing just leaves the
            // active list.
            if (s.Loop || !s.Playing) { if (!s.Playing) Deactivate(v); continue; }
            // A started voice is over when the library says so, or when it has no library object,
            // as after a failed stream load. A voice that could not start, through a missing
            // device or an unready clip, is over once its clip's length has passed in real time: a
            // 2 s clip started at 10.0 ends at 12.0.
            bool over = DeviceReady && !v.Pending
                ? v.HasMusic ? !Raylib.IsMusicStreamPlaying(v.Music) : !v.HasAlias || !Raylib.IsSoundPlaying(v.Alias)
                : s.Object.Scene != null && s.Runtime.Clock.RealTime - s.StartedAtRealTime >= v.Clip!.LengthSeconds;
            if (over)
            {
                if (Trace) Console.Error.WriteLine($"audio: {v.Clip!.Name} finished");
                Deactivate(v);
            }
        }
    }

    private Voice VoiceFor(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v))
        {
            v = new Voice { Source = source };
            _voices[source] = v;
        }
        return v;
    }

    private void Deactivate(Voice v)
    {
        if (!v.Active) return;
        v.Active = false;
        _active.Remove(v);
    }

    private void Adopt(AudioClip clip, byte[] wav)
    {
        var p = new Prepared { WavLength = wav.Length };
        // Native memory has a fixed address, which a managed array lacks once it is no longer
        // pinned.
        p.Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(p.Wav, wav.Length));
        _prepared[clip] = p;
    }

    /// <summary>
    /// The library reads this as a C string, hence the closing zero, and chooses its decoder by it.
    /// </summary>
    private static ReadOnlySpan<byte> WavType => ".wav\0"u8;

    /// <summary>
    /// Leaves Pending set when the device or the prepared clip is missing, so the next Tick tries
    /// again. Library objects are created on first use and kept for later starts.
    /// </summary>
    private void TryStart(Voice v)
    {
        if (!DeviceReady || v.Clip == null || !_prepared.TryGetValue(v.Clip, out var p)) return;
        var src = v.Source;
        fixed (byte* type = WavType)
        {
            if (v.Stream)
            {
                if (!v.HasMusic)
                {
                    v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, p.Wav, p.WavLength);
                    v.HasMusic = Raylib.IsMusicValid(v.Music);
                    // Clearing Pending stops a stream that cannot be loaded from being retried
                    // every frame; Tick then drops a one-shot voice as over.
                    if (!v.HasMusic) { v.Pending = false; return; }
                }
                v.Music.Looping = src.Loop;
                Raylib.SetMusicVolume(v.Music, src.HeardVolume);
                Raylib.SetMusicPitch(v.Music, src.Pitch);
                // Stopping first rewinds the stream, so a replay begins at the top.
                Raylib.StopMusicStream(v.Music);
                Raylib.PlayMusicStream(v.Music);
            }
            else
            {
                if (!p.HasSound)
                {
                    var wave = Raylib.LoadWaveFromMemory((sbyte*)type, p.Wav, p.WavLength);
                    p.Sound = Raylib.LoadSoundFromWave(wave);
                    // The sound holds its own copy of the samples, so the wave can go at once.
                    Raylib.UnloadWave(wave);
                    p.HasSound = true;
                }
                // An alias shares the base sound's samples but has its own volume, pitch and
                // position, so several sources can play one clip at the same time.
                if (!v.HasAlias)
                {
                    v.Alias = Raylib.LoadSoundAlias(p.Sound);
                    v.HasAlias = true;
                }
                Raylib.SetSoundVolume(v.Alias, src.HeardVolume);
                Raylib.SetSoundPitch(v.Alias, src.Pitch);
                Raylib.StopSound(v.Alias);
                Raylib.PlaySound(v.Alias);
            }
        }
        v.Pending = false;
        if (Trace) Console.Error.WriteLine($"audio: {v.Clip.Name} started as {(v.Stream ? "music" : "sound")} at volume {src.Volume:F2}, loop {src.Loop}");
    }

    /// <summary>
    /// Can be called repeatedly: the flags guard against unloading twice.
    /// </summary>
    private static void Release(Voice v)
    {
        if (v.HasAlias) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); v.HasAlias = false; }
        if (v.HasMusic) { Raylib.StopMusicStream(v.Music); Raylib.UnloadMusicStream(v.Music); v.HasMusic = false; }
    }

    /// <summary>
    /// The order matters: aliases and streams go first because they use the base sounds and WAV
    /// memory freed next, and the device closes last.
    /// </summary>
    public void Dispose()
    {
        _stopping = true;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        _active.Clear();
        foreach (var p in _prepared.Values)
        {
            if (p.HasSound) Raylib.UnloadSound(p.Sound);
            NativeMemory.Free(p.Wav);
        }
        _prepared.Clear();
        if (!DeviceReady) return;
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        Raylib.CloseAudioDevice();
    }
}
