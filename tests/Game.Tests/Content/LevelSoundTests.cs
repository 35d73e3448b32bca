using Xunit;

namespace CityMissions.Game.Tests;

/// <summary>Each level's mix as its scenario plays it: balanced, and never at full scale.</summary>
[Collection(SharedStatics.Collection)]
public sealed class LevelSoundTests
{
    [Theory]
    [InlineData("level0")]
    [InlineData("level1")]
    [InlineData("level2")]
    [InlineData("level3")]
    [InlineData("level4")]
    [InlineData("level5")]
    [InlineData("level6")]
    public void The_level_sounds_balanced_and_never_clips(string name)
    {
        var rig = new GameRig();
        var mix = new AudioMixdown(rig.Runtime, expectSeconds: 180);
        var errors = new StringWriter();
        var runner = new ScenarioRunner(rig.Host, rig.Runtime.Services.Get<ScenarioCommands>(), TextWriter.Null, errors);
        Assert.True(runner.RunFile(Path.Combine(AppContext.BaseDirectory, "Scenarios", name + ".scenario")) == ScenarioRunner.Passed, errors.ToString());

        foreach (var s in mix.ToSamples()) Assert.True(s is > short.MinValue and < short.MaxValue, "a sample at full scale");
        // The limiter is a safety net for the rare pile-up, not a part of the sound.
        int bent = mix.SamplesOver(SoftLimit.Knee);
        Assert.True(bent < mix.Length / 1000, $"{bent} of {mix.Length} samples over the limiter's knee");

        var levels = mix.Levels;
        float Peak(string clip) => levels.TryGetValue(clip, out var l) ? l.Peak : 0f;
        float Rms(string clip) => levels.TryGetValue(clip, out var l) ? l.Rms : float.MaxValue;
        string Table() => string.Join("; ", levels.Values.Select(l => $"{l.Clip} peak {ClipLevel.Decibels(l.Peak):F1} rms {ClipLevel.Decibels(l.Rms):F1}"));

        // Only a crash may be louder than a gunshot (a bump at a crawl is rightly quieter than both).
        float shot = Peak("shot");
        if (shot > 0)
            foreach (var l in levels.Values)
                Assert.True(l.Peak <= shot || l.Clip == "impact", $"{l.Clip} louder than the shots: {Table()}");
        float ambience = Rms("ambience");
        Assert.True(ambience < Rms("music_gameplay") && ambience < Rms("engine"), $"the city's hum is not the lowest: {Table()}");
    }
}
