using System.Globalization;

namespace CityMissions.Robustness.Tests;

/// <summary>
/// The long runs can also start from the command line, one per process, so the tests can run several
/// side by side (the game's cross-scene selections are statics, one set per process):
///   random SCENE LEVEL SEED FRAMES [offline]
///   soak LEVEL SECONDS
/// Prints one line of figures and exits 0, or prints the fault and exits 1.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            string figures = args.Length switch
            {
                5 or 6 when args[0] == "random" => RandomPlayRun.Run(args[1], Int(args[2]), Int(args[3]), Int(args[4]), args.Length == 6 && args[5] == "offline"),
                3 when args[0] == "soak" => SoakRun.Run(Int(args[1]), double.Parse(args[2], CultureInfo.InvariantCulture)),
                _ => throw new ArgumentException("usage: random SCENE LEVEL SEED FRAMES [offline] | soak LEVEL SECONDS"),
            };
            Console.Out.WriteLine(figures);
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
}
