/*
 * Checks that a texture is drawn once although workers draw ahead while another thread asks for
 * its pixels.
 */
using Xunit;

namespace CityMissions.Engine.Tests.Rendering;

public class TextureAssetTests
{
    [Fact]
    public async Task Textures_drawn_ahead_on_workers_are_drawn_once_even_when_the_window_asks_for_one_at_the_same_time()
    {
        var assets = new AssetLibrary();
        var drawn = new int[24];
        for (int i = 0; i < drawn.Length; i++)
        {
            // A copy per round: the lambda runs later, when the shared loop variable would already
            // be 24.
            int n = i;
            assets.Add(new TextureAsset("t" + n, 8, 8, _ =>
            {
                Interlocked.Increment(ref drawn[n]);
                Thread.Sleep(1); // long enough for the two sides to meet on some of them
                return new byte[8 * 8 * 4];
            }));
        }
        var ahead = assets.DrawTexturesAhead();
        // Runs before the await, and from the far end of the list, so this thread competes with
        // the workers.
        foreach (var t in assets.Textures.Reverse()) Assert.Equal(8 * 8 * 4, t.Pixels.Length);
        await ahead;
        Assert.All(assets.Textures, t => Assert.True(t.IsDrawn));
        Assert.All(drawn, count => Assert.Equal(1, count));
    }
}
