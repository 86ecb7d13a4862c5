/*
 * Checks when coroutines and delayed calls resume, using a host whose clock moves by a fixed frame
 * time for each step. Make builds the host and a Runner to start routines on, and Wait writes a
 * start and an end entry around one yielded instruction. Tests start work inside host.Invoke, step
 * a known number of frames, then compare the shared log list or the Runner's recorded calls.
 * Expected results follow from frame count times frame time, so changing either means working the
 * numbers out again.
 */
using System.Collections;

namespace Avtopark.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public int Calls;
        public List<float> CallTimes = new();

        public void Tick()
        {
            Calls++;
            CallTimes.Add(Time.time);
        }
    }

    /// <summary>
    /// Hands the host over undisposed, so each caller takes ownership with its own using
    /// declaration.
    /// </summary>
    private static (HeadlessHost host, Runner runner) Make(float frameTime = 0.1f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var runner = host.Invoke(() => new GameObject("Runner").AddComponent<Runner>());
        return (host, runner);
    }

    /// <summary>
    /// The start entry is written inside StartCoroutine, the end entry only once the instruction
    /// lets the routine resume, so a missing end means it is still waiting or was stopped.
    /// </summary>
    private static IEnumerator Wait(object instruction, List<string> log, string label)
    {
        log.Add(label + ":start");
        yield return instruction;
        log.Add(label + ":end");
    }

    [Fact]
    public void Game_time_waits_stop_at_time_scale_zero_while_realtime_waits_go_on()
    {
        var (host, runner) = Make();
        using var _ = host;
        var log = new List<string>();
        host.Invoke(() =>
        {
            Time.timeScale = 0f;
            runner.StartCoroutine(Wait(new WaitForSeconds(0.5f), log, "game"));
            runner.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), log, "real"));
        });
        // Ten frames of 0.1 s make 1 s, twice the wait, yet at scale zero none of it counts as
        // game time.
        host.Step(10);
        Assert.Contains("real:end", log);
        Assert.DoesNotContain("game:end", log);

        host.Invoke(() => Time.timeScale = 1f);
        // 0.6 s of game time now passes, just over the 0.5 s that the game wait still needs in
        // full.
        host.Step(6);
        Assert.Contains("game:end", log);
    }

    [Fact]
    public void Null_resumes_next_frame_and_routine_runs_at_once_up_to_its_first_yield()
    {
        var (host, runner) = Make();
        using var _ = host;
        var log = new List<string>();
        host.Invoke(() => runner.StartCoroutine(Wait(null!, log, "n")));
        Assert.Equal(["n:start"], log);
        host.Step();
        Assert.Equal(["n:start", "n:end"], log);
    }

    [Fact]
    public void Conditional_and_nested_waits()
    {
        var (host, runner) = Make();
        using var _ = host;
        var log = new List<string>();
        bool flag = false;
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            log.Add("until");
            yield return Wait(new WaitWhile(() => flag), log, "nested");
            log.Add("after-nested");
        }
        host.Invoke(() => runner.StartCoroutine(Outer()));
        host.Step(3);
        Assert.Empty(log);
        // The same flag ends WaitUntil and holds WaitWhile, so the outer routine moves on by
        // exactly one stage and then stays inside the nested one.
        flag = true;
        host.Step(2);
        Assert.Equal(["until", "nested:start"], log);
        flag = false;
        host.Step(2);
        Assert.Equal(["until", "nested:start", "nested:end", "after-nested"], log);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines()
    {
        var (host, runner) = Make();
        using var _ = host;
        var log = new List<string>();
        host.Invoke(() => runner.StartCoroutine(Wait(new WaitForSeconds(0.2f), log, "w")));
        host.Invoke(() => runner.gameObject.SetActive(false));
        host.Step(5);
        host.Invoke(() => runner.gameObject.SetActive(true));
        // The 0.2 s wait would be over after two or three frames, so five frames after
        // reactivation show that the routine was dropped and not merely paused.
        host.Step(5);
        Assert.Equal(["w:start"], log);
    }

    [Fact]
    public void Invoke_repeating_first_call_and_period()
    {
        var (host, runner) = Make(frameTime: 0.05f);
        using var _ = host;
        host.Invoke(() => runner.InvokeRepeating(nameof(Runner.Tick), 0.5f, 0.25f));
        host.RunSeconds(0.45f);
        Assert.Equal(0, runner.Calls);
        // Calls fall due at 0.5, 0.75 and 1.0 s. The clock now stands near 1.05 s, so a fourth
        // call at 1.25 s is still ahead.
        host.RunSeconds(0.6f);
        Assert.Equal(3, runner.Calls);
        Assert.Equal(0.5f, runner.CallTimes[0], 2);
        Assert.Equal(0.25f, runner.CallTimes[2] - runner.CallTimes[1], 2);

        host.Invoke(() => runner.CancelInvoke());
        host.RunSeconds(1f);
        Assert.Equal(3, runner.Calls);
    }

    [Fact]
    public void Invoke_once_and_wait_for_another_routine()
    {
        var (host, runner) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Parent()
        {
            // The child runs up to its own first yield within this call, which is why its start
            // entry comes before anything the parent logs.
            var child = runner.StartCoroutine(Wait(new WaitForSeconds(0.3f), log, "child"));
            yield return child;
            log.Add("parent");
        }
        host.Invoke(() =>
        {
            runner.Invoke(nameof(Runner.Tick), 0.2f);
            runner.StartCoroutine(Parent());
        });
        host.RunSeconds(1f);
        Assert.Equal(1, runner.Calls);
        Assert.Equal(["child:start", "child:end", "parent"], log);
    }
}
