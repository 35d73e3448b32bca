using Xunit;

namespace CityMissions.TestSupport;

/// <summary>A test that opens the game's window: reported as skipped where no virtual screen can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = VirtualScreen.SkipReason!;
}
