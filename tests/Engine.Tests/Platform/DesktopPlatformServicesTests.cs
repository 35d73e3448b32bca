/*
 * Exercises DesktopPlatformServices: opening web addresses, answering whether the network is
 * reachable, and holding the quit flag, frame rate, identifier and clipboard text. The address
 * tests go through Platform(), which swaps the process launcher for a recorder, so an accepted
 * address ends up in a list and no browser opens. Complaints go to a StringWriter that the tests
 * read back. The network tests count how often the probe's question is asked, and hold a worker on
 * an event to show that callers do not wait for it.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;

namespace CityMissions.Engine.Tests;

public class DesktopPlatformServicesTests
{
    /// <summary>
    /// Returns the services with the two places their effects can be seen: the start requests and
    /// the error text. The recorder answers true, which OpenAddress takes as a successful start.
    /// </summary>
    private static (DesktopPlatformServices p, List<ProcessStartInfo> started, StringWriter errors) Platform()
    {
        var started = new List<ProcessStartInfo>();
        var errors = new StringWriter();
        var p = new DesktopPlatformServices(new GameSettings(), new NetworkProbe(() => true), errors)
        {
            StartProcess = psi => { started.Add(psi); return true; },
        };
        return (p, started, errors);
    }

    /// <summary>
    /// The cases cover other schemes, relative addresses, a missing host, shell characters, control
    /// and non-ASCII characters, user info, and text that could pass for a command-line option.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("/store/apps/details?id=x")]
    [InlineData("store/apps")]
    [InlineData("quillmar.example/store")]
    [InlineData("")]
    [InlineData("https://")]
    [InlineData("https://example.com/;rm -rf ~")]
    [InlineData("https://example.com/$(reboot)")]
    [InlineData("https://example.com/`id`")]
    [InlineData("https://example.com/a|b")]
    [InlineData("https://example.com/a&b")]
    [InlineData("https://example.com/a>b")]
    [InlineData("https://example.com/'x'")]
    [InlineData("https://example.com/\"x\"")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/a\nb")]
    [InlineData("https://example.com/\u0000")]
    [InlineData("https://exämple.com/")]
    [InlineData("https://user:pw@example.com/")]
    [InlineData("--help")]
    [InlineData("-https://example.com")]
    public void Anything_but_a_plain_absolute_http_address_is_refused_and_nothing_starts(string address)
    {
        var (p, started, errors) = Platform();
        Assert.False(p.OpenAddress(address));
        Assert.Empty(started);
        // One refusal must stay one line even for the address that holds a line feed. Echoed raw,
        // "a\nb" would split into two entries here and fail.
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("refused", lines[0]);
    }

    /// <summary>
    /// An ampersand is accepted here inside a query (?q=a&amp;lang=en), while the refused list has
    /// one in a bare path (/a&amp;b).
    /// </summary>
    [Theory]
    [InlineData("https://quillmar.example/store/apps/details?id=com.quillmar.citymissions")]
    [InlineData("https://quillmar.example/store/apps/developer?id=Quillmar+Inc.")]
    [InlineData("http://example.com")]
    [InlineData("HTTPS://EXAMPLE.COM/Path#frag")]
    [InlineData("https://example.com/search?q=a&lang=en")]
    [InlineData("https://example.com:8443/%20encoded")]
    public void An_http_or_https_address_reaches_the_opener_as_its_one_argument(string address)
    {
        var (p, started, errors) = Platform();
        Assert.True(p.OpenAddress(address));
        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { address }, psi.ArgumentList);
        // Process.Start throws when both Arguments and ArgumentList are filled, so this one has to
        // stay empty.
        Assert.Equal("", psi.Arguments);
        var expected = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "explorer.exe"
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open";
        Assert.Equal(expected, psi.FileName);
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void An_opener_that_cannot_start_is_reported_not_thrown()
    {
        var (p, _, errors) = Platform();
        // Process.Start throws this exception type when the program is missing. The launcher is
        // replaced after construction, so OpenAddress has to look it up at the time of the call.
        p.StartProcess = _ => throw new System.ComponentModel.Win32Exception(2, "No such file");
        Assert.False(p.OpenAddress("https://example.com"));
        Assert.Contains("could not open", errors.ToString());
    }

    [Fact]
    public void The_network_answer_can_be_forced_and_is_cached_for_a_while()
    {
        int asked = 0;
        var p = new DesktopPlatformServices(network: new NetworkProbe(() => { asked++; return true; }));
        Assert.True(p.IsNetworkReachable);
        Assert.True(p.IsNetworkReachable);
        // Two reads, one question: the second came from the kept answer.
        Assert.Equal(1, asked);
        p.NetworkOverride = false;
        Assert.False(p.IsNetworkReachable);
        // Null lifts the override and the probe's own answer, true, shows again.
        p.NetworkOverride = null;
        Assert.True(p.IsNetworkReachable);
    }

    [Fact]
    public void An_old_network_answer_is_asked_again_on_a_worker_and_the_caller_gets_the_old_one_meanwhile()
    {
        // Stays unset until the test releases it, so a question asked on the calling thread would
        // hang the test at the second read.
        using var held = new ManualResetEventSlim(false);
        int asked = 0;
        // The first answer comes at once; every later one waits to be let go, and is "no network".
        var probe = new NetworkProbe(() => Interlocked.Increment(ref asked) == 1 || !held.Wait(Timeout.Infinite), keepSeconds: 0);
        // With keepSeconds at 0 this answer is out of date at once, so the next read already
        // triggers a new question.
        Assert.True(probe.IsReachable);
        // The worker asking again is held: the question is not.
        Assert.True(probe.IsReachable);
        // The event stays set, so Wait returns true from now on and the negated result makes each
        // later answer false.
        held.Set();
        // The new answer arrives from another thread at no fixed moment, hence polling with a
        // limit of ten seconds.
        Assert.True(SpinWait.SpinUntil(() => !probe.IsReachable, 10_000));
    }

    [Fact]
    public void Quit_frame_rate_identifier_and_clipboard()
    {
        var p = new DesktopPlatformServices(new GameSettings { ApplicationId = "com.example.x" });
        Assert.Equal("com.example.x", p.ApplicationId);
        Assert.False(p.QuitRequested);
        // Quit raises a flag and returns; the test process carries on.
        p.Quit();
        Assert.True(p.QuitRequested);
        p.TargetFrameRate = 60;
        Assert.Equal(60, p.TargetFrameRate);
        // Without a reader the clipboard is null, not empty text. Once one is set, the property
        // returns what it gives.
        Assert.Null(p.ClipboardText);
        p.ClipboardReader = () => "pasted";
        Assert.Equal("pasted", p.ClipboardText);
    }
}
