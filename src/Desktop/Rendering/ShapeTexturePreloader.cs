using CityMissions.Engine.Rendering;
using CityMissions.Engine.Runtime;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// Uploads the textures shapes wear, one a frame from the start, so that the first frame of a level
/// finds them on the GPU: each costs a few milliseconds with its mipmaps, and a level binds dozens.
/// Waits for textures still being drawn rather than drawing them on the window's thread.
/// </summary>
public sealed class ShapeTexturePreloader
{
    private readonly TextureCache _textures;
    private AssetLibrary? _assets;
    private TextureAsset[] _pending = [];
    private int _next;

    public ShapeTexturePreloader(TextureCache textures) => _textures = textures;

    /// <summary>Whether every shape texture of the last assets seen is uploaded.</summary>
    public bool Done => _assets != null && _next >= _pending.Length;

    /// <summary>Uploads every shape texture left, drawing any not drawn yet; returns how many it uploaded.</summary>
    public int Finish(AssetLibrary assets)
    {
        Tick(assets);
        int uploaded = 0;
        for (; _next < _pending.Length; _next++) if (_textures.Preload(_pending[_next])) uploaded++;
        return uploaded;
    }

    public void Tick(AssetLibrary assets)
    {
        if (!ReferenceEquals(assets, _assets))
        {
            _assets = assets;
            _pending = assets.Textures.Where(t => t.OnShapes).ToArray();
            _next = 0;
        }
        while (_next < _pending.Length)
        {
            var t = _pending[_next];
            if (!t.IsDrawn) return;
            _next++;
            if (_textures.Preload(t)) return;
        }
    }
}
