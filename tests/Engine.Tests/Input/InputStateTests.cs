/*
 * Checks the frame rules of InputState for the mouse axis, pointer capture, and presses and
 * releases. Set and Add calls gather raw input, and BeginFrame turns it into the state that is
 * read until the next BeginFrame. EndFrame decides the capture from what was asked during the
 * frame.
 */
using System.Numerics;
using Xunit;

namespace CityMissions.Engine.Tests;

public class InputStateTests
{
    [Fact]
    public void Mouse_axis_is_window_pixels_times_a_tenth_and_a_held_pointers_movement_counts_for_one_frame_only()
    {
        var input = new InputState { PixelsPerCanvasUnit = 1.5f };
        input.SetPointer(new Vector2(100, 100), held: false);
        // This frame gives the pointer a starting place, so the next move is measured from 100 and
        // not from nowhere.
        input.BeginFrame();

        input.SetPointer(new Vector2(120, 100), held: false);
        input.AddPointerSlide(-10f);
        input.BeginFrame();
        // The position is in canvas units and is scaled, while the slide is already in window
        // pixels: (20 * 1.5 - 10) * 0.1 = 2. The slide does not shift the pointer's position.
        Assert.Equal((20 * 1.5f - 10f) * 0.1f, input.MouseX, 4);
        Assert.Equal(new Vector2(120, 100), input.PointerPosition);

        input.BeginFrame();
        Assert.Equal(0f, input.MouseX);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]  // a panel is up: whoever looks, the pointer stays free
    [InlineData(false, true, false)]
    public void The_pointer_is_held_for_the_frame_after_one_that_asked_and_none_that_refused(bool ask, bool refuse, bool held)
    {
        var input = new InputState();
        input.BeginFrame();
        if (ask) input.AskPointerCapture();
        if (refuse) input.KeepPointerFree();
        input.EndFrame();
        Assert.Equal(held, input.PointerCaptured);
        input.BeginFrame();
        input.EndFrame(); // nobody asked again: let go
        Assert.False(input.PointerCaptured);
    }

    [Fact]
    public void Presses_and_releases_last_one_frame()
    {
        var input = new InputState();
        input.SetKey(Key.H, true);
        input.SetPointerHeld(true);
        input.BeginFrame();
        Assert.True(input.WasPressed(Key.H));
        Assert.True(input.PointerPressed);
        // Nothing is set before this frame: the press is over, but the key stays down.
        input.BeginFrame();
        Assert.False(input.WasPressed(Key.H));
        Assert.True(input.IsDown(Key.H));
        Assert.False(input.PointerPressed);
        Assert.True(input.PointerHeld);
        input.SetKey(Key.H, false);
        input.SetPointerHeld(false);
        input.BeginFrame();
        Assert.True(input.WasReleased(Key.H));
        Assert.True(input.PointerReleased);
    }
}
