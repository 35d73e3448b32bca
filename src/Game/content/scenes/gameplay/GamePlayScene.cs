/*
 * Assembles one scene as a tree of draft objects, then ties the objects together by path strings
 * such as "/City" or "/Canvas/Hud/Pause" rather than by references. Build lays out the root
 * objects and hands the larger branches to LevelObjects, PlayerBodies and PlayHud, while
 * Controller fills the GamePlay part on "GM" with the paths of what it drives. Both work from the
 * same level count, so the level objects and the path arrays stay in step. A renamed or moved
 * object needs every path to it changed too, since the compiler cannot check the strings.
 */
using CityMissions.Engine.Audio;
using CityMissions.Engine.Rendering;
using CityMissions.Engine.Scenes.Building;
using CityMissions.Game.Content.City;
using CityMissions.Game.Content.Textures;
using CityMissions.Game.Content.Traffic;
using CityMissions.Game.Gameplay;
using CityMissions.Game.Presentation;
using CityMissions.Kits.Vehicles;
using static CityMissions.Game.Content.Scenes.Gameplay.CityMap;
using static CityMissions.Game.Content.Scenes.Gameplay.CutScenes;
using static CityMissions.Game.Content.Scenes.Gameplay.PlayParts;

namespace CityMissions.Game.Content.Scenes.Gameplay;

/// <summary>The gameplay scene: the city, the seven levels, the player's bodies, the guides and the HUD.</summary>
internal static class GamePlayScene
{
    /// <summary>
    /// Levels are numbered from 0, so the last is Level{Levels - 1}. LevelObjects.Build looks each
    /// number up in LevelPlans.All, so raising the count also calls for a plan for each added
    /// level.
    /// </summary>
    private static int Levels => TextureContent.LevelCount;

    /// <summary>
    /// Names of the root objects act as addresses: "City" is found by the traffic and by GamePlay
    /// as "/City", and "Beacon" by MissionBeacon as "/Beacon". "TpcAnitr" carries no parts here,
    /// yet must stay because Controller hands its path to GamePlay. The vehicle camera starts
    /// switched off and the beacon hidden, leaving the overview camera as the one set up here
    /// without being switched off. The beacon's cylinder is 60 high and is raised by 30, half its
    /// height, so that its foot rests on the ground instead of sinking below it.
    /// </summary>
    public static DraftScene Build() => new DraftScene("GamePlay").Add(
        new DraftObject("OverviewCam").Put(new double[] { 0, 160, -150 }).Turned(45, 0, 0).With(Camera(0, 55)),
        new DraftObject("City").With(DraftPart.Of<CityBlocks>()
            .Set(nameof(CityBlocks.Tile), (double)Tile).Set(nameof(CityBlocks.Seed), 7).Set(nameof(CityBlocks.Map), Rows),
            DraftPart.Of<Daylight>().Set(nameof(Daylight.Hours), LevelPlans.Hours),
            DraftPart.Of<HarbourWaves>()),
        new DraftObject("Traffic").With(DraftPart.Of<CityTraffic>()
            .Set(nameof(CityTraffic.City), "/City").Set(nameof(CityTraffic.Cars), 24).Set(nameof(CityTraffic.Pedestrians), 40)
            .Set(nameof(CityTraffic.PauseCrossings), 4).Set(nameof(CityTraffic.Seed), 3)),
        new DraftObject("Levels").Holding(Enumerable.Range(0, Levels).Select(LevelObjects.Build)),
        PlayerBodies.Vehicles(),
        PlayerBodies.CutSeen(),
        new DraftObject("VehicleCam").Put(TileAt(0, 10, 4)).With(Camera(5, 62).Switched(false), DraftPart.Of<VehicleCam>()),
        PlayerBodies.OnFoot(),
        new DraftObject("TpcAnitr"),
        PlayerBodies.Shooter(),
        Person("Driver", new double[] { 106, 0, 52 }, 200, "#6a5a2a"),
        new DraftObject("Beacon").Hidden().With(Shape(nameof(ShapeKind.Cylinder), new double[] { 1.6, 60, 1.6 }, "#ffd23c", offset: new double[] { 0, 30, 0 })),
        new DraftObject("Audio").Holding(
            // Levels set by measuring each level's mix: shots and crashes loudest, a fall below them,
            // the engine clear under the music, the city's hum lowest of all.
            new DraftObject("EneDie").With(Sound("enemy_death").Set(nameof(AudioSource.Volume), 0.5)),
            new DraftObject("Horn").With(Sound("horn")),
            // The city's low hum under everything in play.
            new DraftObject("Ambience").With(Sound("ambience").Set(nameof(AudioSource.Loop), true)
                .Set(nameof(AudioSource.PlayWhenSwitchedOn), true).Set(nameof(AudioSource.Volume), 0.17))),
        new DraftObject("Systems").Holding(
            new DraftObject("ShooterLink").With(DraftPart.Of<ShooterLink>()),
            new DraftObject("Guide").With(
                DraftPart.Of<MissionBeacon>().Set(nameof(MissionBeacon.Gm), GmPath).Set(nameof(MissionBeacon.Beacon), "/Beacon")
                    .Set(nameof(MissionBeacon.Arrow), "/Canvas/Hud/Arrow").Set(nameof(MissionBeacon.ArrowHead), "/Canvas/Hud/Arrow/Head")
                    .Set(nameof(MissionBeacon.ObjectiveLine), "/Canvas/Hud/Objective"),
                DraftPart.Of<LevelHud>().Set(nameof(LevelHud.Gm), GmPath).Set(nameof(LevelHud.PauseButton), "/Canvas/Hud/Pause")
                    .Set(nameof(LevelHud.ResumeButton), "/Canvas/PauPan/Box/Resume")
                    .Set(nameof(LevelHud.HornButton), "/Canvas/Hud/Horn").Set(nameof(LevelHud.ShooterHud), PlayerBodies.ShooterHudPath)
                    .Set(nameof(LevelHud.FailReason), "/Canvas/LvlFail/Box/Note")),
            new DraftObject("Performance").With(DraftPart.Of<DisplayPerformance>())),
        new DraftObject("GM").With(Controller()),
        PlayHud.Build());

