/*
 * Reads the process CPU clock through libc's clock_gettime and gives it in milliseconds, so a
 * caller measures a stretch of work by subtracting two readings.
 */
using System.Runtime.InteropServices;

namespace TerraRace.Bench;

/// <summary>CPU time of the whole process: every thread, the GL driver's included.</summary>
internal static partial class CpuClock
{
    private const int ProcessCpuTime = 2; // CLOCK_PROCESS_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double Milliseconds()
    {
        if (ClockGetTime(ProcessCpuTime, out var t) != 0) throw new InvalidOperationException("clock_gettime failed.");
        // Seconds and nanoseconds are summed as milliseconds: 2 s and 500,000,000 ns give 2000 +
        // 500 = 2500.
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}
