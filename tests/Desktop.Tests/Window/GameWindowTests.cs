using CityMissions.Desktop.Window;
using Xunit;

namespace CityMissions.Desktop.Tests.Window;

public class GameWindowTests
{
    [Fact]
    public async Task The_start_up_warm_up_compiles_the_whole_game_and_the_runtime_refuses_none_of_it()
    {
        var outcome = await GameWindow.WarmUpCode();
        // The engine, kits, game and window together hold several thousand methods.
        Assert.True(outcome.Compiled > 3000, $"{outcome.Compiled} compiled");
        Assert.Equal(0, outcome.Refused);
    }
}