    /// <summary>
    /// Gives GamePlay its links as paths. The nameof calls let the compiler catch a renamed
    /// property, but not a renamed object.
    /// </summary>
    private static DraftPart Controller()
    {
        // Entry n belongs to level n: PerLevel("EndPos")[2] is "/Levels/Level2/EndPos". This
        // relies on LevelObjects.Build giving each level a child of that name, even where it has
        // nothing to show, as with the empty hidden EndAnim.
        string[] PerLevel(string sub) => Enumerable.Range(0, Levels).Select(n => $"/Levels/Level{n}/{sub}").ToArray();
        // Players and CutSeen are both numbered by vehicle model, so the same index means the same
        // model in each, while the PerLevel arrays are numbered by level. Some properties and
        // objects differ in name: LvlStrtAnim takes "Intro", CutSeenPos takes "CutPos" and Enemy
        // takes "Enemies", the parent that holds a level's enemies and not a single one.
        return DraftPart.Of<GamePlay>()
            .Set(nameof(GamePlay.Levels), Enumerable.Range(0, Levels).Select(n => $"/Levels/Level{n}").ToArray())
            .Set(nameof(GamePlay.Players), Enumerable.Range(0, VehicleModels.Count).Select(v => $"/Vehicles/Vehicle{v}").ToArray())
            .Set(nameof(GamePlay.CutSeen), Enumerable.Range(0, VehicleModels.Count).Select(v => $"/CutSeen/Vehicle{v}").ToArray())
            .Set(nameof(GamePlay.LvlStrtAnim), PerLevel("Intro"))
            .Set(nameof(GamePlay.LvlStrtPos), PerLevel("StartPos"))
            .Set(nameof(GamePlay.CutSeenPos), PerLevel("CutPos"))
            .Set(nameof(GamePlay.LvlEndPos), PerLevel("EndPos"))
            .Set(nameof(GamePlay.LvlItems), PerLevel("Items"))
            .Set(nameof(GamePlay.TpcPos), PerLevel("TpcPos"))
            .Set(nameof(GamePlay.LvlEndAnim), PerLevel("EndAnim"))
            .Set(nameof(GamePlay.Enemy), PerLevel("Enemies"))
            .Set(nameof(GamePlay.TpsPos), PerLevel("TpsPos"))
            .Set(nameof(GamePlay.VehicleCam), "/VehicleCam")
            .Set(nameof(GamePlay.VehicleCntrl), "/Canvas/VehicleCntrl")
            .Set(nameof(GamePlay.Instruction), "/Canvas/Instruction")
            .Set(nameof(GamePlay.LvlCom), "/Canvas/LvlCom")
            .Set(nameof(GamePlay.LvlFail), "/Canvas/LvlFail")
            .Set(nameof(GamePlay.Tpc), "/Tpc")
            .Set(nameof(GamePlay.TpcAnitr), "/TpcAnitr")
            .Set(nameof(GamePlay.Tps), "/Tps")
            .Set(nameof(GamePlay.Driver), "/Driver")
            .Set(nameof(GamePlay.Loading), "/Canvas/Loading")
            .Set(nameof(GamePlay.PauPan), "/Canvas/PauPan")
            .Set(nameof(GamePlay.Skip), "/Canvas/Skip")
            .Set(nameof(GamePlay.Net), "/Canvas/Net")
            .Set(nameof(GamePlay.Skip2), "/Canvas/Skip2")
            .Set(nameof(GamePlay.City), "/City")
            .Set(nameof(GamePlay.EneDie), "/Audio/EneDie")
            .Set(nameof(GamePlay.Horn), "/Audio/Horn");
    }
}
