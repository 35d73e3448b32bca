using System.Diagnostics;
using CityMissions.StoreTorture;
using Xunit;

namespace CityMissions.Engine.Tests;

/// <summary>
/// A real child process runs steps of grouped writes (a purchase or a reward with a long text) and is
/// killed (SIGKILL) at random moments. After every kill the store must open without a warning and hold
/// one whole step: not older than the newest the child knew to be on disk, not newer than the last it
/// handed over, nothing split. The child that starts next must see the same. CM_STORE_KILLS sets the
/// number of kills (200 by default).
/// </summary>
public class PreferenceStoreCrashTests
{
    private const int Seed = 20261223;

    private static Process StartWriter(string folder, int? steps = null)
    {
        var dir = AppContext.BaseDirectory;
        var apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "CityMissions.StoreTorture.exe" : "CityMissions.StoreTorture");
        ProcessStartInfo psi;
        if (File.Exists(apphost)) psi = new ProcessStartInfo(apphost);
        else
        {
            psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
            psi.ArgumentList.Add(Path.Combine(dir, "CityMissions.StoreTorture.dll"));
        }
        psi.ArgumentList.Add(folder);
        if (steps != null) psi.ArgumentList.Add(steps.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        return Process.Start(psi)!;
    }

    private static int ReadReady(Process p)
    {
        var line = p.StandardOutput.ReadLine();
        if (line == null || !line.StartsWith("ready ", StringComparison.Ordinal))
        {
            if (!p.HasExited) p.Kill();
            Assert.Fail("the writer did not start: " + line + " " + p.StandardError.ReadToEnd());
        }
        return int.Parse(line![6..], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Takes one "i d" line: the step about to be handed over and the newest step known on disk.</summary>
    private static bool TakeStep(string? line, ref int handed, ref int onDisk)
    {
        var parts = line?.Split(' ');
        if (parts is not { Length: 2 }) return false;
        handed = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
        onDisk = Math.Max(onDisk, int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }

    /// <returns>The step the store holds.</returns>
    private static int CheckStore(string folder, int onDisk, int handed, string at)
    {
        var warnings = new StringWriter();
        using var store = PreferenceStore.Open(folder, warnings);
        int n = store.GetInt("n");
        at += $": on disk {onDisk}, handed over {handed}, read {n}";
        Assert.True(warnings.ToString() == "", at + ": " + warnings);
        Assert.True(n >= onDisk, at + ": older than a state already on disk");
        Assert.True(n <= handed, at + ": newer than any write");
        var split = TorturePayload.Split(store, n);
        Assert.True(split == "", at + ": " + split);
        return n;
    }

    [Fact]
    [Trait(LongRun.Category, LongRun.Name)]
    public void A_writer_killed_at_random_moments_never_leaves_a_torn_split_or_older_store()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("CM_STORE_KILLS"), out var k) && k > 0 ? k : 200;
        using var dir = new TempFolder();
        var rng = new Random(Seed);
        int held = 0, lost = 0, mostLost = 0;
        for (int round = 0; round < kills; round++)
        {
            using var child = StartWriter(dir.Path);
            int seenAtStart = ReadReady(child);
            Assert.True(seenAtStart == held, $"round {round}: the writer started from {seenAtStart}, the store held {held}");
            int handed = held, onDisk = held;
            int steps = rng.Next(0, 12);
            for (int i = 0; i < steps && TakeStep(child.StandardOutput.ReadLine(), ref handed, ref onDisk); i++) { }
            Thread.SpinWait(rng.Next(0, 400_000)); // lands the kill anywhere inside a write
            child.Kill();
            child.WaitForExit();
            while (TakeStep(child.StandardOutput.ReadLine(), ref handed, ref onDisk)) { }
            var errors = child.StandardError.ReadToEnd();
            Assert.True(errors == "", $"round {round}: the writer warned: {errors}");
            held = CheckStore(dir.Path, onDisk, handed, $"round {round} (seed {Seed})");
            lost += handed - held;
            mostLost = Math.Max(mostLost, handed - held);
        }
        Assert.Empty(Directory.GetFiles(dir.Path, "*broken-*"));
        Assert.True(held > kills / 2, $"only {held} steps kept in {kills} runs ({lost} lost to kills, at most {mostLost} at once)");
    }

    [Fact]
    public void Quitting_waits_for_the_last_write()
    {
        using var dir = new TempFolder();
        int held = 0;
        foreach (int steps in new[] { 1, 50, 400 })
        {
            using var child = StartWriter(dir.Path, steps);
            Assert.Equal(held, ReadReady(child));
            var rest = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            Assert.True(child.ExitCode == 0 && rest.EndsWith("closed\n", StringComparison.Ordinal), rest + child.StandardError.ReadToEnd());
            held = CheckStore(dir.Path, held + steps, held + steps, $"after {steps} steps and a quit");
        }
    }

    [Fact]
    public void A_second_process_on_the_same_folder_is_refused_and_a_killed_one_leaves_no_stale_lock()
    {
        using var dir = new TempFolder();
        using (var child = StartWriter(dir.Path))
        {
            ReadReady(child);
            var e = Assert.Throws<DataFolderInUseException>(() => PreferenceStore.Open(dir.Path, new StringWriter()));
            Assert.Contains("Another copy", e.Message);
            // Deleting or replacing every entry of the folder must not let a second copy in.
            foreach (var entry in Directory.GetFileSystemEntries(dir.Path)) File.Delete(entry);
            File.WriteAllText(Path.Combine(dir.Path, FolderLock.FileName), "");
            Assert.Throws<DataFolderInUseException>(() => PreferenceStore.Open(dir.Path, new StringWriter()));
            child.Kill();
            child.WaitForExit();
        }
        using var store = PreferenceStore.Open(dir.Path, new StringWriter());
        Assert.True(store.CanSave);
    }
}
