namespace CityMissions.Engine.Automation;
/// <summary>A fact the expect command can check (and check the absence of with "expect not").</summary>
public sealed record ScenarioFact(
    string Name,
    int MinArgs,
    int MaxArgs,
    Func<ScenarioContext, IReadOnlyList<ScenarioArgument>, FactResult> Evaluate,
    Func<IReadOnlyList<ScenarioArgument>, string?>? Check = null,
    string Usage = "");
