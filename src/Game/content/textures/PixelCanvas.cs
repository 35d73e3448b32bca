/*
 * Draws shapes into a byte array of RGBA pixels, with y growing downwards. Rect works out exact
 * coverage for each pixel, while the curved and slanted shapes pass a bounding box and an inside
 * test to Shape, which samples four points per pixel. Both paths end in Blend, which mixes the
 * colour over what is already there, so the order of calls decides what lies on top. Callers draw
 * from back to front and then take Pixels.
 */
using CityMissions.Engine.Rendering;

namespace CityMissions.Game.Content.Textures;

/// <summary>A small RGBA drawing surface for the textures the game makes itself (edges smoothed 4x).</summary>
internal sealed class PixelCanvas
{
    /// <summary>
    /// Row by row from the top, four bytes a pixel in the order R, G, B, A. A new array is all
    /// zeros, so whatever is not drawn stays transparent.
    /// </summary>
    private readonly byte[] _px;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Hands out the live buffer, not a copy, so a caller may also write pixels straight into it.
    /// </summary>
    public byte[] Pixels => _px;

    private void Blend(int x, int y, ColorRgba c, float coverage)
    {
        // The casts turn a negative coordinate into a huge number, so one comparison per axis
        // catches both sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0) return;
        int i = (y * Width + x) * 4;
        // Source-over mixing with colours not premultiplied by alpha, hence the division by outA.
        // Black with alpha 60 over an opaque 248 keeps 195/255 of it and gives 189.
        float a = c.A / 255f * Math.Min(1f, coverage);
        float inv = 1f - a;
        float da = _px[i + 3] / 255f;
        float outA = a + da * inv;
        if (outA <= 0) return;
        _px[i] = (byte)((c.R * a + _px[i] * da * inv) / outA);
        _px[i + 1] = (byte)((c.G * a + _px[i + 1] * da * inv) / outA);
        _px[i + 2] = (byte)((c.B * a + _px[i + 2] * da * inv) / outA);
        _px[i + 3] = (byte)(outA * 255f);
    }

    /// <summary>
    /// Goes through Blend, so only an opaque colour replaces what was there; a translucent one
    /// tints it.
    /// </summary>
    public void Clear(ColorRgba c) => Rect(0, 0, Width, Height, c);

