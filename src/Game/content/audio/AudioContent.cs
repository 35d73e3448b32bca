using CityMissions.Engine.Audio;
using CityMissions.Engine.Runtime;

namespace CityMissions.Game.Content.Audio;

/// <summary>
/// The game's sounds, synthesised in code. Registering is instant: samples are made the first time
/// a player (the window's audio worker) asks for them; headless runs only need names and lengths.
/// </summary>
public static class AudioContent
{
    public static void Register(AssetLibrary assets)
    {
        foreach (var song in MusicLoops.Songs)
            assets.Add(new AudioClip(song.Name, song.LengthSeconds, isMusic: true, () => MusicLoops.Render(song), MusicLoops.SampleRate));
        foreach (var (name, seconds) in SoundEffects.All)
            assets.Add(new AudioClip(name, seconds, isMusic: false, () => SoundEffects.Render(name), SoundEffects.SampleRate));
    }
}
