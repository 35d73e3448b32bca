using System.Diagnostics;

namespace CityMissions.Robustness.Tests;

/// <summary>
/// Runs long workloads side by side, each in its own process of this assembly (see <see cref="Program"/>),
/// because the game's cross-scene selections are statics and two games cannot share a process.
/// CM_PARALLEL sets how many run at once (default: half the machine's cores, at most 4, so the other
/// test projects that CI runs at the same time keep their share).
/// CM_IN_PROCESS=1 runs them one after the other in this process instead (for a debugger).
/// </summary>
public static class ChildRuns
{
    // Guards against a hung child only; a healthy run takes a few minutes at most.
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(20);

    public sealed record Outcome(string[] Args, int ExitCode, string Output, string Errors)
    {
        public bool Passed => ExitCode == 0;
        public string Repeat => "dotnet " + typeof(ChildRuns).Assembly.Location + " " + string.Join(" ", Args);
    }

    public static IReadOnlyList<Outcome> RunAll(IReadOnlyList<string[]> runs)
    {
        if (Environment.GetEnvironmentVariable("CM_IN_PROCESS") == "1") return runs.Select(InProcess).ToList();
        int parallel = Settings.Int("CM_PARALLEL", Math.Clamp(Environment.ProcessorCount / 2, 1, 4));
        var results = new Outcome[runs.Count];
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i => results[i] = Child(runs[i]));
        return results;
    }

    private static Outcome InProcess(string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var savedOut = Console.Out;
        var savedErr = Console.Error;
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            int code = Program.Main(args);
            return new Outcome(args, code, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(savedOut);
            Console.SetError(savedErr);
        }
    }

    private static Outcome Child(string[] args)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(typeof(ChildRuns).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start a child run");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(HangLimit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new Outcome(args, -1, stdout.Result, $"still running after {HangLimit.TotalMinutes} minutes; stopped. " + stderr.Result);
        }
        return new Outcome(args, p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
