using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;
using CityMissions.Game.Content.Textures;

namespace CityMissions.Game.Presentation;

/// <summary>Moves the harbour's surface by stepping the water material through its frames of ripples.</summary>
public sealed class HarbourWaves : Script
{
    /// <summary>Frames shown per second.</summary>
    public float Rate = 5f;

    private Material? _water;
    private TextureAsset?[] _frames = Array.Empty<TextureAsset?>();
    private double _clock;
    private int _shown = -1;

    protected override void OnStart()
    {
        _water = Runtime.Assets.Material(CityTextures.WaterMaterial);
        _frames = new TextureAsset?[CityTextures.WaterFrames];
        for (int i = 0; i < _frames.Length; i++)
        {
            _frames[i] = Runtime.Assets.Texture(CityTextures.WaterTexture(i));
            // Drawn now: a frame drawn the first time it shows would allocate mid-play.
            _ = _frames[i]?.Pixels;
        }
    }

    protected override void OnFrame()
    {
        if (_water == null) return;
        _clock += Runtime.Clock.DeltaSeconds;
        int frame = (int)(_clock * Rate) % _frames.Length;
        if (frame == _shown) return;
        _shown = frame;
        _water.MainTexture = _frames[frame];
    }

    protected override void OnSwitchedOff()
    {
        if (_water != null && _frames.Length > 0) _water.MainTexture = _frames[0];
    }
}
