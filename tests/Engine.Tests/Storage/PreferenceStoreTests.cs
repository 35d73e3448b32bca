/*
 * Exercises the preference store on real temporary folders: reading and writing values, restarts,
 * damaged files, interrupted writes, folders that cannot be written and the one-store-per-folder
 * rule. A restart is simulated by disposing one store and opening another on the same folder, in
 * that order, since a second open is refused while the first lives. Files are prepared and
 * inspected with the format code directly, so what is on disk is checked apart from what the store
 * holds in memory. Warnings go to a text writer whose lines are counted.
 */
using System.Text.Json;
using System.Text;
using Xunit;

namespace CityMissions.Engine.Tests;

public class PreferenceStoreTests
{
    /// <summary>
    /// Without a writer the warnings are dropped, so tests that care about them must pass their
    /// own.
    /// </summary>
    private static PreferenceStore Open(TempFolder dir, StringWriter? warnings = null) =>
        PreferenceStore.Open(dir.Path, warnings ?? new StringWriter());

    /// <summary>
    /// Decodes the file without opening a store, which would be refused while the tested one is
    /// open. Numbers and texts are merged into one map; a key present as both would show only its
    /// text.
    /// </summary>
    private static Dictionary<string, object> OnDisk(string path)
    {
        var ints = new Dictionary<string, int>();
        var texts = new Dictionary<string, string>();
        Assert.True(PreferenceFileFormat.TryDecode(File.ReadAllBytes(path), ints, texts, out var problem), problem);
        var all = new Dictionary<string, object>();
        foreach (var kv in ints) all[kv.Key] = kv.Value;
        foreach (var kv in texts) all[kv.Key] = kv.Value;
        return all;
    }

