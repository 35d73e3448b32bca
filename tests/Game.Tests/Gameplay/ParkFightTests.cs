using CityMissions.Kits.Shooter;
using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>Level 5's park, as the game ships it, against newcomers with a mouse who are slow to look.</summary>
[Collection(SharedStatics.Collection)]
public class ParkFightTests
{
    /// <summary>Looks every half second and sees a third of a second late; or once a second, half a second late.</summary>
    [Theory]
    [Trait(LongRun.Category, LongRun.Name)]
    [InlineData(30, 18)]
    [InlineData(60, 30)]
    public void A_newcomer_slow_to_look_wins_the_park_with_health_to_spare(int lookFrames, int lagFrames)
    {
        var text = File.ReadAllText(Path.Combine(GameBoot.DefaultScenesFolder, "GamePlay.scene.json"));
        int wins = 0;
        float health = 0;
        for (int seed = 0; seed < 10; seed++)
        {
            var w = GameplayRig.Open(5, sceneText: text);
            w.Gm.StrtSkip();
            w.Host.Step();
            if (Newcomer.SteersTheMouse(w, seed, findSeconds: 3, limitSeconds: 240, lookFrames, lagFrames)) wins++;
            health += w.Script<Tps>().Health;
        }
        Assert.True(wins >= 9, $"won {wins} of 10");
        Assert.True(health / 10 >= 75, $"{health / 10:F0} health left on average");
    }
}
