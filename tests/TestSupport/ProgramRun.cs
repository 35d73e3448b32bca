namespace CityMissions.TestSupport;

/// <summary>How a run of the game's program ended and what it printed.</summary>
public sealed record ProgramRun(bool Exited, int ExitCode, string Output, string Errors)
{
    public string Text => Output + Errors;
}
