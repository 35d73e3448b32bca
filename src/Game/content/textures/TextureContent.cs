/*
 * Registers the game's named pictures with the asset library, giving each a size and a function
 * that returns its RGBA bytes. Each drawing method makes its own PixelCanvas, paints from back to
 * front and returns the pixels. The canvas size must equal the size given in Register, since the
 * two are written separately. Flags, avatars and level cards come in numbered series, and the
 * title art, menu background and level cards share Skyline. Scenes refer to the pictures by name,
 * so those strings must match on both sides.
 */
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Runtime;

namespace CityMissions.Game.Content.Textures;

/// <summary>The game's textures and materials, drawn in code on first use.</summary>
public static class TextureContent
{
    /// <summary>
    /// Flag draws 0 to 10 by case and anything else as the crescent, so a higher count repeats that
    /// design until a case is added.
    /// </summary>
    public const int FlagCount = 12;
    /// <summary>
    /// Must not exceed the length of the four avatar colour tables, which are indexed directly.
    /// </summary>
    public const int AvatarCount = 8;
    /// <summary>
    /// Matches the seven entries in CardSkies; LevelCard wraps round if there are more levels than
    /// skies.
    /// </summary>
    public const int LevelCount = 7;

    public static void Register(AssetLibrary assets)
    {
        for (int i = 0; i < FlagCount; i++)
        {
            // A for loop has one variable for all its rounds. Without this copy the stored
            // functions would all see its final value, 12, and draw the same flag.
            int n = i;
            assets.Add(new TextureAsset("flag_" + n, 96, 64, _ => Flag(n)));
        }
        for (int i = 0; i < AvatarCount; i++)
        {
            // Copied for the same reason; here the final value, 8, would also run past the colour
            // tables.
            int n = i;
            assets.Add(new TextureAsset("avatar_" + n, 128, 128, _ => Avatar(n)));
        }
        for (int i = 0; i < LevelCount; i++)
        {
            int n = i;
            assets.Add(new TextureAsset("level_card_" + n, 160, 96, _ => LevelCard(n)));
        }
        assets.Add(new TextureAsset("logo_quillmar", 256, 256, _ => Logo()));
        // The size appears twice on purpose: once for the asset, once for the canvas Skyline
        // makes. Change both together.
        assets.Add(new TextureAsset("title_art", 640, 360, _ => Skyline(640, 360, Sunset, seed: 7, sun: true)));
        assets.Add(new TextureAsset("menu_bg", 640, 360, _ => Skyline(640, 360, Night, seed: 3, sun: false)));
        assets.Add(new TextureAsset("icon_coin", 64, 64, _ => Coin()));
        assets.Add(new TextureAsset("icon_lock", 64, 64, _ => Lock()));
        assets.Add(new TextureAsset("icon_check", 64, 64, _ => Check()));
        assets.Add(new TextureAsset("icon_tilt", 96, 64, _ => TiltIcon()));
        assets.Add(new TextureAsset("icon_wheel", 96, 64, _ => WheelIcon()));
        assets.Add(new TextureAsset("icon_buttons", 96, 64, _ => ButtonsIcon()));
        assets.Add(new TextureAsset("icon_arrowhead", 64, 64, _ => ArrowHead()));

        // The textures are added first because the materials below are built on what Add returns.
        var floor = assets.Add(new TextureAsset("tex_showroom_floor", 128, 128, _ => Floor()) { OnShapes = true });
        var table = assets.Add(new TextureAsset("tex_turntable", 128, 128, _ => Turntable()) { OnShapes = true });
        assets.Add(new Material("showroom_floor", floor));
        assets.Add(new Material("turntable", table));
    }

    /// <summary>
    /// Unpacks 0xRRGGBB; each cast keeps the lowest eight bits, so 0xD62828 becomes 214, 40, 40.
    /// </summary>
    private static ColorRgba C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    // ---------- flags: twelve simple designs ----------