    /// <summary>
    /// Makes a valid file with a chosen amount, so a test can tell by the number which file a value
    /// came from.
    /// </summary>
    private static void WriteGood(string path, int cash)
    {
        var bytes = PreferenceFileFormat.Encode(new Dictionary<string, int> { ["TotalCash"] = cash }, new Dictionary<string, string> { ["username"] = "Ann" });
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void A_fresh_folder_reads_the_defaults_and_writes_nothing_until_asked()
    {
        using var dir = new TempFolder();
        var warnings = new StringWriter();
        using var store = Open(dir, warnings);
        Assert.Equal(0, store.GetInt("TotalCash"));
        Assert.Equal("", store.GetString("username"));
        Assert.Equal("", store.GetString("TotalCash")); // an int key read as text is still missing
        Assert.Empty(store.Snapshot());
        Assert.False(File.Exists(dir.File(PreferenceStore.FileName)));
        Assert.Equal("", warnings.ToString());
        Assert.True(store.CanSave);
    }

    [Fact]
    public void Every_write_is_read_back_at_once_and_on_disk_after_a_flush_with_the_previous_file_kept()
    {
        using var dir = new TempFolder();
        using var store = Open(dir);
        store.SetInt("TotalCash", 1000);
        Assert.Equal(1000, store.GetInt("TotalCash"));
        // The file is inspected only after a flush, because setting a value changes memory at once
        // but gives no promise about the disk.
        store.Flush();
        Assert.Equal(1000, OnDisk(dir.File(PreferenceStore.FileName))["TotalCash"]);
        store.SetInt("TotalCash", 2000);
        store.Flush();
        Assert.Equal(2000, OnDisk(dir.File(PreferenceStore.FileName))["TotalCash"]);
        // The second flush moved the file holding 1000 to the backup name before 2000 took its
        // place, so the backup is one save behind.
        Assert.Equal(1000, OnDisk(dir.File(PreferenceStore.BackupName))["TotalCash"]);
        store.SetString("username", "Bo");
        store.Flush();
        Assert.Equal("Bo", OnDisk(dir.File(PreferenceStore.FileName))["username"]);
        // No temporary file may outlive a finished write.
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*" + SafeFile.TempMark + "*"));
        Assert.Equal("", store.SaveProblem);
    }

    /// <summary>
    /// The lone surrogates are the hard cases: they have no UTF-8 form, and a plain encoder would
    /// turn them into replacement characters, so the file needs another way to carry them. The long
    /// texts add size, and the control characters and quotes test escaping.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "a",
        "Quillmar Inc.",
        "🚗🏁👩‍👩‍👧",
        "שלום עולם مرحبا",
        "\u0000\u0001\u001f\u007f\t\r\n",
        "\"quoted\" \\back\\ </script>",
        "lone high \uD800 here",
        "lone low \uDC00 here",
        "\uDBFF",
        "pair then lone \uD83D\uDE97\uD83D",
        new string('é', 10_000),
        string.Concat(Enumerable.Repeat("🚗", 5_000)),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Any_text_comes_back_unchanged_after_a_restart_and_the_file_stays_valid_json(string text)
    {
        using var dir = new TempFolder();
        // There is no flush in this block: disposing the store must itself write what is pending.
        using (var store = Open(dir))
        {
            store.SetString("username", text);
            store.SetInt("TotalCash", -5);
            store.SetInt("Big", int.MaxValue);
        }
        // Parsing with the standard library throws on malformed JSON, which checks the file
        // independently of the game's own decoder.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dir.File(PreferenceStore.FileName)));
        var warnings = new StringWriter();
        using (var again = Open(dir, warnings))
        {
            Assert.Equal(text, again.GetString("username"));
            Assert.Equal(-5, again.GetInt("TotalCash"));
            Assert.Equal(int.MaxValue, again.GetInt("Big"));
        }
        Assert.Equal("", warnings.ToString());
    }

    [Fact]
    public void Keys_are_case_sensitive_and_a_key_that_is_not_well_formed_is_refused()
    {
        using var dir = new TempFolder();
        using var store = Open(dir);
        store.SetInt("PP", 1);
        Assert.Equal(0, store.GetInt("pp"));
        // A lone surrogate makes the key ill-formed; unlike a text value, it is refused with an
        // exception and not stored.
        Assert.Throws<ArgumentException>(() => store.SetInt("bad\uD800", 1));
    }

    [Fact]
    public void A_key_holds_one_value_the_last_written_across_a_restart()
    {
        using var dir = new TempFolder();
        using (var store = Open(dir))
        {
            // Writing a text must remove the number under the same key, so GetInt falls back to 0.
            store.SetInt("k", 5);
            store.SetString("k", "five");
            Assert.Equal(0, store.GetInt("k"));
            store.SetInt("j", 1);
            store.SetString("j", "one");
            // The number is the same as the one first written. If the text write had left the old
            // 1 behind, this write could look like no change and the text would wrongly survive.
            store.SetInt("j", 1);
            Assert.Equal("", store.GetString("j"));
        }
        using var again = Open(dir);
        Assert.Equal(0, again.GetInt("k"));
        Assert.Equal("five", again.GetString("k"));
        Assert.Equal(1, again.GetInt("j"));
        Assert.Equal("", again.GetString("j"));
    }

    // The cases are named in the theory data and made when a case runs: a file as theory data would be
    // serialised byte by byte at discovery, and the very large one is 4 MiB.
    public static TheoryData<string> BadFiles => new(BadFileContents.Keys);

    /// <summary>
    /// Each entry must fail to load for its own reason. For example, 99999999999 is beyond the int
    /// limit of 2147483647, and the very large file is valid JSON whose text alone fills
    /// MaxFileBytes, so the characters around it push it over the limit.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> BadFileContents = new()
    {
        ["empty"] = () => Array.Empty<byte>(),
        ["truncated"] = () =>
        {
            // Half of a valid file stands for a write that stopped midway: it starts correctly but
            // its JSON never closes.
            var good = PreferenceFileFormat.Encode(new Dictionary<string, int> { ["TotalCash"] = 7000 }, new Dictionary<string, string>());
            return good[..(good.Length / 2)];
        },
        ["random bytes"] = () =>
        {
            var random = new byte[4096];
            // The fixed seed gives the same bytes on every run, so a failure can be repeated.
            new Random(12345).NextBytes(random);
            return random;
        },
        ["NUL bytes"] = () => new byte[512],
        ["an array"] = () => Encoding.UTF8.GetBytes("[1, 2, 3]"),
        ["an object of another program"] = () => Encoding.UTF8.GetBytes("{\"TotalCash\": 5}"),
        ["ints that are texts"] = () => Encoding.UTF8.GetBytes("{\"format\":1,\"ints\":{\"TotalCash\":\"5\"}}"),
        ["an int too large"] = () => Encoding.UTF8.GetBytes("{\"format\":1,\"ints\":{\"TotalCash\":99999999999}}"),
        ["a fraction"] = () => Encoding.UTF8.GetBytes("{\"format\":1,\"ints\":{\"TotalCash\":1.5}}"),
        ["texts that are numbers"] = () => Encoding.UTF8.GetBytes("{\"format\":1,\"texts\":{\"username\":5}}"),
        ["raw text not base64"] = () => Encoding.UTF8.GetBytes("{\"format\":1,\"rawTexts\":{\"username\":\"%%%\"}}"),
        ["a later format"] = () => Encoding.UTF8.GetBytes("{\"format\":2,\"ints\":{}}"),
        ["a very large file"] = () =>
            Encoding.UTF8.GetBytes("{\"format\":1,\"texts\":{\"k\":\"" + new string('x', (int)PreferenceStore.MaxFileBytes) + "\"}}"),
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_set_aside_with_one_warning_and_the_last_good_copy_is_used(string what)
    {
        // Built once and kept, because the same bytes are later compared with the file that was
        // set aside.
        var content = BadFileContents[what]();
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(PreferenceStore.FileName), content);
        WriteGood(dir.File(PreferenceStore.BackupName), 3000);
        var warnings = new StringWriter();
        using (var store = Open(dir, warnings))
        {
            // The backup alone holds 3000 and Ann, so these values prove that it was the source.
            Assert.Equal(3000, store.GetInt("TotalCash"));
            Assert.Equal("Ann", store.GetString("username"));
            store.SetInt("TotalCash", 4000);
        }
        // Counts non-empty lines, so a second warning about the same event fails the test.
        var lines = warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, what + ": " + warnings);
        Assert.Contains(PreferenceStore.FileName, lines[0]);

        var aside = Directory.GetFiles(dir.Path, PreferenceStore.BrokenPrefix + "*");
        Assert.Single(aside);
        // The damaged file must be kept byte for byte, so nothing the player might still recover
        // is lost.
        Assert.Equal(content, File.ReadAllBytes(aside[0]));

        // Opening once more shows that the save made after the recovery produced a good main file.
        using var again = Open(dir);
        Assert.Equal(4000, again.GetInt("TotalCash"));
    }

