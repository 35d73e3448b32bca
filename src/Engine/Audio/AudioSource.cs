namespace CityMissions.Engine;

/// <summary>Plays one clip at a volume. Its state changes the same with or without an audio device.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>Starts the clip from the beginning whenever the source is switched on.</summary>
    public bool PlayWhenSwitchedOn { get; set; }

    public bool Playing { get; private set; }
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

    /// <summary>Plays the clip from its start, restarting it if it is already playing.</summary>
    public void Play()
    {
        if (Clip == null || Object == null || !IsLive) return;
        Playing = true;
        PlayCount++;
        StartedAtRealTime = Object.Runtime.Clock.RealTime;
        Object.Runtime.AudioOutput?.Play(this);
    }

    public void Stop()
    {
        if (!Playing) return;
        Playing = false;
        Object.Runtime.AudioOutput?.Stop(this);
    }

    /// <summary>Called by the output when a one-shot clip has run out.</summary>
    public void MarkFinished() => Playing = false;

    protected internal override void BecameLive()
    {
        Object.Runtime.AudioSources.Add(this);
        if (PlayWhenSwitchedOn) Play();
    }

    protected internal override void BecameDead()
    {
        Stop();
        Object.Runtime.AudioSources.Remove(this);
    }
}
