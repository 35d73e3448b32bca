using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace CityMissions.Desktop.Startup;

/// <summary>
/// Lists the methods our code runs from process start to the first frame, as the runtime reports
/// them (compiled by the JIT or taken ready-made), one "Type::Method" a line. The build compiles
/// these ahead of time and leaves the rest to the warm-up, which compiles them fully optimised
/// (see AheadOfTime.targets). Asked for with CITY_MISSIONS_LIST_START_METHODS=FILE.
/// </summary>
public sealed class StartupMethodLog : EventListener
{
    public const string Variable = "CITY_MISSIONS_LIST_START_METHODS";

    // The runtime's JIT events and its ready-made code look-ups.
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private const EventKeywords ReadyMadeKeyword = (EventKeywords)0x2000000000;

    private static readonly string[] Ours = ["CityMissions.", "nkast.Aether."];
    private readonly ConcurrentDictionary<string, byte> _seen = new(StringComparer.Ordinal);
    private readonly string _file;
    private DateTime _firstFrame = DateTime.MaxValue;

    private StartupMethodLog(string file) => _file = file;

    /// <summary>Starts listening when the variable names a file; null otherwise.</summary>
    public static StartupMethodLog? StartIfAsked() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } file ? new StartupMethodLog(file) : null;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword | ReadyMadeKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not ("MethodJittingStarted_V1" or "R2RGetEntryPoint") || e.PayloadNames == null) return;
        int type = e.PayloadNames.IndexOf("MethodNamespace"), name = e.PayloadNames.IndexOf("MethodName");
        if (type < 0 || name < 0 || e.Payload![type] is not string t || e.Payload[name] is not string m) return;
        if (e.TimeStamp.ToUniversalTime() > _firstFrame || !Array.Exists(Ours, t.StartsWith)) return;
        _seen.TryAdd(Key(t, m), 0);
    }

    /// <summary>The line a method is listed under: its type's full name without type arguments, and its name.</summary>
    public static string Key(string typeName, string methodName)
    {
        int args = typeName.IndexOf('[');
        return (args >= 0 ? typeName[..args] : typeName) + "::" + methodName;
    }

    /// <summary>Methods first met after this (the code warm-up's among them) are left out.</summary>
    public void FirstFrameShown() => _firstFrame = DateTime.UtcNow;

    /// <summary>
    /// Adds what was seen to the list in the file, sorted, and stops listening. A list is only added
    /// to, as the runtime may drop an event now and then; a line no start needs costs only a little
    /// ready-made code (delete the file to start a list afresh).
    /// </summary>
    public void Finish()
    {
        Dispose();
        if (File.Exists(_file))
            foreach (var line in File.ReadLines(_file))
                if (line.Length > 0) _seen.TryAdd(line, 0);
        var lines = _seen.Keys.ToList();
        lines.Sort(StringComparer.Ordinal);
        File.WriteAllLines(_file, lines);
        Console.Error.WriteLine($"city-missions: {lines.Count} methods ran before the first frame; listed in {_file}");
    }
}
