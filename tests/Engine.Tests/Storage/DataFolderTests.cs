/*
 * Checks where player data goes: the platform rules run against made-up environments, and a folder
 * given explicitly overrides them.
 */
using System.Runtime.InteropServices;
using Xunit;

namespace CityMissions.Engine.Tests;

public class DataFolderTests
{
    /// <summary>
    /// Only an absolute XDG path on Linux is honoured: a relative one falls back to the home
    /// folder, and macOS ignores the variable.
    /// </summary>
    [Theory]
    [InlineData("linux", "/x/data", "/x/data/CityMissions")]
    [InlineData("linux", "", "/home/p/.local/share/CityMissions")]
    [InlineData("linux", "relative/dir", "/home/p/.local/share/CityMissions")]
    [InlineData("osx", "/x/data", "/home/p/Library/Application Support/CityMissions")]
    public void The_per_user_folder_follows_the_platform(string os, string xdg, string expected)
    {
        var platform = os == "osx" ? OSPlatform.OSX : OSPlatform.Linux;
        var got = DataFolder.ForPlatform(platform, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/p", "/roaming");
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Windows_uses_the_roaming_application_data_folder()
    {
        var got = DataFolder.ForPlatform(OSPlatform.Windows, name => name == "APPDATA" ? "C:/Users/p/AppData/Roaming" : null, "C:/Users/p", "unused");
        // Path.Combine joins with the separator of the machine running the test, so the
        // expectation holds when Windows rules are checked elsewhere.
        Assert.Equal(Path.Combine("C:/Users/p/AppData/Roaming", "CityMissions"), got);
    }

    [Fact]
    public void A_folder_given_on_the_command_line_wins()
    {
        Assert.Equal(Path.GetFullPath("some/dir"), DataFolder.Resolve("some/dir"));
        Assert.EndsWith("CityMissions", DataFolder.Resolve(null));
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve("   ")); // never the player's real folder
    }
}
