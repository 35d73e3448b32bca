using CityMissions.Engine;

namespace CityMissions.Game;

/// <summary>The main menu's panels, settings and profile.</summary>
public sealed class Mainmenu : Script
{
    public static int AvatarNo;
    public static int FlagNo;
    public static int sng = 1;
}
