/*
 * Carries a parse error to ScenarioRunner.Run, which prints the message built here from line
 * number, trimmed line and problem, then returns BadScenario.
 */
namespace CityMissions.Engine.Automation;
/// <summary>A scenario line that cannot be understood.</summary>
public sealed class ScenarioSyntaxException : Exception
{
    public ScenarioSyntaxException(int lineNumber, string line, string problem)
        : base($"line {lineNumber}: {line.Trim()}: {problem}")
    {
        LineNumber = lineNumber;
        Problem = problem;
    }

    public int LineNumber { get; }
    public string Problem { get; }
}
