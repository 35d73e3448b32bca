/*
 * Drives the menu, options and level scripts by direct calls and faked keys, runs frames so that
 * the runtime can act on them, and then reads what the scene, the input bindings or the preference
 * store hold. The banner test goes through PromotedMenu, AskBanners and CheckBanners in that
 * order. Choices travel in a MemoryPreferenceStore, and a second rig on the same store stands for
 * the next run. LevelSelection.LevelNo is static and outlives a test, so the class stays in the
 * shared-statics collection.
 */
using Xunit;

namespace CityMissions.Desktop.Tests;

/// <summary>The desktop's side of the game: banners clear of the screens, coins, links, options and the level HUD.</summary>
[Collection(SharedStatics.Collection)]
public class DesktopGameTests
{
    /// <summary>
    /// Boots the main menu with HousePromotions as the runtime's ads, which the casts of
    /// Runtime.Ads in this class rely on. The caller's store is written to, not copied; without one
    /// a new profile is made. The endless BannerSeconds keeps banners from running out during a
    /// long walk through the screens.
    /// </summary>
    private static GameRig PromotedMenu(MemoryPreferenceStore? prefs = null)
    {
        prefs ??= MenuRig.WithProfile();
        prefs.SetInt("PP", 1);
        var rig = new GameRig(new RigOptions { Prefs = prefs });
        var promos = HousePromotions.Install(rig.Runtime);
        promos.BannerSeconds = double.PositiveInfinity;
        rig.Boot("MainMenu");
        rig.Frames(2);
        return rig;
    }

    private static void AskBanners(GameRig rig)
    {
        var ads = rig.Runtime.Ads;
        ads.ShowTopLeftBanner();
        ads.ShowTopRightBanner();
        ads.ShowRectangleBanner();
        // CheckBanners runs no frames itself, so without these it would judge the screen as it was
        // before the request.
        rig.Frames(2);
    }

    /// <summary>How many banners are up; fails when one covers a widget the player reads or presses.</summary>
    private static int CheckBanners(GameRig rig, string screen)
    {
        var promos = (HousePromotions)rig.Runtime.Ads;
        int shown = 0;
        foreach (var banner in promos.BannerObjects)
        {
            // A banner may stay away where it finds no room, so an inactive one is passed over and
            // not counted.
            if (!banner.ActiveInScene) continue;
            shown++;
            var r = banner.Require<Panel>().Rect;
            // Widgets on the top layer are left out, as are those BannerPlaces does not count as
            // mattering; one overlap with any other fails the test.
            foreach (var w in rig.Runtime.Ui.Widgets)
                if (!w.OnTopLayer && BannerPlaces.Matters(w))
                    Assert.False(BannerPlaces.Overlap(r, w.Rect), $"{screen}: the {banner.Name} banner at {r} covers {w.Object.Path}");
        }
        return shown;
    }

    [Fact]
    public void No_banner_covers_what_the_player_reads_or_presses_on_any_screen()
    {
        var rig = PromotedMenu(MenuRig.WithProfile());
        // Coins for the "garage bought" step; the same Next and Buy take 2000 in the coin test.
        rig.Prefs.SetInt("TotalCash", 9000);
        var menu = rig.Menu();
        var options = rig.Script<OptionsScreen>();
        // The steps form one walk, each starting from the screen the one before left open: "mode"
        // confirms the garage that "garage" opened. Moving or removing a step changes what the
        // later ones check.
        var screens = new (string name, Action open)[]
        {
            ("main", () => { }),
            ("settings", menu.setting),
            ("options", options.OpenOptions),
            ("controls", options.OpenControls),
            ("back to settings", () => { options.CloseControls(); options.CloseOptions(); }),
            ("exit", menu.MainBack),
            ("garage", () => { menu.No(); menu.play(); }),
            ("garage bought", () => { rig.Garage().Next(); rig.Garage().Buy(); }),
            ("mode", () => { rig.Garage().Ok(); menu.SelectVehicle(); }),
            ("levels", menu.Mode1),
            ("profile", () => { menu.ClosePan(); menu.ProPan.SetActive(true); }),
            ("profile flags", menu.Flag),
            ("link notice", () => rig.Script<LinkNotice>().Show("https://quillmar.example/privacy", copied: true)),
        };
        // CheckBanners also passes when no banner is up, so the sum guards against a walk that
        // tested nothing. A single screen may add 0.
        int seen = 0;
        foreach (var (name, open) in screens)
        {
            open();
            AskBanners(rig);
            seen += CheckBanners(rig, name);
        }
        Assert.True(seen > 0, "no banner found room on any screen: the check saw nothing");

        rig.Runtime.Scenes.Load("GamePlay");
        rig.Frames(2);
        // The times add up: the second check comes about 11 seconds into the level, not 10.
        foreach (var (name, seconds) in new[] { ("intro", 1.0), ("intro later", 10.0) })
        {
            rig.Run(seconds);
            AskBanners(rig);
            CheckBanners(rig, name);
        }
        rig.Script<GamePlay>().InstruOk();
        // The panel is switched on directly, so its layout is checked without going through the
        // pause handler.
        rig.Script<GamePlay>().PauPan.SetActive(true);
        AskBanners(rig);
        CheckBanners(rig, "pause panel");
    }

