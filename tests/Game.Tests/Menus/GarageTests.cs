/*
 * Exercises the garage: browsing the three vehicles, buying with stored coins, leaving and coming
 * back, and the showroom flash. InGarage opens the menu on a given store and goes in through play.
 * What is owned and what is left to spend live in that store under VehicleN and TotalCash, while
 * the vehicle on show is the static Garage._index, which a fresh load of the menu sets back to 0.
 * The tests compare the two with what the screen shows.
 */
using Xunit;

namespace CityMissions.Game.Tests;

[Collection(SharedStatics.Collection)]
public class GarageTests
{
    private const string G = "/Canvas/Garage";

    /// <summary>
    /// Fill the store before calling this: the main menu's coin texts are read at the start and do
    /// not follow later changes.
    /// </summary>
    private static GameRig InGarage(MemoryPreferenceStore prefs)
    {
        var rig = MenuRig.Open(prefs);
        rig.Menu().play();
        return rig;
    }

    /// <summary>
    /// Fails if two vehicles are active at once, and returns -1 if none is, so a caller's
    /// comparison also proves that exactly one is on show.
    /// </summary>
    private static int ShownVehicle(GameRig rig)
    {
        int shown = -1;
        var v = rig.Garage().Vehicle;
        for (int i = 0; i < v.Length; i++)
            if (v[i].ActiveSelf) { Assert.Equal(-1, shown); shown = i; }
        return shown;
    }

    [Fact]
    public void A_fresh_garage_shows_vehicle_0_owned_with_select_and_no_coins()
    {
        var prefs = new MemoryPreferenceStore();
        var rig = InGarage(prefs);

        Assert.Equal(0, Garage._index);
        Assert.Equal(0, ShownVehicle(rig));
        Assert.Equal("Own", rig.Text($"{G}/PriceTag/Price"));
        Assert.True(rig.Shown($"{G}/Select"));
        Assert.False(rig.Shown($"{G}/Buy"));
        Assert.False(rig.Shown($"{G}/Prev"));
        Assert.True(rig.Shown($"{G}/Next"));
        Assert.Equal("0", rig.Text($"{G}/Coins/Total"));
        // Nothing was bought, so opening the garage on an empty store is what records vehicle 0 as
        // owned.
        Assert.Equal(1, prefs.GetInt("Vehicle0"));
    }

    // Moves from vehicle 0: the index after each, and whether the previous and next buttons then show.
    [Fact]
    public void Browsing_stops_at_both_ends_hides_the_end_buttons_and_always_clicks()
    {
        var rig = InGarage(new MemoryPreferenceStore());
        var garage = rig.Garage();
        // The first move and the fourth push past an end: the index and buttons stay as they were,
        // yet the click still sounds.
        var moves = new (Action Move, int Index, bool Prev, bool Next)[]
        {
            (garage.Prevoius, 0, false, true),
            (garage.Next, 1, true, true),
            (garage.Next, 2, true, false),
            (garage.Next, 2, true, false),
            (garage.Prevoius, 1, true, true),
            (garage.Prevoius, 0, false, true),
        };
        foreach (var (move, index, prev, next) in moves)
        {
            int clicks = MenuRig.Clicks;
            move();
            Assert.Equal(index, Garage._index);
            Assert.Equal(index, ShownVehicle(rig));
            Assert.Equal((prev, next), (rig.Shown($"{G}/Prev"), rig.Shown($"{G}/Next")));
            Assert.Equal(clicks + 1, MenuRig.Clicks);
        }
    }