    internal static byte[] Flag(int n)
    {
        var c = new PixelCanvas(96, 64);
        float w = 96, h = 64;
        switch (n)
        {
            case 0: // three bands across
                c.Rect(0, 0, w, h / 3, C(0xD62828)); c.Rect(0, h / 3, w, 2 * h / 3, C(0xF8F8F8)); c.Rect(0, 2 * h / 3, w, h, C(0x1D4E9E));
                break;
            case 1: // three bands upright
                c.Rect(0, 0, w / 3, h, C(0x1F8A4C)); c.Rect(w / 3, 0, 2 * w / 3, h, C(0xF8F8F8)); c.Rect(2 * w / 3, 0, w, h, C(0xF08A24));
                break;
            case 2: // off-centre cross
                // Both bars are 12 thick. The upright one is centred on x = 32, a third of the
                // width, and the level one on y = 32, half the height.
                c.Clear(C(0x2159A8)); c.Rect(26, 0, 38, h, C(0xF6C945)); c.Rect(0, 26, w, 38, C(0xF6C945));
                break;
            case 3: // disc on a field
                c.Clear(C(0xF8F8F8)); c.Circle(w / 2, h / 2, 18, C(0xC8102E));
                break;
            case 4: // diagonal halves
                // The triangle covers the top left half; the other half is simply the cleared
                // field.
                c.Clear(C(0x2E9E5B)); c.Polygon(C(0xF4D03F), 0, 0, w, 0, 0, h);
                break;
            case 5: // star on blue
                c.Clear(C(0x1B3C8C)); c.Star(w / 2, h / 2, 22, C(0xF8F8F8));
                break;
            case 6: // two bands and a hoist triangle
                // The triangle goes over both bands, with its point at x = 44 halfway down.
                c.Rect(0, 0, w, h / 2, C(0xE63946)); c.Rect(0, h / 2, w, h, C(0xF8F8F8)); c.Polygon(C(0x14213D), 0, 0, 44, h / 2, 0, h);
                break;
            case 7: // five stripes
                for (int i = 0; i < 5; i++) c.Rect(0, i * h / 5, w, (i + 1) * h / 5, i % 2 == 0 ? C(0x128C8C) : C(0xF8F8F8));
                break;
            case 8: // centred cross
                c.Clear(C(0xB22234)); c.Rect(w / 2 - 7, 10, w / 2 + 7, h - 10, C(0xF8F8F8)); c.Rect(w / 2 - 24, h / 2 - 7, w / 2 + 24, h / 2 + 7, C(0xF8F8F8));
                break;
            case 9: // dark, gold, red
                c.Rect(0, 0, w, h / 3, C(0x202020)); c.Rect(0, h / 3, w, 2 * h / 3, C(0xE0B020)); c.Rect(0, 2 * h / 3, w, h, C(0xC0392B));
                break;
            case 10: // diamond and disc
                // The corners run top, right, bottom, left; another order would cross the outline
                // and leave parts unfilled.
                c.Clear(C(0x239B56)); c.Polygon(C(0xF7DC6F), w / 2, 6, w - 8, h / 2, w / 2, h - 6, 8, h / 2); c.Circle(w / 2, h / 2, 12, C(0x1F4E99));
                break;
            default: // crescent and star
                // The crescent is a white disc with a second disc in the field colour laid over
                // it, 7 to the right, so that colour must match the Clear. The star comes last
                // because its left tip, near x = 55, lies inside the second disc.
                c.Clear(C(0x6C3483)); c.Circle(38, h / 2, 18, C(0xF8F8F8)); c.Circle(45, h / 2, 15, C(0x6C3483)); c.Star(64, h / 2, 9, C(0xF8F8F8));
                break;
        }
        // A thin darker edge so light flags stand out on light panels.
        c.Rect(0, 0, w, 1, new ColorRgba(0, 0, 0, 60)); c.Rect(0, h - 1, w, h, new ColorRgba(0, 0, 0, 60));
        // The strips are translucent and tint the design below them. Corner pixels lie under two
        // strips and turn out darker than the rest of the edge.
        c.Rect(0, 0, 1, h, new ColorRgba(0, 0, 0, 60)); c.Rect(w - 1, 0, w, h, new ColorRgba(0, 0, 0, 60));
        return c.Pixels;
    }

    // ---------- avatars: eight faces ----------

