using CityMissions.Engine.Rendering;
using CityMissions.Engine.Runtime;
using Raylib_cs;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's generated textures, made on first use and kept by asset: with mipmaps
/// for the 3D view (seen at every distance), without for the interface (drawn near its own size,
/// and uploaded without the cost of working the smaller copies out).
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<TextureAsset, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextureAsset, Texture2D> _flat = new(ReferenceEqualityComparer.Instance);

    public TextureCache()
    {
        White = Upload(new byte[] { 255, 255, 255, 255 }, 1, 1, mipmaps: false);
    }

    private object? _warmed;

    /// <summary>
    /// Makes room for every texture the game has, so a first use mid-play does not grow the tables,
    /// and draws their pixels on a worker once: a texture first shown mid-play (a level's paint, a
    /// HUD icon) then costs only its upload, not its drawing and its bytes on the game's thread.
    /// </summary>
    public void Prepare(AssetLibrary assets)
    {
        if (ReferenceEquals(_warmed, assets)) return;
        _warmed = assets;
        var all = assets.Textures.ToArray();
        _textures.EnsureCapacity(_textures.Count + all.Length);
        _flat.EnsureCapacity(_flat.Count + all.Length);
        Task.Run(() =>
        {
            foreach (var t in all) _ = t.Pixels;
        });
    }

    /// <summary>A 1x1 white texture for untextured shapes.</summary>
    public Texture2D White { get; }

    /// <summary>For the 3D view.</summary>
    public Texture2D Get(TextureAsset? asset) => Get(asset, _textures, mipmaps: true);

    /// <summary>Uploads a texture for the 3D view now, unless it is already; true when it was uploaded by this call.</summary>
    public bool Preload(TextureAsset asset)
    {
        if (_textures.ContainsKey(asset)) return false;
        Get(asset);
        return true;
    }

    /// <summary>Frees the GPU copies of one game's textures, for a host that plays several games in turn.</summary>
    public void Release(AssetLibrary assets)
    {
        foreach (var asset in assets.Textures)
        {
            if (_textures.Remove(asset, out var t) && t.Id != White.Id) Raylib.UnloadTexture(t);
            if (_flat.Remove(asset, out var f) && f.Id != White.Id) Raylib.UnloadTexture(f);
        }
    }

    /// <summary>Textures sent to the GPU since the start.</summary>
    public int Uploads { get; private set; }

    /// <summary>For widgets.</summary>
    public Texture2D GetFlat(TextureAsset? asset) => Get(asset, _flat, mipmaps: false);

    private Texture2D Get(TextureAsset? asset, Dictionary<TextureAsset, Texture2D> made, bool mipmaps)
    {
        if (asset == null) return White;
        if (made.TryGetValue(asset, out var t)) return t;
        var pixels = asset.Pixels;
        bool whole = pixels.Length >= asset.Width * asset.Height * 4 && asset.Width > 0 && asset.Height > 0;
        t = whole ? Upload(pixels, asset.Width, asset.Height, mipmaps) : White;
        if (whole) Uploads++;
        made[asset] = t;
        return t;
    }

    private static unsafe Texture2D Upload(byte[] pixels, int width, int height, bool mipmaps)
    {
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (mipmaps && (width & (width - 1)) == 0 && (height & (height - 1)) == 0)
        {
            Raylib.GenTextureMipmaps(ref tex);
            // One mipmap level read per pixel, not two blended: in software that halves the texture's cost.
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        else
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t.Id != White.Id) Raylib.UnloadTexture(t);
        foreach (var t in _flat.Values) if (t.Id != White.Id) Raylib.UnloadTexture(t);
        _textures.Clear();
        _flat.Clear();
        Raylib.UnloadTexture(White);
    }
}
