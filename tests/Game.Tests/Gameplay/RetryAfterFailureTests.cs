/*
 * Loses a level by a scripted scenario, presses Retry in several ways and checks that the level
 * loads exactly once and is still playing 40 s later. The scenario runner takes the game from the
 * main menu to the failure; after that the test drives the same rig by hand. A log of loads and
 * repeat presses goes into the failure messages.
 */
using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>A failure, then the failure panel's Retry, with the desktop's own promotions taking the advert calls.</summary>
[Collection(SharedStatics.Collection)]
public class RetryAfterFailureTests
{
    /// <summary>
    /// Level 5 opens only once level 4 is marked done, hence the UnlockLevel4 key. After the W key
    /// is released nothing more is pressed, and the test waits for the failure to come by itself.
    /// </summary>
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

    /// <summary>
    /// How the player presses Retry: "click", "click@S" (clicked again S seconds later, where the
    /// button is still under the pointer), "enter" (the first Enter shows the focus, the second
    /// presses), "enters" (Enter hammered every half second for 12 s, through the loading card and
    /// into the level).
    /// </summary>
    [Theory]
    [InlineData(false, "click", true)]
    [InlineData(false, "click@0.5", true)]
    [InlineData(false, "click@5", true)]
    [InlineData(true, "click", true)]
    [InlineData(true, "enters", true)]
    [InlineData(false, "enter", false)]
    public void Retry_after_a_failure_loads_the_level_once_and_it_plays_on(bool shot, string how, bool online)
    {
        var rig = new GameRig(new RigOptions { Promotions = true, Online = online });
        var commands = rig.Runtime.Services.Get<ScenarioCommands>();
        var errors = new StringWriter();
        Assert.True(new ScenarioRunner(rig.Host, commands, TextWriter.Null, errors).Run(shot ? Overrun : IntoTheHarbour, startScene: "MainMenu", name: shot ? "overrun" : "into the harbour") == ScenarioRunner.Passed, errors.ToString());

        var gm = rig.Script<GamePlay>();
        Assert.True(rig.Host.RunUntil(() => gm.LvlFail.ActiveInScene, 120), "no failure panel");
        int loads = 0;
        var log = new List<string>();
        // Subscribed once the failure panel is up, so the loads made on the way there are not
        // counted and the first one seen belongs to Retry.
        rig.Runtime.Scenes.SceneStarted += s => { loads++; log.Add($"{rig.Seconds:F1} loaded {s.Name}"); };
        var retry = gm.LvlFail.Path + "/Box/Restart";
        if (how.StartsWith("click"))
        {
            rig.Click(retry);
            if (how.Contains('@'))
            {
                rig.Run(double.Parse(how[(how.IndexOf('@') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
                var b = rig.Get<Button>(retry);
                // The second press counts only if the button found by path is still live and
                // interactable; if it is not, the case goes on with one click and the log lacks
                // this entry.
                if (b.IsLive && b.Interactable) { b.Click(); log.Add($"{rig.Seconds:F1} pressed again"); }
            }
        }
        else
        {
            int presses = how == "enter" ? 2 : 24;
            for (int i = 0; i < presses; i++)
            {
                // Down for two frames, then up for half a second, so each round is a press of its
                // own and not one long hold.
                rig.Input.SetKey(Key.Enter, true);
                rig.Frames(2);
                rig.Input.SetKey(Key.Enter, false);
                rig.Run(0.5);
            }
        }
        // The hammered Enter may have loaded the level already, in which case this returns at
        // once. Two loads by now never equal 1, so that also ends here, with the log showing both.
        Assert.True(rig.Host.RunUntil(() => loads == 1, 30), "Retry never reloaded: " + string.Join("; ", log));
        rig.Run(40);
        Assert.True(loads == 1, string.Join("; ", log));
        Assert.Equal("GamePlay", rig.Scene);
        Assert.False(rig.Script<GamePlay>().Loading.ActiveSelf, "the loading card is up again");
    }
}
