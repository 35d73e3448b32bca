/*
 * Brings levels to a win through LvlComFun or a failure through Fail, then checks what is paid and
 * stored at once and how the screen, music and adverts change over the following seconds. Levels
 * 1, 3 and 5 are won by a count of kills, the others by a single call. Tests start from Playing
 * and then move the rig's clock by hand. A RunToJustBefore and RunTo pair around a moment pins a
 * change to that moment, and TakeAds empties the record, so each check sees only the calls made
 * since the last one.
 */
using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

[Collection(SharedStatics.Collection)]
public class OutcomeTests
{
    /// <summary>
    /// Drops the advert calls made while opening; left in, they would turn up in the exact lists
    /// compared later.
    /// </summary>
    private static GameRig Playing(int level, Action<IPreferenceStore>? prefs = null)
    {
        var w = GameplayRig.Open(level, vehicle: 1, prefs: prefs);
        if (level != 1) w.Gm.StrtSkip();
        w.TakeAds();
        return w;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    [InlineData(5, 6)]
    [InlineData(6, 1)]
    public void The_winning_call_pays_and_marks_the_level_before_any_wait(int n, int winningCall)
    {
        // The 250 already banked tells adding from overwriting: level 5 stays at 250 through five
        // calls and the sixth makes 1250. No time runs between calls, so the winning call itself
        // must pay.
        var w = Playing(n, p => p.SetInt("TotalCash", 250));
        for (int call = 1; call < winningCall; call++)
        {
            w.Gm.LvlComFun();
            Assert.Equal(250, w.Prefs.GetInt("TotalCash"));
            Assert.False(w.Prefs.Snapshot().ContainsKey("UnlockLevel" + n));
        }
        w.Gm.LvlComFun();
        Assert.Equal(1250, w.Prefs.GetInt("TotalCash"));
        Assert.Equal(1, w.Prefs.GetInt("UnlockLevel" + n));
        Assert.Equal(2, w.Prefs.Snapshot().Count);
        Assert.Equal("TotalCash+UnlockLevel" + n, ((MemoryPreferenceStore)w.Prefs).Saves[^1]); // paid and marked in one save
        // On the kill levels each call adds a kill and plays EneDie; elsewhere both stay at 0.
        bool counts = n is 1 or 3 or 5;
        Assert.Equal(counts ? winningCall : 0, w.Gm.EneDie.PlayCount);
        Assert.Equal(counts ? winningCall : 0, w.Gm.Kill);
    }

    [Theory]
    [InlineData(2147483000, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-5000, -4000)]
    public void A_reward_on_a_balance_near_the_top_stops_at_the_largest_value(int before, int after)
    {
        // 2147483000 has room for only 647 more, so adding 1000 must stop at 2147483647 instead of
        // wrapping negative. The -5000 row shows that a debt gets the plain 1000 and is not lifted
        // to zero.
        var w = Playing(0, p => p.SetInt("TotalCash", before));
        w.Gm.LvlComFun();
        Assert.Equal(after, w.Prefs.GetInt("TotalCash"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    public void In_levels_won_at_their_end_every_call_pays_again(int n)
    {
        var w = Playing(n);
        w.Gm.LvlComFun();
        w.Gm.LvlComFun();
        Assert.Equal(2000, w.Prefs.GetInt("TotalCash"));
        Assert.Equal(0, w.Gm.EneDie.PlayCount);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 2)]
    [InlineData(5, 6)]
    public void Kills_after_the_winning_one_count_on_without_paying(int n, int kills)
    {
        var w = Playing(n);
        // Level 5 gets eight calls and is paid for one of them: reaching the count pays, going
        // past it does not.
        for (int i = 0; i < kills + 2; i++) w.Gm.LvlComFun();
        Assert.Equal(1000, w.Prefs.GetInt("TotalCash"));
        Assert.Equal(kills + 2, w.Gm.Kill);
        Assert.Equal(kills + 2, w.Gm.EneDie.PlayCount);
    }

    /// <summary>Seconds from the win to the completion panel, and how long the closing scene is up.</summary>
    [Theory]
    [InlineData(0, 8, 0)]
    [InlineData(1, 8, 0)]
    [InlineData(3, 27, 19)]
    [InlineData(5, 8, 0)]
    [InlineData(6, 8, 0)]
    public void The_completion_panel_follows_the_pause_the_closing_scene_and_two_adverts(int n, double panelAt, double closingSeconds)
    {
        // The steps add up to panelAt: a 2 s pause, the closing scene, 3 s to the interstitial and
        // 3 s more to the panel. Level 3 gives 2 + 19 + 3 + 3 = 27, the other rows 2 + 0 + 3 + 3 =
        // 8.
        var w = Playing(n);
        var gm = w.Gm;
        gm.Tps.SetActive(true);
        w.Vehicle.SetActive(true);
        gm.VehicleCam.Require<Camera>().Enabled = false;
        double start = w.Seconds;
        int wins = n switch { 1 or 3 => 2, 5 => 6, _ => 1 };
        for (int i = 0; i < wins; i++) gm.LvlComFun();
        float music = w.Music;

        w.RunToJustBefore(start + 2);
        Assert.True(gm.Tps.ActiveSelf);
        Assert.False(w.VehicleCamOn);
        w.RunTo(start + 2);
        Assert.False(gm.Tps.ActiveSelf);
        Assert.Equal(n == 3, gm.CutSeenPos[n].ActiveSelf);
        // The camera and loading card wait for a closing scene to end; without one they change at
        // second 2, so the checks after this block serve both cases.
        if (n == 3)
        {
            Assert.False(w.VehicleCamOn);
            w.RunToJustBefore(start + 2 + closingSeconds);
            Assert.True(gm.CutSeenPos[3].ActiveSelf);
            Assert.False(gm.Loading.ActiveSelf);
            w.RunTo(start + 2 + closingSeconds);
            Assert.False(gm.CutSeenPos[3].ActiveSelf);
        }
        Assert.True(w.VehicleCamOn);
        Assert.True(gm.Loading.ActiveSelf);
        Assert.Equal(new[] { AdCall.Rectangle }, w.TakeAds());
        w.RunTo(panelAt - 3 + start);
        Assert.Equal(new[] { AdCall.Interstitial }, w.TakeAds());
        w.RunToJustBefore(start + panelAt);
        Assert.False(gm.LvlCom.ActiveSelf);
        w.RunTo(start + panelAt);
        Assert.True(gm.LvlCom.ActiveSelf);
        Assert.False(gm.Loading.ActiveSelf);
        Assert.True(w.Vehicle.ActiveSelf);
        Assert.Equal(music, w.Music);
    }

    [Theory]
    [InlineData(2, 15)]
    [InlineData(4, 28)]
    public void The_closing_animation_levels_hide_the_vehicle_and_play_their_animation(int n, double closingSeconds)
    {
        var w = Playing(n);
        var gm = w.Gm;
        gm.VehicleCam.Require<Camera>().Enabled = false;
        gm.LvlComFun();
        // No 2 s pause here: the swap to the animation happens inside the winning call. Level 2
        // then has its rectangle at 15 s, interstitial at 18 and panel at 21; level 4 at 28, 31
        // and 34.
        Assert.False(w.Vehicle.ActiveSelf);
        Assert.False(gm.VehicleCntrl.ActiveSelf);
        Assert.True(gm.LvlEndAnim[n].ActiveSelf);
        Assert.False(gm.LvlItems[n].ActiveSelf);
        Assert.Equal(0f, w.Music);

        // Plain clock times with no start offset, so nothing may run the clock noticeably before
        // the win.
        w.RunToJustBefore(closingSeconds);
        Assert.True(gm.LvlEndAnim[n].ActiveSelf);
        Assert.Empty(w.TakeAds());
        w.RunTo(closingSeconds);
        Assert.False(gm.LvlEndAnim[n].ActiveSelf);
        Assert.True(w.VehicleCamOn);
        Assert.Equal(GamePlay.PlayVolume, w.Music);
        Assert.True(gm.Loading.ActiveSelf);
        Assert.Equal(new[] { AdCall.Rectangle }, w.TakeAds());
        w.RunTo(closingSeconds + 3);
        Assert.Equal(new[] { AdCall.Interstitial }, w.TakeAds());
        w.RunToJustBefore(closingSeconds + 6);
        Assert.False(gm.LvlCom.ActiveSelf);
        w.RunTo(closingSeconds + 6);
        Assert.True(gm.LvlCom.ActiveSelf);
        Assert.False(gm.Loading.ActiveSelf);
    }

    // Two failures used to run two breaks: the second one's loading card came back over the first one's panel.
    [Fact]
    public void Failing_twice_runs_one_failure_and_pays_nothing()
    {
        var w = Playing(3, p => p.SetInt("TotalCash", 40));
        var gm = w.Gm;
        gm.Tps.SetActive(true);
        gm.VehicleCam.Require<Camera>().Enabled = false;
        gm.Fail();
        w.RunTo(1);
        // Falls inside the first failure's 2 s pause. A sequence of its own would end with a panel
        // at second 9 and repeat the adverts, which the run to second 20 would catch.
        gm.Fail();
        Assert.Equal(1, gm.EneDie.PlayCount);
        Assert.Equal(0, gm.Kill);

        w.RunTo(2);
        Assert.False(w.Vehicle.ActiveSelf);
        Assert.False(gm.Tps.ActiveSelf);
        Assert.True(w.VehicleCamOn);
        Assert.True(gm.Loading.ActiveSelf);
        Assert.Equal(new[] { AdCall.Rectangle }, w.TakeAds());
        w.RunTo(5);
        Assert.Equal(new[] { AdCall.Interstitial }, w.TakeAds());
        w.RunToJustBefore(8);
        Assert.False(gm.LvlFail.ActiveSelf);
        w.RunTo(8);
        Assert.True(gm.LvlFail.ActiveSelf);
        Assert.False(gm.Loading.ActiveSelf);
        w.RunTo(20);
        Assert.True(gm.LvlFail.ActiveSelf);
        Assert.False(gm.Loading.ActiveSelf);
        Assert.Empty(w.TakeAds());
        Assert.Equal(GamePlay.PlayVolume, w.Music);
        Assert.Equal(40, w.Prefs.GetInt("TotalCash"));
        Assert.Single(w.Prefs.Snapshot());
    }

    [Fact]
    public void The_shooter_kits_deaths_reach_the_level_controller_while_the_link_is_on()
    {
        // Level 5 needs six kills, so the one raised here counts without winning and leaves the
        // failure free to run.
        var w = Playing(5);
        var events = CityMissions.Kits.Shooter.ShooterEvents.Of(w.Runtime);
        events.RaiseEnemyDied();
        Assert.Equal(1, w.Gm.Kill);
        events.RaisePlayerDied();
        Assert.Equal(2, w.Gm.EneDie.PlayCount);
        w.RunTo(8);
        Assert.True(w.Gm.LvlFail.ActiveSelf);

        // With this object inactive the same event leaves Kill at 1, so the forwarding depends on
        // it being active.
        w.Find("/Link").SetActive(false);
        events.RaiseEnemyDied();
        Assert.Equal(1, w.Gm.Kill);
    }
}
