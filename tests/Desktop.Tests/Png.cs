/*
 * Decodes a PNG into rows of RGBA bytes, top row first, and measures the colours in it. Read
 * gathers the compressed data, inflates it, undoes each row's filter and widens RGB to RGBA. The
 * measuring methods work on Rgba, ignore alpha and pack a colour as 0xRRGGBB, so CommonestColor's
 * result can be passed to ShareNear.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CityMissions.Desktop.Tests;

/// <summary>Just enough PNG reading to look at a screenshot: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class Png
{
    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public static Png Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G') throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // Chunks start after the 8-byte signature. Each has a 4-byte length, a 4-byte type, its
        // data and a 4-byte checksum, hence the step of 12 + len.
        for (int pos = 8; pos + 8 <= bytes.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                // Colour type 2 is RGB and 6 is RGBA; palette and grey images are refused.
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]}") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + len;
        }

        // The IDAT chunks form one zlib stream that may be split anywhere, so they are joined
        // first and then read from the start.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Every row has a filter byte in front: 100 RGB pixels take 301 bytes.
        var raw = new byte[height * (stride + 1)];
        z.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the format prescribes as the row above the first.
        var prev = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, row, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left, all already unfiltered. This works only because
                // bytes are restored in place from left to right.
                int a = i >= channels ? row[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast wraps modulo 256 as the filters require: 200 + 100 gives 44.
                row[i] = (byte)(row[i] + f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {f}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = row[x * channels];
                rgba[o + 1] = row[x * channels + 1];
                rgba[o + 2] = row[x * channels + 2];
                rgba[o + 3] = channels == 4 ? row[x * channels + 3] : (byte)255;
            }
            (prev, row) = (row, prev);
        }
        return new Png(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 50, 60, 50
        // the estimate is 60, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public int DistinctColors()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < Rgba.Length; i += 4) seen.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]);
        return seen.Count;
    }

    /// <summary>Share of pixels brighter than 200 on every channel.</summary>
    public double BrightPixelFraction()
    {
        long n = 0;
        for (int i = 0; i < Rgba.Length; i += 4) if (Rgba[i] > 200 && Rgba[i + 1] > 200 && Rgba[i + 2] > 200) n++;
        return n / (double)(Rgba.Length / 4);
    }

    /// <summary>The commonest colour of a band of rows (RGB).</summary>
    public int CommonestColor(int fromRow, int toRow)
    {
        // toRow is exclusive here and in ShareNear. An empty band has no commonest colour and
        // makes MaxBy throw.
        var counts = new Dictionary<int, int>();
        for (int y = fromRow; y < toRow; y++)
            for (int x = 0; x < Width; x++)
            {
                int c = Rgb(x, y);
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        return counts.MaxBy(kv => kv.Value).Key;
    }

    /// <summary>Share of the pixels of a band of rows within a few steps of a colour on every channel.</summary>
    public double ShareNear(int color, int fromRow, int toRow, int tolerance = 3)
    {
        long n = 0;
        for (int y = fromRow; y < toRow; y++)
            for (int x = 0; x < Width; x++)
            {
                int c = Rgb(x, y);
                // Red is not masked, so color must have nothing above its 24 bits. With tolerance
                // 3, a channel of 100 accepts 97 to 103.
                if (Math.Abs((c >> 16) - (color >> 16)) <= tolerance && Math.Abs((c >> 8 & 255) - (color >> 8 & 255)) <= tolerance
                    && Math.Abs((c & 255) - (color & 255)) <= tolerance) n++;
            }
        return n / (double)(Width * (toRow - fromRow));
    }

    private int Rgb(int x, int y)
    {
        int o = (y * Width + x) * 4;
        return Rgba[o] << 16 | Rgba[o + 1] << 8 | Rgba[o + 2];
    }
}
