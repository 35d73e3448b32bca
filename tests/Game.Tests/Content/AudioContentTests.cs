using Xunit;

namespace CityMissions.Game.Tests;

public sealed class AudioContentTests
{
    public static TheoryData<string, bool> Clips() => new()
    {
        { "music_gameplay", true }, { "music_menu", true }, { "track_0", true }, { "track_1", true },
        { "track_2", true }, { "track_3", true },
        { "click", false }, { "horn", false }, { "engine", false }, { "shot", false },
        { "hit", false }, { "enemy_death", false }, { "stumble", false }, { "splash", false },
        { "squeal", false }, { "impact", false }, { "footstep", false }, { "ambience", false },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryClipIsRegisteredAudibleAndAsLongAsItSays(string name, bool music)
    {
        var assets = new AssetLibrary();
        AudioContent.Register(assets);
        var clip = assets.Clip(name);
        Assert.NotNull(clip);
        Assert.Equal(music, clip.IsMusic);
        Assert.False(clip.HasSamples); // made on first use, not at registration

        var samples = clip.Samples;
        // Headless runs time clips by LengthSeconds; the real samples must agree with it.
        Assert.Equal(clip.LengthSeconds * clip.SampleRate, samples.Length, 1.0);
        if (music) Assert.InRange(clip.LengthSeconds, 8.0, 16.0);

        double sum = 0;
        int peak = 0;
        foreach (var s in samples) { sum += (double)s * s; peak = Math.Max(peak, Math.Abs((int)s)); }
        double rms = Math.Sqrt(sum / samples.Length);
        Assert.InRange(rms, 1000, 20000);       // heard, and not a wall of noise
        Assert.InRange(peak, 4000, 32000);      // no overflow into the last bit
    }
}
