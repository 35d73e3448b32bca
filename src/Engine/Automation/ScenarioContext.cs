using System.Reflection;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Runtime;
using CityMissions.Engine.Scenes;

namespace CityMissions.Engine.Automation;

/// <summary>What a scenario command can reach: the host that steps frames, the runtime, and the outputs.</summary>
public sealed class ScenarioContext
{
    private SceneFileException? _seenError;

    public ScenarioContext(HeadlessHost host, TextWriter output, TextWriter errors)
    {
        Host = host;
        Output = output;
        Errors = errors;
        _seenError = host.Runtime.Scenes.LastError;
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public TextWriter Output { get; }
    public TextWriter Errors { get; }

    /// <summary>The line being run.</summary>
    public ScenarioLine? Line { get; internal set; }

    /// <summary>Runs one frame; fails when it throws or a scene it loads is broken.</summary>
    public StepResult StepFrame()
    {
        try
        {
            Host.Step();
        }
        catch (Exception e)
        {
            return StepResult.Fail($"frame {Host.Frames + 1} threw {Describe(e)}");
        }
        return CheckSceneErrors();
    }

    public StepResult RunFrames(long n)
    {
        for (long i = 0; i < n; i++)
        {
            var r = StepFrame();
            if (!r.Passed) return r;
        }
        return StepResult.Pass;
    }

    /// <summary>Runs frames until the condition holds (checked before each frame) or the frame-time limit passes.</summary>
    public StepResult RunUntil(Func<bool> condition, double limitSeconds, string whatFor)
    {
        long n = (long)Math.Ceiling(limitSeconds / Host.FrameSeconds - 1e-9);
        for (long i = 0; i < n; i++)
        {
            if (condition()) return StepResult.Pass;
            var r = StepFrame();
            if (!r.Passed) return r;
        }
        return condition() ? StepResult.Pass : StepResult.Fail($"{whatFor} not reached within {limitSeconds} s");
    }

    /// <summary>A scene that failed to load since the last look is a failure with its error.</summary>
    public StepResult CheckSceneErrors()
    {
        var e = Runtime.Scenes.LastError;
        if (e == null || ReferenceEquals(e, _seenError)) return StepResult.Pass;
        _seenError = e;
        return StepResult.Fail("a scene failed to load: " + e.Message);
    }

    /// <summary>
    /// The script of a class the scenario means: the live one, else any in the open scene or among the
    /// survivors, else the one its class's static "instance" field holds (the audio holder whose own
    /// object went with its scene while the sources it holds live on).
    /// </summary>
    public Script? FindScript(string className)
    {
        var found = Runtime.FindScript(className) ?? Runtime.FindScriptAnywhere(className);
        if (found != null) return found;
        var type = FindType(className);
        return type?.GetField("instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as Script;
    }

    /// <summary>A script or component class the runtime knows, by its name.</summary>
    public Type? FindType(string className) => Runtime.Catalog.Find(className);

    public static string Describe(Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        var where = e.StackTrace?.Split('\n').FirstOrDefault()?.Trim();
        return $"{e.GetType().Name}: {e.Message}" + (string.IsNullOrEmpty(where) ? "" : $" ({where})");
    }
}
