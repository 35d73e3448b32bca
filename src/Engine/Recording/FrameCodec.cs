/*
 * Stores a frame of input as its difference from the previous one, and rebuilds it. Write compares
 * both inputs, then emits the mask and the parts it names; Read applies those parts, in the same
 * order, to a state still holding the previous frame. The class keeps nothing between calls, so
 * callers carry the earlier input and duration. A frame skipped or applied twice would spoil those
 * after it.
 */
using CityMissions.Engine.Input;

namespace CityMissions.Engine.Recording;

/// <summary>
/// One frame of a recording: a mask of what changed since the frame before, then only those parts.
/// A frame where nothing changed is two bytes. Slide, typed text and pasted text belong to one frame
/// and are written whenever present.
/// </summary>
public static class FrameCodec
{
    /// <summary>
    /// The parts follow the mask in the order of these bits. All is the sum of the eleven bits; a
    /// new part needs its own bit and a larger All, or Read refuses the frame.
    /// </summary>
    private const int Duration = 1, DurationSingle = 2, Keys = 4, Pointer = 8, Held = 16, Slide = 32, Scale = 64,
        Buttons = 128, Axes = 256, Typed = 512, Pasted = 1024, All = 2047;

    /// <summary>
    /// The recorder compares its first frame with a fresh RawInput and 0 seconds, so reading has to
    /// start from that same state.
    /// </summary>
    public static void Write(ByteSink sink, RawInput now, RawInput before, double seconds, double secondsBefore)
    {
        int mask = 0;
        // Four bytes are enough when the duration survives the trip through float: 0.5 does, while
        // 1.0 / 60 needs the full eight.
        if (!Same(seconds, secondsBefore)) mask |= Same((float)seconds, seconds) ? DurationSingle : Duration;
        int keys = Toggled(now.Keys, before.Keys);
        if (keys > 0) mask |= Keys;
        if (!Same(now.Pointer.X, before.Pointer.X) || !Same(now.Pointer.Y, before.Pointer.Y)) mask |= Pointer;
        if (now.PointerHeld != before.PointerHeld || now.SecondaryHeld != before.SecondaryHeld || now.GamepadConnected != before.GamepadConnected
            || now.WindowFocused != before.WindowFocused) mask |= Held;
        // Tested against zero, not against the frame before, because Read sets Slide back to 0
        // when the bit is missing.
        if (now.Slide != 0) mask |= Slide;
        if (!Same(now.PixelsPerCanvasUnit, before.PixelsPerCanvasUnit)) mask |= Scale;
        int buttons = Toggled(now.Buttons, before.Buttons);
        if (buttons > 0) mask |= Buttons;
        int axes = 0;
        // One bit per axis: if axes 0 and 2 changed, the byte is 5 and two floats follow it.
        for (int i = 0; i < now.Axes.Length; i++) if (!Same(now.Axes[i], before.Axes[i])) axes |= 1 << i;
        if (axes != 0) mask |= Axes;
        if (now.Typed.Count > 0) mask |= Typed;
        if (now.Pasted != null) mask |= Pasted;

        sink.Varint((ulong)mask);
        if ((mask & Duration) != 0) sink.Double(seconds);
        if ((mask & DurationSingle) != 0) sink.Single((float)seconds);
        if ((mask & Keys) != 0) WriteToggles(sink, now.Keys, before.Keys, keys);
        if ((mask & Pointer) != 0)
        {
            sink.Single(now.Pointer.X);
            sink.Single(now.Pointer.Y);
        }
        // Focus is stored inverted, so a focused window with nothing held or connected is 0;
        // pointer held plus a gamepad is 1 + 4 = 5.
        if ((mask & Held) != 0) sink.Byte((byte)((now.PointerHeld ? 1 : 0) | (now.SecondaryHeld ? 2 : 0) | (now.GamepadConnected ? 4 : 0) | (now.WindowFocused ? 0 : 8)));
        if ((mask & Slide) != 0) sink.Single(now.Slide);
        if ((mask & Scale) != 0) sink.Single(now.PixelsPerCanvasUnit);
        if ((mask & Buttons) != 0) WriteToggles(sink, now.Buttons, before.Buttons, buttons);
        if ((mask & Axes) != 0)
        {
            sink.Byte((byte)axes);
            for (int i = 0; i < now.Axes.Length; i++) if ((axes & (1 << i)) != 0) sink.Single(now.Axes[i]);
        }
        if ((mask & Typed) != 0)
        {
            sink.Varint((ulong)now.Typed.Count);
            for (int i = 0; i < now.Typed.Count; i++) sink.Signed(now.Typed[i]);
        }
        if ((mask & Pasted) != 0) sink.Text(now.Pasted!);
    }

