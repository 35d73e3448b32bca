using CityMissions.Engine.Ads;
using CityMissions.Engine.Automation;
using CityMissions.Engine.Platform;
using CityMissions.Engine.Runtime;
using CityMissions.Engine.Storage;
using CityMissions.Game.Automation;
using CityMissions.Game.Content;
using CityMissions.Game.Gameplay;
using CityMissions.Game.Menus;
using CityMissions.Game.Shell;

namespace CityMissions.Game;

/// <summary>Makes a runtime that knows the game's scripts, content and scenes.</summary>
public static class GameBoot
{
    /// <summary>The build list, in order: the start scene, then the three named scenes.</summary>
    public static readonly string[] BuildOrder = { SceneNames.Start, SceneNames.Splash, SceneNames.MainMenu, SceneNames.GamePlay };

    /// <summary>Where the scene files are: beside the program, or a folder given for tests.</summary>
    public static string DefaultScenesFolder => Path.Combine(AppContext.BaseDirectory, "content", "scenes");

    public static GameRuntime Create(IPreferenceStore prefs, IPlatformServices platform, IAdService ads, string? scenesFolder = null, TextWriter? warnings = null)
    {
        GameStatics.Reset();
        var rt = new GameRuntime(prefs, platform, ads, warnings);
        rt.Catalog.AddAssembly(typeof(CityMissions.Kits.Vehicles.ControllerMode).Assembly);
        rt.Catalog.AddAssembly(typeof(GameBoot).Assembly);
        GameContent.Register(rt);
        DesktopChoices.Load(rt);
        rt.BeforeBoot.Add(name => AudioHolderStandIn.BeforeBoot(rt, name));
        MissionCommands.Register(rt.Services.Get<ScenarioCommands>());
        var folder = scenesFolder ?? DefaultScenesFolder;
        foreach (var name in BuildOrder) rt.Scenes.AddToBuild(name, Path.Combine(folder, name + ".scene.json"));
        // Each scene's own script moves the game on; without it the player would wait for ever.
        rt.Loader.RequiredScripts[SceneNames.Start] = typeof(LoadScene);
        rt.Loader.RequiredScripts[SceneNames.Splash] = typeof(Splash);
        rt.Loader.RequiredScripts[SceneNames.MainMenu] = typeof(Mainmenu);
        rt.Loader.RequiredScripts[SceneNames.GamePlay] = typeof(GamePlay);
        return rt;
    }
}
