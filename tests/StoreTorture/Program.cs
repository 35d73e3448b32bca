using CityMissions.Engine;

namespace CityMissions.StoreTorture;

/// <summary>
/// Opens the store in the folder given, then writes "n" = i and "s" = the payload of i for i = n+1, n+2 ...
/// printing i after both writes have returned, until it is killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: StoreTorture DIR");
            return 2;
        }
        using var store = PreferenceStore.Open(args[0]);
        var stdout = Console.Out;
        int i = store.GetInt("n");
        stdout.WriteLine("ready " + i);
        stdout.Flush();
        while (true)
        {
            i++;
            store.SetInt("n", i);
            store.SetString("s", TorturePayload.For(i));
            stdout.WriteLine(i);
            stdout.Flush();
        }
    }
}
