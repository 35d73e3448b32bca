using CityMissions.Kits.Shooter;
using Xunit;
using Xunit.Abstractions;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>
/// The fights as the game ships them (level 1's pair at the warehouse, the first fight anyone plays,
/// level 3's ambush at the crossing and level 5's park) against newcomers with a mouse who are slow to look.
/// </summary>
[Collection(SharedStatics.Collection)]
public class LevelFightTests(ITestOutputHelper output)
{
    /// <summary>
    /// Looks every half second and sees a third of a second late; or once a second, half a second late;
    /// or going only for figures in sight and otherwise turning the way the arrow shows, at a
    /// screenshot's pace: once a second and a second late, every two seconds, every three. The slowest
    /// still wins more often than not.
    /// </summary>
    [Theory]
    [Trait(LongRun.Category, LongRun.Name)]
    [InlineData(1, 30, 18, false, 9, 75)]
    [InlineData(1, 60, 30, false, 9, 75)]
    [InlineData(3, 30, 18, false, 9, 75)]
    [InlineData(3, 60, 30, false, 9, 75)]
    [InlineData(5, 30, 18, false, 9, 75)]
    [InlineData(5, 60, 30, false, 9, 75)]
    [InlineData(1, 60, 60, true, 9, 75)]
    [InlineData(1, 120, 90, true, 9, 60)]
    [InlineData(1, 180, 120, true, 6, 20)]
    [InlineData(3, 60, 60, true, 9, 75)]
    [InlineData(3, 120, 90, true, 9, 60)]
    [InlineData(3, 180, 120, true, 6, 20)]
    [InlineData(5, 60, 60, true, 9, 75)]
    [InlineData(5, 120, 90, true, 9, 60)]
    [InlineData(5, 180, 120, true, 6, 20)]
    public void A_newcomer_slow_to_look_wins_the_fight_with_health_to_spare(int level, int lookFrames, int lagFrames, bool byEye, int leastWins, float leastHealth)
    {
        var text = File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json"));
        int wins = 0;
        float health = 0, atFirstShot = 0;
        for (int seed = 0; seed < 10; seed++)
        {
            var w = GameplayRig.Open(level, sceneText: text);
            StartFight(w, level);
            var run = Newcomer.Plays(w, seed, findSeconds: 3, limitSeconds: 240, lookFrames, lagFrames, byEye);
            if (run.Won) wins++;
            health += run.Health;
            atFirstShot += run.HealthAtFirstShot;
        }
        output.WriteLine($"level {level}, look {lookFrames}/{lagFrames}{(byEye ? " by eye" : "")}: won {wins} of 10, {health / 10:F0} health left, {atFirstShot / 10:F0} at the first shot");
        Assert.True(wins >= leastWins, $"won {wins} of 10");
        Assert.True(health / 10 >= leastHealth, $"{health / 10:F0} health left on average");
    }

    private static void StartFight(GameRig w, int level)
    {
        var gm = w.Gm;
        if (level == 5)
        {
            gm.StrtSkip();
            w.Host.Step();
            return;
        }
        if (level == 3)
        {
            // Driven into the ambush: the car stops at its mark, the closing of the drive plays, the fight opens.
            gm.StrtSkip();
            w.Host.Step();
            gm.Vehicle.Require<Player>().Reached(gm.LvlItems[3].FindChild("Ambush")!);
            while (!gm.Tps.ActiveInScene) w.Host.Step();
            w.Host.Step();
            return;
        }
        // Where the warehouse scene hands over: the shooter at its marker, the pair let loose.
        gm.Tpc.SetActive(false);
        gm.Tps.SetActive(true);
        gm.Tps.Child(0).PlaceAt(gm.TpsPos[level]);
        gm.Enemy[level].SetActive(true);
        w.Host.Step();
    }
}
