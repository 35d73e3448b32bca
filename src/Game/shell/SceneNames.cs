namespace CityMissions.Game.Shell;
/// <summary>The game's scenes by name, in build order.</summary>
public static class SceneNames
{
    public const string Start = "Start";
    public const string Splash = "Splash1";
    public const string MainMenu = "MainMenu";
    public const string GamePlay = "GamePlay";
}
