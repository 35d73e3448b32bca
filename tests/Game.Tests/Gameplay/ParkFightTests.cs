using CityMissions.Kits.Shooter;
using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>
/// The fights as the game ships them (level 1's pair at the warehouse, the first fight anyone plays,
/// and level 5's park) against newcomers with a mouse who are slow to look.
/// </summary>
[Collection(SharedStatics.Collection)]
public class ParkFightTests
{
    /// <summary>Looks every half second and sees a third of a second late; or once a second, half a second late.</summary>
    [Theory]
    [Trait(LongRun.Category, LongRun.Name)]
    [InlineData(1, 30, 18)]
    [InlineData(1, 60, 30)]
    [InlineData(5, 30, 18)]
    [InlineData(5, 60, 30)]
    public void A_newcomer_slow_to_look_wins_the_fight_with_health_to_spare(int level, int lookFrames, int lagFrames)
    {
        var text = File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json"));
        int wins = 0;
        float health = 0;
        for (int seed = 0; seed < 10; seed++)
        {
            var w = GameplayRig.Open(level, sceneText: text);
            StartFight(w, level);
            if (Newcomer.SteersTheMouse(w, seed, findSeconds: 3, limitSeconds: 240, lookFrames, lagFrames)) wins++;
            health += w.Script<Tps>().Health;
        }
        Assert.True(wins >= 9, $"won {wins} of 10");
        Assert.True(health / 10 >= 75, $"{health / 10:F0} health left on average");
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
        // Where the warehouse scene hands over: the shooter at its marker, the pair let loose.
        gm.Tpc.SetActive(false);
        gm.Tps.SetActive(true);
        gm.Tps.Child(0).PlaceAt(gm.TpsPos[level]);
        gm.Enemy[level].SetActive(true);
        w.Host.Step();
    }
}