    private static readonly uint[] AvatarBack = { 0x4F8FD8, 0xE07A5F, 0x81B29A, 0xF2CC8F, 0x9B5DE5, 0x00BBF9, 0xF15BB5, 0x3D405B };
    /// <summary>
    /// One index reads the backdrop, skin, hair and shirt tables together, so a new avatar needs an
    /// entry in all four and a higher AvatarCount.
    /// </summary>
    private static readonly uint[] Skin = { 0xF1C27D, 0x8D5524, 0xFFDBAC, 0xC68642, 0xE0AC69, 0x6B3E1F, 0xF5D0B0, 0xA86B3C };
    private static readonly uint[] Hair = { 0x2B1B0E, 0x111111, 0xD9A441, 0x5A3214, 0xB03A2E, 0x111111, 0x7A7A7A, 0x3B2314 };
    private static readonly uint[] Shirt = { 0x1D3557, 0xF1FAEE, 0x264653, 0xE76F51, 0x2A9D8F, 0xFFB703, 0x023047, 0xD62828 };

    /// <summary>
    /// Expects n from 0 to 7. The remainder by 4 picks the hair and the upper half of the range
    /// adds the patch on the chin, so 5 has the long hair of 1, its own colours and the patch.
    /// </summary>
    internal static byte[] Avatar(int n)
    {
        var c = new PixelCanvas(128, 128);
        // A radius of 63 on a canvas of 128 leaves a one-pixel margin, and the corners stay
        // transparent.
        c.Circle(64, 64, 63, C(AvatarBack[n]));
        var skin = C(Skin[n]);
        var hair = C(Hair[n]);
        // shoulders
        c.Ellipse(64, 128, 46, 30, C(Shirt[n]));
        // The neck is a darker skin tone so the chin stands out; it is drawn before the head,
        // which hides its upper part.
        c.Rect(56, 80, 72, 100, skin.Scale(0.9f));
        // hair behind the head for the long styles
        if (n % 4 == 1) c.Ellipse(64, 66, 36, 40, hair);
        // The head spans x = 36 to 92 and the long hair behind it 28 to 100, so 8 pixels of hair
        // show on either side at the widest.
        c.Ellipse(64, 58, 28, 32, skin);
        // Top hair goes on after the head, otherwise the face would cover it.
        switch (n % 4)
        {
            case 0: c.Polygon(hair, 34, 50, 40, 30, 64, 22, 90, 30, 94, 50, 80, 38, 50, 38); break; // short
            case 1: c.Ellipse(64, 34, 30, 14, hair); break; // long
            case 2: c.Ellipse(64, 30, 24, 10, hair); break; // cropped
            default: c.Ellipse(64, 28, 30, 10, hair); c.Rect(34, 24, 94, 34, hair); c.Rect(30, 32, 98, 36, hair.Scale(0.8f)); break; // cap
        }
        // eyes, brows, smile
        c.Circle(53, 58, 3.5f, C(0x222222));
        c.Circle(75, 58, 3.5f, C(0x222222));
        c.Line(48, 50, 58, 49, 2, hair.Scale(0.8f));
        c.Line(70, 49, 80, 50, 2, hair.Scale(0.8f));
        c.Polygon(C(0x9E2A2B), 54, 72, 74, 72, 70, 78, 58, 78);
        // An alpha of 120 is a little under half, so skin and the lower edge of the mouth show
        // through.
        if (n >= 4) c.Ellipse(64, 80, 14, 5, hair.Scale(0.9f).WithAlpha(120)); // a little beard or shade
        return c.Pixels;
    }

    // ---------- publisher's logo: a gold Q with a quill stroke ----------

    internal static byte[] Logo()
    {
        var c = new PixelCanvas(256, 256);
        c.RoundRect(8, 8, 248, 248, 48, C(0x1B2A41));
        c.Ring(128, 124, 82, 22, C(0xE9B44C));
        // Starts inside the ring's hole and ends well outside it, crossing the band to make the
        // tail of the Q.
        c.Line(150, 150, 214, 214, 22, C(0xE9B44C));
        // the quill: a slim feather across the Q
        c.Polygon(C(0xF6F1E1), 70, 200, 176, 60, 192, 52, 188, 70, 84, 206);
        // The spine is drawn after the feather, in a darker gold, to stay visible on it.
        c.Line(72, 204, 184, 60, 3, C(0xC9A227));
        return c.Pixels;
    }

