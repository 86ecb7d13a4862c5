using Avtopark.EndToEnd.Tests.Support;

namespace Avtopark.EndToEnd.Tests.Play;

/// <summary>A ride runs at its normal pace from the moment its car stands on the map, not after seconds of stutter.</summary>
[Collection(FrameTimingCollection.Name)]
public sealed class RideStartTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("avtopark-ridestart-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A headless frame draws nothing, so its median is a fraction of a millisecond where a window's is
    /// tens: the median is counted at no less than this, or one collection of garbage would fail the check.
    /// </summary>
    private const double MedianFloorMs = 4.0;

    [Fact]
    public void The_first_seconds_after_the_car_is_placed_run_at_the_rides_normal_frame_time()
    {
        var report = PlayRun.Run(folder, """
            wait-object Play_Button 20
            wait 2
            tap Play_Button
            wait-object StartGame 5
            wait 0.5
            tap StartGame
            wait-object DayLight 5
            wait 0.5
            tap DayLight
            wait-scene ModernCity 60
            wait 6
            quit
            """);

        var start = report.GetProperty("sceneStartFrameMs");
        double median = report.GetProperty("frameMs").GetProperty("p50").GetDouble();
        double max = start.GetProperty("max").GetDouble();
        Assert.True(start.GetProperty("p50").GetDouble() > 0, "no frames were counted after the map loaded");
        Assert.True(max <= 3 * Math.Max(median, MedianFloorMs),
            $"the slowest frame of the first 5 s took {max} ms against a median of {median} ms");
    }
}
