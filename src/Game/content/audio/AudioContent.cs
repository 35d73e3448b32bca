using CityMissions.Engine;

namespace CityMissions.Game;

/// <summary>The game's sounds, synthesised in code.</summary>
public static class AudioContent
{
    public static void Register(AssetLibrary assets)
    {
        foreach (var n in new[] { "music_gameplay", "music_menu", "track_0", "track_1", "track_2", "track_3" })
            assets.Add(new AudioClip(n, 16, isMusic: true));
        foreach (var n in new[] { "click", "horn", "engine", "shot", "hit", "enemy_death", "stumble" })
            assets.Add(new AudioClip(n, 0.5, isMusic: false));
    }
}
