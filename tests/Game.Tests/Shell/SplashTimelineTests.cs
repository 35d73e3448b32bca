/*
 * Times the way from launch through the splash scene to the main menu, frame by frame. Stored
 * consent under "PP" decides the path: none shows the panel and waits for a press, 1 goes straight
 * on, and other values start nothing. AdTimeline steps the rig and pairs each advert call with its
 * frame, so calls and scene change are checked together. The remaining tests cover the sound
 * objects that outlive the splash scene and the links it may open.
 */
using Xunit;

namespace CityMissions.Game.Tests;

[Collection(SharedStatics.Collection)]
public class SplashTimelineTests
{
    /// <summary>
    /// Frames in a second at the rig's 1/60 s step, so 6 * Second is 360 frames.
    /// </summary>
    private const int Second = 60;

    [Fact]
    public void A_fresh_install_waits_on_the_consent_panel_and_reaches_the_menu_6_s_after_the_press()
    {
        var prefs = new MemoryPreferenceStore();
        var rig = new GameRig(new RigOptions { Prefs = prefs }).Boot();

        // Checks both sides of the limit: after 959 frames the splash scene is not open, and the
        // 960th opens it.
        rig.Frames(16 * Second - 1);
        Assert.NotEqual("Splash1", rig.Scene);
        rig.Frames(1);
        Assert.Equal("Splash1", rig.Scene);
        Assert.True(rig.Shown("/Canvas/Consent"));
        Assert.False(rig.Shown("/Canvas/SplashScreen"));

        // No time limit on the panel: nothing moves on, and no advert is asked for.
        rig.Run(120);
        Assert.Equal("Splash1", rig.Scene);
        Assert.True(rig.Shown("/Canvas/Consent"));
        // Also confirms that no advert call is waiting, so the list gathered after the press holds
        // only calls that the press led to.
        Assert.Empty(rig.Ads.AllCalls);
        Assert.Empty(prefs.Writes);

        rig.Click("/Canvas/Consent/Card/Accept");
        Assert.Equal(1, prefs.GetInt("PP"));
        Assert.False(rig.Shown("/Canvas/Consent"));
        Assert.True(rig.Shown("/Canvas/SplashScreen"));
        Assert.Equal(1, Splash.instance!.BtnSnd.PlayCount);

        // Frames count from the press. UntilScene files calls already waiting under frame 0, so an
        // advert asked for by the press itself would show up as an extra entry. The limit leaves
        // one second to spare, and a menu that never opens gives -1.
        var (calls, opened) = AdTimeline.UntilScene(rig, "MainMenu", 7 * Second);
        Assert.Equal(6 * Second, opened);
        Assert.Equal(new[] { (1 * Second, AdCall.TopLeft), (1 * Second, AdCall.TopRight), (5 * Second, AdCall.Interstitial) }, calls);
    }

    [Fact]
    public void With_consent_stored_the_menu_follows_22_s_after_launch_and_the_panel_never_shows()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("PP", 1);
        // Forgets the write made by this setup, so the check on Writes below sees only what the
        // game stores.
        prefs.Writes.Clear();
        var rig = new GameRig(new RigOptions { Prefs = prefs }).Boot();

        bool consentSeen = false;
        var (calls, opened) = AdTimeline.UntilScene(rig, "MainMenu", 23 * Second, () =>
        {
            // The scene is tested first because Shown throws when the path does not exist, as it
            // may not before the splash scene opens.
            if (rig.Scene == "Splash1") consentSeen |= rig.Shown("/Canvas/Consent");
        });

        Assert.Equal(22 * Second, opened);
        Assert.False(consentSeen);
        Assert.DoesNotContain("PP", prefs.Writes);
        // The same steps as after a press, moved by the 16 s before the splash scene: banners at
        // 16 + 1, interstitial at 16 + 5, menu at 16 + 6.
        Assert.Equal(new[] { (17 * Second, AdCall.TopLeft), (17 * Second, AdCall.TopRight), (21 * Second, AdCall.Interstitial) }, calls);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_consent_value_other_than_0_and_1_starts_nothing(int stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("PP", stored);
        var rig = new GameRig(new RigOptions { Prefs = prefs }).Boot("Splash1");

        // Ten times the 6 s that the normal path takes, so a late start would show too.
        rig.Run(60);

        Assert.Equal("Splash1", rig.Scene);
        Assert.False(rig.Shown("/Canvas/Consent"));
        Assert.False(rig.Shown("/Canvas/SplashScreen"));
        Assert.Empty(rig.Ads.AllCalls);
        Assert.Equal(stored, prefs.GetInt("PP"));
    }

    [Fact]
    public void A_click_just_before_the_menu_loads_keeps_sounding_and_the_music_carries_on()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("PP", 1);
        var rig = new GameRig(new RigOptions { Prefs = prefs }).Boot("Splash1");
        var holder = Splash.instance!;
        Assert.True(holder.Bg.Playing);

        // Leaves one frame before the menu opens, so the click sound is still playing when the
        // scenes change.
        rig.Frames(6 * Second - 1);
        holder.SndPlay();
        rig.Frames(1);

        Assert.Equal("MainMenu", rig.Scene);
        Assert.Same(holder, Splash.instance);
        Assert.True(holder.BtnSnd.IsLive);
        Assert.True(holder.BtnSnd.Playing);
        // A count of 1 on each source means that the sound carried on; one restarted by the new
        // scene would count 2.
        Assert.Equal(1, holder.BtnSnd.PlayCount);
        Assert.True(holder.Bg.Playing);
        Assert.Equal(1, holder.Bg.PlayCount);
        Assert.Contains(holder.BtnSnd.Object, rig.Runtime.Scenes.Survivors);
        Assert.Contains(holder.Bg.Object, rig.Runtime.Scenes.Survivors);
    }

    [Theory]
    [InlineData("https://quillmar.example/privacy", true)]
    [InlineData("http://quillmar.example/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("quillmar.example/privacy", false)]
    [InlineData("", false)]
    [InlineData("https://", false)]
    public void Open_Link_opens_only_web_addresses_and_always_clicks(string link, bool opened)
    {
        var rig = new GameRig().Boot("Splash1");
        var splash = rig.Script<Splash>();

        splash.Open_Link(link);

        Assert.Equal(opened ? new[] { link } : Array.Empty<string>(), rig.Platform.Opened);
        // The click sounds for refused links as well, so the sound does not depend on the link
        // being opened.
        Assert.Equal(1, splash.BtnSnd.PlayCount);
    }

    [Fact]
    public void The_consent_panel_link_is_a_web_address()
    {
        var rig = new GameRig().Boot("Splash1");
        rig.Click("/Canvas/Consent/Card/PolicyLink");
        // Single fails on no link as well as on two, so one press must open exactly one address.
        var opened = Assert.Single(rig.Platform.Opened);
        Assert.StartsWith("https://", opened);
    }
}
