/*
 * Runs named scenario files from the Scenarios folder beside the test assembly through a headless
 * rig, every theory row going through Play, which builds its own rig and passes only when the
 * runner returns its passed code.
 */
using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>Each level played headless from the menu's level selection to its completion panel, through the player's inputs.</summary>
[Collection(SharedStatics.Collection)]
public class LevelScenarioTests
{
    [Theory]
    [InlineData("level0")]
    [InlineData("level2")]
    [InlineData("level4")]
    [InlineData("level6")]
    public void The_level_is_won_by_playing_it(string name) => Play(name);

    [Theory]
    [InlineData("level1")]
    [InlineData("level3")]
    [InlineData("level5")]
    public void The_shooting_level_is_won_by_playing_it(string name) => Play(name);

    [Theory]
    [InlineData("lose_harbour")]
    [InlineData("lose_overrun")]
    public void The_level_is_lost_where_it_can_be(string name) => Play(name);

    [Fact]
    public void A_pause_in_a_fight_holds_it() => Play("pause_in_fight");

    private static void Play(string name)
    {
        var rig = new GameRig();
        var output = new StringWriter();
        var errors = new StringWriter();
        var runner = new ScenarioRunner(rig.Host, rig.Runtime.Services.Get<ScenarioCommands>(), output, errors);
        int code = runner.RunFile(Path.Combine(AppContext.BaseDirectory, "Scenarios", name + ".scenario"));
        // The failure message joins what the runner wrote as errors with its ordinary output,
        // errors first, so a broken scenario can be diagnosed from the test report.
        Assert.True(code == ScenarioRunner.Passed, errors.ToString() + output);
    }
}