    // ---------- skylines for the title art, the menu background and the level cards ----------

    private static readonly (uint Top, uint Bottom, uint Far, uint Near, uint Window) Sunset = (0xFF9E57, 0x6A2C70, 0x7B3F6E, 0x2B1F3A, 0xFFD27F);
    /// <summary>
    /// Top and Bottom are the ends of the sky gradient, Far and Near the two rows of buildings,
    /// Window the lit panes.
    /// </summary>
    private static readonly (uint Top, uint Bottom, uint Far, uint Near, uint Window) Night = (0x0B1026, 0x24345E, 0x1C2748, 0x0E1428, 0xF5D76E);
    /// <summary>
    /// These tuples have no names and fit Skyline's palette by position alone, so keep the order
    /// top, bottom, far, near, window.
    /// </summary>
    private static readonly (uint, uint, uint, uint, uint)[] CardSkies =
    {
        (0x7EC8E3, 0xCFEFFF, 0x6C8EA4, 0x34495E, 0xFFF3B0),
        (0xFFB26B, 0xFFE0B2, 0x9C6B53, 0x4E342E, 0xFFF3B0),
        (0x4A6FA5, 0x9DB4D8, 0x4B5D7A, 0x22304A, 0xFFE082),
        (0x2C3E50, 0x7F8C8D, 0x34495E, 0x1C2833, 0xF9E79F),
        (0xF67280, 0xFFC3A0, 0x8E4162, 0x3B1F2B, 0xFFF3B0),
        (0x16A085, 0xA3E4D7, 0x117864, 0x0B3D33, 0xFFF9C4),
        (0x0B1026, 0x3A2D5C, 0x23204A, 0x100C24, 0xFFD54F),
    };

    /// <summary>
    /// Sizes are mostly fractions of w and h, so the same code serves 640 x 360 and 160 x 96. The
    /// random numbers are drawn in a fixed order from the seed, which makes a picture repeatable;
    /// adding or removing a draw changes everything after it.
    /// </summary>
    internal static byte[] Skyline(int w, int h, (uint Top, uint Bottom, uint Far, uint Near, uint Window) pal, int seed, bool sun)
    {
        var c = new PixelCanvas(w, h);
        c.VerticalGradient(C(pal.Top), C(pal.Bottom));
        // Comes before the buildings so that they can stand in front of it.
        if (sun) c.Circle(w * 0.72f, h * 0.42f, h * 0.16f, C(0xFFE29A));
        var rng = new Random(seed);
        float ground = h * 0.86f;
        // far row, then near row with lit windows
        for (float x = -10; x < w; x += w * (0.04f + (float)rng.NextDouble() * 0.05f))
        {
            // Width, 5 to 11% of the picture, is drawn separately from the step to the next
            // building, 4 to 9%, so neighbours may overlap or leave a gap.
            float bw = w * (0.05f + (float)rng.NextDouble() * 0.06f);
            float top = ground - h * (0.25f + (float)rng.NextDouble() * 0.35f);
            c.Rect(x, top, x + bw, ground, C(pal.Far));
        }
        for (float x = -6; x < w; x += w * (0.06f + (float)rng.NextDouble() * 0.06f))
        {
            float bw = w * (0.05f + (float)rng.NextDouble() * 0.05f);
            // Near buildings rise 15 to 45% of the height above the ground, against 25 to 60% for
            // the far row, so the far ones show behind them.
            float top = ground - h * (0.15f + (float)rng.NextDouble() * 0.3f);
            c.Rect(x, top, x + bw, ground, C(pal.Near));
            // About three in ten get a mast, a tenth of the building's width and centred on the
            // roof.
            if (rng.NextDouble() < 0.3) c.Rect(x + bw * 0.45f, top - h * 0.05f, x + bw * 0.55f, top, C(pal.Near));
            // Pane width: 4 on a picture 640 wide. At 160 it would be 1, so the lower limit raises
            // it to 2 and the panes stay visible.
            float win = MathF.Max(2, w / 160f);
            // Panes stand 3 pane widths apart down and 2.5 across, kept clear of roof and ground.
            // Fewer than half are painted; the others stay wall.
            for (float wy = top + win * 2; wy < ground - win * 2; wy += win * 3)
                for (float wx = x + win; wx < x + bw - win * 1.5f; wx += win * 2.5f)
                    if (rng.NextDouble() < 0.45) c.Rect(wx, wy, wx + win, wy + win * 1.4f, C(pal.Window).WithAlpha(220));
        }
        // the road with its centre line
        c.Rect(0, ground, w, h, C(0x2A2A2E));
        // Dash and gap are equal, a twentieth of the width, which gives ten dashes across.
        float dash = w / 20f;
        for (float x = 0; x < w; x += dash * 2) c.Rect(x, ground + (h - ground) * 0.45f, x + dash, ground + (h - ground) * 0.55f, C(0xF2D15B));
        return c.Pixels;
    }

