using Xunit;

namespace CityMissions.TestSupport;

/// <summary>A table of window tests: reported as skipped where no virtual screen can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = VirtualScreen.SkipReason!;
}
