/*
 * Checks on simulated frame time how long an AudioSource reports that it is playing.
 */
using Xunit;

namespace CityMissions.Engine.Tests;

public class AudioSourceTests
{
    [Theory]
    [InlineData(false, 0.5, true)]
    [InlineData(false, 1.02, false)]
    [InlineData(true, 5, true)]
    public void A_one_shot_clip_plays_for_its_length_of_frame_time_and_a_loop_until_stopped(bool loop, double after, bool playing)
    {
        var world = GameRig.EngineOnly();
        // The clip lasts 1.0 s: at 0.5 s it still plays, at 1.02 s it has ended, and a loop still
        // plays at 5 s.
        world.Runtime.Assets.Add(new AudioClip("beep", 1.0, isMusic: false));
        world.Start("""{ "objects": [ { "name": "Speaker", "components": [ { "type": "AudioSource", "Clip": "beep" } ] } ] }""");
        var source = world.Find("/Speaker").Require<AudioSource>();
        source.Loop = loop;
        source.Play();
        world.Host.RunSeconds(after);
        Assert.Equal(playing, source.Playing);
    }
}
