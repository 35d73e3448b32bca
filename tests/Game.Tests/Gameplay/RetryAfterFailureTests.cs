using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>A failure, then the failure panel's Retry, with the desktop's own promotions taking the advert calls.</summary>
[Collection(SharedStatics.Collection)]
public class RetryAfterFailureTests
{
    private const string Overrun = """
        pref PP 1
        pref Profile 1
        pref UnlockLevel4 1
        press Mainmenu.play
        press Mainmenu.SelectVehicle
        press Mainmenu.Mode1
        press LevelSelection.LevelSelect 5
        wait 12
        expect scene GamePlay
        wait 23
        expect active GamePlay.Tps
        key down W
        wait 8
        key up W
        """;

    private const string IntoTheHarbour = """
        pref PP 1
        pref Profile 1
        press Mainmenu.play
        press Mainmenu.SelectVehicle
        press Mainmenu.Mode1
        press LevelSelection.LevelSelect 0
        wait 12
        expect scene GamePlay
        wait 30
        press GamePlay.InstruOk
        goto Fail 120
        """;

    [Theory]
    [InlineData(false, -1.0)]
    [InlineData(false, 0.5)]
    [InlineData(false, 5.0)]
    [InlineData(true, -1.0)]
    public void Retry_after_a_failure_loads_the_level_once_and_it_plays_on(bool shot, double againAfter)
    {
        var rig = new GameRig(new RigOptions { Promotions = true });
        var commands = rig.Runtime.Services.Get<ScenarioCommands>();
        var errors = new StringWriter();
        Assert.True(new ScenarioRunner(rig.Host, commands, TextWriter.Null, errors).Run(shot ? Overrun : IntoTheHarbour, startScene: "MainMenu", name: shot ? "overrun" : "into the harbour") == ScenarioRunner.Passed, errors.ToString());

        var gm = rig.Script<GamePlay>();
        Assert.True(rig.Host.RunUntil(() => gm.LvlFail.ActiveInScene, 120), "no failure panel");
        int loads = 0;
        var log = new List<string>();
        rig.Runtime.Scenes.SceneStarted += s => { loads++; log.Add($"{rig.Seconds:F1} loaded {s.Name}"); };
        var retry = gm.LvlFail.Path + "/Box/Restart";
        rig.Click(retry);
        if (againAfter >= 0)
        {
            // An impatient second press while the loading card is up.
            rig.Run(againAfter);
            var b = rig.Get<Button>(retry);
            if (b.IsLive && b.Interactable) { b.Click(); log.Add($"{rig.Seconds:F1} pressed again"); }
        }
        Assert.True(rig.Host.RunUntil(() => loads == 1, 30), "Retry never reloaded");
        rig.Run(40);
        Assert.True(loads == 1, string.Join("; ", log));
    }
}
