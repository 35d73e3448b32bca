namespace CityMissions.StartMarker;

/// <summary>
/// Copies an assembly with every method that is not on the start-up list marked "always optimise",
/// which the ahead-of-time compiler skips and the runtime compiles fully optimised on first need.
/// The flag is two bytes in the method table, so nothing else in the file moves. Used by the build
/// (AheadOfTime.targets): StartMarker SOURCE DESTINATION LIST.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: StartMarker SOURCE DESTINATION LIST");
            return 2;
        }
        var keep = new HashSet<string>(File.ReadAllLines(args[2]), StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(args[0]);
        int marked = MethodMarks.Mark(bytes, keep);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(args[1]))!);
        File.WriteAllBytes(args[1], bytes);
        Console.WriteLine($"{Path.GetFileName(args[0])}: {marked} methods left to the JIT");
        return 0;
    }
}
