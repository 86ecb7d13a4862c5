namespace Avtopark.Engine.Tests.Hosting;

public class FrameTimeTests
{
    [Fact]
    public void The_window_keeps_the_latest_frames_in_order_and_the_slowest_ever()
    {
        var window = new FrameTimeWindow(4);
        foreach (var ms in new[] { 9f, 1f, 2f, 3f, 4f, 5f }) window.Add(ms);
        Assert.Equal([2f, 3f, 4f, 5f], window);
        Assert.Equal(4, window.Count);
        Assert.Equal(6, window.Total);
        Assert.Equal(9f, window.Max);
        Assert.Throws<ArgumentOutOfRangeException>(() => window[4]);
    }

    [Fact]
    public void A_long_game_keeps_a_bounded_window_of_frame_times()
    {
        using var host = new HeadlessHost();
        host.Step(EngineHost.FrameWindow + 500);
        Assert.Equal(EngineHost.FrameWindow, host.FrameTimesMs.Count);
        Assert.Equal(EngineHost.FrameWindow + 500, host.FrameTimesMs.Total);
    }

    [Fact]
    public void The_first_seconds_after_a_scene_load_are_kept_apart_without_the_loading_frame()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        host.Invoke(() => SceneRegistry.Register("Map", _ => Thread.Sleep(200)));
        host.Step(3);
        Assert.Empty(host.SceneStartFrameTimesMs);
        host.Invoke(() => SceneManager.LoadSceneAsync("Map"));
        host.Step(100);
        // The 5 s after the load at 10 frames a second, counted from the frame after the loading one: 50 frames,
        // the one that built the map (at least its 200 ms) among the game's frames but not among these.
        Assert.Equal(50, host.SceneStartFrameTimesMs.Count);
        Assert.True(host.FrameTimesMs.Max >= 200f);
    }
}
