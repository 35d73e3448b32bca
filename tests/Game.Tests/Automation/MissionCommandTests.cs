/*
 * Runs short scenario texts through a ScenarioRunner on a fresh game rig and checks the exit code
 * and the error text. Lines that cannot be parsed must give BadScenario; lines that are well
 * formed but not met in the game must give Failed, with a message saying what was seen.
 */
using Xunit;

namespace CityMissions.Game.Tests.Automation;

/// <summary>The goto and fight commands' own failures: what a scenario writer sees when a line cannot be met.</summary>
[Collection(SharedStatics.Collection)]
public class MissionCommandTests
{
    private static (int Code, string Errors) Run(string lines, int level = 3)
    {
        var rig = new GameRig();
        var errors = new StringWriter();
        var runner = new ScenarioRunner(rig.Host, rig.Runtime.Services.Get<ScenarioCommands>(), new StringWriter(), errors);
        // Static, so it outlives the rig and is set for each run, before the game starts. Test
        // classes in the same collection do not run in parallel, so they cannot change it
        // meanwhile.
        LevelSelection.LevelNo = level;
        int code = runner.Run(lines, "GamePlay", "t");
        return (code, errors.ToString());
    }

    [Theory]
    [InlineData("goto", "usage")]
    [InlineData("goto EndTrigger soon", "not a number of seconds")]
    [InlineData("goto EndTrigger -5", "not a number of seconds")]
    [InlineData("fight 0", "not a number of seconds")]
    public void Bad_lines_are_refused_before_the_game_starts(string line, string problem)
    {
        var (code, errors) = Run(line);
        Assert.Equal(ScenarioRunner.BadScenario, code);
        Assert.Contains(problem, errors);
    }

    [Theory]
    [InlineData("goto Lamp 5", "no active object tagged \"Lamp\"")]
    [InlineData("press GamePlay.StrtSkip\ngoto EndAnimTrigger 2", "not reached within 2 s")]
    [InlineData("wait 23\nfight 1", "enemies still standing after 1 s", 5)]
    public void Lines_that_cannot_be_met_fail_with_what_was_seen(string lines, string seen, int level = 3)
    {
        var (code, errors) = Run(lines, level);
        Assert.Equal(ScenarioRunner.Failed, code);
        Assert.Contains(seen, errors);
    }
}
