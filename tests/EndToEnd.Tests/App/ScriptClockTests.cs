/*
 * Checks how ScriptRunner handles a wait in game time when the game clock is stopped or slowed.
 * The helper steps a headless host frame by frame and lets the runner act after each one.
 */
using Avtopark.App.Automation;

namespace Avtopark.EndToEnd.Tests.App;

public class ScriptClockTests
{
    private static ScriptRunner RunPaused(string text, float timeScale, float realSeconds)
    {
        var platform = new ScriptedInputPlatform(new HeadlessPlatform());
        using var host = new EngineHost(platform);
        host.Context.Log.Console = false;
        var runner = new ScriptRunner(PlayScript.Parse(text), platform);
        host.FrameEnded += runner.AfterFrame;
        host.Invoke(() => Time.timeScale = timeScale);
        // Real time is counted in frames of 1/60 second, so 25 seconds means at most 1500 frames,
        // and no actual waiting.
        for (int i = 0; i < realSeconds * 60 && !runner.Finished; i++) host.RunFrame(1f / 60f);
        return runner;
    }

    [Fact]
    public void A_game_time_wait_while_paused_fails_with_a_hint_instead_of_hanging()
    {
        var runner = RunPaused("wait 1", timeScale: 0f, realSeconds: ScriptRunner.StoppedClockGraceSeconds + 2f);
        Assert.True(runner.Failed);
        Assert.Contains("wait-real", runner.FailureReason);
    }

    [Fact]
    public void A_slow_motion_wait_takes_its_time_and_ends()
    {
        // One game second at scale 0.05 takes 1 / 0.05 = 20 real seconds, so 25 leaves room to
        // finish.
        var runner = RunPaused("wait 1", timeScale: 0.05f, realSeconds: 25f);
        Assert.True(runner.Completed);
    }
}
