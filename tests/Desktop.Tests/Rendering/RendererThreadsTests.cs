using Xunit;

namespace CityMissions.Desktop.Tests;

public sealed class RendererThreadsTests
{
    // At least one filling thread on the smallest machine, two cores left where there are enough, never past the cap.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(4, 2)]
    [InlineData(8, 6)]
    [InlineData(15, 12)]
    [InlineData(128, RendererThreads.Most)]
    public void A_machine_keeps_cores_for_the_game_and_the_screen(int cores, int threads) =>
        Assert.Equal(threads, RendererThreads.For(cores));
}
