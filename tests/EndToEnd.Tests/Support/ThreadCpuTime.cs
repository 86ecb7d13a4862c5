using System.Runtime.InteropServices;

namespace Avtopark.EndToEnd.Tests.Support;

/// <summary>
/// Processor time the calling thread alone has used. The game runs its frames on one thread; the
/// process's own total also holds the runtime's background work (methods compiled again once they run
/// hot, collections of garbage finished in the background), which lands in whichever frame it overlaps.
/// </summary>
internal static class ThreadCpuTime
{
    private const int LinuxThreadClock = 3;
    private const int MacThreadClock = 16;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime", SetLastError = true)]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// Milliseconds of processor time this thread has used so far (on systems without a per-thread clock
    /// these tests know, the whole process's).
    /// </summary>
    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return self.TotalProcessorTime.TotalMilliseconds;
        }
        int clock = OperatingSystem.IsMacOS() ? MacThreadClock : LinuxThreadClock;
        if (ClockGetTime(clock, out var t) != 0) throw new InvalidOperationException($"the thread's processor clock can't be read (error {Marshal.GetLastPInvokeError()})");
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}
