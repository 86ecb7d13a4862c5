/*
 * Runs tweens on a headless host with a fixed frame time and checks what their targets hold after
 * a counted number of frames. Tweens are created inside Invoke, then Step moves time on, and
 * completion callbacks write to locals that the test reads afterwards. ActiveCount on the current
 * TweenRunner shows that ended tweens have been let go. The easing tests need no host and call
 * Easing.Evaluate directly.
 */
namespace Avtopark.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// A component with nothing but a colour field, so Tween.Alpha can reach it only through the
    /// getter and setter it is given.
    /// </summary>
    private sealed class Tinted : Behaviour
    {
        public Color color = Color.white;
    }

    /// <summary>
    /// Seconds per frame: 50 frames make one second, which is how the step counts below turn into
    /// progress.
    /// </summary>
    private const float Frame = 0.02f;

    [Fact]
    public void Scale_runs_in_game_time_stands_still_while_paused_and_completes_once()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        int completed = 0;
        var (transform, tween) = host.Invoke(() =>
        {
            var t = new GameObject("Popup").transform;
            t.localScale = Vector3.Zero;
            return (t, Tween.Scale(t, Vector3.One * 2f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++));
        });

        // 25 frames are 0.5 s, half of the tween, so a linear scale from 0 to 2 stands at 1.
        host.Step(25);
        AssertClose(1f, transform.localScale.X);

        host.Invoke(() => Time.timeScale = 0f);
        // Two seconds of frames, longer than the whole tween, so one that ignored the pause would
        // have finished.
        host.Step(100);
        AssertClose(1f, transform.localScale.X);

        host.Invoke(() => Time.timeScale = 1f);
        // 25 + 24 frames make 0.98 s, just short of the end. The two frames that follow cross 1 s
        // with one to spare for rounding in the summed time.
        host.Step(24);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completed);
        host.Step(2);
        // Compared exactly: the last update must land on the target, not merely near it.
        Assert.Equal(Vector3.One * 2f, transform.localScale);
        Assert.False(tween.IsActive);
        host.Step(10);
        Assert.Equal(1, completed);
        Assert.Equal(0, host.Invoke(() => TweenRunner.Current.ActiveCount));
    }

    [Fact]
    public void Real_time_tween_runs_while_the_pause_holds_game_time()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        float value = 0f;
        host.Invoke(() =>
        {
            Time.timeScale = 0f;
            Tween.Value(0f, 10f, 0.5f, v => value = v).SetIgnoreTimeScale();
        });
        // 30 frames are 0.6 s of real time, past the 0.5 s length, while game time has not moved
        // at all.
        host.Step(30);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_and_destroyed_targets_end_quietly()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var done = new List<string>();
        Transform stopped = null!, finished = null!, destroyed = null!, both = null!;
        Tween kept = null!, ended = null!;
        host.Invoke(() =>
        {
            stopped = new GameObject("Stopped").transform;
            finished = new GameObject("Finished").transform;
            destroyed = new GameObject("Destroyed").transform;
            both = new GameObject("Both").transform;
            kept = Tween.LocalPosition(stopped, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done.Add("stopped"));
            ended = Tween.LocalPosition(finished, new Vector3(10, 0, 0), 1f).OnComplete(() => done.Add("finished"));
            Tween.Scale(destroyed, Vector3.One * 3f, 1f).OnComplete(() => done.Add("destroyed"));
            Tween.Scale(both, Vector3.One * 3f, 1f).OnComplete(() => done.Add("both-scale"));
            Tween.LocalPosition(both, Vector3.One, 1f).OnComplete(() => done.Add("both-move"));
        });

        // After 0.2 s the linear move over 10 units stands at 2, where Kill must leave it.
        host.Step(10);
        host.Invoke(() =>
        {
            kept.Kill();
            // Completing on kill puts the target at its end value at once, before another frame
            // runs, and it does call OnComplete.
            ended.Kill(complete: true);
            Assert.Equal(new Vector3(10, 0, 0), finished.localPosition);
            Object.DestroyImmediate(destroyed.gameObject);
            // KillAll finds tweens by target and returns how many it ended, here the scale and the
            // move.
            Assert.Equal(2, Tween.KillAll(both));
        });
        // Another 1.2 s, more than any of these tweens had left, so a survivor would have added
        // its name to the list.
        host.Step(60);

        AssertClose(2f, stopped.localPosition.X);
        Assert.Equal(["finished"], done);
        Assert.Equal(0, host.Invoke(() => TweenRunner.Current.ActiveCount));
    }

    [Fact]
    public void Alpha_fades_any_colour_through_its_accessors_and_keeps_the_hue()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var tinted = host.Invoke(() =>
        {
            var t = new GameObject("Label").AddComponent<Tinted>();
            t.color = new Color(1f, 0.5f, 0f, 1f);
            Tween.Alpha(t, () => t.color, c => t.color = c, 0f, 0.2f);
            return t;
        });
        // 5 frames are half of the 0.2 s fade. The range is wide because no ease is set here, so
        // the exact alpha is not pinned.
        host.Step(5);
        Assert.InRange(tinted.color.a, 0.01f, 0.99f);
        host.Step(6);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0f), tinted.color);
    }

    /// <summary>
    /// Taken from the enum itself, so a newly added ease is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_clamps_outside_the_range(Ease ease)
    {
        AssertClose(0f, Easing.Evaluate(ease, 0f));
        AssertClose(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0 to 1 is clamped before the curve is applied: -3 counts as 0 and 7 as
        // 1.
        AssertClose(0f, Easing.Evaluate(ease, -3f));
        AssertClose(1f, Easing.Evaluate(ease, 7f));
    }

    [Fact]
    public void Curves_have_their_shape()
    {
        Assert.True(Easing.Evaluate(Ease.OutQuad, 0.5f) > 0.5f);
        Assert.True(Easing.Evaluate(Ease.InQuad, 0.5f) < 0.5f);
        AssertClose(0.5f, Easing.Evaluate(Ease.InOutCubic, 0.5f));
        // The Back curves leave the 0 to 1 range between their ends, so callers must not rely on
        // an eased value staying inside it.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
    }

    /// <summary>
    /// The tolerance of 0.001 absorbs the rounding that builds up when many frame times are added.
    /// </summary>
    private static void AssertClose(float expected, float actual) => Assert.InRange(actual, expected - 1e-3f, expected + 1e-3f);
}
