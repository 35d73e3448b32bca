using System.Runtime.InteropServices;

namespace CityMissions.Bench;

/// <summary>
/// CPU time this thread has run, from the kernel: what the thread's own work cost, whatever
/// other processes on a loaded machine did to the wall clock meanwhile.
/// </summary>
public static partial class ThreadCpuClock
{
    private const int ThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Nanoseconds run by the calling thread; 0 where the clock cannot be read.</summary>
    public static long Now() => ClockGetTime(ThreadCpuTime, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
}
