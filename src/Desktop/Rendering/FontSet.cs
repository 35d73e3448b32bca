using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace CityMissions.Desktop;

/// <summary>
/// The UI font: a sans TTF found on the system, loaded at two sizes with Latin, Latin Extended and
/// Cyrillic glyphs, or the library's built-in font when no TTF is found. Codepoints the font lacks
/// draw as a placeholder glyph.
/// </summary>
public sealed unsafe class FontSet : IGlyphMetrics, IDisposable
{
    private static readonly int[] BaseSizes = { 32, 96 };
    private readonly Font[] _fonts;
    private readonly bool _ttf;
    private readonly bool[] _known = new bool[0x10000];

    public FontSet(string? path) : this(Start(() => path)) { }

    /// <summary>Starts making the atlases of the font found on the system, on worker threads.</summary>
    public static FontAtlasJob Start(Func<string?>? findPath = null) => new(findPath ?? FindSystemFont, BaseSizes, Codepoints());

    /// <summary>Takes the atlases a job made (after the window is open).</summary>
    public FontSet(FontAtlasJob job)
    {
        _fonts = new Font[job.Count];
        for (int i = 0; i < job.Count; i++)
        {
            _fonts[i] = job.Take(i);
            // Text is drawn at or below the atlas size of its font; smoothing alone reads well
            // there, and working out mipmaps of the large atlases cost a third of the start-up.
            if (_fonts[i].Texture.Id != 0) Raylib.SetTextureFilter(_fonts[i].Texture, TextureFilter.Bilinear);
        }
        _ttf = _fonts.Length > 0 && Array.TrueForAll(_fonts, made => made.GlyphCount > 0 && made.Texture.Id != 0);
        if (!_ttf)
            foreach (var made in _fonts)
                if (made.GlyphCount > 0) Raylib.UnloadFont(made);
        if (!_ttf) _fonts = new[] { Raylib.GetFontDefault() };
        else FontPath = job.Path;

        var f = _fonts![0];
        for (int i = 0; i < f.GlyphCount; i++)
        {
            int v = f.Glyphs[i].Value;
            if (v >= 0 && v < _known.Length) _known[v] = true;
        }
        Placeholder = _known[0xFFFD] ? 0xFFFD : '?';
    }

    /// <summary>The TTF in use, or null for the built-in font.</summary>
    public string? FontPath { get; }
    public int Placeholder { get; }

    /// <summary>Space between glyphs at a pixel size (the built-in font needs some, TTFs none).</summary>
    public float Spacing(float px) => _ttf ? 0f : MathF.Max(1f, px / 10f);

    public Font For(float px)
    {
        for (int i = 0; i < _fonts.Length; i++)
            if (_fonts[i].BaseSize >= px * 0.9f) return _fonts[i];
        return _fonts[^1];
    }

    /// <summary>The codepoint to draw for one in the text: itself when the font has it, else the placeholder.</summary>
    public int Drawable(int codepoint) =>
        codepoint is >= 0 and < 0x10000 && _known[codepoint] ? codepoint : codepoint is '\n' or ' ' ? codepoint : Placeholder;

    public float Advance(int codepoint, float px)
    {
        var font = For(px);
        int gi = Raylib.GetGlyphIndex(font, codepoint);
        float adv = font.Glyphs[gi].AdvanceX;
        if (adv == 0) adv = font.Recs[gi].Width;
        return adv * px / font.BaseSize + Spacing(px);
    }

    public void Draw(int* codepoints, int count, Vector2 position, float px, Color color)
    {
        if (count <= 0) return;
        Raylib.DrawTextCodepoints(For(px), codepoints, count, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), px, Spacing(px), color);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>(800);
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0x24F);   // Latin-1 supplement, Latin Extended-A and -B
        Range(0x400, 0x482);  // Cyrillic, without the combining marks
        Range(0x48A, 0x4FF);
        Range(0x2010, 0x2027); // dashes, quotes, bullet, ellipsis
        list.Add(0x20AC);     // euro
        list.Add(0x2122);     // trade mark
        list.Add(0xFFFD);     // placeholder
        return list.ToArray();
    }

    /// <summary>Asks fontconfig for a sans font, then tries the usual places.</summary>
    public static string? FindSystemFont()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans");
            using var p = Process.Start(psi);
            if (p != null)
            {
                string file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                if (file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                    return file;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig here; fall through to the usual places.
        }
        foreach (var f in new[]
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
            "C:\\Windows\\Fonts\\segoeui.ttf", "C:\\Windows\\Fonts\\arial.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf",
        })
            if (File.Exists(f)) return f;
        return null;
    }

    public void Dispose()
    {
        if (_ttf) foreach (var f in _fonts) Raylib.UnloadFont(f);
    }
}
