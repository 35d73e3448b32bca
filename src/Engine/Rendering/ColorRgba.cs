/*
 * Converts a colour between float channels, hex text and four bytes; the eight digits ToString
 * writes parse back through TryParse to the same value.
 */
using System.Globalization;

namespace CityMissions.Engine.Rendering;

/// <summary>A colour with 8-bit channels.</summary>
public readonly record struct ColorRgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly ColorRgba White = new(255, 255, 255);
    public static readonly ColorRgba Black = new(0, 0, 0);
    public static readonly ColorRgba Clear = new(0, 0, 0, 0);
    public static readonly ColorRgba Green = new(0, 255, 0);

    public static ColorRgba FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Clamping before the cast keeps out-of-range input from wrapping: 1.2 becomes 306, then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParse(string text, out ColorRgba color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits put red at bit 16 and leave alpha at 255, so "#ff8000" gives 255, 128, 0;
        // eight digits move red up to bit 24.
        color = text.Length == 7
            ? new ColorRgba((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new ColorRgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public ColorRgba WithAlpha(byte a) => this with { A = a };

    /// <summary>
    /// The cast drops the fraction, so 255 scaled by 0.5 gives 127; alpha is kept.
    /// </summary>
    public ColorRgba Scale(float f) =>
        new((byte)Math.Clamp(R * f, 0, 255), (byte)Math.Clamp(G * f, 0, 255), (byte)Math.Clamp(B * f, 0, 255), A);

    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}{A:x2}";
}
