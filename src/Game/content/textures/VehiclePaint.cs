using CityMissions.Engine.Rendering;
using CityMissions.Engine.Runtime;

namespace CityMissions.Game.Content.Textures;

/// <summary>
/// Paint for the three player vehicles: one shared material per vehicle ("paint_vehicle0".."2") and a
/// paint texture per vehicle and level ("paint_vehicle1_level4"). Each vehicle keeps its body colour;
/// the level changes the stripes and the trim, so a glance tells which mission the car is dressed for.
/// </summary>
public static class VehiclePaint
{
    public const int Vehicles = 3;
    public const int Levels = 7;
    private const int Width = 64;
    private const int Height = 32;

    private static readonly ColorRgba[] Bodies =
    {
        new(200, 32, 40),   // red hatchback
        new(240, 240, 236), // white saloon
        new(24, 60, 150),   // blue sports car
    };

    private static readonly ColorRgba[] Stripes =
    {
        new(250, 250, 250), new(250, 200, 30), new(20, 20, 24), new(40, 190, 90),
        new(250, 120, 20), new(150, 60, 200), new(30, 200, 230),
    };

    public static string MaterialName(int vehicle) => "paint_vehicle" + vehicle;

    public static string TextureName(int vehicle, int level) => MaterialName(vehicle) + "_level" + level;

    public static void Register(AssetLibrary assets)
    {
        for (int v = 0; v < Vehicles; v++)
        {
            TextureAsset? first = null;
            for (int n = 0; n < Levels; n++)
            {
                int vehicle = v, level = n;
                var t = assets.Add(new TextureAsset(TextureName(v, n), Width, Height, _ => Paint(vehicle, level)) { OnShapes = true });
                first ??= t;
            }
            assets.Add(new Material(MaterialName(v), first));
        }
    }

    private static byte[] Paint(int vehicle, int level)
    {
        var body = Bodies[vehicle];
        var stripe = Stripes[level];
        // A stripe the colour of the body would vanish; fall back to a dark one.
        if (Near(stripe, body)) stripe = new ColorRgba(30, 30, 34);
        var px = new byte[Width * Height * 4];
        int stripeCount = 1 + level % 3;
        for (int y = 0; y < Height; y++)
        {
            // Lighter towards the roof, darker at the sills.
            float shade = 1.15f - 0.35f * y / (Height - 1);
            for (int x = 0; x < Width; x++)
            {
                var c = body;
                if (InStripe(x, stripeCount)) c = stripe;
                if (y >= Height - 3) c = level % 2 == 0 ? new ColorRgba(40, 40, 44) : stripe; // sill trim
                c = c.Scale(shade);
                int i = (y * Width + x) * 4;
                px[i] = c.R;
                px[i + 1] = c.G;
                px[i + 2] = c.B;
                px[i + 3] = 255;
            }
        }
        return px;
    }

    private static bool InStripe(int x, int count)
    {
        const int stripeWidth = 4, gap = 3;
        int total = count * stripeWidth + (count - 1) * gap;
        int start = (Width - total) / 2;
        int d = x - start;
        if (d < 0 || d >= total) return false;
        return d % (stripeWidth + gap) < stripeWidth;
    }

    private static bool Near(ColorRgba a, ColorRgba b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 90;
}
