using System.Diagnostics;
using nkast.Aether.Physics2D.Dynamics;

namespace CityMissions.Bench;

/// <summary>Headless runs: no drawing, only scripts, sequences, physics and kits, frame by frame.</summary>
public static class SimulationBench
{
    public const int Levels = 7;
    private const int WarmFrames = 300;
    private const int MenuFrames = 3600;
    private const int IdlePlayFrames = 1800;

    /// <summary>A game on its way to the main menu, the way a player comes: consent given, splash seen.</summary>
    public static HeadlessHost ToMainMenu()
    {
        var host = BenchGame.Create(BenchGame.ConsentedStore());
        if (!host.Runtime.Boot("Splash1")) throw new InvalidOperationException(host.Runtime.Scenes.LastError?.Message ?? "Splash1 did not load");
        if (!host.RunUntil(() => host.Runtime.CurrentScene?.Name == "MainMenu", 30))
            throw new InvalidOperationException("the splash did not reach the main menu within 30 s");
        return host;
    }

    public static SimulationRow Menu()
    {
        // Once to warm the code, then measured on a fresh game.
        ToMainMenu().RunFrames(WarmFrames);
        var host = ToMainMenu();
        host.RunFrames(WarmFrames);
        var s = new FrameSampler(MenuFrames, host.Runtime);
        host.Probe = s;
        s.Start();
        host.RunFrames(MenuFrames);
        s.Stop();
        return new SimulationRow { Name = "MainMenu", Stats = s.Summarize(), Note = "idle in the menu" };
    }

    /// <summary>A level's play: by its scenario when the game has one, else idle play after the intro skip.</summary>
    public static SimulationRow Level(int n)
    {
        var scenario = LevelScenarios.Find(n);
        string? why = null;
        if (scenario != null)
        {
            // Once to warm the code, then measured on a fresh game.
            var warm = LevelByScenario(n, scenario);
            if (warm.Stats != null) return LevelByScenario(n, scenario);
            why = warm.Note;
        }
        LevelIdle(n, measure: false);
        var idle = LevelIdle(n, measure: true);
        return why == null ? idle : idle with { Note = idle.Note + "; " + why };
    }

    public static SimulationRow LevelByScenario(int n, string path)
    {
        var host = BenchGame.Create();
        var s = new FrameSampler(200_000, host.Runtime) { OnlyInScene = "GamePlay" };
        host.Probe = s;
        var errors = new StringWriter();
        var commands = host.Runtime.Services.Get<ScenarioCommands>() ?? new ScenarioCommands();
        int rc = new ScenarioRunner(host, commands, TextWriter.Null, errors).RunFile(path);
        s.Stop();
        string note = $"{Path.GetFileName(path)}, frames in GamePlay";
        if (rc != ScenarioRunner.Passed) note += $" (did not pass: {FirstLine(errors.ToString())})";
        return new SimulationRow { Name = "Level " + n, Stats = s.Count > 0 ? s.Summarize() : null, Note = note };
    }

