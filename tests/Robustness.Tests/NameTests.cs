using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Xunit;

namespace CityMissions.Robustness.Tests;

/// <summary>
/// Awkward player names: typed into the profile's name field as a player would (pasted where a
/// keyboard cannot produce the text), saved, and still the same after the game is closed and opened
/// again; the menu's name label shows exactly what is stored and keeps its place; the save file
/// stays valid JSON. The store alone keeps the raw texts, even those the field would cut or clean.
/// </summary>
[Collection(SharedStatics.Collection)]
public sealed class NameTests
{
    public static TheoryData<string, string> Names() => new()
    {
        { "empty", "" },
        { "one character", "Q" },
        { "10,000 characters", new string('n', 9_990) + "0123456789" },
        { "emoji", "😀 👍🏽 👩‍👩‍👧 🏎️" },
        { "right to left", "שלום مرحبا \u202Eabc\u202C" },
        { "control characters", "a\u0001b\tc\nd\r\u001Be\u007Ff\u0085" },
        { "lone surrogates", "x\uD800y\uDFFFz\uDBFF" },
        { "combining marks and zero width", "e\u0301\u200B\uFEFFZ\u0336a\u0308" },
        { "only spaces", "   " },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_is_kept_exactly_by_the_store_across_a_restart(string what, string name)
    {
        using var rig = new GuardedGame();
        rig.Store.SetString(PrefKeys.Username, name);
        rig.Restart();
        Assert.True(name == rig.Store.GetString(PrefKeys.Username), $"{what}: the stored name changed");
        AssertSaveFileIsJson(rig);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_typed_in_the_profile_is_saved_shown_and_kept_after_a_restart(string what, string name)
    {
        using var rig = new GuardedGame();
        rig.Store.SetInt(PrefKeys.PP, 1);
        rig.Boot("MainMenu");
        rig.Step();
        var menu = (Mainmenu)rig.Runtime.FindScript(nameof(Mainmenu))!;
        var label = menu.MenuText;
        var field = menu.UserName;
        Assert.True(field.IsLive, "the profile's name field is not on screen at a first start");

        Click(rig, field.Rect.Center);
        Assert.True(field.Focused, "clicking the name field does not focus it");
        if (IsWellFormed(name))
            foreach (var rune in name.EnumerateRunes()) rig.Runtime.Input.TypeCodepoint(rune.Value);
        else
            rig.Runtime.Input.PastedText = name;
        rig.Step();

        // What a field keeps: no control characters, and at most its character limit (the rest is cut).
        var typed = field.Text;
        var clean = new string(name.Where(c => c >= 32 && c != 127).ToArray());
        int limit = field.CharacterLimit;
        var fits = limit <= 0 || new StringInfo(clean).LengthInTextElements <= limit;
        if (fits) Assert.Equal(clean, typed);
        else
        {
            Assert.StartsWith(typed, clean, StringComparison.Ordinal);
            Assert.Equal(limit, new StringInfo(typed).LengthInTextElements);
        }

        var save = rig.Runtime.Ui.Widgets.OfType<Button>().Single(b => b.OnClick?.Method == nameof(Mainmenu.ProfSave));
        Click(rig, save.Rect.Center);
        rig.Step();
        var labelRect = label.Rect;
        Assert.True(label.IsLive && labelRect.Width > 0, "the name label is not shown after saving");
        var expected = typed.Length == 0 ? PrefKeys.DefaultUserName : typed;
        Assert.Equal(expected, rig.Store.GetString(PrefKeys.Username));
        Assert.Equal(1, rig.Store.GetInt(PrefKeys.Profile));
        Assert.Equal(expected, label.Text);
        AssertSaveFileIsJson(rig);

        rig.Restart();
        rig.Boot("MainMenu");
        rig.Step();
        menu = (Mainmenu)rig.Runtime.FindScript(nameof(Mainmenu))!;
        Assert.Equal(expected, rig.Store.GetString(PrefKeys.Username));
        Assert.Equal(expected, menu.MenuText.Text);
        Assert.True(menu.MenuText.IsLive, $"{what}: the name label is not shown after a restart");
        // The label's box comes from the layout alone: a long or strange name does not move or grow it.
        Assert.Equal(labelRect, menu.MenuText.Rect);
    }

    [Theory]
    [InlineData(0xD800)]
    [InlineData(0xDFFF)]
    [InlineData(0x110000)]
    [InlineData(-1)]
    public void A_codepoint_that_is_no_character_is_ignored_by_the_name_field(int codepoint)
    {
        using var rig = new GuardedGame();
        rig.Boot("MainMenu");
        rig.Step();
        var field = ((Mainmenu)rig.Runtime.FindScript(nameof(Mainmenu))!).UserName;
        Click(rig, field.Rect.Center);
        rig.Runtime.Input.TypeCodepoint('a');
        rig.Runtime.Input.TypeCodepoint(codepoint);
        rig.Runtime.Input.TypeCodepoint('b');
        rig.Step();
        Assert.Equal("ab", field.Text);
    }

    private static void Click(GuardedGame rig, Vector2 at)
    {
        rig.Runtime.Input.SetPointer(at, true);
        rig.Step();
        rig.Runtime.Input.SetPointer(at, false);
        rig.Step();
    }

    private static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    private static void AssertSaveFileIsJson(GuardedGame rig)
    {
        rig.Store.Flush(); // the file is written on the store's own thread
        var bytes = File.ReadAllBytes(Path.Combine(rig.Folder, PreferenceStore.FileName));
        using var doc = JsonDocument.Parse(bytes);
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
    }
}
