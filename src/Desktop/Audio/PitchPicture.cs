/*
 * Turns a float mix into a log-pitch spectrogram and saves it as a PNG. Write takes one
 * 1024-sample slice per picture column, runs Fft on it, converts the lower half of the bins to
 * decibels, and lets each pixel row pick one bin, coloured by Heat. The work happens in one image
 * and two buffers that every column reuses.
 */
using System.Numerics;
using Raylib_cs;

namespace CityMissions.Desktop.Audio;

/// <summary>
/// Draws a mix as a picture of its pitches over time (PNG): time runs left to right, pitch bottom (30 Hz) to top (half the
/// sample rate) on a log scale, so each octave is as tall, brightness the loudness in decibels. For looking at a level's sound.
/// </summary>
public static class PitchPicture
{
    private const int Window = 1024;

    public static void Write(ReadOnlySpan<float> mix, int sampleRate, string path, int width = 1200, int height = 400)
    {
        int bins = Window / 2;
        int columns = Math.Max(1, Math.Min(width, mix.Length / (Window / 4)));
        var image = Raylib.GenImageColor(columns, height, Color.Black);
        var buf = new Complex[Window];
        var db = new float[bins];
        for (int c = 0; c < columns; c++)
        {
            // Spreads the slices evenly: the first starts at sample 0, the last ends at the end of
            // the mix. The product is a long because a few minutes of sound times 1199 columns
            // passes the int range.
            long start = (long)c * Math.Max(0, mix.Length - Window) / Math.Max(1, columns - 1);
            for (int i = 0; i < Window; i++)
            {
                long k = start + i;
                float x = k < mix.Length ? mix[(int)k] : 0f;
                double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (Window - 1));
                buf[i] = new Complex(x * hann, 0);
            }
            Fft(buf);
            // A full-scale sine under the Hann window peaks near Window / 4 = 256, so dividing by
            // that puts it at 0 dB. The 1e-9 keeps silence off log of zero, at -180 dB.
            for (int b = 0; b < bins; b++) db[b] = (float)(20 * Math.Log10(buf[b].Magnitude / (Window / 4.0) + 1e-9));
            for (int y = 0; y < height; y++)
            {
                double up = (height - 1 - y) / (double)(height - 1);
                int b = Math.Clamp((int)(LowestBin(sampleRate) * Math.Pow(bins / LowestBin(sampleRate), up)), 1, bins - 1);
                float t = Math.Clamp((db[b] + 90f) / 90f, 0f, 1f); // -90 dB black .. 0 dB white
                Raylib.ImageDrawPixel(ref image, c, y, Heat(t));
            }
        }
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Fractional bin of 30 Hz: at 44100 Hz it is about 0.70, which the clamp in Write raises to
    /// bin 1.
    /// </summary>
    private static double LowestBin(int sampleRate) => 30.0 * Window / sampleRate;

    /// <summary>
    /// Fades black, red, yellow, white, one channel per third of the range: t = 0.5 gives red 255,
    /// green 127, blue 0.
    /// </summary>
    private static Color Heat(float t) => new(
        (byte)(255 * Math.Clamp(t * 3f, 0f, 1f)),
        (byte)(255 * Math.Clamp(t * 3f - 1f, 0f, 1f)),
        (byte)(255 * Math.Clamp(t * 3f - 2f, 0f, 1f)),
        (byte)255);

    /// <summary>
    /// In-place radix-2 transform; the length must be a power of two. The first loop puts elements
    /// in bit-reversed order, and i &lt; j swaps each pair only once. The second joins halves into
    /// blocks of 2, 4, 8 up to n.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var wn = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wn;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wn *= w;
                }
            }
        }
    }
}
