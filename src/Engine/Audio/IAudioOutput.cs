namespace CityMissions.Engine.Audio;
/// <summary>Where audio sources are heard. The headless host has none.</summary>
public interface IAudioOutput
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void VolumeChanged(AudioSource source);
    void PitchChanged(AudioSource source);
}
