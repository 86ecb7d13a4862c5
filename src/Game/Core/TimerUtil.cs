using System.Globalization;

namespace Avtopark.Game.Core;

/// <summary>
/// A one-shot countdown in game time (it stands still while the game is paused), and helpers to show a
/// duration as a clock, to count seconds between two dates and to pause and resume the game clock.
/// </summary>
public class TimerUtil
{
    /// <summary>Game time at which the timer runs out; 0 while no timer runs.</summary>
    public float timerStopTime;

    /// <summary>Starts a countdown of <paramref name="timerTime"/> seconds unless one is running already.</summary>
    public bool startTimer(float timerTime)
    {
        if (timerStopTime != 0f) return false;
        timerStopTime = Time.time + timerTime;
        return true;
    }

    /// <summary>
    /// Starts a countdown of a random length between the two bounds, both included: the length is drawn in
    /// whole milliseconds, so the longest wait is as likely as any other.
    /// </summary>
    public bool startTimer(float timerTimeMin, float timerTimeMax)
        => startTimer(RandomDuration(timerTimeMin, timerTimeMax));

    private static float RandomDuration(float min, float max)
    {
        if (!(max > min)) return min;
        int steps = (int)Math.Clamp(Math.Round((max - min) * 1000.0), 1.0, int.MaxValue - 1.0);
        int k = Random.Range(0, steps + 1);
        return k == steps ? max : min + (max - min) * k / steps;
    }

    /// <summary>True once, when the countdown has run out; the timer is idle afterwards.</summary>
    public bool isTimeFinished()
    {
        if (Time.time <= timerStopTime) return false;
        timerStopTime = 0f;
        return true;
    }

    public void reset() => timerStopTime = 0f;

    /// <summary>True while game time stands still.</summary>
    public static bool paused => Time.timeScale <= 0f;

    public static void pause()
    {
        if (Time.timeScale != 0f) Time.timeScale = 0f;
    }

    public static void release()
    {
        if (Time.timeScale != 1f) Time.timeScale = 1f;
    }

    /// <summary>
    /// A duration as "mm:ss", or "h:mm:ss" from an hour on: 75.5 gives "01:15", 3725 gives "1:02:05".
    /// A countdown that overshoots below zero shows "00:00" rather than negative digits.
    /// </summary>
    public static string timeToString(float time)
    {
        double t = double.IsNaN(time) || time < 0f ? 0.0 : time;
        long minutes = (long)Math.Floor(t / 60.0);
        long seconds = (long)Math.Floor(t % 60.0);
        var text = "";
        if (minutes > 59)
        {
            long hours = (long)Math.Floor(t / 3600.0);
            text = hours.ToString(CultureInfo.InvariantCulture) + ":";
            minutes = (long)Math.Floor((t - hours * 3600.0) / 60.0);
        }
        return text + TwoDigits(minutes) + ":" + TwoDigits(seconds);
    }

    private static string TwoDigits(long value) => value.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Whole seconds from <paramref name="from"/> to <paramref name="to"/>, fractions dropped.</summary>
    public static float getDifference(DateTime from, DateTime to)
    {
        var span = to - from;
        return (float)(span.Days * 86400.0 + span.Hours * 3600.0 + span.Minutes * 60.0 + span.Seconds);
    }

    /// <summary>Whole seconds from now to <paramref name="date"/>; positive when it lies ahead.</summary>
    public static float getDifferenceFromNow(DateTime date) => getDifference(DateTime.Now, date);
}
