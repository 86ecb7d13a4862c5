using System.Runtime;
using Avtopark.EndToEnd.Tests.Support;
using Avtopark.Game.Core;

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
        // Each frame's processor time on the thread that runs the game, less the time the runtime spent
        // there compiling methods met for the first time: what the game's own frame costs. The process's
        // total would also count other threads (servers and writers left by earlier tests, methods compiled
        // again in the background, collections finished in the background), which land in whichever frame
        // they overlap, more so the busier the machine.
        var frames = new List<(float time, double cpuMs, bool placed)>();
        double last = 0;
        void Watch(EngineHost host)
        {
            last = GameThreadMs();
            host.FrameEnded += () =>
            {
                double now = GameThreadMs();
                bool placed = GameManager.Instance.gameScript?.playerCar is { IsAlive: true } car && car.activeInHierarchy;
                frames.Add((Time.unscaledTime, now - last, placed));
                last = now;
            };
        }

        // Garbage that earlier tests in this process left is collected now, not by a collection it would
        // set off inside the measured seconds; what the game itself leaves is still collected there.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var report = PlayRun.Run(folder, PlayRun.FromGarageToTheCity + "\n" + """
            wait 6
            quit
            """, watch: Watch);

        // The wall-clock figures of the same frames are in the report.
        Assert.True(report.GetProperty("sceneStartFrameMs").GetProperty("p50").GetDouble() > 0, "no frames were counted after the map loaded");
        int placedAt = frames.FindIndex(f => f.placed);
        Assert.True(placedAt >= 0, "the car was never placed");
        // The frame that places the car starts the map's objects; the next five seconds are the ride's.
        var ride = frames.Skip(placedAt + 1).ToList();
        var firstSeconds = ride.TakeWhile(f => f.time <= frames[placedAt].time + 5f).Select(f => f.cpuMs).ToList();
        double median = ride.Select(f => f.cpuMs).Order().ElementAt(ride.Count / 2);
        double max = firstSeconds.Max();
        Assert.True(max <= 3 * Math.Max(median, MedianFloorMs),
            $"the slowest frame of the first 5 s took {max:0.0} ms against a median of {median:0.00} ms");
    }

    private static double GameThreadMs()
        => ThreadCpuTime.Milliseconds() - JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
}
