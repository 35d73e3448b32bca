using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// The UI font: a sans TTF found on the system, loaded at two sizes with Latin, Latin Extended and
/// Cyrillic glyphs, or the library's built-in font when no TTF is found. A character outside those is
/// added when a text first needs it, from the UI font's own file or, failing that, the installed font
/// fontconfig names for it, each such file in a small atlas of its own. Right-to-left letters are drawn
/// in reading order. Codepoints no installed font has draw as a placeholder glyph.
/// </summary>
public sealed unsafe class FontSet : IGlyphMetrics, IDisposable
{
    private static readonly int[] BaseSizes = { 32, 96 };
    private readonly Font[] _fonts;
    private readonly bool _ttf;
    private readonly bool[] _known = new bool[0x10000];

    // Glyphs added on first need: one atlas per font file, and which atlas holds each codepoint.
    private const int ExtraSize = 64, AtlasRoom = 94;
    private readonly List<string> _extraFiles = new();
    private readonly List<List<int>> _extraCodepoints = new();
    private readonly List<Font> _extraFonts = new();
    private readonly Dictionary<int, int> _owner = new();
    private readonly HashSet<int> _unavailable = new();
    private int[] _visual = new int[64];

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

    /// <summary>The codepoint to draw for one in the text: itself when some font has it, else the placeholder.</summary>
    public int Drawable(int codepoint)
    {
        if (codepoint is >= 0 and < 0x10000 && _known[codepoint]) return codepoint;
        if (codepoint is '\n' or ' ') return codepoint;
        if (_owner.ContainsKey(codepoint)) return codepoint;
        return AddGlyph(codepoint) ? codepoint : Placeholder;
    }

    // Called while laying a text out (once per new text, never per frame): the atlas of the file that has
    // the character is made again with it, a few milliseconds for a handful of glyphs.
    private bool AddGlyph(int codepoint)
    {
        if (!_ttf || codepoint < 0x20 || _unavailable.Contains(codepoint) || !Rune.IsValid(codepoint)) return false;
        var file = FontCoverage.FileFor(codepoint, FontPath);
        if (file == null) { _unavailable.Add(codepoint); return false; }
        int index = _extraFiles.IndexOf(file);
        if (index < 0)
        {
            index = _extraFiles.Count;
            _extraFiles.Add(file);
            _extraCodepoints.Add(new List<int>());
            _extraFonts.Add(default);
        }
        _extraCodepoints[index].Add(codepoint);
        // The library sizes an atlas from its glyph count and packs in rows: a handful of large glyphs can
        // fail to fit. The printable ASCII rides along (never drawn from here) so the atlas has room.
        var cps = new int[_extraCodepoints[index].Count + AtlasRoom];
        for (int c = 0; c < AtlasRoom; c++) cps[c] = 0x21 + c;
        _extraCodepoints[index].CopyTo(cps, AtlasRoom);
        var font = Raylib.LoadFontEx(file, ExtraSize, cps, cps.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || Raylib.GetGlyphIndex(font, codepoint) is var gi && font.Glyphs[gi].Value != codepoint)
        {
            _extraCodepoints[index].Remove(codepoint);
            if (font.Texture.Id != 0) Raylib.UnloadFont(font);
            _unavailable.Add(codepoint);
            return false;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        if (_extraFonts[index].Texture.Id != 0) Raylib.UnloadFont(_extraFonts[index]);
        _extraFonts[index] = font;
        _owner[codepoint] = index;
        return true;
    }

    public float Advance(int codepoint, float px)
    {
        var font = _owner.Count > 0 && _owner.TryGetValue(codepoint, out var extra) ? _extraFonts[extra] : For(px);
        int gi = Raylib.GetGlyphIndex(font, codepoint);
        float adv = font.Glyphs[gi].AdvanceX;
        if (adv == 0) adv = font.Recs[gi].Width;
        return adv * px / font.BaseSize + Spacing(px);
    }

    public void Draw(int* codepoints, int count, Vector2 position, float px, Color color)
    {
        if (count <= 0) return;
        var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        var line = new ReadOnlySpan<int>(codepoints, count);
        if (VisualOrder.Needed(line))
        {
            if (_visual.Length < 2 * count) _visual = new int[Math.Max(2 * count, _visual.Length * 2)];
            var shaped = _visual.AsSpan(count, count);
            int n = count;
            if (ArabicJoining.Needed(line))
            {
                n = ArabicJoining.Shape(line, shaped);
                // Positional forms are glyphs of their own: added to an atlas the first time they are drawn.
                for (int k = 0; k < n; k++) shaped[k] = Drawable(shaped[k]);
            }
            else line.CopyTo(shaped);
            VisualOrder.Reorder(shaped[..n], _visual.AsSpan(0, n));
            fixed (int* visual = _visual) DrawRuns(visual, n, at, px, color);
        }
        else DrawRuns(codepoints, count, at, px, color);
    }

    // Runs of codepoints from one atlas each, side by side.
    private void DrawRuns(int* codepoints, int count, Vector2 at, float px, Color color)
    {
        if (_owner.Count == 0)
        {
            Raylib.DrawTextCodepoints(For(px), codepoints, count, at, px, Spacing(px), color);
            return;
        }
        int start = 0;
        float width = 0;
        int source = SourceOf(codepoints[0]);
        for (int k = 0; k <= count; k++)
        {
            int next = k < count ? SourceOf(codepoints[k]) : int.MinValue;
            if (next != source)
            {
                var font = source < 0 ? For(px) : _extraFonts[source];
                Raylib.DrawTextCodepoints(font, codepoints + start, k - start, at, px, Spacing(px), color);
                at.X += width;
                width = 0;
                start = k;
                source = next;
            }
            if (k < count) width += Advance(codepoints[k], px);
        }
    }

    private int SourceOf(int codepoint) => _owner.TryGetValue(codepoint, out var index) ? index : -1;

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
        foreach (var f in _extraFonts) if (f.Texture.Id != 0) Raylib.UnloadFont(f);
        _extraFonts.Clear();
    }
}
