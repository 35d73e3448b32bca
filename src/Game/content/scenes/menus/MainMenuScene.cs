/*
 * Assembles the main menu as a draft scene: three objects that carry the menu, garage and level
 * scripts, the showroom, and a canvas filled by the separate panel builders. The scripts find what
 * they control through path strings set here, so the object names chosen in the panel builders and
 * the paths in this class have to agree. The member names are checked through nameof, but the
 * compiler does not check the paths.
 */
using CityMissions.Engine.Scenes.Building;
using CityMissions.Game.Content.Textures;
using CityMissions.Game.Menus;
using CityMissions.Game.Shell;
using static CityMissions.Game.Content.Scenes.Menus.MenuLook;
using static CityMissions.Game.Content.Scenes.WidgetParts;

namespace CityMissions.Game.Content.Scenes.Menus;

/// <summary>The main menu scene: its three scripts, the showroom and the canvas with every menu screen.</summary>
internal static class MainMenuScene
{
    /// <summary>
    /// Root of the canvas paths below; it must match the name Build gives the canvas object.
    /// </summary>
    private const string C = "/Canvas";
    private const string LevelPanel = C + "/Levels/LevelPanel";

    /// <summary>
    /// Backs lists the pop-up cards first, then the screens, and ends with the exit button of the
    /// main panel. A card therefore stands ahead of the screen it belongs to, as NoCoins does
    /// before Garage/Back, and a new entry should keep to that order.
    /// </summary>
    public static DraftScene Build() => new DraftScene("MainMenu").Add(
        Obj("Menu", MenuScript(), DraftPart.Of<MenuKeys>().Set(nameof(MenuKeys.Backs), new[]
        {
            $"{C}/Garage/NoCoins/Card/Ok", $"{C}/Garage/Bought/Card/Ok", $"{C}/Settings/Card/Save", $"{C}/Exit/Card/No",
            $"{C}/Levels/LevelPanel/Back", $"{C}/Mode/Back", $"{C}/Garage/Back", $"{C}/Main/ExitBtn",
        })),
        Obj("GarageController", GarageScript()),
        Obj("LevelController", LevelScript()),
        MenuShowroom.Build(),
        Obj("Canvas", Panel(DraftPlace.Fill(), Clear).PassThrough()).Holding(
            MenuProfilePanel.Build(), MenuMainPanel.Build(), MenuGaragePanel.Build(), MenuModePanel.Build(),
            MenuLevelPanel.Build(), MenuExitPanel.Build(), MenuSettingsPanel.Build()),
        // The desktop options (they build their own rows) and the notice for links that cannot open, over all.
        Obj(OptionsPath[1..], DraftPart.Of<OptionsScreen>()),
        Obj("LinkNotice", DraftPart.Of<LinkNotice>()));

    /// <summary>
    /// The leading slash makes this a path from the scene's root; Build cuts it off with [1..] to
    /// get the object's name, so path and name cannot drift apart.
    /// </summary>
    public const string OptionsPath = "/DesktopOptions";

