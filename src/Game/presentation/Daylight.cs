using System.Numerics;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Runtime;
using CityMissions.Engine.Scenes;
using CityMissions.Game.Content.Textures;
using CityMissions.Game.Menus;

namespace CityMissions.Game.Presentation;

/// <summary>
/// Sets the hour of the level being played: the sun, the sky and the fog, and at dusk the lit windows
/// of the facades and shops. Leaving the scene puts plain daylight back, as the menus expect it.
/// </summary>
public sealed class Daylight : Script
{
    public const string Morning = "morning", Noon = "noon", Evening = "evening";

    /// <summary>The hour of each level, by level number.</summary>
    public string[] Hours = Array.Empty<string>();

    protected override void CheckFields(FieldChecks checks)
    {
        foreach (var h in Hours) checks.Require(h is Morning or Noon or Evening, nameof(Hours), $"unknown hour '{h}'");
    }

    protected override void OnStart()
    {
        int n = LevelSelection.LevelNo;
        Apply(Runtime, n >= 0 && n < Hours.Length ? Hours[n] : Noon);
    }

    protected override void OnSwitchedOff() => Apply(Runtime, Noon);

    private static void Apply(GameRuntime rt, string hour)
    {
        var sky = rt.Sky;
        sky.Reset();
        switch (hour)
        {
            case Morning:
                sky.SunDirection = Vector3.Normalize(new Vector3(0.8f, -0.55f, 0.35f));
                sky.SkyColor = new ColorRgba(190, 208, 222);
                sky.SunColor = new ColorRgba(255, 240, 214);
                sky.ShadeColor = new ColorRgba(222, 230, 246);
                sky.FogStart = 0.22f;
                break;
            case Evening:
                sky.SunDirection = Vector3.Normalize(new Vector3(-0.85f, -0.32f, -0.4f));
                sky.SkyColor = new ColorRgba(226, 150, 112);
                sky.SunColor = new ColorRgba(255, 168, 104);
                sky.ShadeColor = new ColorRgba(176, 164, 196);
                sky.FogStart = 0.18f;
                break;
        }
        bool dusk = hour == Evening;
        var assets = rt.Assets;
        for (int k = 0; k < CityTextures.FacadeKinds; k++)
        {
            var f = (CityTextures.Facade)k;
            var m = assets.Material(CityTextures.FacadeMaterial(f));
            if (m != null) m.MainTexture = assets.Texture(CityTextures.FacadeTexture(f, dusk));
        }
        var shop = assets.Material(CityTextures.ShopMaterial);
        if (shop != null) shop.MainTexture = assets.Texture(CityTextures.ShopTexture(dusk));
    }
}
