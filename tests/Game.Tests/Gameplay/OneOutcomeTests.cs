using CityMissions.Kits.Shooter;
using Xunit;

namespace CityMissions.Game.Tests.Gameplay;

/// <summary>
/// A level ends once: whichever of the failure and the completion begins first holds, and after a
/// failure nothing of the mission goes on (no step hands back control, starts the fight or pays).
/// </summary>
[Collection(SharedStatics.Collection)]
public class OneOutcomeTests
{
    /// <summary>
    /// Events at game seconds: a volume by name ("End", "Mid", "EndAnim", "Character", "CarSit", "Fail"),
    /// "shot" (the shooter's death), "kill" (an enemy's), "pause".
    /// </summary>
    [Theory]
    // Into the water while braking at the drop-off, before the win is reported.
    [InlineData(0, "End@0 Fail@1.5", false)]
    // Into the water after the win: the completion stands.
    [InlineData(0, "End@0 Fail@3", true)]
    [InlineData(6, "End@0 shot@2.5", true)]
    // Into the water during the mid-level cut scene: control never comes back behind the panel.
    [InlineData(4, "Mid@0 Fail@6", false)]
    [InlineData(0, "Mid@0 Fail@1", false)]
    // During the ambush animation: no fight starts behind the panel.
    [InlineData(1, "EndAnim@0 Fail@12", false)]
    [InlineData(3, "EndAnim@0 Fail@1.5", false)]
    // The contact's scene: the walker is not handed back.
    [InlineData(1, "Character@0 Fail@20", false)]
    // Enemies falling after the shooter's death count for nothing.
    [InlineData(3, "shot@0 kill@0.5 kill@1", false)]
    [InlineData(5, "kill@0 kill@0 kill@0 kill@0 kill@0 shot@0 kill@1", false)]
    // The last enemy falls first: a death after the win changes nothing.
    [InlineData(5, "kill@0 kill@0 kill@0 kill@0 kill@0 kill@0 shot@0.5", true)]
    // A pause on its way when the failure comes: no pause panel beside the failure's.
    [InlineData(2, "pause@0 Fail@1", false)]
    [InlineData(0, "End@0 pause@1", true)]
    // A volume met after the failure (a car rolling on) starts nothing.
    [InlineData(0, "Fail@0 End@1", false)]
    [InlineData(2, "Fail@0 CarSit@3", false)]
    public void A_level_ends_once_and_nothing_goes_on_behind_its_panel(int level, string events, bool won)
    {
        var w = GameplayRig.Open(level, prefs: p => p.SetInt("TotalCash", 70));
        var gm = w.Gm;
        if (level != 1) gm.StrtSkip();
        if (level is 1 or 3 or 5) gm.Tps.SetActive(true);
        w.TakeAds();
        double start = w.Seconds;
        var due = events.Split(' ').Select(e => (What: e.Split('@')[0], At: start + double.Parse(e.Split('@')[1], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        double failAt = -1;
        string? before = null;
        for (int frame = 0; frame < 60 * 70; frame++)
        {
            foreach (var e in due.Where(e => e.At <= w.Seconds + 1e-9).ToList())
            {
                due.Remove(e);
                Happen(w, e.What);
            }
            if (gm.Lost && failAt < 0) failAt = w.Seconds;
            // After the failure's own steps (2 s in), the level stands as it is.
            if (failAt >= 0 && before == null && w.Seconds >= failAt + 2.1) before = Snapshot(w);
            w.Host.Step();
            Assert.False(gm.LvlCom.ActiveSelf && gm.LvlFail.ActiveSelf, "both outcome panels are up");
            Assert.False(gm.PauPan.ActiveSelf && (gm.LvlFail.ActiveSelf || gm.LvlCom.ActiveSelf), "the pause panel stands beside an outcome's");
        }
        Assert.Equal(won, gm.LvlCom.ActiveSelf);
        Assert.Equal(!won, gm.LvlFail.ActiveSelf);
        Assert.Equal(won ? 1070 : 70, w.Prefs.GetInt("TotalCash"));
        Assert.Equal(won, w.Prefs.GetInt("UnlockLevel" + level) == 1);
        if (won) return;
        Assert.NotNull(before);
        Assert.Equal(before, Snapshot(w));
        Assert.False(gm.Skip2.ActiveSelf);
        Assert.True(w.VehicleCamOn, "the failure's picture is not the vehicle camera's");
    }

    private static void Happen(GameRig w, string what)
    {
        var events = ShooterEvents.Of(w.Runtime);
        switch (what)
        {
            case "shot": events.RaisePlayerDied(); break;
            case "kill": events.RaiseEnemyDied(); break;
            case "pause": w.Gm.Pause(); break;
            default: w.Enter(what); break;
        }
    }

    /// <summary>What the mission's steps switch: none of it may change once the failure has done its part.</summary>
    private static string Snapshot(GameRig w)
    {
        var gm = w.Gm;
        int n = w.Level;
        var parts = new (string Name, bool On)[]
        {
            ("vehicle", w.Vehicle.ActiveSelf), ("controls", gm.VehicleCntrl.ActiveSelf), ("camera", w.VehicleCamOn),
            ("walker", gm.Tpc.ActiveSelf), ("shooter", gm.Tps.ActiveSelf), ("enemies", gm.Enemy[n].ActiveSelf),
            ("items", gm.LvlItems[n].ActiveSelf), ("opening", gm.LvlStrtAnim[n].ActiveSelf), ("ending", gm.LvlEndAnim[n].ActiveSelf),
            ("mid", gm.CutSeen[0].Child(n).ActiveSelf), ("driver", gm.Driver.ActiveSelf),
        };
        return string.Join(" ", parts.Select(p => $"{p.Name}={p.On}")) + $" music={w.Music} kills={gm.Kill} sounds={gm.EneDie.PlayCount}";
    }
}
