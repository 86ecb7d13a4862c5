using System.Runtime.InteropServices;

namespace Avtopark.Net.Server;

/// <summary>
/// A nap shorter than the millisecond that a wait on a handle takes at the least, where the platform
/// offers one (Linux). A busy socket thread naps this way between its turns, so a datagram waits a fraction
/// of a millisecond for it instead of up to a whole one.
/// </summary>
internal static class ShortNap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    public static bool Available => !_unavailable;

    /// <summary>Sleeps about <paramref name="microseconds"/>; false (having slept nothing) where the platform has no such nap.</summary>
    public static bool Sleep(int microseconds)
    {
        if (_unavailable)
            return false;
        try
        {
            var time = new TimeSpec { Seconds = 0, Nanoseconds = microseconds * 1000L };
            nanosleep(in time, IntPtr.Zero);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int nanosleep(in TimeSpec request, IntPtr remaining);
}
