namespace CityMissions.StoreTorture;

/// <summary>
/// Opens the store in the folder given and runs steps i = n+1, n+2 ... until killed. Each step is one
/// group written the way the game buys a vehicle or pays a level's reward: "n" = i, the balance, the
/// step's owned mark and a long text, all derived from i (see <see cref="TorturePayload"/>). Before each
/// step it prints "i d": the step about to be handed over, and the newest step known to be on disk.
/// With a second argument K it runs K steps, closes the store and exits, as a player quitting would.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2)
        {
            Console.Error.WriteLine("usage: StoreTorture DIR [STEPS]");
            return 2;
        }
        int steps = args.Length == 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
        var stdout = Console.Out;
        using (var store = PreferenceStore.Open(args[0]))
        {
            store.Flush(); // a copy put back at open is not one of our steps
            long baseSeq = store.SavesOnDisk;
            int start = store.GetInt("n");
            stdout.WriteLine("ready " + start);
            stdout.Flush();
            for (int k = 1; k <= steps; k++)
            {
                int i = start + k;
                // Told before it is handed over: a kill between the two would otherwise leave on disk
                // a step the test never heard of.
                long onDisk = store.SavesOnDisk - baseSeq;
                stdout.WriteLine(i + " " + (start + onDisk));
                stdout.Flush();
                TorturePayload.WriteStep(store, i);
            }
        }
        stdout.WriteLine("closed");
        stdout.Flush();
        return 0;
    }
}
