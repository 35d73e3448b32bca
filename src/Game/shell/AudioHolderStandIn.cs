using CityMissions.Engine.Runtime;
using CityMissions.Engine.Scenes;

namespace CityMissions.Game.Shell;

/// <summary>
/// A run that opens straight on the main menu or a level (the --scene option, tests) never passes the
/// splash, which is where the shared music and click live. This builds them from the splash scene's
/// file without starting it, so those scenes sound and behave as after a normal start.
/// </summary>
public static class AudioHolderStandIn
{
    public static void BeforeBoot(GameRuntime runtime, string firstScene)
    {
        if (firstScene is not (SceneNames.MainMenu or SceneNames.GamePlay) || Splash.instance != null) return;
        int index = runtime.Scenes.IndexOf(SceneNames.Splash);
        if (index < 0) return;
        Scene splashScene;
        try
        {
            splashScene = runtime.Loader.Build(runtime.Scenes.BuildList[index], index);
        }
        catch (SceneFileException e)
        {
            runtime.Warnings.WriteLine($"no shared audio: {e.Message}");
            return;
        }
        Splash? holder = null;
        foreach (var root in splashScene.Roots)
        {
            holder = root.GetComponent<Splash>();
            if (holder != null) break;
        }
        if (holder == null) return;
        runtime.Scenes.AddSurvivor(holder.BtnSnd.Object);
        runtime.Scenes.AddSurvivor(holder.Bg.Object);
        Splash.instance = holder;
    }
}
