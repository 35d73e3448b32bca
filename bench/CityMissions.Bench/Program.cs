/*
 * Parses the options, then either runs the benchmark through BenchCommand or, for the cold option,
 * plays the one level that SimulationBench.Cold asked of this child process.
 */
namespace CityMissions.Bench;

/// <summary>The benchmark's command line: [--bench] [--out FILE.json].</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? outFile = null, only = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Taking the value advances i past it. An option whose value is missing, or a cold
            // level that is not a number, falls through to the unknown-option error and exit code
            // 2.
            if (args[i] == "--out" && i + 1 < args.Length) outFile = args[++i];
            else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
            else if (args[i] == SimulationBench.ColdOption && i + 1 < args.Length && int.TryParse(args[i + 1], out int level))
                return SimulationBench.RunCold(level, Console.Out);
            else if (args[i] is "--help" or "-h")
            {
                Console.WriteLine("CityMissions.Bench [--bench] [--out FILE.json] [--only SECTION]   measure the game and check its performance budgets");
                return 0;
            }
            else if (args[i] != "--bench")
            {
                Console.Error.WriteLine($"unknown option '{args[i]}' (try --help)");
                return 2;
            }
        }
        return BenchCommand.Run(outFile, only);
    }
}
