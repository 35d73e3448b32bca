namespace CityMissions.Engine.Automation;
/// <summary>
/// A scenario command: its first word, how many words follow, whether it lets frames run (preference
/// lines before the first such command apply before the game starts), an optional check of its words
/// when the file is read (returns a problem or null) and what it does.
/// </summary>
public sealed record ScenarioCommand(
    string Name,
    int MinArgs,
    int MaxArgs,
    Func<ScenarioContext, IReadOnlyList<ScenarioArgument>, StepResult> Run,
    Func<IReadOnlyList<ScenarioArgument>, string?>? Check = null,
    bool RunsFrames = false,
    string Usage = "");
