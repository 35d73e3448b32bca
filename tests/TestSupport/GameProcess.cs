using System.Diagnostics;

namespace CityMissions.TestSupport;

/// <summary>
/// Starts the game's program as its own process: in a window on a virtual screen, or with no display
/// at all. A run that does not end by itself within the hang limit is stopped and reported as hung.
/// </summary>
public static class GameProcess
{
    private static readonly TimeSpan DefaultHangLimit = TimeSpan.FromMinutes(2);

    /// <summary>The program as built beside the test assembly (the test projects reference the desktop project).</summary>
    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "CityMissions.dll");

    /// <summary>The program under xvfb-run on a screen of the given size.</summary>
    public static Task<ProgramRun> InWindowAsync(IEnumerable<string> args, string? programDll = null, int width = 1280, int height = 720,
        IReadOnlyDictionary<string, string>? environment = null, TimeSpan? hangLimit = null)
    {
        var xvfb = VirtualScreen.Runner ?? throw new InvalidOperationException("xvfb-run is missing; CI must install it (.ci/run does)");
        var psi = Start(xvfb);
        // Our own authority file: left to make its own folder, xvfb-run now and then fails to remove it
        // on a busy machine and ends with 5, hiding the program's own exit code.
        string auth = Path.Combine(Path.GetTempPath(), "cm-xauth-" + Guid.NewGuid().ToString("N"));
        foreach (var a in new[] { "-a", "-f", auth, "-s", $"-screen 0 {width}x{height}x24", "dotnet", programDll ?? ProgramDll }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        return RunThenRemoveAsync(psi, hangLimit ?? DefaultHangLimit, auth);
    }

    private static async Task<ProgramRun> RunThenRemoveAsync(ProcessStartInfo psi, TimeSpan hangLimit, string auth)
    {
        try { return await RunAsync(psi, hangLimit); }
        finally
        {
            foreach (var f in new[] { auth, auth + "-c", auth + "-l" })
                try { File.Delete(f); }
                catch (IOException) { }
        }
    }

    /// <summary>The program with no display to open a window on.</summary>
    public static Task<ProgramRun> WithoutDisplayAsync(IEnumerable<string> args, TimeSpan? hangLimit = null)
    {
        var psi = Start("dotnet");
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return RunAsync(psi, hangLimit ?? DefaultHangLimit);
    }

    private static ProcessStartInfo Start(string program) =>
        new(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };

    private static async Task<ProgramRun> RunAsync(ProcessStartInfo psi, TimeSpan hangLimit)
    {
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {psi.FileName}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var guard = new CancellationTokenSource(hangLimit);
        bool exited = true;
        try { await p.WaitForExitAsync(guard.Token); }
        catch (OperationCanceledException)
        {
            exited = false;
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
        }
        return new ProgramRun(exited, exited ? p.ExitCode : -1, await stdout, await stderr);
    }
}
