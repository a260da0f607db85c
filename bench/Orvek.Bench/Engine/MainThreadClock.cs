using System.Runtime.InteropServices;

namespace Orvek.Bench.Engine;

/// <summary>
/// The CPU time the calling thread has used, from the kernel's per-thread clock: time the thread
/// sleeps or waits (for the software rasteriser's threads, say) does not count, nor do other threads.
/// </summary>
internal static partial class MainThreadClock
{
    private const int ThreadCpuTimeClock = 3; // CLOCK_THREAD_CPUTIME_ID on Linux

    public static long Nanoseconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            throw new PlatformNotSupportedException("The thread CPU clock is read on Linux only.");
        }

        if (clock_gettime(ThreadCpuTimeClock, out var t) != 0)
        {
            throw new InvalidOperationException("The thread CPU clock could not be read.");
        }

        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
