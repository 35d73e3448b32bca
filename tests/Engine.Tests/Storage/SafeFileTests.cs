/*
 * Puts real file system entries (plain files, a folder, a pipe, links) in a temporary folder and
 * checks what SafeFile does with them. The reading test goes through a table of cases and expects
 * either the text or a problem with a given phrase in it. The replacing test points links at a
 * file in a second folder and checks that this file stays as it was. On Windows both tests return
 * before checking anything.
 */
using System.Diagnostics;
using System.Text;
using Xunit;

namespace CityMissions.Engine.Tests;

/// <summary>What the game reads its scene, scenario, save and settings files through, given real folder entries.</summary>
public class SafeFileTests
{
    /// <summary>
    /// Each row is the kind of entry, whether links are followed, and a phrase the problem must
    /// contain; an empty phrase means the read must succeed.
    /// </summary>
    public static TheoryData<string, bool, string> Entries => new()
    {
        { "regular", false, "" },
        { "regular", true, "" },
        { "folder", true, "it is a folder, not a file" },
        { "fifo", true, "a device or a pipe" },
        { "link to zero", true, "a device or a pipe" },
        { "link to zero", false, "it is a link" },
        { "link to regular", false, "it is a link" },
        { "link to regular", true, "" },
        { "too large", true, "too large" },
        { "missing", true, "missing" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public async Task Only_a_regular_file_is_read_and_never_more_than_the_cap(string what, bool followLinks, string problemSays)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var path = dir.File("scene.json");
        var regular = dir.File("real.json");
        File.WriteAllText(regular, "{}");
        switch (what)
        {
            case "regular": File.WriteAllText(path, "{}"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo":
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!) p.WaitForExit();
                break;
            case "link to zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to regular": File.CreateSymbolicLink(path, regular); break;
            // One byte over the cap of 1024 passed below, the smallest size that must be refused.
            case "too large": File.WriteAllBytes(path, new byte[1025]); break;
        }
        // The read runs on a pool thread so that the timeout below can fail the test if opening
        // the pipe blocks. The tuple is filled from left to right, so text and problem are read
        // after the call has set them.
        var read = Task.Run(() => (SafeFile.TryReadText(path, 1024, out var text, out var problem, followLinks), text, problem));
        var (ok, text, problem) = await read.WaitAsync(TimeSpan.FromSeconds(20)); // a pipe must not hang the game
        Assert.True(ok == (problemSays == ""), $"{what}: {problem}");
        if (ok) Assert.Equal("{}", text);
        else Assert.Contains(problemSays, problem);
    }

    [Fact]
    public void A_replace_never_writes_through_a_link_left_at_the_file_or_its_backup()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var target = outside.File("victim");
        File.WriteAllText(target, "keep");
        File.CreateSymbolicLink(dir.File("settings.json"), target);
        File.CreateSymbolicLink(dir.File("settings.json.bak"), target);
        // Both the file and its backup name are links to the victim, so writing through either
        // would change "keep".
        SafeFile.Replace(dir.Path, "settings.json", Encoding.UTF8.GetBytes("new"), "settings.json.bak");
        Assert.Equal("keep", File.ReadAllText(target));
        Assert.Null(new FileInfo(dir.File("settings.json")).LinkTarget);
        Assert.Equal("new", File.ReadAllText(dir.File("settings.json")));
    }
}
