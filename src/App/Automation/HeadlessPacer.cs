namespace Avtopark.App.Automation;

/// <summary>
/// Keeps a headless run's fixed frames to the wall clock when its pace asks for it: after each frame it
/// says how long to wait so that the game's clock does not run ahead of the wall clock (times the speed).
/// A run that starts keeping pace mid-way (it has just connected) counts from that frame, so it does
/// not stand still to pay back the time it spent stepping fast.
/// </summary>
public sealed class HeadlessPacer
{
    private readonly HeadlessPace pace;
    private readonly float speed;
    private bool keeping;
    private double since;
    private int framesSince;

    public HeadlessPacer(HeadlessPace pace, float speed = 1f)
    {
        this.pace = pace;
        this.speed = speed > 0f ? speed : 1f;
    }

    /// <summary>Whether a frame ended at this point keeps the wall clock.</summary>
    public bool Keeps(bool online) => pace switch
    {
        HeadlessPace.Realtime => true,
        HeadlessPace.Fast => false,
        _ => online,
    };

    /// <summary>Seconds to wait after a frame that ended <paramref name="wallSeconds"/> into the run.</summary>
    public double AfterFrame(double wallSeconds, bool online)
    {
        if (!Keeps(online))
        {
            keeping = false;
            return 0;
        }
        if (!keeping)
        {
            keeping = true;
            since = wallSeconds;
            framesSince = 0;
            return 0;
        }
        framesSince++;
        double due = since + framesSince * GameRunner.HeadlessFrameTime / speed;
        return Math.Max(0, due - wallSeconds);
    }
}
