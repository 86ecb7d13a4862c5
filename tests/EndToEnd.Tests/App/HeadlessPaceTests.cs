using Avtopark.App.Automation;

namespace Avtopark.EndToEnd.Tests.App;

public class HeadlessPaceTests
{
    /// <summary>Waits asked after each of 120 frames that take no time at all, over a run that goes online at frame 60.</summary>
    private static double[] Waits(HeadlessPace pace)
    {
        var pacer = new HeadlessPacer(pace);
        var waits = new double[120];
        double wall = 0;
        for (int f = 0; f < waits.Length; f++)
        {
            waits[f] = pacer.AfterFrame(wall, online: f >= 60);
            wall += waits[f];
        }
        return waits;
    }

    [Theory]
    [InlineData(HeadlessPace.Auto, 0.0, 59 / 60.0)]
    [InlineData(HeadlessPace.Realtime, 59 / 60.0, 60 / 60.0)]
    [InlineData(HeadlessPace.Fast, 0.0, 0.0)]
    public void A_headless_run_keeps_the_wall_clock_while_online_unless_told_otherwise(HeadlessPace pace, double offline, double online)
    {
        var waits = Waits(pace);
        Assert.Equal(offline, waits.Take(60).Sum(), 6);
        // Going online starts the count there: the run does not stand still to pay back its fast frames.
        Assert.Equal(online, waits.Skip(60).Sum(), 6);
    }

    [Fact]
    public void Wait_real_waits_the_wall_clock_even_when_frames_are_stepped_fast()
    {
        double wall = 0;
        var platform = new ScriptedInputPlatform(new HeadlessPlatform());
        using var host = new EngineHost(platform);
        host.Context.Log.Console = false;
        var runner = new ScriptRunner(PlayScript.Parse("wait-real 2"), platform, () => wall);
        host.FrameEnded += runner.AfterFrame;
        // 600 frames (10 s of game time) in one second of wall clock: not yet.
        for (int i = 0; i < 600; i++)
        {
            host.RunFrame(1f / 60f);
            wall += 1.0 / 600;
        }
        Assert.False(runner.Finished);
        for (int i = 0; i < 700 && !runner.Finished; i++)
        {
            host.RunFrame(1f / 60f);
            wall += 1.0 / 600;
        }
        Assert.True(runner.Completed);
        Assert.InRange(wall, 2.0, 2.01);
    }
}
