/*
 * Tests the game's timer and its time helpers: clock text, countdowns, pausing, random durations
 * and date differences. Countdown tests start a TimerUtil in one Invoke, let the host run
 * simulated seconds and ask isTimeFinished in another, so they depend on game time and not on the
 * real clock. Pausing works through Time.timeScale, which the timers of a host share. A
 * timerStopTime of 0 is what an expired timer is left with.
 */
using Avtopark.Game.Core;

namespace Avtopark.Game.Tests.Core;

public class TimerUtilTests
{
    /// <summary>
    /// Fractions are cut, not rounded, and negative times show as zero. The hour part appears from
    /// 3600 on: 3725 is 1 hour, 2 minutes and 5 seconds, while 3599.9 still reads 59:59.
    /// </summary>
    [Theory]
    [InlineData(75.5f, "01:15")]
    [InlineData(0f, "00:00")]
    [InlineData(9.99f, "00:09")]
    [InlineData(600f, "10:00")]
    [InlineData(3599f, "59:59")]
    [InlineData(3599.9f, "59:59")]
    [InlineData(3600f, "1:00:00")]
    [InlineData(3725f, "1:02:05")]
    [InlineData(40000f, "11:06:40")]
    [InlineData(-0.4f, "00:00")]
    [InlineData(-75f, "00:00")]
    public void Time_to_string_shows_a_clock(float seconds, string expected)
        => Assert.Equal(expected, TimerUtil.timeToString(seconds));

    [Fact]
    public void Idle_timer_reports_finished_at_once_and_a_running_one_only_once_per_expiry()
    {
        using var host = new HeadlessHost();
        host.Step();
        host.Invoke(() =>
        {
            var timer = new TimerUtil();
            Assert.True(timer.isTimeFinished());

            Assert.True(timer.startTimer(1f));
            var stop = timer.timerStopTime;
            // A running timer refuses a second start and keeps its first stop time, so callers can
            // ask to start it repeatedly without extending it.
            Assert.False(timer.startTimer(5f));
            Assert.Equal(stop, timer.timerStopTime);
            Assert.False(timer.isTimeFinished());

            timer.reset();
            Assert.True(timer.isTimeFinished());
            Assert.True(timer.startTimer(1f));
        });

        // The timer is handed out of Invoke because the host has to run frames between starting it
        // and asking it.
        var running = host.Invoke(() =>
        {
            var t = new TimerUtil();
            t.startTimer(1f);
            return t;
        });
        // Checking at 0.9 and then 1.1 seconds leaves a tenth on either side of the one-second
        // length, so frame steps do not decide the result.
        host.RunSeconds(0.9f);
        Assert.False(host.Invoke(running.isTimeFinished));
        host.RunSeconds(0.2f);
        Assert.True(host.Invoke(running.isTimeFinished));
        // Asking has a side effect: the call that reports expiry also puts the timer back to idle,
        // which is why the next start is accepted.
        Assert.Equal(0f, running.timerStopTime);
        Assert.True(host.Invoke(() => running.startTimer(1f)));
    }

    [Fact]
    public void Paused_game_holds_the_timer()
    {
        using var host = new HeadlessHost();
        host.Step();
        var timer = host.Invoke(() =>
        {
            var t = new TimerUtil();
            t.startTimer(1f);
            TimerUtil.pause();
            Assert.True(TimerUtil.paused);
            Assert.Equal(0f, Time.timeScale);
            return t;
        });

        // At a time scale of 0 these three seconds do not advance game time, so a one-second timer
        // is still running afterwards.
        host.RunSeconds(3f);
        Assert.False(host.Invoke(timer.isTimeFinished));

        host.Invoke(() =>
        {
            TimerUtil.release();
            Assert.False(TimerUtil.paused);
            Assert.Equal(1f, Time.timeScale);
        });
        // The timer was paused right after its start, so nearly its whole second is still to run.
        host.RunSeconds(1.1f);
        Assert.True(host.Invoke(timer.isTimeFinished));
    }

    [Fact]
    public void Release_leaves_slow_motion_only_when_asked_and_pause_keeps_a_pause()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            Time.timeScale = 0.5f;
            // Slow motion does not count as paused, yet release still sets the scale to 1 whatever
            // it was before.
            Assert.False(TimerUtil.paused);
            TimerUtil.release();
            Assert.Equal(1f, Time.timeScale);
            TimerUtil.pause();
            TimerUtil.pause();
            Assert.Equal(0f, Time.timeScale);
        });
    }

    [Fact]
    public void Random_duration_stays_within_its_bounds_and_reaches_both()
    {
        using var host = new HeadlessHost();
        host.Step();
        host.Invoke(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                var timer = new TimerUtil();
                Assert.True(timer.startTimer(2f, 4f));
                Assert.InRange(timer.timerStopTime - Time.time, 2f, 4f);
            }
            // Drawn in whole milliseconds: a 10 ms span has eleven lengths, each end among them exactly.
            Random.InitState(12);
            // Game time stands still inside one Invoke, so equal durations give identical floats
            // and the set counts distinct lengths. The fixed seed makes the 400 draws repeatable.
            var drawn = new HashSet<float>();
            for (int i = 0; i < 400; i++)
            {
                var timer = new TimerUtil();
                timer.startTimer(1f, 1.01f);
                drawn.Add(timer.timerStopTime);
            }
            Assert.Equal(11, drawn.Count);
            Assert.Contains(Time.time + 1f, drawn);
            Assert.Contains(Time.time + 1.01f, drawn);
            // Equal bounds are allowed and give exactly that length.
            var fixedLength = new TimerUtil();
            fixedLength.startTimer(3f, 3f);
            Assert.Equal(Time.time + 3f, fixedLength.timerStopTime);
        });
    }

    /// <summary>
    /// The first row is 86400 + 2 * 3600 + 3 * 60 + 4 = 93784, with the 0.9 second dropped.
    /// Swapping the dates flips the sign, and the year row has 366 days because 2024 is a leap
    /// year.
    /// </summary>
    [Theory]
    [InlineData("2024-03-01T10:00:00", "2024-03-02T12:03:04.900", 93784f)]
    [InlineData("2024-03-02T12:03:04", "2024-03-01T10:00:00", -93784f)]
    [InlineData("2024-01-01T00:00:00", "2025-01-01T00:00:00", 366f * 86400f)]
    [InlineData("2024-01-01T00:00:00", "2024-01-01T00:00:00.999", 0f)]
    public void Difference_counts_whole_seconds(string from, string to, float expected)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        Assert.Equal(expected, TimerUtil.getDifference(DateTime.Parse(from, culture), DateTime.Parse(to, culture)));
    }

    [Fact]
    public void Difference_from_now_is_positive_for_the_future()
    {
        // The helper reads the clock after this argument was computed, so a little less than 600
        // seconds remains and whole-second cutting lowers it further. For the past date the same
        // delay moves the result away from zero, hence the room down to -601.
        Assert.InRange(TimerUtil.getDifferenceFromNow(DateTime.Now.AddMinutes(10)), 598f, 600f);
        Assert.InRange(TimerUtil.getDifferenceFromNow(DateTime.Now.AddMinutes(-10)), -601f, -599f);
    }
}
