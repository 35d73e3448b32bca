using CityMissions.Engine.Runtime;
using Raylib_cs;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// Draws the 3D view at a fraction of the window's pixels and stretches it over the window, for slow
/// machines; at 100% it draws straight into the window. Widgets stay at full sharpness on top.
/// </summary>
public sealed class ScaledPicture : IDisposable
{
    private RenderTexture2D _target;
    private bool _has;

    public void Draw(SceneRenderer scene, GameRuntime runtime, int percent)
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (percent >= 100 || sw <= 0 || sh <= 0)
        {
            scene.Draw(runtime);
            return;
        }
        int w = Math.Max(1, sw * percent / 100), h = Math.Max(1, sh * percent / 100);
        if (!_has || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            Release();
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _has = true;
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(scene.SkyColor);
        scene.Draw(runtime);
        Raylib.EndTextureMode();
        // Render textures are upside down.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, sw, sh), default, 0, Color.White);
    }

    private void Release()
    {
        if (_has) Raylib.UnloadRenderTexture(_target);
        _has = false;
    }

    public void Dispose() => Release();
}
