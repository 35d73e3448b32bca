/*
 * Checks that FrameCodec, which writes each input frame as a change on the one before, gives back
 * the same frames bit for bit. Frames() supplies a run of inputs; the test passes each through an
 * InputState into a RawInput, encodes it against the previous frame and keeps a copy. It then
 * decodes the whole stream in the same order, since each frame builds on the state left by the
 * last, and compares after a second trip through InputState. A final write measures the cost of an
 * unchanged frame.
 */
using System.Numerics;
using Xunit;

namespace CityMissions.Engine.Tests;

public class FrameCodecTests
{
    /// <summary>Frames written by a back end, each a change on the one before, odd values included.</summary>
    private static IEnumerable<(string What, double Seconds, Action<InputState> Write)> Frames()
    {
        // Frame time 0 equals the starting value of secondsBefore, so the time does not change on
        // this frame.
        yield return ("nothing at all, no time", 0, _ => { });
        yield return ("a key and the pointer", 1.0 / 60, i => { i.SetKey(Key.W, true); i.SetPointer(new Vector2(640.25f, -3f), true); });
        // Same input and same time as the frame before: a case with no change in mid-stream.
        yield return ("the same held", 1.0 / 60, i => { i.SetKey(Key.W, true); i.SetPointer(new Vector2(640.25f, -3f), true); });
        // The float widened to double has other bits than the literal 0.0213, and those bits must
        // survive.
        yield return ("a float frame time, other keys", (float)0.0213, i => { i.SetKey(Key.F12, true); i.SetKey(Key.LeftAlt, true); i.SetSecondaryPointerHeld(true); i.WindowFocused = false; });
        yield return ("pad, odd axes, a slide", 0.25, i =>
        {
            i.GamepadConnected = true;
            i.SetGamepadButton(GamepadButton.DpadRight, true);
            i.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
            // Minus zero equals zero under ==, so a codec that looks for changes with == would
            // lose the sign.
            i.SetGamepadAxis(GamepadAxis.LeftX, -0f);
            i.AddPointerSlide(-0.5f);
        });
        yield return ("typed and pasted odd text", 1.0 / 59.94, i =>
        {
            // One code point beyond 16 bits, then a lone surrogate, a negative number and one far
            // above the Unicode range. Whatever InputState keeps of them must come back the same.
            foreach (var cp in new[] { 'a', 0x1F600, 0xD800, -1, 0x7FFFFFFF }) i.TypeCodepoint(cp);
            // The lone low surrogate is not valid UTF-16; a plain UTF-8 round trip would replace
            // it.
            i.PastedText = "x\uDC00y 名前";
            i.PixelsPerCanvasUnit = 0.75f;
        });
        yield return ("everything let go", 1.0 / 60, _ => { });
    }

    [Fact]
    public void Frames_decode_to_exactly_what_the_back_end_wrote()
    {
        var sink = new ByteSink(64);
        var written = new List<(RawInput, double)>();
        var before = new RawInput();
        double secondsBefore = 0;
        foreach (var (_, seconds, write) in Frames())
        {
            // A fresh state each time, so whatever the frame does not set counts as let go.
            var input = new InputState();
            write(input);
            // Needs its own object per frame. It becomes "before" for the next write and stays in
            // the list, so reusing one would compare a frame with itself.
            var now = new RawInput();
            input.CopyRawTo(now);
            FrameCodec.Write(sink, now, before, seconds, secondsBefore);
            written.Add((now, seconds));
            before = now;
            secondsBefore = seconds;
        }

        var source = new ByteSource(sink.Written.ToArray(), 0, sink.Length);
        var state = new RawInput();
        double read = 0;
        var names = Frames().Select(f => f.What).ToList();
        for (int f = 0; f < written.Count; f++)
        {
            // Read updates state and read in place; both must carry over from frame to frame
            // untouched.
            FrameCodec.Read(source, state, ref read);
            var (want, seconds) = written[f];
            var back = new InputState();
            back.LoadRaw(state);
            var got = new RawInput();
            back.CopyRawTo(got);
            string what = names[f];
            // Compared as bits, so even a rounding difference in the last place fails.
            Assert.True(BitConverter.DoubleToInt64Bits(seconds) == BitConverter.DoubleToInt64Bits(read), what);
            Assert.True(want.Keys.SequenceEqual(got.Keys), what);
            Assert.True(want.Buttons.SequenceEqual(got.Buttons), what);
            Assert.True(want.Axes.Select(BitConverter.SingleToInt32Bits).SequenceEqual(got.Axes.Select(BitConverter.SingleToInt32Bits)), what);
            Assert.True(want.Typed.SequenceEqual(got.Typed), what);
            Assert.True((want.Pointer, want.PointerHeld, want.SecondaryHeld, want.GamepadConnected, want.WindowFocused, want.Slide, want.PixelsPerCanvasUnit, want.Pasted)
                == (got.Pointer, got.PointerHeld, got.SecondaryHeld, got.GamepadConnected, got.WindowFocused, got.Slide, got.PixelsPerCanvasUnit, got.Pasted), what);
        }
        // Left-over bytes would mean that reader and writer disagree on a frame's length.
        Assert.True(source.AtEnd);

        // A frame where nothing changed costs its mask only.
        int length = sink.Length;
        // The same object and the same time on both sides leave nothing to write after the mask,
        // which takes one byte.
        FrameCodec.Write(sink, before, before, secondsBefore, secondsBefore);
        Assert.Equal(length + 1, sink.Length);
    }
}
