using System.Runtime.InteropServices;

namespace Brassvale.Bench;

/// <summary>CPU time of the calling thread (not wall time): what a frame costs the frame thread, whatever else the machine runs.</summary>
internal static partial class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>Nanoseconds of CPU this thread has used; 0 where the clock is not there.</summary>
    public static long Now()
    {
        if (!OperatingSystem.IsLinux())
            return 0;
        return clock_gettime(ClockThreadCpuTime, out var t) == 0 ? t.Seconds * 1_000_000_000L + t.Nanoseconds : 0;
    }

    public static double Ms(long nanoseconds) => nanoseconds / 1e6;

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
