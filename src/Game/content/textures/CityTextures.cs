using System.Numerics;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Runtime;

namespace CityMissions.Game.Content.Textures;

/// <summary>
/// The city's surfaces, drawn in code: four facade kinds (each a 4 x 4 patch of bays and floors, by
/// day and with some windows lit at dusk), shop fronts with doors, garage doors, zebra crossings and
/// harbour water in a few frames of waves. The materials tile by the metre, so a facade keeps its
/// floors whatever the size of the building it covers.
/// </summary>
public static class CityTextures
{
    public enum Facade { Brick, Office, Flats, Glass }

    public const int FacadeKinds = 4;
    public const int WaterFrames = 4;

    /// <summary>Height of one floor, metres; buildings are whole floors tall so windows line up.</summary>
    public const float Floor = 3f;

    /// <summary>Width of one bay (one window and its wall), metres.</summary>
    public static float Bay(Facade f) => f == Facade.Office ? 4f : 3f;

    public static string FacadeMaterial(Facade f) => "facade_" + f.ToString().ToLowerInvariant();
    public static string FacadeTexture(Facade f, bool dusk) => FacadeMaterial(f) + (dusk ? "_dusk" : "_day");
    public const string ShopMaterial = "shopfront";
    public const string ShutterMaterial = "shutter";
    public const string ZebraMaterial = "zebra";
    public const string WaterMaterial = "water";
    /// <summary>Plain-coloured floors of the city: drawn after what stands on them.</summary>
    public const string FloorMaterial = "floor";
    public const string ShadowMaterial = "blob_shadow";
    public static string ShopTexture(bool dusk) => ShopMaterial + (dusk ? "_dusk" : "_day");
    public static string WaterTexture(int frame) => WaterMaterial + "_" + frame;

    /// <summary>Metres of a shop front's texture: one shop with its door, one floor tall.</summary>
    public const float ShopWidth = 6f, ShopHeight = 3.6f;

    public static void Register(AssetLibrary assets)
    {
        for (int k = 0; k < FacadeKinds; k++)
        {
            var f = (Facade)k;
            var day = assets.Add(new TextureAsset(FacadeTexture(f, false), 256, 256, _ => FacadePixels(f, false)) { OnShapes = true });
            assets.Add(new TextureAsset(FacadeTexture(f, true), 256, 256, _ => FacadePixels(f, true)) { OnShapes = true });
            assets.Add(new Material(FacadeMaterial(f), day) { Tile = new Vector2(4 * Bay(f), 4 * Floor) });
        }
        var shop = assets.Add(new TextureAsset(ShopTexture(false), 128, 64, _ => Shop(false)) { OnShapes = true });
        assets.Add(new TextureAsset(ShopTexture(true), 128, 64, _ => Shop(true)) { OnShapes = true });
        assets.Add(new Material(ShopMaterial, shop) { Tile = new Vector2(ShopWidth, ShopHeight) });
        var shutter = assets.Add(new TextureAsset("tex_shutter", 64, 64, _ => Shutter()) { OnShapes = true });
        assets.Add(new Material(ShutterMaterial, shutter) { Tile = new Vector2(3f, 3f) });
        var zebra = assets.Add(new TextureAsset("tex_zebra", 32, 32, _ => Zebra()) { OnShapes = true });
        assets.Add(new Material(ZebraMaterial, zebra) { Tile = new Vector2(1.6f, 1.6f), Floor = true });
        assets.Add(new Material(FloorMaterial) { Floor = true });
        assets.Add(new Material(ShadowMaterial, assets.Add(new TextureAsset("tex_blob_shadow", 64, 64, _ => Blob()) { OnShapes = true })) { SeeThrough = true });
        TextureAsset? first = null;
        for (int i = 0; i < WaterFrames; i++)
        {
            int n = i;
            var t = assets.Add(new TextureAsset(WaterTexture(n), 64, 64, _ => Water(n)) { OnShapes = true });
            first ??= t;
        }
        assets.Add(new Material(WaterMaterial, first) { Tile = new Vector2(8f, 8f), Floor = true });
    }

    private static readonly ColorRgba Lit = new(255, 214, 140);
    private static readonly ColorRgba LitCool = new(236, 240, 255);

    // A window by day: dark glass with a lighter sky reflection at the top; at dusk some are lit.
    private static void Window(PixelCanvas c, float x0, float y0, float x1, float y1, ColorRgba glass, bool lit, Random rng)
    {
        if (lit)
        {
            var light = rng.Next(3) == 0 ? LitCool : Lit;
            c.Rect(x0, y0, x1, y1, light);
            // A drawn blind on some.
            if (rng.Next(3) == 0) c.Rect(x0, y0, x1, y0 + (y1 - y0) * 0.4f, light.Scale(0.75f));
            return;
        }
        c.Rect(x0, y0, x1, y1, glass);
        c.Rect(x0, y0, x1, y0 + (y1 - y0) * 0.3f, glass.Scale(1.35f));
        if (rng.Next(4) == 0) c.Rect(x0, y0, x1, y0 + (y1 - y0) * 0.55f, new ColorRgba(200, 196, 180));
    }

