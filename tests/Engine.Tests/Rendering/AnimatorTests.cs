/*
 * Checks the clock of an Animator: it advances with game time at the set speed and holds while the
 * animator or its object is off. Each case is a small script of steps that the test reads in
 * order, acting on one rig, so the expected times are running totals and not the length of each
 * run.
 */
using CityMissions.Engine.Rendering;
using Xunit;

namespace CityMissions.Engine.Tests;

public class AnimatorTests
{
    // Steps "frames action": the clock after each run of frames, with the speed changed or the animator
    // or its object switched between runs.
    [Theory]
    [InlineData("60 =1", "runs with game time")]
    [InlineData("30 =0.5; speed 2; 30 =1.5; speed 0.5; 60 =2", "a new speed counts from when it is set")]
    [InlineData("60 =1; off; 120 =1; on; 30 =1.5", "switched off, it holds where it is")]
    [InlineData("30 =0.5; hide; 60 =0.5; show; 60 =1.5", "its object switched off, it holds too")]
    [InlineData("off; speed 3; 60 =0; on; 20 =1", "a speed set while off applies once on")]
    public void The_clock_runs_while_live_at_its_speed(string steps, string because)
    {
        var rig = GameRig.EngineOnly();
        rig.Start("""{ "objects": [ { "name": "Wheels", "components": [ { "type": "Animator", "Motion": "wheels" } ] } ] }""");
        var wheels = rig.Find("/Wheels");
        var a = wheels.Require<Animator>();
        // Traced for the second case at 60 frames a second: 30 frames give 0.5; 30 more at speed 2
        // add 1, so 1.5; 60 at speed 0.5 add 0.5, so 2.
        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            var parts = step.Split(' ');
            switch (parts[0])
            {
                case "speed": a.Speed = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "off": a.Enabled = false; break;
                case "on": a.Enabled = true; break;
                case "hide": wheels.SetActive(false); break;
                case "show": wheels.SetActive(true); break;
                default:
                    // A step that is no known word is a frame count followed by the expected
                    // clock; [1..] cuts off the equals sign.
                    rig.Frames(int.Parse(parts[0]));
                    double expected = double.Parse(parts[1][1..], System.Globalization.CultureInfo.InvariantCulture);
                    // Summing sixtieths of a second leaves rounding errors, hence the small
                    // tolerance.
                    Assert.True(Math.Abs(a.Time - expected) < 1e-6, $"{because}: after '{step}' the clock reads {a.Time}, not {expected}");
                    break;
            }
        }
    }
}
