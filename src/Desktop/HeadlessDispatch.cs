using System.Reflection;

namespace CityMissions.Desktop;

/// <summary>Hands a headless run to the scenario runner.</summary>
internal static class HeadlessDispatch
{
    public static int Run(LaunchOptions options)
    {
        // The runner lives in Headless/; found by name until both halves sit on one branch.
        var run = typeof(HeadlessDispatch).Assembly.GetType("CityMissions.Desktop.HeadlessRun")
            ?.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, new[] { typeof(LaunchOptions) });
        if (run == null)
        {
            Console.Error.WriteLine("city-missions: headless runs are not available in this build.");
            return 1;
        }
        return (int)run.Invoke(null, new object[] { options })!;
    }
}
