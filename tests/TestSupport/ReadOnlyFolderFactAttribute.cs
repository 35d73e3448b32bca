using Xunit;

namespace CityMissions.TestSupport;

/// <summary>A test that needs an unwritable folder: reported as skipped where none can be made (Windows, or root without the immutable flag).</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        if (OperatingSystem.IsWindows() || !ReadOnlyFolder.Works) Skip = "a folder cannot be made unwritable on this machine";
    }
}
