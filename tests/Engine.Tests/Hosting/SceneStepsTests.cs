namespace Avtopark.Engine.Tests.Hosting;

/// <summary>A scene built in steps: a step a frame while it loads, nothing awake before the last, all of it in one frame when loaded at once.</summary>
public class SceneStepsTests
{
    private sealed class Woken : Behaviour
    {
        public static int count;

        protected override void Awake() => count++;
    }

    private static System.Collections.IEnumerable FivePieces(Scene scene)
    {
        for (int i = 0; i < 5; i++)
        {
            new GameObject("Piece " + i).AddComponent<Woken>();
            yield return null;
        }
    }

    [Fact]
    public void An_asynchronous_load_builds_a_step_a_frame_and_starts_the_scene_only_when_it_is_whole()
    {
        using var host = new HeadlessHost();
        Woken.count = 0;
        AsyncOperation op = null!;
        host.Invoke(() =>
        {
            SceneRegistry.RegisterInSteps("Pieces", FivePieces);
            op = SceneManager.LoadSceneAsync("Pieces");
            op.allowSceneActivation = false;
        });
        var progress = new List<float>();
        for (int frame = 0; frame < 5; frame++)
        {
            host.Step(1);
            progress.Add(op.progress);
            // Made so far, but asleep and out of every loaded scene.
            Assert.Equal(0, Woken.count);
            Assert.False(host.Invoke(() => SceneManager.GetSceneByName("Pieces").isLoaded));
        }
        Assert.True(progress.SequenceEqual(progress.Order()) && progress[^1] < 0.9f, string.Join(", ", progress));
        host.Step(1);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        host.Invoke(() => op.allowSceneActivation = true);
        host.Step(2);
        Assert.True(op.isDone);
        Assert.Equal(5, Woken.count);
        Assert.Equal(5, host.Invoke(() => SceneManager.GetSceneByName("Pieces").rootCount));
        // The load's frames are counted, from the first step to the picture after it started.
        var load = Assert.Single(host.SceneLoads);
        Assert.Equal(["Pieces"], load.scenes);
        Assert.True(load.frames >= 8, $"{load.frames} frames");
    }

    [Fact]
    public void A_scene_loaded_at_once_is_whole_in_the_frame_it_was_asked_for()
    {
        using var host = new HeadlessHost();
        Woken.count = 0;
        host.Invoke(() =>
        {
            SceneRegistry.RegisterInSteps("Pieces", FivePieces);
            SceneManager.LoadScene("Pieces");
        });
        host.Step(1);
        Assert.Equal(5, Woken.count);
        Assert.True(host.Invoke(() => SceneManager.GetSceneByName("Pieces").isLoaded));
    }

    private sealed class LoadsOnUpdate : Behaviour
    {
        protected override void Update()
        {
            if (Time.frameCount == 3) SceneManager.LoadSceneAsync("Heavy");
        }
    }

    [Fact]
    public void A_load_asked_for_by_a_behaviour_counts_the_frame_it_was_asked_in_where_it_takes_its_first_step()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            // Its one step runs in the frame it was asked in; the array stands for what it makes.
            SceneRegistry.Register("Heavy", _ => GC.KeepAlive(new byte[8_000_000]));
            new GameObject("Asker").AddComponent<LoadsOnUpdate>();
        });
        host.Step(8);
        var load = Assert.Single(host.SceneLoads);
        Assert.True(load.allocatedBytes >= 8_000_000, $"{load.allocatedBytes} bytes");
    }
}
