/*
 * Drives HousePromotions in an engine-only rig and reads the outcome from the clock's time scale,
 * the UI's widgets and the recorded call list. Make installs the ads before any scene loads,
 * registers a "Menu" scene and starts an empty one; the tests then call the ads and step the host,
 * since timers and layout advance with frames. Full-screen cards are judged by the time scale they
 * hold at 0 and later put back, banners by their panels' rectangles. The ads' own objects hang
 * under Scenes.Survivors[0], a root that outlives scene loads.
 */
using Xunit;

namespace CityMissions.Kits.Tests;

/// <summary>Sets the time scale to 1 when its scene starts, as the menus do.</summary>
public sealed class ScaleSetter : Script
{
    protected override void OnStart() => Runtime.Clock.TimeScale = 1;
}

public class HousePromotionsTests
{
    /// <summary>
    /// The network state is set before Install, so the ads find it in place from their first
    /// moment. The "Menu" scene is only registered here; its ScaleSetter runs when a test loads it
    /// by name, so until then the time scale is whatever the test wrote.
    /// </summary>
    private static (GameRig w, HousePromotions ads) Make(bool online = true)
    {
        var w = GameRig.EngineOnly(typeof(ScaleSetter));
        w.Platform.IsNetworkReachable = online;
        var ads = HousePromotions.Install(w.Runtime); // before the first scene, as the game does
        w.AddScene("Menu", """{ "objects": [ { "name": "S", "components": [ { "type": "ScaleSetter" } ] } ] }""");
        w.Start("""{ "objects": [ { "name": "Nothing" } ] }""");
        return (w, ads);
    }

    [Theory]
    [InlineData(false, false)] // closes by itself after its seconds of real time
    [InlineData(true, false)]  // closed with its button
    [InlineData(false, true)]  // the rewarded card
    public void A_full_screen_card_holds_the_time_scale_at_0_and_puts_back_the_value_it_found(bool closeButton, bool rewarded)
    {
        var (w, ads) = Make();
        // A value other than 1 tells putting back the found scale apart from simply resetting it
        // to normal speed.
        w.Runtime.Clock.TimeScale = 0.5;
        if (rewarded) ads.ShowRewardedVideo(); else ads.ShowInterstitial();
        Assert.Equal(0, w.Runtime.Clock.TimeScale);
        double seconds = rewarded ? ads.RewardedSeconds : ads.InterstitialSeconds;
        // Stops half a second short of the card's end. The host's seconds keep running while the
        // time scale is 0, which is what lets a card time itself out.
        w.Host.RunSeconds(seconds - 0.5);
        Assert.Equal(0, w.Runtime.Clock.TimeScale);
        Assert.True(rewarded ? ads.RewardedShown : ads.InterstitialShown);
        double gameTime = w.Runtime.Clock.GameTime;
        if (closeButton)
        {
            // Only the interstitial's button is looked up, which fits the cases: the one with
            // closeButton set is not rewarded.
            var card = w.Runtime.Scenes.Survivors[0].FindPath("Interstitial/Close")!.Require<Button>();
            card.Click();
        }
        else w.Host.RunSeconds(0.5);
        // Gives the ads a frame to take the card down and restore the scale, whether the click or
        // the timer ended it.
        w.Host.Step();
        Assert.Equal(0.5, w.Runtime.Clock.TimeScale);
        Assert.False(ads.InterstitialShown || ads.RewardedShown);
        // Only this last frame may have advanced game time, so taking its DeltaSeconds off must
        // give back the reading made while the card was up.
        Assert.Equal(gameTime, w.Runtime.Clock.GameTime - w.Runtime.Clock.DeltaSeconds, 6); // no game time passed while up
    }

