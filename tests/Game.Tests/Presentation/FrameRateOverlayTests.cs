/*
 * Boots a scene holding one DisplayPerformance object and reads its frame rate text through a
 * recording painter. Frames advance the script, while a label reaches the painter only when a test
 * passes it to Runtime.Gui, so each check steps first and draws second. F3 presses go in through
 * the rig's input and need a frame to take effect. The expected texts pin down the averaging as
 * well as the on/off state.
 */
using CityMissions.Game.Tests.Gameplay;
using Xunit;

namespace CityMissions.Game.Tests.Presentation;

[Collection(SharedStatics.Collection)]
public class FrameRateOverlayTests
{
    private const string Scene = """{ "objects": [ { "name": "Perf", "components": [ { "type": "DisplayPerformance" } ] } ] }""";

    /// <summary>
    /// Toggle steps one frame before the first draw, so the first text shows an average that has
    /// barely begun. The numbers fit an average that starts at zero and takes in a tenth of each
    /// frame: 0.1 × 1/60 s reads as 600 FPS, and 600 frames later the remainder is too small to
    /// show, leaving 60.0.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0, "FPS: 600.0", "FPS: 60.0")]
    [InlineData(1.0 / 30.0, "FPS: 300.0", "FPS: 30.0")]
    public void The_readout_starts_at_ten_times_the_rate_and_settles_on_it(double frameSeconds, string first, string settled)
    {
        var rig = GameplayFixture.OnScene(Scene, frameSeconds).Boot("GamePlay");
        var gui = new Painter();
        Toggle(rig);
        rig.Runtime.Gui(gui);
        Assert.Equal(first, gui.Last);
        rig.Frames(600);
        rig.Runtime.Gui(gui);
        Assert.Equal(settled, gui.Last);
    }

    [Fact]
    public void The_overlay_is_off_until_F3_and_keeps_averaging_while_hidden()
    {
        var rig = GameplayFixture.OnScene(Scene).Boot("GamePlay");
        var gui = new Painter();
        rig.Frames(600);
        rig.Runtime.Gui(gui);
        Assert.Equal(0, gui.Calls);

        // A settled 60.0 on the first draw, not the 600.0 of a fresh average, shows that the
        // hidden frames were counted.
        Toggle(rig);
        rig.Runtime.Gui(gui);
        Assert.Equal("FPS: 60.0", gui.Last);
        Assert.Equal((600f, 140f, 300f, 40f, 27), gui.Box);
        Assert.Equal(new ColorRgba(0, 255, 0, 255), gui.Color);

        // Toggle lets go of the key after its frame, so this frame runs with F3 up and the next
        // Toggle counts as a new press.
        rig.Frames(1);
        Toggle(rig);
        int before = gui.Calls;
        rig.Runtime.Gui(gui);
        Assert.Equal(before, gui.Calls);
    }

    [Fact]
    public void Real_frame_time_drives_the_average_so_a_held_clock_leaves_the_readout_where_it_was()
    {
        var rig = GameplayFixture.OnScene(Scene).Boot("GamePlay");
        var gui = new Painter();
        Toggle(rig);
        rig.Frames(600);
        // If the average used scaled time, 120 frames of zero length would shrink it and send the
        // reading far above 60.
        rig.Runtime.Clock.TimeScale = 0; // an advert holding game time
        rig.Frames(120);
        rig.Runtime.Gui(gui);
        Assert.Equal("FPS: 60.0", gui.Last);
        rig.Runtime.Clock.TimeScale = 1;
        rig.Frames(600);
        rig.Runtime.Gui(gui);
        Assert.Equal("FPS: 60.0", gui.Last);
    }

    /// <summary>
    /// Holds F3 down for exactly one frame. The release is set afterwards, so the game first sees
    /// it on whichever frame the caller steps next.
    /// </summary>
    private static void Toggle(GameRig rig)
    {
        rig.Input.SetKey(Key.F3, true);
        rig.Frames(1);
        rig.Input.SetKey(Key.F3, false);
    }

    private sealed class Painter : IGuiPainter
    {
        public string? Last;
        public int Calls;
        public (float, float, float, float, int) Box;
        public ColorRgba Color;

        public void Label(float x, float y, float width, float height, ReadOnlySpan<char> text, int fontSize, ColorRgba color)
        {
            Calls++;
            // A span cannot be kept in a field, so the text is copied into a string.
            Last = text.ToString();
            Box = (x, y, width, height, fontSize);
            Color = color;
        }
    }
}