    /// <summary>
    /// Card 2 takes the third sky, seed 21 and no sun; odd numbers get a sun. An eighth card would
    /// reuse the first sky, but with seed 46 and a sun.
    /// </summary>
    internal static byte[] LevelCard(int n) => Skyline(160, 96, CardSkies[n % CardSkies.Length], seed: 11 + n * 5, sun: n % 2 == 1);

    // ---------- icons ----------

    private static byte[] Coin()
    {
        var c = new PixelCanvas(64, 64);
        // The smaller disc on top leaves a darker rim 5 wide.
        c.Circle(32, 32, 30, C(0xB8860B));
        c.Circle(32, 32, 25, C(0xFFD54F));
        c.Star(32, 33, 14, C(0xE0A800));
        return c.Pixels;
    }

    private static byte[] Lock()
    {
        var c = new PixelCanvas(64, 64);
        c.Ring(32, 26, 16, 6, C(0xD0D4DC));
        // These two legs carry the sides of the ring down to y = 32, so the shackle meets the
        // body, which starts at 30.
        c.Rect(16, 26, 22, 32, C(0xD0D4DC));
        c.Rect(42, 26, 48, 32, C(0xD0D4DC));
        // Painted after the ring to hide its lower half.
        c.RoundRect(10, 30, 54, 60, 6, C(0xF2B134));
        c.Circle(32, 42, 5, C(0x5A3E00));
        c.Rect(30, 44, 34, 53, C(0x5A3E00));
        return c.Pixels;
    }

    /// <summary>A white head pointing up, with a dark rim so it reads over sky and road alike; the panel's colour tints it.</summary>
    private static byte[] ArrowHead()
    {
        var c = new PixelCanvas(64, 64);
        // The dark shape is the larger one and goes first, so the white head on top leaves it
        // showing as a rim. The third point lies above the two lower corners and makes the notch.
        c.Polygon(new ColorRgba(30, 30, 30, 200), 32, 1, 63, 60, 32, 46, 1, 60);
        c.Polygon(ColorRgba.White, 32, 7, 57, 56, 32, 43, 7, 56);
        return c.Pixels;
    }

    private static byte[] Check()
    {
        var c = new PixelCanvas(64, 64);
        c.Circle(32, 32, 30, C(0x2EAD5B));
        c.Line(17, 33, 28, 44, 7, ColorRgba.White);
        // Starts close to where the first stroke ends, so the two overlap and their square ends
        // leave no gap at the bend.
        c.Line(26, 45, 48, 20, 7, ColorRgba.White);
        return c.Pixels;
    }

    // ---------- control schemes ----------

    private static readonly ColorRgba IconInk = new(220, 228, 245);

