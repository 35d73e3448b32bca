namespace CityMissions.TestSupport;

/// <summary>
/// Whether this machine can give the game a window: xvfb-run starts a virtual X screen for it.
/// Outside CI a machine without one skips the window tests; in CI they run and fail loudly instead.
/// </summary>
public static class VirtualScreen
{
    public static string? Runner { get; } =
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

    public static bool InCi =>
        Environment.GetEnvironmentVariable("CI") is { Length: > 0 } v && v != "0" && !v.Equals("false", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why a window test cannot run here, or null when it can (or must, in CI).</summary>
    public static string? SkipReason =>
        Runner == null && !InCi ? "no virtual screen: xvfb-run is not installed (CI installs it, .ci/run does)" : null;
}
