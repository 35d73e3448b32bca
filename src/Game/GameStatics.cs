using CityMissions.Game.Gameplay;
using CityMissions.Game.Menus;
using CityMissions.Game.Shell;

namespace CityMissions.Game;

/// <summary>Puts the cross-scene selections back to their values at the start of a run.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        LevelSelection.LevelNo = 0;
        Garage._index = 0;
        Mainmenu.AvatarNo = 0;
        Mainmenu.FlagNo = 0;
        Mainmenu.sng = 1;
        GamePlay.instance = null;
        Splash.instance = null;
        SavedChoices.Restored = false;
    }
}