    [Fact]
    public void Overlapping_cards_and_a_scene_that_resets_the_scale_still_end_on_the_value_first_found()
    {
        var (w, ads) = Make();
        // Without this the second card would be refused, as it falls inside the gap that follows
        // the first.
        ads.FullScreenGapSeconds = 0; // a publisher that allows cards back to back
        w.Runtime.Clock.TimeScale = 0.25;
        ads.ShowInterstitial();
        w.Host.RunSeconds(2);
        ads.ShowRewardedVideo();
        w.Runtime.Scenes.Load("Menu"); // its start sets the scale to 1
        w.Host.Step();
        Assert.Equal(0, w.Runtime.Clock.TimeScale);
        w.Host.RunSeconds(3.5); // the interstitial is gone, the rewarded card is still up
        Assert.False(ads.InterstitialShown);
        Assert.True(ads.RewardedShown);
        Assert.Equal(0, w.Runtime.Clock.TimeScale);
        // Now about 8.5 s after the first card opened and 6.5 s after the second, both are gone.
        // Ending on 0.25 shows that the second card did not save the held 0 as the value to
        // restore, and that the 1 written by the menu's script did not replace it either.
        w.Host.RunSeconds(3);
        Assert.Equal(0.25, w.Runtime.Clock.TimeScale);
        Assert.Same(ads, w.Runtime.Ads);
        Assert.True(w.Runtime.Scenes.Survivors[0].ActiveInScene); // survived the load
    }

    [Fact]
    public void Offline_every_call_is_taken_and_nothing_shows_or_holds()
    {
        var (w, ads) = Make(online: false);
        ads.ShowTopLeftBanner();
        ads.ShowTopRightBanner();
        ads.ShowRectangleBanner();
        ads.ShowInterstitial();
        ads.ShowRewardedVideo();
        ads.HideRectangleBanner();
        w.Host.Step();
        Assert.Equal(1, w.Runtime.Clock.TimeScale);
        Assert.False(ads.TopLeftShown || ads.TopRightShown || ads.RectangleShown || ads.InterstitialShown || ads.RewardedShown);
        // The flags could be false while a widget is still listed, so each widget is traced up to
        // its topmost object, which must not be the ads' root.
        foreach (var widget in w.Runtime.Ui.Widgets) Assert.NotSame(w.Runtime.Scenes.Survivors[0], Root(widget.Object));
        // Calls keeps the order of the requests and includes those that showed nothing, and the
        // hide.
        Assert.Equal(new[] { AdCall.TopLeft, AdCall.TopRight, AdCall.Rectangle, AdCall.Interstitial, AdCall.Rewarded, AdCall.HideRectangle }, ads.Calls);
    }

    [Fact]
    public void Banners_show_in_their_corners_and_the_rectangle_hides_on_request()
    {
        var (w, ads) = Make();
        ads.ShowTopLeftBanner();
        ads.ShowTopRightBanner();
        ads.ShowRectangleBanner();
        w.Host.Step();
        Assert.Equal(1, w.Runtime.Clock.TimeScale); // banners never hold time
        var root = w.Runtime.Scenes.Survivors[0];
        var tl = root.FindPath("TopLeft")!.Require<Panel>().Rect;
        var tr = root.FindPath("TopRight")!.Require<Panel>().Rect;
        var rect = root.FindPath("Rectangle")!.Require<Panel>().Rect;
        // Each banner must lie within 40 canvas units of its two edges. Y grows downwards, so the
        // top corners have a small Y and the rectangle's Bottom is near CanvasHeight.
        Assert.True(tl.X < 40 && tl.Y < 40);
        Assert.True(tr.Right > Widget.CanvasWidth - 40 && tr.Y < 40);
        Assert.True(rect.X < 40 && rect.Bottom > Widget.CanvasHeight - 40);
        ads.HideRectangleBanner();
        Assert.False(ads.RectangleShown);
        Assert.True(ads.TopLeftShown && ads.TopRightShown);
    }

