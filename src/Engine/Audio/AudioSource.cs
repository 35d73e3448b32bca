using System.Numerics;
using CityMissions.Engine.Objects;

namespace CityMissions.Engine.Audio;

/// <summary>Plays one clip at a volume. Its state changes the same with or without an audio device.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>
    /// Metres from the listener (the live camera) at which the source is heard at half its volume;
    /// 0 for a sound heard the same everywhere (music, the player's own engine and clicks).
    /// </summary>
    public float Reach { get; set; }
    public bool Loop { get; set; }

    /// <summary>
    /// Scaled by the player's sound level (<see cref="Runtime.GameRuntime.EffectsVolume"/>), unless
    /// its clip is music; off for a source whose own volume is that level (the menus' click).
    /// </summary>
    public bool FollowsEffectsVolume { get; set; } = true;

    /// <summary>Starts the clip from the beginning whenever the source is switched on.</summary>
    public bool PlayWhenSwitchedOn { get; set; }

    private bool _playing;

    /// <summary>
    /// A looping clip plays until stopped; a one-shot clip for its length of frame time. The sound
    /// device's own idea of when a clip ended never reaches the game, so a replay sees the same.
    /// </summary>
    public bool Playing => _playing && (Loop || Clip == null || Object?.Scene == null
        || Object.Runtime.Clock.RealTime - StartedAtRealTime < Clip.LengthSeconds);
    public double StartedAtRealTime { get; private set; }
    public int PlayCount { get; private set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (Object != null && Object.Scene != null) Object.Runtime.AudioOutput?.VolumeChanged(this);
        }
    }

    /// <summary>Playback speed and pitch together: 1 as recorded, 2 an octave up (an engine note follows the revs).</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, 0.25f, 4f);
            if (Object != null && Object.Scene != null) Object.Runtime.AudioOutput?.PitchChanged(this);
        }
    }

    /// <summary>
    /// The volume as heard: the set volume at the player's sound level, falling off with the distance
    /// to the live camera for a placed source.
    /// </summary>
    public float HeardVolume
    {
        get
        {
            if (Object == null || Object.Scene == null) return _volume;
            var runtime = Object.Runtime;
            float v = FollowsEffectsVolume && Clip is not { IsMusic: true } ? _volume * runtime.EffectsVolume : _volume;
            if (Reach <= 0) return v;
            var listener = runtime.ActiveCamera;
            if (listener == null) return v;
            float d = Vector3.Distance(listener.Object.Position, Object.Position);
            return v * Reach / (Reach + d);
        }
    }

    /// <summary>Plays the clip from its start, restarting it if it is already playing.</summary>
    public void Play()
    {
        if (Clip == null || Object == null || !IsLive) return;
        _playing = true;
        PlayCount++;
        StartedAtRealTime = Object.Runtime.Clock.RealTime;
        Object.Runtime.AudioOutput?.Play(this);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        Object.Runtime.AudioOutput?.Stop(this);
    }

    protected internal override void BecameLive()
    {
        Object.Runtime.AudioSources.Add(this);
        if (PlayWhenSwitchedOn) Play();
    }

    protected internal override void BecameDead()
    {
        Stop();
        Object.Runtime.Dropped(Object.Runtime.AudioSources, this);
    }
}
