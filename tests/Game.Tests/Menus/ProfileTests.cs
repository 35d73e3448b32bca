/*
 * Checks the profile form, from typing a name and choosing a flag and an avatar to saving and
 * finding them again later. Most steps click the scene's own buttons, so the bindings are
 * exercised along with the handlers. Choices go into the static FlagNo and AvatarNo, and ProfSave
 * stores them with the name and moves on to the main panel. The last test follows the saved values
 * through a scene change and a second rig on the same store.
 */
using Xunit;

namespace CityMissions.Game.Tests;

[Collection(SharedStatics.Collection)]
public class ProfileTests
{
    private const string Card = "/Canvas/Profile/Card";

    /// <summary>
    /// Only a name with no characters at all is replaced by the default. Two blanks count as a name
    /// and are stored and shown unchanged.
    /// </summary>
    [Theory]
    [InlineData("", "Quillmar Inc.")]
    [InlineData("  ", "  ")]
    [InlineData("Ada Lovelace", "Ada Lovelace")]
    public void Saving_stores_the_name_shows_the_main_panel_and_an_interstitial(string typed, string shown)
    {
        var prefs = new MemoryPreferenceStore();
        var rig = MenuRig.Open(prefs);
        rig.Menu().UserName.Text = typed;
        int clicks = MenuRig.Clicks;

        rig.Click($"{Card}/Save");

        // This flag marks the form as done; a later menu start on the same store goes straight to
        // the main panel.
        Assert.Equal(1, prefs.GetInt("Profile"));
        Assert.Equal(shown, prefs.GetString("username"));
        Assert.Equal(shown, rig.Text("/Canvas/Main/Profile/Name"));
        Assert.False(rig.Shown("/Canvas/Profile"));
        Assert.Equal(new[] { "Main" }, rig.ShownPanels());
        Assert.Equal(clicks + 1, MenuRig.Clicks);
        Assert.Equal(new[] { AdCall.Interstitial }, rig.Ads.TakeCalls());
        // Without a visit to the flag or avatar pages, the first of each shows.
        Assert.True(rig.Find("/Canvas/Main/Profile/Flags/Flag0").ActiveSelf);
        Assert.True(rig.Find("/Canvas/Main/Profile/AvatarFrame/Avatars/Avatar0").ActiveSelf);
    }

    [Fact]
    public void The_name_field_takes_at_most_24_characters()
    {
        var rig = MenuRig.Open();
        // The limit also holds for text set from code: 30 characters go in and the first 24
        // positions are all that is left.
        rig.Menu().UserName.Text = new string('x', 30);
        Assert.Equal(24, rig.Menu().UserName.Text.Length);
    }

    [Theory]
    [InlineData("Flag", 5, 2, 12, "/Canvas/Main/Profile/Flags/Flag")]
    [InlineData("Avatar", 7, 3, 8, "/Canvas/Main/Profile/AvatarFrame/Avatars/Avatar")]
    public void Choosing_twice_marks_only_the_last_choice_and_the_main_panel_shows_it_after_saving(
        string kind, int first, int second, int count, string display)
    {
        var rig = MenuRig.Open();
        var menu = rig.Menu();
        var choices = kind == "Flag" ? menu.Flags : menu.Avatars;
        rig.Click($"{Card}/Tab{kind}");
        // Read after the tab was clicked, because that click counts as well; the two choices then
        // add exactly 2.
        int clicks = MenuRig.Clicks;

        rig.Click($"{Card}/{kind}Page/{kind}{first}");
        rig.Click($"{Card}/{kind}Page/{kind}{second}");

        Assert.Equal(second, kind == "Flag" ? Mainmenu.FlagNo : Mainmenu.AvatarNo);
        Assert.Equal(clicks + 2, MenuRig.Clicks);
        for (int i = 0; i < count; i++)
        {
            // The first child of a choice is its mark. With flags 5 and then 2, the mark on 5 must
            // go off again when 2 is chosen.
            Assert.Equal(i == second, choices[i].Child(0).ActiveSelf);
            // Choosing changes nothing on the main panel yet; its pictures are set by the save
            // below.
            Assert.False(rig.Find(display + i).ActiveSelf);
        }

        rig.Click($"{Card}/Save");
        for (int i = 0; i < count; i++) Assert.Equal(i == second, rig.Find(display + i).ActiveSelf);
    }

    [Fact]
    public void Each_page_button_shows_only_its_page_and_clicks()
    {
        var rig = MenuRig.Open();
        var pages = rig.Menu().ProfilePan;
        string[] tabs = { "Name", "Gender", "Credits", "Age", "Flag", "Avatar" };
        // Goes from the last page to the first, so that the click on Name must really switch
        // pages: Gender was open just before it.
        for (int p = tabs.Length - 1; p >= 0; p--)
        {
            int clicks = MenuRig.Clicks;
            rig.Click($"{Card}/Tab{tabs[p]}");
            // Depends on ProfilePan holding the pages in the same order as the tabs array.
            for (int i = 0; i < pages.Length; i++) Assert.Equal(i == p, pages[i].ActiveSelf);
            Assert.Equal(clicks + 1, MenuRig.Clicks);
        }
    }

    [Fact]
    public void The_profile_with_its_flag_and_avatar_outlives_a_trip_to_a_level_and_a_restart()
    {
        var prefs = new MemoryPreferenceStore();
        var rig = MenuRig.Open(prefs);
        rig.Menu().UserName.Text = "Grace";
        rig.Menu().FlagSet(4);
        rig.Menu().AvatarSet(6);
        rig.Menu().ProfSave();
        Assert.Equal("Profile+ProfileFlag+ProfileAvatar+username", prefs.Saves[^1]); // the profile and its name in one save

        // First the same runtime goes through a level and back, with a frame after each load to
        // let the new scene start.
        rig.Runtime.Scenes.Load("GamePlay");
        rig.Frames(1);
        rig.Runtime.Scenes.Load("MainMenu");
        rig.Frames(1);
        Assert.False(rig.Shown("/Canvas/Profile"));
        Assert.Equal("Grace", rig.Text("/Canvas/Main/Profile/Name"));
        Assert.True(rig.Find("/Canvas/Main/Profile/Flags/Flag4").ActiveSelf);
        Assert.True(rig.Find("/Canvas/Main/Profile/AvatarFrame/Avatars/Avatar6").ActiveSelf);

        // A new rig on the same store plays the restart. The stored numbers are checked beside the
        // statics, because statics alone would not show that the choice was saved.
        var again = MenuRig.Open(prefs);
        Assert.False(again.Shown("/Canvas/Profile"));
        Assert.Equal("Grace", again.Text("/Canvas/Main/Profile/Name"));
        Assert.Equal((4, 6), (Mainmenu.FlagNo, Mainmenu.AvatarNo));
        Assert.Equal((4, 6), (prefs.GetInt("ProfileFlag"), prefs.GetInt("ProfileAvatar")));
        Assert.False(again.Find("/Canvas/Main/Profile/Flags/Flag0").ActiveSelf);
        Assert.True(again.Find("/Canvas/Main/Profile/Flags/Flag4").ActiveSelf);
        Assert.True(again.Find("/Canvas/Main/Profile/AvatarFrame/Avatars/Avatar6").ActiveSelf);
    }
}
