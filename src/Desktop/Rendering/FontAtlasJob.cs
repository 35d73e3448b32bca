using Raylib_cs;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// The UI font's glyphs rasterised and packed into atlases on worker threads, started before the
/// window opens; only the upload of each atlas waits for the window (it needs the GL context).
/// </summary>
public sealed unsafe class FontAtlasJob
{
    /// <summary>Space around each glyph in the atlas, as the library leaves for its own TTF loads.</summary>
    private const int Padding = 4;

    private readonly Task<string?> _path;
    private readonly Task<Atlas>[] _atlases;

    private readonly struct Atlas(int size, GlyphInfo* glyphs, Rectangle* recs, Image image, int count)
    {
        public readonly int Size = size, Count = count;
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Image Image = image;
    }

    /// <param name="findPath">Where the TTF is (asked on the worker too: it may start a process).</param>
    public FontAtlasJob(Func<string?> findPath, int[] sizes, int[] codepoints)
    {
        _path = Task.Run(findPath);
        var bytes = _path.ContinueWith(t => t.Result is string p && File.Exists(p) ? File.ReadAllBytes(p) : null, TaskScheduler.Default);
        _atlases = new Task<Atlas>[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            int size = sizes[i];
            _atlases[i] = bytes.ContinueWith(t => Rasterise(t.Result, size, codepoints), TaskScheduler.Default);
        }
    }

    public string? Path => _path.Result;
    public int Count => _atlases.Length;

    /// <summary>Uploads atlas i (waiting for it if need be); a font with no glyphs when the TTF could not be read.</summary>
    public Font Take(int i)
    {
        var a = _atlases[i].Result;
        if (a.Glyphs == null) return default;
        var font = new Font
        {
            BaseSize = a.Size,
            GlyphCount = a.Count,
            GlyphPadding = Padding,
            Glyphs = a.Glyphs,
            Recs = a.Recs,
            Texture = Raylib.LoadTextureFromImage(a.Image),
        };
        Raylib.UnloadImage(a.Image);
        return font;
    }

    private static Atlas Rasterise(byte[]? file, int size, int[] codepoints)
    {
        if (file == null || file.Length == 0) return default;
        fixed (byte* data = file)
        fixed (int* cp = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, size, cp, codepoints.Length, FontType.Default);
            if (glyphs == null) return default;
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            return new Atlas(size, glyphs, recs, image, codepoints.Length);
        }
    }
}