    /// <summary>Turns <paramref name="state"/>, holding the frame before, into the next frame.</summary>
    public static void Read(ByteSource source, RawInput state, ref double seconds)
    {
        int mask = (int)source.Varint();
        // An unknown part has an unknown length, so nothing after it could be read correctly.
        if ((mask & ~All) != 0) throw new RecordingFormatException($"a frame with unknown parts ({mask}) at byte {source.Position}");
        if ((mask & Duration) != 0) seconds = source.Double();
        if ((mask & DurationSingle) != 0) seconds = source.Single();
        // NaN needs its own test because both comparisons are false for it. A duration carried
        // over from the frame before is checked as well.
        if (double.IsNaN(seconds) || seconds < 0 || seconds > 60) throw new RecordingFormatException($"a frame lasting {seconds} s at byte {source.Position}");
        if ((mask & Keys) != 0) ReadToggles(source, state.Keys);
        // Arguments are evaluated left to right, so X is read before Y, as written.
        if ((mask & Pointer) != 0) state.Pointer = new(source.Single(), source.Single());
        if ((mask & Held) != 0)
        {
            int b = source.Byte();
            state.PointerHeld = (b & 1) != 0;
            state.SecondaryHeld = (b & 2) != 0;
            state.GamepadConnected = (b & 4) != 0;
            state.WindowFocused = (b & 8) == 0;
        }
        state.Slide = (mask & Slide) != 0 ? source.Single() : 0f;
        if ((mask & Scale) != 0) state.PixelsPerCanvasUnit = source.Single();
        if ((mask & Buttons) != 0) ReadToggles(source, state.Buttons);
        if ((mask & Axes) != 0)
        {
            int axes = source.Byte();
            for (int i = 0; i < state.Axes.Length; i++) if ((axes & (1 << i)) != 0) state.Axes[i] = source.Single();
        }
        // Typed and Pasted belong to a single frame, so leftovers are dropped even when the mask
        // has neither.
        state.Typed.Clear();
        if ((mask & Typed) != 0)
        {
            int n = source.Count(4096);
            for (int i = 0; i < n; i++) state.Typed.Add((int)source.Signed());
        }
        state.Pasted = (mask & Pasted) != 0 ? source.Text() : null;
    }

    // Bit-for-bit, so -0 and NaN payloads survive too.
    private static bool Same(double a, double b) => BitConverter.DoubleToInt64Bits(a) == BitConverter.DoubleToInt64Bits(b);

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>
    /// Widening a float is exact, so a difference here means that narrowing the double lost
    /// something.
    /// </summary>
    private static bool Same(float a, double b) => Same((double)a, b);

    private static int Toggled(bool[] now, bool[] before)
    {
        int n = 0;
        for (int i = 0; i < now.Length; i++) if (now[i] != before[i]) n++;
        return n;
    }

    /// <summary>
    /// Writes only the indexes that changed, after their count: keys 3 and 7 give 2, 3, 7. The new
    /// values are not stored, as a change can only be a flip.
    /// </summary>
    private static void WriteToggles(ByteSink sink, bool[] now, bool[] before, int count)
    {
        sink.Varint((ulong)count);
        for (int i = 0; i < now.Length; i++) if (now[i] != before[i]) sink.Varint((ulong)i);
    }

    private static void ReadToggles(ByteSource source, bool[] state)
    {
        int n = source.Count(state.Length);
        for (int i = 0; i < n; i++)
        {
            // The limit is the last valid index, so a damaged number cannot reach outside the
            // array. With an empty array the count above can only be 0, and the loop does not run.
            int at = source.Count(state.Length - 1);
            state[at] = !state[at];
        }
    }
}