    [Theory]
    [InlineData(1, 2000, true, 0)]
    [InlineData(1, 1999, false, 1999)]
    [InlineData(2, 4000, true, 0)]
    [InlineData(2, 5000, true, 1000)]
    [InlineData(2, 3999, false, 3999)]
    public void Buying_takes_exactly_the_price_or_refuses_when_a_coin_is_short(int vehicle, int coins, bool bought, int coinsAfter)
    {
        // The rows sit on either side of the prices: 2000 buys vehicle 1 and leaves 0, 1999 is
        // refused and stays whole, and 5000 for vehicle 2 at 4000 leaves 1000.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("TotalCash", coins);
        var rig = InGarage(prefs);
        var garage = rig.Garage();
        for (int i = 0; i < vehicle; i++) garage.Next();
        int price = garage.VehiclePrice[vehicle];
        Assert.Equal(price.ToString(), rig.Text($"{G}/PriceTag/Price"));
        Assert.True(rig.Shown($"{G}/Buy"));
        // Read after browsing, since each Next clicked too. A refused purchase clicks just as a
        // successful one does.
        int clicks = MenuRig.Clicks;

        rig.Click($"{G}/Buy");

        Assert.Equal(coinsAfter, prefs.GetInt("TotalCash"));
        Assert.Equal(bought ? 1 : 0, prefs.GetInt("Vehicle" + vehicle));
        // The last save lists both keys, so no stored state exists with the coins gone and the
        // vehicle missing.
        if (bought) Assert.Equal("TotalCash+Vehicle" + vehicle, prefs.Saves[^1]); // paid and owned in one save
        Assert.Equal(!bought, rig.Shown($"{G}/NoCoins"));
        Assert.Equal(bought, rig.Shown($"{G}/Bought"));
        Assert.Equal(bought ? "Own" : price.ToString(), rig.Text($"{G}/PriceTag/Price"));
        Assert.Equal(bought, rig.Shown($"{G}/Select"));
        Assert.Equal(!bought, rig.Shown($"{G}/Buy"));
        Assert.Equal(coinsAfter.ToString(), rig.Text($"{G}/Coins/Total"));
        Assert.Equal(clicks + 1, MenuRig.Clicks);
        // The main menu's coin texts keep what they read at the start.
        Assert.All(rig.Menu().totalCoins, t => Assert.Equal(coins.ToString(), t.Text));

        rig.Click(bought ? $"{G}/Bought/Card/Ok" : $"{G}/NoCoins/Card/Ok");
        Assert.False(rig.Shown($"{G}/NoCoins"));
        Assert.False(rig.Shown($"{G}/Bought"));
        Assert.Equal(clicks + 2, MenuRig.Clicks);
    }

    [Fact]
    public void Buying_an_owned_vehicle_stores_nothing()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("TotalCash", 9000);
        var rig = InGarage(prefs);
        // Opening the garage writes to the store itself, so the record is emptied to leave only
        // what Buy does. Buy is called directly because its button is hidden for an owned vehicle.
        prefs.Writes.Clear();

        rig.Garage().Buy();

        Assert.Empty(prefs.Writes);
        Assert.Equal(9000, prefs.GetInt("TotalCash"));
        Assert.False(rig.Shown($"{G}/Bought"));
    }

    [Fact]
    public void Leaving_on_a_vehicle_not_owned_keeps_it_on_show_within_the_visit_but_a_new_visit_starts_at_0()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("TotalCash", 2500);
        var rig = InGarage(prefs);
        // Vehicle 1 costs 2000 of the 2500, which leaves the 500 checked at the end and too little
        // for vehicle 2, where the browsing stops.
        rig.Garage().Next();
        rig.Garage().Buy();
        rig.Garage().Next();
        rig.Click($"{G}/Back");

        rig.Click("/Canvas/Main/GarageBtn");
        Assert.Equal(2, Garage._index);
        Assert.Equal(2, ShownVehicle(rig));
        Assert.True(rig.Shown($"{G}/Buy"));
        Assert.False(rig.Shown($"{G}/Select"));

        // A reload counts as a new visit: the shown vehicle falls back to 0, while the purchase
        // and the 500 coins come back from the store.
        rig.Runtime.Scenes.Load("MainMenu");
        rig.Frames(1);
        Assert.Equal(0, Garage._index);
        Assert.Equal(0, ShownVehicle(rig));
        Assert.Equal(1, prefs.GetInt("Vehicle1"));
        Assert.Equal("500", rig.Text($"{G}/Coins/Total"));
    }

    [Fact]
    public void The_showroom_flash_comes_half_a_second_after_a_vehicle_first_shows_and_lasts_a_second()
    {
        var rig = InGarage(new MemoryPreferenceStore());
        var flash = rig.Find("/Showroom/Turntable/Vehicle0/Flash");
        // At 60 frames a second the flash is due on frame 30 (0.5 s) and gone on frame 90 (1.5 s),
        // so 29 and 89 are the last frames before each change. The 5 s after that show it does not
        // repeat.
        rig.Frames(29);
        Assert.False(flash.ActiveSelf);
        rig.Frames(1);
        Assert.True(flash.ActiveSelf);
        rig.Frames(59);
        Assert.True(flash.ActiveSelf);
        rig.Frames(1);
        Assert.False(flash.ActiveSelf);
        rig.Run(5);
        Assert.False(flash.ActiveSelf);
    }
}
