/*
 * Checks which address the link handlers of the menu hand to the platform, on a menu opened
 * through MenuRig whose platform records opened links in Opened. RateUs, PP and MoreGmaes take no
 * argument and come up with the address themselves, while Open_Link and Ad receive it as their
 * argument. MenuRig.Clicks is a running count, so a test reads it before the handler runs and
 * compares the difference. The last test leaves the menu out and calls Links.Open on a runtime of
 * its own, to see both the refusal and the warning it writes.
 */
using Xunit;

namespace CityMissions.Game.Tests;

[Collection(SharedStatics.Collection)]
public class LinkTests
{
    /// <summary>
    /// The second row puts a space, &amp; and = into the application id. They must arrive as %20,
    /// %26 and %3D, or the id would break up into further query parameters.
    /// </summary>
    [Theory]
    [InlineData("RateUs", "com.test.app", "https://quillmar.example/store/apps/details?id=com.test.app")]
    [InlineData("RateUs", "com.quillmar.city missions&x=1", "https://quillmar.example/store/apps/details?id=com.quillmar.city%20missions%26x%3D1")]
    [InlineData("PP", "com.test.app", "https://quillmar.example/privacy")]
    [InlineData("MoreGmaes", "com.test.app", "https://quillmar.example/store/apps/developer?id=Quillmar+Inc.")]
    public void The_link_buttons_open_their_page_then_click(string handler, string appId, string expected)
    {
        var rig = MenuRig.Open(MenuRig.WithProfile());
        rig.Platform.ApplicationId = appId;
        int clicks = MenuRig.Clicks;

        typeof(Mainmenu).GetMethod(handler, Type.EmptyTypes)!.Invoke(rig.Menu(), null);

        Assert.Equal(new[] { expected }, rig.Platform.Opened);
        Assert.Equal(clicks + 1, MenuRig.Clicks);
        Assert.Equal(new[] { "Main" }, rig.ShownPanels());
    }

    [Fact]
    public void Settings_on_the_runtime_change_the_store_and_the_developer_name_is_encoded_with_plus_for_spaces()
    {
        var rig = MenuRig.Open(MenuRig.WithProfile());
        // Set after the menu has opened, so the handlers must read the settings when they are
        // called and not keep what they saw at the start.
        rig.Runtime.Services.Set(new GameSettings { StoreAddress = "https://store.example/", DeveloperName = "Quillmar & Sons Ltd" });

        rig.Menu().MoreGmaes();
        rig.Menu().RateUs();

        Assert.Equal(new[]
        {
            "https://store.example/store/apps/developer?id=Quillmar+%26+Sons+Ltd",
            "https://store.example/store/apps/details?id=com.test.app",
        }, rig.Platform.Opened);
    }

    [Theory]
    [InlineData("Open_Link", "https://quillmar.example", true)]
    [InlineData("Ad", "https://quillmar.example/games", true)]
    [InlineData("Open_Link", "file:///home", false)]
    [InlineData("Ad", "mailto:someone@quillmar.example", false)]
    public void Bound_links_open_only_web_addresses_and_click_either_way(string handler, string link, bool opened)
    {
        var rig = MenuRig.Open(MenuRig.WithProfile());
        int clicks = MenuRig.Clicks;

        // The overload is looked up by its exact parameter list, here one string; the link is then
        // the single entry of the argument array.
        typeof(Mainmenu).GetMethod(handler, new[] { typeof(string) })!.Invoke(rig.Menu(), new object[] { link });

        // A refused scheme, such as file or mailto, must leave the record empty.
        Assert.Equal(opened ? new[] { link } : Array.Empty<string>(), rig.Platform.Opened);
        Assert.Equal(clicks + 1, MenuRig.Clicks);
    }

    [Fact]
    public void A_refused_link_is_reported_on_the_runtimes_warning_writer()
    {
        var warnings = new StringWriter();
        var platform = new FakePlatform();
        var rt = new GameRuntime(new MemoryPreferenceStore(), platform, new AdRecorder(), warnings);

        Assert.False(Links.Open(rt, "file:///home"));

        Assert.Empty(platform.Opened);
        // Compares just the prefix, so the detail after it can change without breaking the test.
        Assert.StartsWith("link not opened: ", warnings.ToString());
    }
}