    [Fact]
    public void A_bad_file_without_a_good_copy_starts_empty_and_keeps_both_bad_files()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PreferenceStore.FileName), "{ torn");
        // The backup is bad as well, as an empty file is not valid JSON, so no source is left and
        // the store starts with no values.
        File.WriteAllText(dir.File(PreferenceStore.BackupName), "");
        var warnings = new StringWriter();
        using (var store = Open(dir, warnings))
        {
            Assert.Empty(store.Snapshot());
            store.SetInt("PP", 1);
        }
        // Two files are set aside, but the player gets a single warning.
        Assert.Single(warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // This pattern is wider than BrokenPrefix, so it also counts a set-aside file whose name
        // starts differently.
        Assert.Equal(2, Directory.GetFiles(dir.Path, "*broken-*").Length);
        using var again = Open(dir);
        Assert.Equal(1, again.GetInt("PP"));
    }

    [Fact]
    public void An_unreadable_file_is_set_aside_too()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File(PreferenceStore.FileName)); // reading a folder fails for every user, root included
        WriteGood(dir.File(PreferenceStore.BackupName), 1234);
        var warnings = new StringWriter();
        using var store = Open(dir, warnings);
        Assert.Equal(1234, store.GetInt("TotalCash"));
        Assert.Contains("unreadable", warnings.ToString());
        // The entry set aside is itself a folder, so it is looked for among directories and not
        // files.
        Assert.Single(Directory.GetDirectories(dir.Path, PreferenceStore.BrokenPrefix + "*"));
    }

    [Fact]
    public void A_write_cut_off_between_its_renames_is_recovered_from_the_copy_without_a_fuss()
    {
        using var dir = new TempFolder();
        // Recreates the moment when the old file already has its backup name and the new one is
        // still under a temporary name: there is no main file at all.
        WriteGood(dir.File(PreferenceStore.BackupName), 5000);
        File.WriteAllText(dir.File(PreferenceStore.FileName + SafeFile.TempMark + "0123456789ab"), "{ half written");
        using var store = Open(dir);
        // Nothing was set, yet this flush must leave a main file again, rebuilt from the backup
        // with 5000.
        store.Flush();
        Assert.Equal(5000, store.GetInt("TotalCash"));
        Assert.Equal(5000, OnDisk(dir.File(PreferenceStore.FileName))["TotalCash"]);
        // An interrupted write is not damage, so nothing may be set aside as broken.
        Assert.Empty(Directory.GetFiles(dir.Path, "*broken-*"));
    }

    [ReadOnlyFolderFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_keeps_the_game_playable_in_memory_with_a_warning()
    {
        using var dir = new TempFolder();
        WriteGood(dir.File(PreferenceStore.FileName), 2500);
        // Taken before the folder is locked down, to show at the end that the file was not
        // touched.
        var before = File.ReadAllBytes(dir.File(PreferenceStore.FileName));
        using var ro = new ReadOnlyFolder(dir.Path);
        Assert.True(ro.Effective, "the folder is still writable");

        var warnings = new StringWriter();
        using var store = Open(dir, warnings);
        Assert.False(store.CanSave);
        Assert.Equal(2500, store.GetInt("TotalCash"));
        // Writes are still accepted and read back from memory; only the saving is lost.
        store.SetInt("TotalCash", 3500);
        store.SetString("username", "Cy");
        Assert.Equal(3500, store.GetInt("TotalCash"));
        Assert.Equal("Cy", store.GetString("username"));
        var lines = warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Opening and two writes together give one warning, not one for each value.
        Assert.Single(lines);
        Assert.Contains("cannot be saved", lines[0]);
        Assert.Equal(before, File.ReadAllBytes(dir.File(PreferenceStore.FileName)));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_still_gives_a_working_store()
    {
        using var dir = new TempFolder();
        // A plain file stands where a parent folder would be needed, so creating the folder fails
        // even for root, which ignores permissions.
        File.WriteAllText(dir.File("file"), "");
        var warnings = new StringWriter();
        using (var store = PreferenceStore.Open(Path.Combine(dir.File("file"), "sub"), warnings))
        {
            store.SetInt("PP", 1);
            Assert.Equal(1, store.GetInt("PP"));
            Assert.False(store.CanSave);
        }
        // Read once the store is closed: its writer thread may still be adding a warning before that.
        Assert.Contains("cannot be saved", warnings.ToString());
    }

    [Fact]
    public void A_second_store_on_the_same_folder_is_refused_until_the_first_closes()
    {
        using var dir = new TempFolder();
        // Held without a using declaration because the test must close it midway.
        var first = Open(dir);
        // The refusal applies within one process too, and its message must name the folder and the
        // option for choosing another.
        var e = Assert.Throws<DataFolderInUseException>(() => Open(dir));
        Assert.Contains(dir.Path, e.Message);
        Assert.Contains("--data-dir", e.Message);
        // Disposing releases the folder, so the next open succeeds and can save.
        first.Dispose();
        using var second = Open(dir);
        Assert.True(second.CanSave);
    }
}
