using Avtopark.App.Automation;

namespace Avtopark.EndToEnd.Tests.App;

public class ScriptClockTests
{
    /// <summary>Runs the script at a time scale for up to that many seconds of 60 frames; the runner and the frames it took.</summary>
    private static (ScriptRunner Runner, int Frames) RunPaused(string text, float timeScale, float realSeconds)
    {
        var platform = new ScriptedInputPlatform(new HeadlessPlatform());
        using var host = new EngineHost(platform);
        host.Context.Log.Console = false;
        var runner = new ScriptRunner(PlayScript.Parse(text), platform);
        host.FrameEnded += runner.AfterFrame;
        host.Invoke(() => Time.timeScale = timeScale);
        int frames = 0;
        for (; frames < realSeconds * 60 && !runner.Finished; frames++) host.RunFrame(1f / 60f);
        return (runner, frames);
    }

    [Fact]
    public void A_game_time_wait_while_paused_fails_with_a_hint_instead_of_hanging()
    {
        var (runner, _) = RunPaused("wait 1", timeScale: 0f, realSeconds: ScriptRunner.StoppedClockGraceSeconds + 2f);
        Assert.True(runner.Failed);
        Assert.Contains("wait-real", runner.FailureReason);
    }

    [Theory]
    // A game-time wait lasts its game time: at a twentieth of the speed, 1 s of game time is 20 s of frames.
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    [InlineData(0.05f, 1200)]
    public void A_game_time_wait_in_slow_motion_lasts_its_game_time_and_ends(float timeScale, int frames)
    {
        var (runner, taken) = RunPaused("wait 1", timeScale, realSeconds: 25f);
        Assert.True(runner.Completed);
        Assert.InRange(taken, frames - 2, frames + 2);
    }
}
