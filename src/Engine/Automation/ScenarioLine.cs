namespace CityMissions.Engine.Automation;
/// <summary>A scenario line that holds a command: its number (from 1), its text and its words.</summary>
public sealed record ScenarioLine(int Number, string Text, string Command, IReadOnlyList<ScenarioArgument> Args);
