using CityMissions.Engine;

namespace CityMissions.Game;

/// <summary>The game's textures and materials, made in code.</summary>
public static class TextureContent
{
    public static void Register(AssetLibrary assets)
    {
    }
}
