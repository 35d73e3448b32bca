using CityMissions.Engine.Runtime;
using CityMissions.Game.Content.Audio;
using CityMissions.Game.Content.Textures;

namespace CityMissions.Game.Content;

/// <summary>Registers every clip, texture and material the game's scenes name.</summary>
public static class GameContent
{
    public static void Register(GameRuntime rt)
    {
        AudioContent.Register(rt.Assets);
        TextureContent.Register(rt.Assets);
        VehiclePaint.Register(rt.Assets);
        CityTextures.Register(rt.Assets);
    }
}
