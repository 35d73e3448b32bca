/*
 * Checks the level screen in two steps: which buttons saved progress opens, and what picking a
 * level sets off. Progress is read from UnlockLevelN keys, so those go into the store before the
 * menu opens. A pick is kept in the static LevelSelection.LevelNo, which must still hold the same
 * level once the gameplay scene has loaded.
 */
using Xunit;

namespace CityMissions.Game.Tests;

[Collection(SharedStatics.Collection)]
public class LevelSelectionTests
{
    private const string L = "/Canvas/Levels/LevelPanel";

    // Keys set before the menu starts; then the level buttons that can be pressed and the levels marked done.
    [Theory]
    [InlineData("", "0", "")]
    [InlineData("UnlockLevel0=1", "0 1", "0")]
    [InlineData("UnlockLevel3=2", "0", "")]
    [InlineData("UnlockLevel6=1", "0", "6")]
    [InlineData("UnlockLevel7=1", "0", "")]
    [InlineData("UnlockLevel0=1 UnlockLevel1=1 UnlockLevel2=1", "0 1 2 3", "0 1 2")]
    [InlineData("UnlockLevel4=1", "0 5", "4")]
    public void Saved_progress_opens_the_next_levels_and_marks_the_completed_ones(string keys, string open, string done)
    {
        // Only the value 1 counts: UnlockLevel4=1 marks level 4 done and opens 5 without touching
        // 1 to 4, while a 2 does nothing. Level 0 is open in each row, and keys 6 and 7 open
        // nothing because level 6 is the last.
        var prefs = MenuRig.WithProfile();
        foreach (var kv in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            prefs.SetInt(kv.Split('=')[0], int.Parse(kv.Split('=')[1]));
        var rig = MenuRig.Open(prefs);

        var openLevels = new List<int>();
        var doneLevels = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            bool interactable = rig.Get<Button>($"{L}/Level{i}").Interactable;
            if (interactable) openLevels.Add(i);
            if (i > 0) Assert.Equal(!interactable, rig.Find($"{L}/Level{i}/Lock").ActiveSelf);
            if (rig.Find($"{L}/Level{i}/Done").ActiveSelf) doneLevels.Add(i);
        }
        Assert.Equal(open, string.Join(' ', openLevels));
        Assert.Equal(done, string.Join(' ', doneLevels));
    }

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(0, 2.0)]
    [InlineData(3, 0.0)]
    public void Picking_a_level_stores_it_covers_the_screen_and_loads_the_level_6_s_later(int level, double adHoldSeconds)
    {
        var prefs = MenuRig.WithProfile();
        prefs.SetInt("UnlockLevel" + (level > 0 ? level - 1 : 0), 1);
        var rig = MenuRig.Open(prefs);
        rig.Menu().play();
        rig.Menu().SelectVehicle();
        rig.Menu().Mode1();
        rig.Ads.TakeCalls();
        // From here on an interstitial holds game time still for a while.
        rig.Ads.HoldSeconds = adHoldSeconds;
        int clicks = MenuRig.Clicks;

        rig.Click($"{L}/Level{level}");

        Assert.Equal(level, LevelSelection.LevelNo);
        Assert.False(rig.Shown(L));
        Assert.True(rig.Shown("/Canvas/Levels/Loading"));
        Assert.Equal(clicks + 1, MenuRig.Clicks);
        // Frames the interstitial holds at 60 a second. A 2 s hold is 120, so the scene opens at
        // 360 + 120 = 480, inside the 540 allowed below; the interstitial itself stays at frame
        // 180.
        int hold = (int)(adHoldSeconds * 60);
        var (calls, opened) = AdTimeline.UntilScene(rig, "GamePlay", 9 * 60);
        Assert.Equal(new[] { (0, AdCall.Rectangle), (3 * 60, AdCall.Interstitial) }, calls.Where(c => c.Frame < opened));
        Assert.Equal(6 * 60 + hold, opened);
        Assert.Equal(level, LevelSelection.LevelNo);
    }
}
