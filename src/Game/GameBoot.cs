using CityMissions.Engine;

namespace CityMissions.Game;

/// <summary>Makes a runtime that knows the game's scripts, content and scenes.</summary>
public static class GameBoot
{
    public const string StartSceneName = "Start";

    /// <summary>The build list, in order: the start scene, then the three named scenes.</summary>
    public static readonly string[] BuildOrder = { StartSceneName, "Splash1", "MainMenu", "GamePlay" };

    /// <summary>Where the scene files are: beside the program, or a folder given for tests.</summary>
    public static string DefaultScenesFolder => Path.Combine(AppContext.BaseDirectory, "content", "scenes");

    public static GameRuntime Create(IPreferenceStore prefs, IPlatformServices platform, IAdService ads, string? scenesFolder = null)
    {
        GameStatics.Reset();
        var rt = new GameRuntime(prefs, platform, ads);
        rt.Catalog.AddAssembly(typeof(CityMissions.Kits.ControllerMode).Assembly);
        rt.Catalog.AddAssembly(typeof(GameBoot).Assembly);
        GameContent.Register(rt);
        DesktopChoices.Load(rt);
        rt.BeforeBoot.Add(name => AudioHolderStandIn.BeforeBoot(rt, name));
        MissionCommands.Register(rt.Services.Get<ScenarioCommands>());
        var folder = scenesFolder ?? DefaultScenesFolder;
        foreach (var name in BuildOrder) rt.Scenes.AddToBuild(name, Path.Combine(folder, name + ".scene.json"));
        return rt;
    }
}