    [Fact]
    public void A_purchase_in_the_garage_shows_on_every_coin_text()
    {
        var prefs = MenuRig.WithProfile();
        prefs.SetInt("TotalCash", 5000);
        var rig = MenuRig.Open(prefs);
        var menu = rig.Menu();
        menu.play();
        // The vehicle reached by Next costs 2000, which takes 5000 down to the 3000 expected on
        // the menu's texts and on the garage's own.
        rig.Garage().Next();
        rig.Garage().Buy();
        rig.Garage().Ok();
        rig.Frames(1);
        menu.SelectVehicle();
        Assert.All(menu.totalCoins, t => Assert.Equal("3000", t.Text));
        Assert.Equal("3000", rig.Garage().totalCoins.Text);
    }

    [Fact]
    public void A_link_no_browser_can_open_is_shown_on_screen_and_put_on_the_clipboard()
    {
        var prefs = MenuRig.WithProfile();
        string? clipboard = null;
        // Stands in for a desktop that is online but has no program to open links: the start
        // throws as Process.Start does when the program can't be run. The clipboard text lands in
        // a local, so the machine's own clipboard is left alone.
        var platform = new DesktopPlatformServices(errors: TextWriter.Null)
        {
            NetworkOverride = true,
            StartProcess = _ => throw new System.ComponentModel.Win32Exception("no xdg-open"),
            ClipboardWriter = text => clipboard = text,
        };
        var rt = GameBoot.Create(prefs, platform, new AdRecorder());
        var host = new HeadlessHost(rt);
        Assert.True(rt.Boot("MainMenu"));
        host.RunFrames(2);
        var notice = (LinkNotice)rt.FindScript(nameof(LinkNotice))!;
        // The notice's first child is the part that shows and hides, so the checks look at it and
        // not at the script's own object.
        Assert.False(notice.Object.Child(0).ActiveSelf);

        ((Mainmenu)rt.FindScript(nameof(Mainmenu))!).PP();
        host.RunFrames(1);
        Assert.True(notice.Object.Child(0).ActiveInScene);
        Assert.Equal("https://quillmar.example/privacy", notice.Address);
        Assert.Equal("https://quillmar.example/privacy", clipboard);
        Assert.Contains("copied to the clipboard", notice.Object.FindPath("Layer/Card/Note")!.Require<Label>().Text);
        notice.Ok();
        Assert.False(notice.Object.Child(0).ActiveSelf);

        // Where a browser did start, nothing is shown.
        platform.StartProcess = _ => true;
        ((Mainmenu)rt.FindScript(nameof(Mainmenu))!).RateUs();
        Assert.False(notice.Object.Child(0).ActiveSelf);
    }

