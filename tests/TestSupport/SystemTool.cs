using System.Diagnostics;

namespace CityMissions.TestSupport;

/// <summary>Runs a program of the system for a test's set-up (mount, chattr), quietly.</summary>
public static class SystemTool
{
    /// <summary>Whether the program ran and exited 0; false when it is not installed.</summary>
    public static bool Succeeds(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
