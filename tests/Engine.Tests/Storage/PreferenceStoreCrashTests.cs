using System.Diagnostics;
using CityMissions.Engine;
using CityMissions.StoreTorture;
using Xunit;

namespace CityMissions.Engine.Tests;

/// <summary>
/// A real child process writes the store in a loop and is killed (SIGKILL) at random moments. After every
/// kill the store must open without a warning and read back the last completed write or the one before
/// it; the child that starts next must see the same. CM_STORE_KILLS sets the number of kills (200 by default).
/// </summary>
public class PreferenceStoreCrashTests
{
    private const int Seed = 20261223;

    private static Process StartWriter(string folder)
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

    /// <summary>
    /// "n" must be the last confirmed value or one more (a write that finished but was not yet reported);
    /// "s" must be one whole payload, not older than the last confirmed pair and not newer than "n".
    /// </summary>
    private static int CheckStore(string folder, int confirmedN, int confirmedPair, int round)
    {
        var warnings = new StringWriter();
        using var store = PreferenceStore.Open(folder, warnings);
        int n = store.GetInt("n");
        string s = store.GetString("s");
        string at = $"round {round} (seed {Seed}): confirmed {confirmedN}, read {n}";
        Assert.True(warnings.ToString() == "", at + ": " + warnings);
        Assert.True(n == confirmedN || n == confirmedN + 1, at);
        int j = s.Length == 0 ? 0 : int.Parse(s[..s.IndexOf(':')], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(j == 0 ? s == "" : s == TorturePayload.For(j), at + $": the text of {s.Length} chars is not a whole write");
        Assert.True(j >= confirmedPair && j <= n, at + $": the text is from write {j}, confirmed pair {confirmedPair}");
        return n;
    }

    [Fact]
    [Trait(LongRun.Category, LongRun.Name)]
    public void A_writer_killed_at_random_moments_never_leaves_a_torn_or_lost_store()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("CM_STORE_KILLS"), out var k) && k > 0 ? k : 200;
        using var dir = new TempFolder();
        var rng = new Random(Seed);
        int confirmed = 0, pair = 0;
        for (int round = 0; round < kills; round++)
        {
            using var child = StartWriter(dir.Path);
            int seenAtStart = ReadReady(child);
            Assert.True(seenAtStart == confirmed || seenAtStart == confirmed + 1, $"round {round}: the writer started from {seenAtStart}, confirmed {confirmed}");
            confirmed = seenAtStart; // the value it read back is itself a completed write
            int writes = rng.Next(0, 8);
            for (int i = 0; i < writes; i++)
            {
                var line = child.StandardOutput.ReadLine();
                if (line == null) break;
                confirmed = pair = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            }
            Thread.SpinWait(rng.Next(0, 400_000)); // lands the kill anywhere inside a write
            child.Kill();
            child.WaitForExit();
            string? rest;
            while ((rest = child.StandardOutput.ReadLine()) != null)
                if (int.TryParse(rest, out var v)) confirmed = pair = v;
            var errors = child.StandardError.ReadToEnd();
            Assert.True(errors == "", $"round {round}: the writer warned: {errors}");
            confirmed = CheckStore(dir.Path, confirmed, pair, round);
        }
        Assert.Empty(Directory.GetFiles(dir.Path, "*broken-*"));
        Assert.True(confirmed > kills / 2, $"only {confirmed} writes completed in {kills} runs");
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
            child.Kill();
            child.WaitForExit();
        }
        using var store = PreferenceStore.Open(dir.Path, new StringWriter());
        Assert.True(store.CanSave);
    }
}
