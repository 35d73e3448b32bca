/*
 * Opens the preference store and the settings file on real folders that are booby-trapped, full or
 * read-only, and checks what is saved and what is reported. The trap cases share one path: a named
 * entry is planted, the store is opened and written under a time limit, then the outside file and
 * a reopened store are compared with what was expected. The remaining tests cover a rejected file,
 * a disk that fills up and a folder without write permission. Tests whose platform or rights do
 * not allow the setup return early and count as passed.
 */
using System.Diagnostics;
using Xunit;

namespace CityMissions.Engine.Tests;

/// <summary>
/// A real data folder holding what a careless or hostile hand put there: folders, links and devices in the
/// places of the game's files, a full disk. The game must open, never write or empty anything outside the
/// folder, never hang or run out of memory, and save as soon as it can, saying why when it cannot.
/// </summary>
public class HostileFolderTests
{
    /// <summary>
    /// Static, so the cases of one run share this folder; each case makes its own file name inside
    /// it.
    /// </summary>
    private static readonly string Outside = Path.Combine(Path.GetTempPath(), "cm-outside-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Opening a pipe for reading blocks until a writer appears, and none does here, so code that
    /// opens it plainly would hang.
    /// </summary>
    private static void Fifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Each name must match a case in Plant exactly: an unknown name plants nothing, and the test
    /// would then pass on an ordinary folder.
    /// </summary>
    public static TheoryData<string> Entries => new()
    {
        "tmp folder", "bak folder", "tmp link out", "bak link out", "lock link out", "prefs link out",
        "prefs link to zero", "prefs fifo", "bak fifo", "settings link to zero", "settings fifo", "settings folder",
    };

    private static void Plant(string what, string folder, string outsideFile)
    {
        string At(string name) => Path.Combine(folder, name);
        switch (what)
        {
            case "tmp folder": Directory.CreateDirectory(At("prefs.json.tmp")); break;
            case "bak folder": Directory.CreateDirectory(At(PreferenceStore.BackupName)); break;
            case "tmp link out": File.CreateSymbolicLink(At("prefs.json.tmp"), outsideFile); break;
            case "bak link out": File.CreateSymbolicLink(At(PreferenceStore.BackupName), outsideFile); break;
            // This link points at a file that does not exist yet, so opening the lock through it
            // for creation would make that file, which the test looks for afterwards.
            case "lock link out": File.CreateSymbolicLink(At(FolderLock.FileName), outsideFile + ".made"); break;
            case "prefs link out": File.CreateSymbolicLink(At(PreferenceStore.FileName), outsideFile); break;
            // This device never reaches an end, so reading it whole would fill memory.
            case "prefs link to zero": File.CreateSymbolicLink(At(PreferenceStore.FileName), "/dev/zero"); break;
            case "prefs fifo": Fifo(At(PreferenceStore.FileName)); break;
            case "bak fifo": Fifo(At(PreferenceStore.BackupName)); break;
            case "settings link to zero": File.CreateSymbolicLink(At(GameSettingsFile.FileName), "/dev/zero"); break;
            case "settings fifo": Fifo(At(GameSettingsFile.FileName)); break;
            case "settings folder": Directory.CreateDirectory(At(GameSettingsFile.FileName)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public async Task A_hostile_entry_neither_stops_saving_nor_reaches_outside_the_folder(string what)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        Directory.CreateDirectory(Outside);
        var outsideFile = Path.Combine(Outside, Guid.NewGuid().ToString("N"));
        // The outside file is a valid preference file, so if a link to it were followed the store
        // would load 777 instead of rejecting the content, and the check on TotalCash would
        // notice.
        var outsideText = PreferenceFileFormat.Encode(new Dictionary<string, int> { ["TotalCash"] = 777 }, new Dictionary<string, string>());
        File.WriteAllBytes(outsideFile, outsideText);
        Plant(what, dir.Path, outsideFile);

        var warnings = new StringWriter();
        // The work runs on another thread because a blocked open cannot be interrupted; the test
        // thread stays free to give up waiting.
        var open = Task.Run(() =>
        {
            using var store = PreferenceStore.Open(dir.Path, warnings);
            var settings = GameSettingsFile.Load(dir.Path, warnings, store.CanSave);
            Assert.NotNull(settings);
            Assert.NotEqual(777, store.GetInt("TotalCash")); // nothing read through a link
            store.SetInt("TotalCash", 5);
            store.Flush();
            // An empty SaveProblem after the flush means the write went through despite the
            // planted entry.
            Assert.True(store.SaveProblem == "", what + ": " + store.SaveProblem + " / " + warnings);
        });
        await open.WaitAsync(TimeSpan.FromSeconds(20)); // a hang fails here instead of stopping the run

        Assert.Equal(outsideText, File.ReadAllBytes(outsideFile));
        Assert.False(File.Exists(outsideFile + ".made"), what + ": a file was made outside the folder");
        // The first store was disposed when the task ended, which released the folder, so this
        // open is allowed and reads 5 from disk and not from memory.
        using var again = PreferenceStore.Open(dir.Path, new StringWriter());
        Assert.Equal(5, again.GetInt("TotalCash"));
    }

    [Fact]
    public void A_file_rejected_for_one_value_leaves_none_of_its_values_behind()
    {
        using var dir = new TempFolder();
        // Two good values come before the bad one, so a reader that fills the store while it
        // parses would leave 9999 and 1 behind.
        File.WriteAllText(dir.File(PreferenceStore.FileName), """{"format":1,"ints":{"TotalCash":9999,"UnlockLevel5":1,"Bad":"x"}}""");
        var warnings = new StringWriter();
        using (var store = PreferenceStore.Open(dir.Path, warnings))
        {
            Assert.Contains("no saved progress", warnings.ToString());
            Assert.Empty(store.Snapshot());
            store.SetInt("PP", 1);
        }
        using var again = PreferenceStore.Open(dir.Path, new StringWriter());
        // Comparing the whole snapshot shows that the rejected values did not get into the next
        // save either.
        Assert.Equal(new Dictionary<string, object> { ["PP"] = 1 }, again.Snapshot());
    }

    [Fact]
    public void A_full_disk_is_named_for_the_player_and_saving_resumes_when_space_comes_back()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        if (!Mount(dir.Path)) return; // needs root; the machines that run CI have it
        try
        {
            var warnings = new StringWriter();
            using var store = PreferenceStore.Open(dir.Path, warnings);
            Assert.Equal("", store.SaveProblem);
            var filler = dir.File("filler");
            try
            {
                // Writes 4 KiB blocks until the small file system refuses one; the exception is
                // the expected way out of the loop.
                using var fs = File.Create(filler);
                var block = new byte[4096];
                while (true) fs.Write(block);
            }
            catch (IOException) { }
            // About 100 KB of text cannot fit while the filler holds the space, so this flush has
            // to fail.
            store.SetString("username", new string('x', 100_000));
            store.Flush();
            Assert.Equal("the disk is full", store.SaveProblem);
            Assert.Equal(new string('x', 100_000), store.GetString("username")); // play goes on from memory
            Assert.Contains("disk is full", warnings.ToString());

            File.Delete(filler);
            // A new write followed by a flush is what retries the save, and success must clear the
            // earlier problem.
            store.SetInt("TotalCash", 10);
            store.Flush();
            Assert.Equal("", store.SaveProblem);
        }
        finally
        {
            // The store is disposed on leaving the try block, before this runs; files still open
            // on the mount would make the unmount fail.
            SystemTool.Succeeds("umount", dir.Path);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_named_from_the_start()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        using var ro = new ReadOnlyFolder(dir.Path);
        // Permissions do not bind every user, root for one, and then there is nothing to test.
        if (!ro.Effective) return;
        using var store = PreferenceStore.Open(dir.Path, new StringWriter());
        Assert.NotEqual("", store.SaveProblem);
        Assert.DoesNotContain("'", store.SaveProblem); // plain words, no paths
    }

    /// <summary>
    /// At 256 KB the filler loop ends quickly, yet the 100,000 character text has room once the
    /// filler is gone.
    /// </summary>
    private static bool Mount(string path) => SystemTool.Succeeds("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", path);
}