    private static byte[] FacadePixels(Facade f, bool dusk)
    {
        var c = new PixelCanvas(256, 256);
        // The same windows by day and at dusk: only which are lit differs.
        var rng = new Random(11 + (int)f);
        var lights = new Random(101 + (int)f);
        const float bay = 64, floor = 64;
        switch (f)
        {
            case Facade.Brick:
                c.Clear(new ColorRgba(150, 78, 58));
                // Courses of brick.
                for (int y = 0; y < 256; y += 4) c.Rect(0, y, 256, y + 1, new ColorRgba(128, 66, 50));
                break;
            case Facade.Office:
                c.Clear(new ColorRgba(196, 196, 190));
                break;
            case Facade.Flats:
                c.Clear(new ColorRgba(226, 210, 176));
                break;
            case Facade.Glass:
                c.Clear(new ColorRgba(70, 96, 120));
                break;
        }
        for (int fl = 0; fl < 4; fl++)
        for (int b = 0; b < 4; b++)
        {
            float x = b * bay, y = fl * floor;
            bool lit = dusk && lights.Next(100) < 38;
            switch (f)
            {
                case Facade.Brick:
                    c.Rect(x + 14, y + 12, x + 50, y + 52, new ColorRgba(236, 232, 222));
                    Window(c, x + 17, y + 15, x + 47, y + 49, new ColorRgba(44, 58, 74), lit, rng);
                    c.Rect(x + 31, y + 15, x + 33, y + 49, new ColorRgba(236, 232, 222));
                    c.Rect(x + 12, y + 52, x + 52, y + 56, new ColorRgba(190, 186, 176));
                    break;
                case Facade.Office:
                    // A band of glass between concrete sills, mullions at each bay.
                    Window(c, x, y + 16, x + bay, y + 50, new ColorRgba(52, 70, 92), lit, rng);
                    c.Rect(x, y + 16, x + 3, y + 50, new ColorRgba(150, 150, 146));
                    break;
                case Facade.Flats:
                    Window(c, x + 12, y + 14, x + 52, y + 46, new ColorRgba(50, 62, 78), lit, rng);
                    c.Rect(x + 10, y + 46, x + 54, y + 50, new ColorRgba(246, 240, 226));
                    // Balconies on every other bay.
                    if ((b + fl) % 2 == 0) c.Rect(x + 8, y + 50, x + 56, y + 60, new ColorRgba(120, 110, 100));
                    break;
                case Facade.Glass:
                    Window(c, x + 2, y + 2, x + bay - 2, y + floor - 8, new ColorRgba(60, 92, 126), lit, rng);
                    c.Rect(x, y + floor - 8, x + bay, y + floor, new ColorRgba(40, 52, 64));
                    break;
            }
        }
        return c.Pixels;
    }

    private static byte[] Shop(bool dusk)
    {
        var c = new PixelCanvas(128, 64);
        c.Clear(new ColorRgba(70, 66, 62));
        // Sign band, then two shop windows either side of a door.
        c.Rect(0, 0, 128, 12, new ColorRgba(60, 90, 70));
        c.Rect(20, 3, 108, 9, new ColorRgba(230, 220, 190));
        var glass = dusk ? new ColorRgba(255, 220, 150) : new ColorRgba(70, 96, 118);
        c.Rect(6, 18, 50, 56, glass);
        c.Rect(78, 18, 122, 56, glass);
        if (!dusk)
        {
            c.Rect(6, 18, 50, 26, glass.Scale(1.4f));
            c.Rect(78, 18, 122, 26, glass.Scale(1.4f));
        }
        c.Rect(54, 16, 74, 64, new ColorRgba(110, 64, 40));
        c.Rect(57, 20, 71, 40, dusk ? new ColorRgba(240, 200, 130) : new ColorRgba(60, 80, 96));
        c.Rect(68, 44, 70, 48, new ColorRgba(210, 190, 120));
        return c.Pixels;
    }

    private static byte[] Shutter()
    {
        var c = new PixelCanvas(64, 64);
        c.Clear(new ColorRgba(170, 172, 176));
        for (int y = 0; y < 64; y += 6) c.Rect(0, y, 64, y + 2, new ColorRgba(120, 122, 128));
        return c.Pixels;
    }

    private static byte[] Zebra()
    {
        var c = new PixelCanvas(32, 32);
        c.Clear(new ColorRgba(58, 60, 66));
        c.Rect(0, 0, 16, 32, new ColorRgba(232, 232, 226));
        return c.Pixels;
    }

    // A soft dark patch, densest in the middle, for the shadow under a car or a figure.
    private static byte[] Blob()
    {
        var px = new byte[64 * 64 * 4];
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
        {
            float dx = (x + 0.5f) / 32f - 1, dy = (y + 0.5f) / 32f - 1;
            float k = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
            int i = (y * 64 + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 10;
            px[i + 3] = (byte)(150 * MathF.Min(1, k * 1.6f));
        }
        return px;
    }

    // Soft ripples that drift a quarter of the texture from frame to frame, so the frames loop.
    private static byte[] Water(int frame)
    {
        var c = new PixelCanvas(64, 64);
        var px = c.Pixels;
        float shift = frame * (MathF.Tau / WaterFrames);
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
        {
            float u = x * (MathF.Tau / 64), v = y * (MathF.Tau / 64);
            float w = MathF.Sin(u * 2 + v + shift) * 0.5f + MathF.Sin(v * 3 - u - shift) * 0.35f + MathF.Sin(u * 5 + v * 2 + shift) * 0.15f;
            float k = Math.Clamp(0.5f + 0.5f * w, 0, 1);
            int i = (y * 64 + x) * 4;
            px[i] = (byte)(30 + 40 * k * k);
            px[i + 1] = (byte)(84 + 50 * k * k);
            px[i + 2] = (byte)(132 + 60 * k * k);
            px[i + 3] = 255;
        }
        return px;
    }
}