    [Fact]
    public void Rebinding_waits_for_the_next_key_applies_at_once_and_is_kept_for_the_next_run()
    {
        var prefs = MenuRig.WithProfile();
        var rig = PromotedMenu(prefs);
        var options = rig.Script<OptionsScreen>();
        var input = rig.Runtime.Input;
        options.OpenOptions();
        options.OpenControls();
        // Boxes are numbered four to an action: action times 4 is its first key, and one more is
        // its second, matching slots 0 and 1 of KeyOf.
        int horn = (int)GameAction.Horn * 4;

        input.SetKey(Key.Enter, true); // the key that pressed the box is not bound
        rig.Frames(1);
        options.Rebind(horn);
        rig.Frames(1);
        input.SetKey(Key.Enter, false);
        rig.Frames(1);
        // Enter was down before the wait began and has been let go since, yet the box is still
        // waiting. Only a key pressed afterwards, J below, is taken.
        Assert.Equal(horn, options.Capturing);
        Assert.False(rig.Runtime.Ui.Navigation.Enabled); // the arrows bind instead of moving the focus
        input.SetKey(Key.J, true);
        rig.Frames(1);
        input.SetKey(Key.J, false);
        // -1 means that no box is waiting. J was down for a single frame, so the press binds, not
        // the release.
        Assert.Equal(-1, options.Capturing);
        Assert.Equal(Key.J, input.Bindings.KeyOf(GameAction.Horn, 0));
        Assert.True(rig.Runtime.Ui.Navigation.Enabled);

        // Escape ends a wait and changes nothing; Backspace clears the box.
        options.Rebind(horn + 1);
        rig.Frames(1);
        input.SetKey(Key.Escape, true);
        rig.Frames(1);
        input.SetKey(Key.Escape, false);
        rig.Frames(1);
        Assert.True(options.ControlsShown); // the same Escape did not also leave the screen
        // The second key is None by default, as the reset text at the end shows, so None here
        // means Escape was not bound.
        Assert.Equal(Key.None, input.Bindings.KeyOf(GameAction.Horn, 1));

        options.WindowModeNext();
        options.PromotionsFlip();
        Assert.False(((HousePromotions)rig.Runtime.Ads).PromotionsOn);

        // The first rig is still open, so the new one finds the choices only if each was stored
        // when it was made.
        var next = new GameRig(new RigOptions { Prefs = prefs });
        Assert.Equal(Key.J, next.Runtime.Input.Bindings.KeyOf(GameAction.Horn, 0));
        Assert.Equal(WindowMode.Borderless, DesktopChoices.Display(next.Runtime).Mode);
        Assert.False(DesktopChoices.PromotionsOn(prefs));

        options.ResetBindings();
        Assert.Equal(Key.H, input.Bindings.KeyOf(GameAction.Horn, 0));
        Assert.Contains("Horn=H,None", prefs.GetString(DesktopChoices.KeyBindings));
    }

    [Fact]
    public void On_foot_the_horn_button_is_off_screen_and_a_lost_focus_pauses_as_Esc_does()
    {
        var rig = new GameRig(new RigOptions { Prefs = MenuRig.WithProfile() });
        // Must be set before the boot, since the level is built from it.
        LevelSelection.LevelNo = 1; // on foot from the start
        rig.Boot("GamePlay");
        rig.Frames(30);
        var gm = rig.Script<GamePlay>();
        Assert.True(gm.Tpc.ActiveInScene);
        Assert.False(rig.Find("/Canvas/Hud/Horn").ActiveSelf);
        Assert.False(rig.Runtime.Ui.Navigation.Enabled); // the arrows walk

        rig.Runtime.Input.WindowFocused = false;
        rig.Frames(1);
        Assert.True(gm.Loading.ActiveSelf); // the pause handler's own loading screen, as after Esc
        rig.Frames(1);
        Assert.True(rig.Runtime.Ui.Navigation.Enabled); // from the next frame the keys move the focus
    }

    [Fact]
    public void The_driving_help_names_the_device_in_use_and_the_players_keys()
    {
        var input = new InputState();
        // Only the first Drive key changes; the second stays at its default, which is why the text
        // reads "I / Up".
        input.Bindings.SetKey(GameAction.Drive, 0, Key.I);
        string keys = DevicePrompt.DrivingHelp(input, pad: false);
        string pad = DevicePrompt.DrivingHelp(input, pad: true);
        Assert.StartsWith("I / Up to drive, S / Down to brake, A / Left and D / Right to steer, Space for the handbrake", keys);
        Assert.Contains("on-screen controls", keys);
        Assert.StartsWith("Right trigger / South button to drive, Left trigger / East button to brake", pad);
        Assert.DoesNotContain("mouse", pad);
        foreach (var text in new[] { keys, pad }) Assert.DoesNotContain("Tap", text);
    }
}
