/*
 * Checks how GameSettingsFile.Load turns a settings file in a folder into a GameSettings, and what
 * it tells the player on the way. Each test works in its own TempFolder, writes the file text it
 * needs, loads it, and compares the result with a fresh GameSettings as the source of the
 * defaults. Problems come back as text in the writer passed to Load, not as exceptions.
 */
using Xunit;

namespace CityMissions.Engine.Tests;

public class GameSettingsFileTests
{
    [Fact]
    public void A_missing_file_gives_the_defaults_and_writes_them_for_the_player_to_edit()
    {
        using var dir = new TempFolder();
        var s = GameSettingsFile.Load(dir.Path, new StringWriter());
        // Relies on GameSettings comparing by value, since these are two separate instances.
        Assert.Equal(new GameSettings(), s);
        Assert.Equal("https://quillmar.example", s.StoreAddress);
        Assert.Equal("com.quillmar.citymissions", s.ApplicationId);
        Assert.True(File.Exists(dir.File(GameSettingsFile.FileName)));
        // The second load reads the file the first one wrote, so writing and reading must agree on
        // each value.
        Assert.Equal(s, GameSettingsFile.Load(dir.Path, new StringWriter()));
    }

    [Fact]
    public void Values_in_the_file_win_and_missing_or_empty_ones_keep_their_defaults()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(GameSettingsFile.FileName), """
            { // comments are fine
              "StoreAddress": "https://store.example/", "AdsEnabled": false, "DeveloperName": "", "PrivacyPolicyAddress": null }
            """);
        var s = GameSettingsFile.Load(dir.Path, new StringWriter());
        // The slash at the end of the address in the file is dropped on loading.
        Assert.Equal("https://store.example", s.StoreAddress);
        Assert.False(s.AdsEnabled);
        Assert.Equal(new GameSettings().DeveloperName, s.DeveloperName);
        Assert.Equal(new GameSettings().PrivacyPolicyAddress, s.PrivacyPolicyAddress);
    }

    /// <summary>
    /// Empty text, broken JSON, a wrong root and a wrongly typed value all end the same way. The
    /// last one yields plain defaults because its one field is the bad one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ nope")]
    [InlineData("[1]")]
    [InlineData("{ \"AdsEnabled\": \"maybe\" }")]
    public void A_bad_file_gives_the_defaults_with_a_warning(string text)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(GameSettingsFile.FileName), text);
        var warnings = new StringWriter();
        Assert.Equal(new GameSettings(), GameSettingsFile.Load(dir.Path, warnings));
        // One problem gives one line of warning.
        Assert.Single(warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(text, File.ReadAllText(dir.File(GameSettingsFile.FileName))); // left for the player to fix
    }

    /// <summary>
    /// "null" and "[1]" are valid JSON, so the message has to name the wrong kind of content;
    /// blanks alone count as empty.
    /// </summary>
    [Theory]
    [InlineData("null", "holds null")]
    [InlineData("   ", "empty")]
    [InlineData("[1]", "no object")]
    public void A_file_that_is_not_settings_is_called_what_it_is(string text, string said)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(GameSettingsFile.FileName), text);
        var warnings = new StringWriter();
        GameSettingsFile.Load(dir.Path, warnings);
        Assert.Contains(said, warnings.ToString());
    }

    [Fact]
    public void One_badly_typed_field_is_named_and_the_good_ones_are_kept()
    {
        using var dir = new TempFolder();
        // The bad field stands between two good ones, so keeping both shows that reading goes on
        // past it. A number is not converted to text: 5 leaves DeveloperName at its default.
        File.WriteAllText(dir.File(GameSettingsFile.FileName), """{ "AdsEnabled": false, "DeveloperName": 5, "StoreAddress": "https://store.example" }""");
        var warnings = new StringWriter();
        var s = GameSettingsFile.Load(dir.Path, warnings);
        Assert.False(s.AdsEnabled);
        Assert.Equal("https://store.example", s.StoreAddress);
        Assert.Equal(new GameSettings().DeveloperName, s.DeveloperName);
        Assert.Contains("\"DeveloperName\" is not a text", warnings.ToString());
    }
}