    private static byte[] TiltIcon()
    {
        var c = new PixelCanvas(96, 64);
        // a phone held sideways, turned a little, with arrows either side
        float cx = 48, cy = 32, a = -0.3f, hw = 26, hh = 14;
        float ca = MathF.Cos(a), sa = MathF.Sin(a);
        // Turns an offset from the middle by the angle a. With y downwards the negative angle
        // lifts the right end: (26, 0) lands near (72.8, 24.3).
        float[] corner(float x, float y) => new[] { cx + x * ca - y * sa, cy + x * sa + y * ca };
        var p0 = corner(-hw, -hh); var p1 = corner(hw, -hh); var p2 = corner(hw, hh); var p3 = corner(-hw, hh);
        c.Polygon(IconInk, p0[0], p0[1], p1[0], p1[1], p2[0], p2[1], p3[0], p3[1]);
        // The inset is taken before turning, so the screen stays parallel to the phone's edges.
        var q0 = corner(-hw + 5, -hh + 4); var q1 = corner(hw - 5, -hh + 4); var q2 = corner(hw - 5, hh - 4); var q3 = corner(-hw + 5, hh - 4);
        c.Polygon(C(0x2B3245), q0[0], q0[1], q1[0], q1[1], q2[0], q2[1], q3[0], q3[1]);
        // The arrow tips sit 8 below and 8 above the middle, following the tilt of the phone.
        c.Polygon(C(0xF28C28), 4, 40, 14, 30, 14, 50);
        c.Polygon(C(0xF28C28), 92, 24, 82, 14, 82, 34);
        return c.Pixels;
    }

    private static byte[] WheelIcon()
    {
        var c = new PixelCanvas(96, 64);
        c.Ring(48, 32, 28, 7, IconInk);
        c.Circle(48, 32, 7, IconInk);
        // The spokes run from within the ring's band to within the hub, so no gap shows at either
        // end.
        c.Line(22, 30, 42, 32, 6, IconInk);
        c.Line(54, 32, 74, 30, 6, IconInk);
        c.Line(48, 38, 48, 58, 6, IconInk);
        // Spans y = 4 to 11, exactly the thickness of the ring at its top.
        c.Rect(45, 4, 51, 11, C(0xF28C28));
        return c.Pixels;
    }

    private static byte[] ButtonsIcon()
    {
        var c = new PixelCanvas(96, 64);
        c.RoundRect(4, 14, 32, 50, 6, IconInk);
        c.Polygon(C(0x2B3245), 10, 32, 24, 22, 24, 42);
        c.RoundRect(36, 14, 64, 50, 6, IconInk);
        c.Polygon(C(0x2B3245), 58, 32, 44, 22, 44, 42);
        c.RoundRect(70, 8, 92, 56, 5, C(0xF28C28));
        // Four ribs, 4 high and 10 apart, from y = 14 to 48 on a plate that runs from 8 to 56.
        for (int i = 0; i < 4; i++) c.Rect(74, 14 + i * 10, 88, 18 + i * 10, C(0xC96E14));
        return c.Pixels;
    }

    // ---------- showroom ----------

    private static byte[] Floor()
    {
        var c = new PixelCanvas(128, 128);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                c.Rect(x * 32, y * 32, x * 32 + 32, y * 32 + 32, (x + y) % 2 == 0 ? C(0x3A3F4B) : C(0x30343E));
        for (int i = 0; i <= 4; i++)
        {
            // Centred on the tile border, a line covers half a pixel on each side. The outermost
            // lines lose the half that falls off the canvas.
            c.Rect(i * 32 - 0.5f, 0, i * 32 + 0.5f, 128, C(0x50586A));
            c.Rect(0, i * 32 - 0.5f, 128, i * 32 + 0.5f, C(0x50586A));
        }
        return c.Pixels;
    }

    private static byte[] Turntable()
    {
        var c = new PixelCanvas(128, 128);
        c.Clear(C(0x2B2F38));
        for (int i = 0; i < 12; i++)
        {
            // Each wedge spans 15 degrees and the next starts 30 degrees on, so light and dark
            // alternate evenly.
            float a0 = i * MathF.PI / 6, a1 = a0 + MathF.PI / 12;
            // The wedges reach 90 from the middle, beyond the edge at 64, and Shape clips them to
            // the canvas.
            c.Polygon(C(0x3C4250), 64, 64, 64 + 90 * MathF.Cos(a0), 64 + 90 * MathF.Sin(a0), 64 + 90 * MathF.Cos(a1), 64 + 90 * MathF.Sin(a1));
        }
        // The rings follow the wedges so that the gold lies unbroken on top.
        c.Ring(64, 64, 62, 4, C(0xE9B44C));
        c.Ring(64, 64, 20, 3, C(0xE9B44C));
        return c.Pixels;
    }
}
