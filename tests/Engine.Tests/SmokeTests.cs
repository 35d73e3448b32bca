/*
 * Boots a two-scene world without the game itself and checks the exact frame on which a scripted
 * wait ends and loads the next scene.
 */
using Xunit;

namespace CityMissions.Engine.Tests;

public sealed class Loader : Script
{
    public string Target = "";
    public double Seconds;
    protected override void OnStart() => StartSequence(Go());
    private IEnumerator<Wait> Go()
    {
        yield return Wait.ForSeconds(Seconds);
        Runtime.Scenes.Load(Target);
    }
}

public class SmokeTests
{
    [Fact]
    public void A_timed_load_happens_on_the_frame_its_wait_ends()
    {
        var w = GameRig.EngineOnly(typeof(Loader));
        w.AddScene("A", """{ "objects": [ { "name": "L", "components": [ { "type": "Loader", "Target": "B", "Seconds": 16 } ] } ] }""");
        w.AddScene("B", """{ "objects": [ { "name": "X" } ] }""");
        Assert.True(w.Runtime.Boot());
        // The 16 second wait is 960 frames at 60 a second, so after 959 the first scene must still
        // be current.
        w.Host.RunFrames(959);
        Assert.Equal("A", w.Runtime.CurrentScene!.Name);
        w.Host.RunFrames(1);
        Assert.Equal("B", w.Runtime.CurrentScene!.Name);
    }
}