    /// <summary>Fills whole pixels from (x0, y0) up to, not including, (x1, y1).</summary>
    public void Rect(float x0, float y0, float x1, float y1, ColorRgba c)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        int ix1 = Math.Min(Width, (int)MathF.Ceiling(x1)), iy1 = Math.Min(Height, (int)MathF.Ceiling(y1));
        for (int y = iy0; y < iy1; y++)
        {
            // The share of this row the rectangle covers, multiplied below by the same for the
            // column. An edge from 31.5 to 32.5 gives pixels 31 and 32 half coverage each; a
            // reversed or empty rectangle clamps to 0 and draws nothing.
            float cy = Math.Clamp(Math.Min(y + 1, y1) - Math.Max(y, y0), 0, 1);
            for (int x = ix0; x < ix1; x++)
            {
                float cx = Math.Clamp(Math.Min(x + 1, x1) - Math.Max(x, x0), 0, 1);
                Blend(x, y, c, cx * cy);
            }
        }
    }

    /// <summary>A vertical gradient over the whole surface.</summary>
    public void VerticalGradient(ColorRgba top, ColorRgba bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            // Dividing by Height - 1 makes the last row reach the bottom colour exactly; a surface
            // one row high takes the top colour and avoids dividing by zero.
            float t = Height > 1 ? y / (float)(Height - 1) : 0;
            var c = new ColorRgba(Lerp(top.R, bottom.R, t), Lerp(top.G, bottom.G, t), Lerp(top.B, bottom.B, t), Lerp(top.A, bottom.A, t));
            for (int x = 0; x < Width; x++) Blend(x, y, c, 1);
        }
    }

    private static byte Lerp(byte a, byte b, float t) => (byte)(a + (b - a) * t);

    public void Circle(float cx, float cy, float r, ColorRgba c) => Ellipse(cx, cy, r, r, c);

    public void Ellipse(float cx, float cy, float rx, float ry, ColorRgba c) =>
        Shape(cx - rx, cy - ry, cx + rx, cy + ry, c, (x, y) =>
        {
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            return dx * dx + dy * dy <= 1f;
        });

    public void Ring(float cx, float cy, float r, float thickness, ColorRgba c) =>
        Shape(cx - r, cy - r, cx + r, cy + r, c, (x, y) =>
        {
            // r is the outer radius and the thickness grows inwards: 82 with 22 covers distances
            // 60 to 82.
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            return d <= r && d >= r - thickness;
        });

    /// <summary>A filled polygon, points as x0, y0, x1, y1 ...</summary>
    public void Polygon(ColorRgba c, params float[] xy)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < xy.Length; i += 2)
        {
            minX = MathF.Min(minX, xy[i]); maxX = MathF.Max(maxX, xy[i]);
            minY = MathF.Min(minY, xy[i + 1]); maxY = MathF.Max(maxY, xy[i + 1]);
        }
        Shape(minX, minY, maxX, maxY, c, (x, y) => InPolygon(xy, x, y));
    }

    /// <summary>A five-pointed star.</summary>
    public void Star(float cx, float cy, float r, ColorRgba c)
    {
        var pts = new float[20];
        for (int i = 0; i < 10; i++)
        {
            // Ten corners 36 degrees apart alternate between tip and notch, starting straight up
            // because y grows downwards.
            float rr = i % 2 == 0 ? r : r * 0.42f;
            float ang = -MathF.PI / 2 + i * MathF.PI / 5;
            pts[i * 2] = cx + rr * MathF.Cos(ang);
            pts[i * 2 + 1] = cy + rr * MathF.Sin(ang);
        }
        Polygon(c, pts);
    }

    /// <summary>A thick straight line with square ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, ColorRgba c)
    {
        float dx = x1 - x0, dy = y1 - y0, len = MathF.Sqrt(dx * dx + dy * dy);
        // A line without length has no direction, and the division below would fail to give one.
        if (len <= 0) return;
        float nx = -dy / len * thickness / 2, ny = dx / len * thickness / 2;
        Polygon(c, x0 + nx, y0 + ny, x1 + nx, y1 + ny, x1 - nx, y1 - ny, x0 - nx, y0 - ny);
    }

    public void RoundRect(float x0, float y0, float x1, float y1, float radius, ColorRgba c) =>
        Shape(x0, y0, x1, y1, c, (x, y) =>
        {
            // How far the point reaches into a corner zone, 0 along the straight sides, so the
            // radius test only cuts the corners.
            float qx = MathF.Max(MathF.Max(x0 + radius - x, x - (x1 - radius)), 0);
            float qy = MathF.Max(MathF.Max(y0 + radius - y, y - (y1 - radius)), 0);
            return x >= x0 && x <= x1 && y >= y0 && y <= y1 && qx * qx + qy * qy <= radius * radius;
        });

    private static bool InPolygon(float[] xy, float x, float y)
    {
        bool inside = false;
        int n = xy.Length / 2;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float xi = xy[i * 2], yi = xy[i * 2 + 1], xj = xy[j * 2], yj = xy[j * 2 + 1];
            // Even-odd rule: each edge crossed to the right of the point flips the answer, so
            // notched outlines work. A level edge fails the first test, which keeps yj - yi from
            // being zero in the division.
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Sample offsets within a pixel, used on both axes; the 4 that Shape divides by is the square
    /// of this count.
    /// </summary>
    private static readonly float[] Sub = { 0.25f, 0.75f };

    private void Shape(float x0, float y0, float x1, float y1, ColorRgba c, Func<float, float, bool> inside)
    {
        // Only pixels in this box are tested, so a caller's bounds must enclose its whole shape.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1)), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1));
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                int hits = 0;
                foreach (var sy in Sub)
                    foreach (var sx in Sub)
                        if (inside(x + sx, y + sy)) hits++;
                if (hits > 0) Blend(x, y, c, hits / 4f);
            }
    }
}
