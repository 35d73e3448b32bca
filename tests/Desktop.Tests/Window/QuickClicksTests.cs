using CityMissions.Desktop.Window;
using Xunit;

namespace CityMissions.Desktop.Tests.Window;

public class QuickClicksTests
{
    // Frames in order, each "EVENTS:D": the presses (p) and releases (r) the window system sent before
    // the frame, and whether the library showed the button down (1) or not (0). Expected: per frame,
    // 1 where the click is held for the library.
    [Theory]
    [InlineData("a click inside one frame, lost by the library", "pr:0 :0 :0", "010")]
    [InlineData("a click the library saw itself", "p:1 r:0 :0", "000")]
    [InlineData("a click the library shows a frame late", "pr:0 :1 :0", "000")]
    [InlineData("a press and release on either side of a frame the library missed", "p:0 r:0 :0 :0", "0010")]
    [InlineData("a release of a press from before listening", "r:0 :0", "00")]
    [InlineData("two quick clicks, then one more later", "prpr:0 :0 pr:0 :0 :0", "01010")]
    [InlineData("a press still held", "p:0 :0 :0", "000")]
    public void A_click_too_quick_for_a_frame_is_held_for_one_frame_and_never_twice(string because, string frames, string expected)
    {
        var clicks = new QuickClicks();
        var seen = "";
        foreach (var frame in frames.Split(' '))
        {
            var (events, down) = (frame[..frame.IndexOf(':')], frame[^1] == '1');
            foreach (var e in events)
                if (e == 'p') clicks.Pressed();
                else clicks.Released();
            seen += clicks.Missed(down) ? "1" : "0";
        }
        Assert.True(expected == seen, $"{because}: expected {expected}, was {seen}");
    }
}