    /// <summary>
    /// A level's first play in a fresh process, as a player meets it: nothing played before it, the
    /// code compiled only by the game's own warm-up at start. The benchmark starts itself with --cold-level N for it.
    /// </summary>
    public static SimulationRow Cold(int n)
    {
        var name = $"Level {n} cold";
        var (exe, prefix) = SelfCommand();
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in prefix) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(ColdOption);
        psi.ArgumentList.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) p.Kill(entireProcessTree: true);
        try
        {
            var row = System.Text.Json.JsonSerializer.Deserialize<SimulationRow>(output.Trim());
            if (row != null) return row with { Name = name, Note = "first play in a fresh process; " + row.Note };
        }
        catch (System.Text.Json.JsonException) { }
        return new SimulationRow { Name = name, Note = "the fresh process gave no figures (exit code " + p.ExitCode + ")" };
    }

    public const string ColdOption = "--cold-level";

    /// <summary>The child side of <see cref="Cold"/>: one unwarmed play, its row as JSON on standard output.</summary>
    public static int RunCold(int n, TextWriter output)
    {
        var scenario = LevelScenarios.Find(n);
        string warmed = WarmUp();
        var row = scenario != null ? LevelByScenario(n, scenario) : LevelIdle(n, measure: true);
        row = row with { Note = row.Note + "; " + warmed };
        output.WriteLine(System.Text.Json.JsonSerializer.Serialize(row));
        BenchGame.RemoveScratch();
        return 0;
    }

    /// <summary>
    /// The game compiles its code on workers from its start, while the player is in the menus; headless,
    /// the menus pass in moments, so the play waits for that work to end. Says how long it took.
    /// </summary>
    public static string WarmUp()
    {
        var w = GameWindow.WarmUpCode().GetAwaiter().GetResult();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"after the game's code warm-up ({w.Compiled} methods, {w.Refused} refused, in {w.Milliseconds:0} ms on workers, while a player is in the menus)");
    }

    /// <summary>How to start this program again: its own executable, or the host and its assembly.</summary>
    private static (string Exe, string[] Prefix) SelfCommand()
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var name = Path.GetFileNameWithoutExtension(self);
        return name == "dotnet" ? (self, new[] { typeof(SimulationBench).Assembly.Location }) : (self, Array.Empty<string>());
    }

    /// <summary>A game in level n's play, past its intro; null (with why) when the level cannot be opened.</summary>
    public static HeadlessHost? PrepareLevel(int n, out string? why)
    {
        var host = ToMainMenu();
        LevelSelection.LevelNo = n;
        host.Runtime.Scenes.Load("GamePlay");
        host.Step();
        why = null;
        if (host.Runtime.CurrentScene?.Name != "GamePlay")
        {
            why = "GamePlay did not load: " + host.Runtime.Scenes.LastError?.Message;
            return null;
        }
        int levels = GamePlay.instance?.Levels.Length ?? 0;
        if (n >= levels)
        {
            why = $"the scene has {levels} levels";
            return null;
        }
        host.RunFrames(2);
        GamePlay.instance?.StrtSkip();
        return host;
    }

    private static SimulationRow LevelIdle(int n, bool measure)
    {
        var host = PrepareLevel(n, out var why);
        if (host == null) return new SimulationRow { Name = "Level " + n, Note = why };
        host.RunFrames(WarmFrames);
        var s = new FrameSampler(IdlePlayFrames, host.Runtime);
        host.Probe = s;
        if (measure) s.Start();
        host.RunFrames(IdlePlayFrames);
        s.Stop();
        return new SimulationRow { Name = "Level " + n, Stats = measure ? s.Summarize() : null, Note = "idle play after the intro skip" };
    }

    /// <summary>
    /// The stress cities, 100, 1,000 and 5,000 traffic cars with as many pedestrians, and the bare
    /// physics world with the 1,000 city's bodies, all open at once and stepped in turns of a few
    /// frames, so a load spike on a shared machine falls on every one of them alike. Each turn opens
    /// with a few frames untimed: a player's city runs frame after frame, while here the other worlds'
    /// turns push its records out of the cache; those first frames are measured apart.
    /// </summary>
    public static (List<SimulationRow> Rows, FrameStats[] Bare, CarGrowthRow? Growth, CarGrowthRow? ColdGrowth, CarGrowthRow? CpuGrowth) StressSet(int[] sizes, int[] bareSizes, int rounds, int framesPerTurn, List<LoadRow> loads)
    {
        var hosts = new HeadlessHost?[sizes.Length];
        var samplers = new FrameSampler[sizes.Length];
        var notes = new string?[sizes.Length];
        var turnMs = new double[sizes.Length][];
        var coldMs = new double[sizes.Length][];
        var cpuMs = new double[sizes.Length][];
        for (int i = 0; i < sizes.Length; i++)
        {
            var host = BenchGame.Create();
            var missing = LoadCity(host, StressLayout.For(sizes[i]), bodiesOnly: false, 0, loads, $"{StressCityScene.SceneName} {sizes[i]}");
            turnMs[i] = new double[rounds];
            coldMs[i] = new double[rounds];
            cpuMs[i] = new double[rounds];
            if (missing == null) { notes[i] = host.Runtime.Scenes.LastError?.Message; continue; }
            notes[i] = missing.Count == 0 ? null : "without " + string.Join(", ", missing) + " (not in the game yet)";
            host.RunFrames(WarmFrames);
            hosts[i] = host;
            samplers[i] = new FrameSampler(rounds * framesPerTurn, host.Runtime);
            host.Probe = samplers[i];
        }
        var bare = new BarePhysicsWorld[bareSizes.Length];
        var bareSamplers = new FrameSampler[bareSizes.Length];
        for (int i = 0; i < bareSizes.Length; i++)
        {
            bare[i] = new BarePhysicsWorld(StressLayout.For(bareSizes[i]), BodyType.Kinematic, follow: true);
            bareSamplers[i] = new FrameSampler(rounds * framesPerTurn);
            bare[i].Run(bareSamplers[i], WarmFrames, 0);
        }
        // Whatever the sections before left behind is collected and the heap packed, as a level's load
        // ends, so every city is measured on the same footing whether it runs alone or after the others.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        for (int r = 0; r < rounds; r++)
        {
            for (int i = 0; i < sizes.Length; i++)
            {
                if (hosts[i] == null) continue;
                // The turn's first frame is kept apart: what a frame costs with the city's records out of the cache.
                long c0 = Stopwatch.GetTimestamp();
                hosts[i]!.RunFrames(1);
                coldMs[i][r] = Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
                hosts[i]!.RunFrames(TurnWarmFrames - 1);
                int first = samplers[i].Count;
                long cpu0 = ThreadCpuClock.Now();
                samplers[i].Start();
                hosts[i]!.RunFrames(framesPerTurn);
                samplers[i].Stop();
                cpuMs[i][r] = (ThreadCpuClock.Now() - cpu0) / 1e6 / framesPerTurn;
                turnMs[i][r] = samplers[i].MeanMsFrom(first);
            }
            for (int i = 0; i < bare.Length; i++) bare[i].Run(bareSamplers[i], TurnWarmFrames, framesPerTurn);
        }
        var rows = new List<SimulationRow>();
        for (int i = 0; i < sizes.Length; i++)
        {
            if (hosts[i] == null)
            {
                rows.Add(new SimulationRow { Name = $"Stress {sizes[i]}", Cars = sizes[i], Note = notes[i] });
                continue;
            }
            var stats = samplers[i].Summarize();
            rows.Add(new SimulationRow { Name = $"Stress {sizes[i]}", Stats = stats, Cars = sizes[i], MicrosPerCar = stats.MeanMs * 1000 / sizes[i], Note = notes[i] });
        }
        int small = Array.IndexOf(sizes, 1000), large = Array.IndexOf(sizes, 5000);
        bool both = small >= 0 && large >= 0 && hosts[small] != null && hosts[large] != null;
        var growth = both ? CarGrowthRow.From(sizes[small], turnMs[small], sizes[large], turnMs[large]) : null;
        var cold = both ? CarGrowthRow.From(sizes[small], coldMs[small], sizes[large], coldMs[large]) : null;
        var cpu = both ? CarGrowthRow.From(sizes[small], cpuMs[small], sizes[large], cpuMs[large]) : null;
        return (rows, Array.ConvertAll(bareSamplers, b => b.Summarize()), growth, cold, cpu);
    }

    /// <summary>Frames each world runs untimed at the start of its turn.</summary>
    private const int TurnWarmFrames = 5;

    /// <summary>
    /// The physics alone: 500 traffic cars, 500 pedestrians and 200 trigger volumes as free bodies
    /// and colliders, no scripts; the engine's step and the bare world's.
    /// </summary>
    public static (SimulationRow Engine, SimulationRow Bare) PhysicsOnly(int cars, int triggers, int frames, List<LoadRow> loads, bool bareFirst)
    {
        var city = StressLayout.For(cars);
        string name = $"Physics {cars}+{cars}+{triggers}" + (bareFirst ? ", bare made first" : "");
        // Which world is made first changes where their objects sit in memory; both orders are run.
        var bare = bareFirst ? new BarePhysicsWorld(city, BodyType.Dynamic, follow: false, triggers) : null;
        var host = BenchGame.Create();
        var missing = LoadCity(host, city, bodiesOnly: true, triggers, loads, name);
        bare ??= new BarePhysicsWorld(city, BodyType.Dynamic, follow: false, triggers);
        var b = new FrameSampler(frames);
        bare.Run(b, WarmFrames, 0);
        if (missing == null)
        {
            bare.Run(b, 0, frames);
            return (new SimulationRow { Name = name + " engine", Note = host.Runtime.Scenes.LastError?.Message },
                new SimulationRow { Name = name + " bare", Stats = b.Summarize(), Cars = cars, Note = $"{bare.BodyCount} bodies" });
        }
        host.RunFrames(WarmFrames);
        var s = new FrameSampler(frames, host.Runtime);
        host.Probe = s;
        // In turns, so both see the same machine; no collection falls inside a turn.
        const int Turn = 10;
        for (int done = 0; done < frames; done += Turn)
        {
            int n = Math.Min(Turn, frames - done);
            using (CollectionFreeTurn.Begin())
            {
                s.Start();
                host.RunFrames(n);
                s.Stop();
            }
            using (CollectionFreeTurn.Begin()) bare.Run(b, 0, n);
        }
        var engine = new SimulationRow { Name = name + " engine", Stats = s.Summarize(), Cars = cars, Note = "one physics step per frame; in turns of 10 frames with the bare world, no collection inside a turn" };
        return (engine, new SimulationRow { Name = name + " bare", Stats = b.Summarize(), Cars = cars, Note = $"{bare.BodyCount} bodies" });
    }

    /// <summary>Writes and loads a city scene; null when it did not load.</summary>
    private static List<string>? LoadCity(HeadlessHost host, StressLayout city, bool bodiesOnly, int triggers, List<LoadRow> loads, string label)
    {
        var folder = Path.Combine(Path.GetTempPath(), "citymissions-bench");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, $"{StressCityScene.SceneName}-{Environment.ProcessId}.scene.json");
        var missing = StressCityScene.Write(path, city, host.Runtime.Catalog, bodiesOnly, triggers);
        try
        {
            host.Runtime.Scenes.AddToBuild(StressCityScene.SceneName, path);
            var src = host.Runtime.Scenes.BuildList[host.Runtime.Scenes.IndexOf(StressCityScene.SceneName)];
            long t0 = Stopwatch.GetTimestamp();
            bool ok = host.Runtime.Scenes.LoadNow(src);
            loads.Add(new LoadRow { Scene = label, Ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds, Note = ok ? "generated" : "failed" });
            return ok ? missing : null;
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static string FirstLine(string text)
    {
        int i = text.IndexOf('\n');
        return (i < 0 ? text : text[..i]).Trim();
    }
}