    [Fact]
    public void One_full_screen_card_per_three_minutes_of_play_and_its_close_button_waits_two_seconds()
    {
        var (w, ads) = Make();
        // The button is found while no card is up, so the same object can be watched as it goes
        // from inactive to active.
        var close = w.Runtime.Scenes.Survivors[0].FindPath("Interstitial/Close")!;
        ads.ShowInterstitial();
        Assert.True(ads.InterstitialShown);
        Assert.False(close.ActiveSelf);
        w.Host.RunSeconds(1.9);
        Assert.False(close.ActiveSelf);
        // Takes the card from 1.9 s to 2.1 s, across the two-second mark at which the button
        // appears.
        w.Host.RunSeconds(0.2);
        Assert.True(close.ActiveSelf);
        close.Require<Button>().Click();
        w.Host.Step();

        // Inside the gap: taken, nothing shown, time not held.
        ads.ShowInterstitial();
        ads.ShowRewardedVideo();
        Assert.False(ads.InterstitialShown || ads.RewardedShown);
        Assert.Equal(1, w.Runtime.Clock.TimeScale);
        // If the card's 2.1 s counted as play, the total here would be 181.9 s, past the 180 s
        // gap, and the next request would show. Counted from the close it is just under 180, and
        // the further 0.3 s below crosses it.
        w.Host.RunSeconds(179.8); // the card's own seconds were no play: still inside the gap
        ads.ShowRewardedVideo();
        Assert.False(ads.RewardedShown);
        w.Host.RunSeconds(0.3);
        ads.ShowRewardedVideo();
        Assert.True(ads.RewardedShown);
        Assert.Equal(new[] { AdCall.Interstitial, AdCall.Interstitial, AdCall.Rewarded, AdCall.Rewarded, AdCall.Rewarded }, ads.Calls);

        // Switching off also takes down a card that is already up, on the next frame, and time
        // runs again.
        ads.PromotionsOn = false; // the player's switch
        w.Host.Step();
        Assert.False(ads.RewardedShown);
        Assert.Equal(1, w.Runtime.Clock.TimeScale);
        ads.ShowTopLeftBanner();
        w.Host.Step();
        Assert.False(ads.TopLeftShown);
    }

    [Fact]
    public void Banners_move_off_what_the_player_reads_or_presses_and_wait_while_there_is_no_room()
    {
        // Make is not used because the widgets to avoid must be in the starting scene itself.
        var w = GameRig.EngineOnly(typeof(ScaleSetter));
        var ads = HousePromotions.Install(w.Runtime);
        // A coin counter in the top left corner, a button in the top right, a picture bottom left.
        w.Start("""
            { "objects": [
              { "name": "Coins", "components": [ { "type": "Label", "Text": "2500", "Anchor": [0,0,0,0], "Offsets": [20,20,300,80] } ] },
              { "name": "Menu", "components": [ { "type": "Button", "Anchor": [1,0,1,0], "Offsets": [-200,10,-20,70] } ] },
              { "name": "Backdrop", "components": [ { "type": "Panel", "Anchor": [0,0,1,1], "Offsets": [0,0,0,0] } ] },
              { "name": "Wall", "active": false, "components": [ { "type": "Button", "Anchor": [0,0,1,1], "Offsets": [0,0,0,0] } ] }
            ] }
            """);
        ads.ShowTopLeftBanner();
        ads.ShowTopRightBanner();
        ads.ShowRectangleBanner();
        w.Host.RunFrames(2); // placed in a frame, laid out (and drawn) from then on
        Assert.True(ads.TopLeftShown && ads.TopRightShown && ads.RectangleShown);
        var banners = ads.BannerObjects.Select(o => o.Require<Panel>().Rect).ToArray();
        foreach (var widget in w.Runtime.Ui.Widgets)
        {
            // The banners are on the top layer and must not be tested against themselves. Backdrop
            // fills the whole canvas, so the check can pass only because Matters leaves it out.
            if (widget.OnTopLayer || !BannerPlaces.Matters(widget)) continue;
            foreach (var b in banners) Assert.False(BannerPlaces.Overlap(b, widget.Rect), $"{b} covers {widget.Object.Path}");
        }
        // Starting j at i + 1 compares each pair once and no banner with itself.
        for (int i = 0; i < banners.Length; i++)
            for (int j = i + 1; j < banners.Length; j++) Assert.False(BannerPlaces.Overlap(banners[i], banners[j]));

        w.Find("/Wall").SetActive(true); // a screen with no room at all
        w.Host.Step();
        Assert.False(ads.TopLeftShown || ads.TopRightShown || ads.RectangleShown);
        // No Show call is repeated: the earlier requests stand while there is no room, and the
        // banners return once there is.
        w.Find("/Wall").SetActive(false);
        w.Host.Step();
        Assert.True(ads.TopLeftShown && ads.RectangleShown);
    }

    private static SceneObject Root(SceneObject o)
    {
        while (o.Parent != null) o = o.Parent;
        return o;
    }
}
