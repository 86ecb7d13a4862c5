/*
 * Asks libc's clock_gettime for the calling thread's processor time, so the difference of two
 * readings means something only when both were taken on the same thread.
 */
using System.Runtime.InteropServices;

namespace Avtopark.Net.Server;

/// <summary>Processor time of the calling thread, where the platform reports it (Linux).</summary>
internal static class ThreadCpuClock
{
    private const int ClockThreadCpuTimeId = 3;
    private static bool _unavailable = !OperatingSystem.IsLinux();

    public static TimeSpan? Now()
    {
        if (_unavailable)
            return null;
        try
        {
            if (clock_gettime(ClockThreadCpuTimeId, out var ts) != 0)
                return null;
            // A tick is 100 ns: 2 s and 500,000,000 ns give 20,000,000 + 5,000,000 ticks, which is
            // 2.5 s.
            return TimeSpan.FromTicks(ts.Seconds * TimeSpan.TicksPerSecond + ts.Nanoseconds / 100);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Remembered for the process, so later calls return null without throwing again.
            _unavailable = true;
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clockId, out TimeSpec time);
}
