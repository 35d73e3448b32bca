using CityMissions.Engine.Recording;
using CityMissions.Engine.Storage;

namespace CityMissions.Engine.Automation;

/// <summary>
/// Runs a scenario against a headless game, line by line. Exit codes: 0 every line held, 1 a line failed
/// (its number, text and what was seen instead go to the error output), 2 the scenario cannot be read.
/// Preference and network lines written before the first line that runs frames take effect before the
/// first scene starts; everything else runs in order after the start.
/// </summary>
public sealed class ScenarioRunner
{
    public const int Passed = 0;
    public const int Failed = 1;
    public const int BadScenario = 2;

    public ScenarioRunner(HeadlessHost host, ScenarioCommands? commands = null, TextWriter? output = null, TextWriter? errors = null)
    {
        Host = host;
        Commands = commands ?? new ScenarioCommands();
        Output = output ?? Console.Out;
        Errors = errors ?? Console.Error;
    }

    public HeadlessHost Host { get; }
    public ScenarioCommands Commands { get; }
    public TextWriter Output { get; }
    public TextWriter Errors { get; }

    /// <summary>Reads a scenario file and runs it from the named scene (or the first of the build list).</summary>
    public int RunFile(string path, string? startScene = null)
    {
        // A scenario is a short text; a device or a pipe given by mistake must not hang or exhaust the run.
        if (!SafeFile.TryReadText(path, 16L * 1024 * 1024, out var text, out var problem, followLinks: true))
        {
            Errors.WriteLine($"scenario '{path}' cannot be read: {problem}");
            return BadScenario;
        }
        return Run(text, startScene, Path.GetFileName(path));
    }

    public int Run(string text, string? startScene = null, string name = "scenario")
    {
        List<ScenarioLine> lines;
        try
        {
            lines = ScenarioParser.Parse(text, Commands);
        }
        catch (ScenarioSyntaxException e)
        {
            Errors.WriteLine($"{name}: bad {e.Message}");
            return BadScenario;
        }

        var ctx = new ScenarioContext(Host, Output, Errors);
        int firstFrames = lines.FindIndex(l => Commands.Find(l.Command)!.RunsFrames);
        if (firstFrames < 0) firstFrames = lines.Count;
        var early = new bool[lines.Count];
        for (int i = 0; i < firstFrames; i++)
        {
            if (lines[i].Command is not ("pref" or "network")) continue;
            early[i] = true;
            var r = RunLine(ctx, lines[i]);
            if (!r.Passed) return Fail(name, lines[i], r.Message);
        }

        var boot = Boot(ctx, startScene);
        if (!boot.Passed)
        {
            Errors.WriteLine($"{name}: the game did not start: {boot.Message}");
            return Failed;
        }

        for (int i = 0; i < lines.Count; i++)
        {
            if (early[i]) continue;
            var r = RunLine(ctx, lines[i]);
            if (!r.Passed) return Fail(name, lines[i], r.Message);
        }
        return Passed;
    }

    private StepResult Boot(ScenarioContext ctx, string? startScene)
    {
        try
        {
            if (Host.Runtime.Boot(startScene)) return StepResult.Pass;
            var e = Host.Runtime.Scenes.LastError;
            ctx.CheckSceneErrors(); // the boot's error is reported here, not again later
            return StepResult.Fail(e?.Message ?? "the first scene did not load");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return StepResult.Fail(e.Message);
        }
        catch (Exception e)
        {
            return StepResult.Fail("starting the scene threw " + ScenarioContext.Describe(e));
        }
    }

    private StepResult RunLine(ScenarioContext ctx, ScenarioLine line)
    {
        ctx.Line = line;
        var command = Commands.Find(line.Command)!;
        try
        {
            return command.Run(ctx, line.Args);
        }
        catch (Exception e)
        {
            return StepResult.Fail("the command threw " + ScenarioContext.Describe(e));
        }
        finally
        {
            // Lines that act on the game between frames go into a recording; frames carry the rest.
            if (!command.RunsFrames && line.Command is not ("expect" or "dump") && Host.Runtime.Tap is PlayRecorder recorder)
                recorder.Action(line.Text);
        }
    }

    private int Fail(string name, ScenarioLine line, string seen)
    {
        Errors.WriteLine($"{name}:{line.Number}: failed: {line.Text}");
        Errors.WriteLine($"  seen instead: {seen}");
        Errors.Flush();
        return Failed;
    }
}