    /// <summary>
    /// Three coin totals are bound here, and the garage's own is bound in GarageScript. Two
    /// branches are easily confused: /Canvas/Profile is the panel where name, flag and avatar are
    /// chosen, while /Canvas/Main/Profile is the display of them on the main panel.
    /// </summary>
    private static DraftPart MenuScript() => DraftPart.Of<Mainmenu>()
        .Set(nameof(Mainmenu.totalCoins), new[] { $"{C}/Main/Coins/Total", $"{C}/Mode/Coins/Total", $"{LevelPanel}/Coins/Total" })
        .Set(nameof(Mainmenu.T), $"{C}/Settings/Card/TiltBtn/T")
        .Set(nameof(Mainmenu.S), $"{C}/Settings/Card/WheelBtn/S")
        .Set(nameof(Mainmenu.B), $"{C}/Settings/Card/ButtonsBtn/B")
        .Set(nameof(Mainmenu.Exit), $"{C}/Exit")
        .Set(nameof(Mainmenu.Setting), $"{C}/Settings")
        .Set(nameof(Mainmenu.Manimenu), $"{C}/Main")
        .Set(nameof(Mainmenu.Mode), $"{C}/Mode")
        .Set(nameof(Mainmenu.LvlSlct), $"{C}/Levels")
        .Set(nameof(Mainmenu.Garge), $"{C}/Garage")
        .Set(nameof(Mainmenu.GarageItem), "/Showroom")
        .Set(nameof(Mainmenu.MenuFlag), $"{C}/Main/Profile/Flags")
        .Set(nameof(Mainmenu.MenuAvtr), $"{C}/Main/Profile/AvatarFrame/Avatars")
        .Set(nameof(Mainmenu.ProPan), $"{C}/Profile")
        .Set(nameof(Mainmenu.MusciSlider), $"{C}/Settings/Card/MusicSlider")
        .Set(nameof(Mainmenu.soundslider), $"{C}/Settings/Card/SoundSlider")
        .Set(nameof(Mainmenu.ProfilePan), MenuProfilePanel.Pages.Select(p => $"{C}/Profile/Card/{p}").ToArray())
        .Set(nameof(Mainmenu.Flags), Numbered(TextureContent.FlagCount, i => $"{C}/Profile/Card/FlagPage/Flag{i}"))
        .Set(nameof(Mainmenu.Avatars), Numbered(TextureContent.AvatarCount, i => $"{C}/Profile/Card/AvatarPage/Avatar{i}"))
        .Set(nameof(Mainmenu.UserName), $"{C}/Profile/Card/NamePage/Field")
        .Set(nameof(Mainmenu.MenuText), $"{C}/Main/Profile/Name");

    /// <summary>
    /// Prices are written out in vehicle order, so Vehicle1 costs 2000, while the vehicle paths are
    /// generated from VehicleModels.Count; another model needs another price here. The vehicles
    /// stand on the showroom's turntable, outside the canvas.
    /// </summary>
    private static DraftPart GarageScript() => DraftPart.Of<Garage>()
        .Set(nameof(Garage.Panel), new[] { $"{C}/Garage/NoCoins", $"{C}/Garage/Bought" })
        .Set(nameof(Garage.Vehicle), Numbered(VehicleModels.Count, i => $"{MenuShowroom.Turntable}/Vehicle{i}"))
        .Set(nameof(Garage.VehiclePrice), new[] { 0, 2000, 4000 })
        .Set(nameof(Garage.buyButton), $"{C}/Garage/Buy")
        .Set(nameof(Garage.selectButton), $"{C}/Garage/Select")
        .Set(nameof(Garage.PreBtn), $"{C}/Garage/Prev")
        .Set(nameof(Garage.NxtBtn), $"{C}/Garage/Next")
        .Set(nameof(Garage.totalCoins), $"{C}/Garage/Coins/Total")
        .Set(nameof(Garage.price), $"{C}/Garage/PriceTag/Price");

    /// <summary>
    /// The lock and unlock lists skip Level0 and so are one entry shorter than the list of done
    /// marks. The same index means different levels in them: entry 0 of Lockbtn is Level1/Lock, but
    /// entry 0 of CmpImg is Level0/Done.
    /// </summary>
    private static DraftPart LevelScript() => DraftPart.Of<LevelSelection>()
        .Set(nameof(LevelSelection.Lockbtn), Numbered(TextureContent.LevelCount - 1, i => $"{LevelPanel}/Level{i + 1}/Lock"))
        .Set(nameof(LevelSelection.UnLockbtn), Numbered(TextureContent.LevelCount - 1, i => $"{LevelPanel}/Level{i + 1}"))
        .Set(nameof(LevelSelection.CmpImg), Numbered(TextureContent.LevelCount, i => $"{LevelPanel}/Level{i}/Done"))
        .Set(nameof(LevelSelection.LevelPanel), LevelPanel)
        .Set(nameof(LevelSelection.LoadingPanel), $"{C}/Levels/Loading");

    /// <summary>
    /// Calls path with 0 up to count - 1 and keeps that order, so a count of 2 gives the paths for
    /// 0 and 1. A count of zero gives an empty array and a negative one throws.
    /// </summary>
    public static string[] Numbered(int count, Func<int, string> path) => Enumerable.Range(0, count).Select(path).ToArray();
}
