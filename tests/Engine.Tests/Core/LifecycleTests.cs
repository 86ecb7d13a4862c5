/*
 * Pins down the order and timing of behaviour callbacks on a headless host. Probes append entries
 * such as "p.Awake" to a shared journal, and the tests compare it after stepping frames. Changes
 * to the world are made through Invoke, and Step then runs whole frames, so whatever is in the
 * journal before the first Step came from the change itself. Many tests clear the journal between
 * phases to look at one transition alone.
 */
namespace Avtopark.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Builds a parent and a child probe writing to one journal; the child is tagged "c" to tell
    /// its entries from the parent's "p". Only the parent is switched off for an inactive template,
    /// and that must hold back the child as well.
    /// </summary>
    private static Prefab ProbePrefab(List<string> journal, bool active) => new("Probe", () =>
    {
        var go = new GameObject("Probe");
        if (!active) go.SetActive(false);
        var probe = go.AddComponent<LifecycleProbe>();
        probe.Journal = journal;
        var child = new GameObject("Child");
        child.transform.SetParent(go.transform, false);
        var childProbe = child.AddComponent<LifecycleProbe>();
        childProbe.Journal = journal;
        childProbe.Tag = "c";
        return go;
    });

    [Fact]
    public void Active_template_wakes_whole_hierarchy_at_instantiation_and_starts_before_first_update()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        GameObject clone = null!;
        host.Invoke(() => clone = Object.Instantiate(ProbePrefab(journal, true)));

        // No frame has run yet, so waking happens inside Instantiate. Exactly four entries also
        // means that building the template recorded nothing.
        Assert.Equal(["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable"], journal);
        Assert.Equal("Probe(Clone)", host.Invoke(() => clone.name));

        journal.Clear();
        host.Step();
        Assert.Equal("p.Start", journal[0]);
        Assert.Equal("c.Start", journal[1]);
        // Each Start in the hierarchy, the child's included, must come before the first Update.
        Assert.True(journal.IndexOf("p.Update") > journal.IndexOf("c.Start"));
        Assert.True(journal.IndexOf("p.LateUpdate") > journal.IndexOf("p.Update"));
    }

    [Fact]
    public void Inactive_template_waits_for_activation()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        GameObject clone = null!;
        host.Invoke(() => clone = Object.Instantiate(ProbePrefab(journal, false)));
        host.Step(3);
        Assert.Empty(journal);
        Assert.False(host.Invoke(() => clone.activeSelf));

        host.Invoke(() => clone.SetActive(true));
        // Checked before any Step: activation wakes the hierarchy at once, while Start waits for
        // the next frame.
        Assert.Equal(["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable"], journal);
        host.Step();
        Assert.Contains("p.Start", journal);
    }

    [Fact]
    public void Scene_activated_after_held_back_load_wakes_its_objects_only_then()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        AsyncOperation op = null!;
        host.Invoke(() =>
        {
            // The journal is attached after the component is added; this still catches Awake
            // because the scene's objects stay asleep until activation.
            SceneRegistry.Register("Held", _ => new GameObject("Root").AddComponent<LifecycleProbe>().Journal = journal);
            op = SceneManager.LoadSceneAsync("Held");
            op.allowSceneActivation = false;
        });
        host.Step(10);
        Assert.Empty(journal);
        // Progress stops at 0.9 while activation is held back, however many frames pass.
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.False(host.Invoke(() => SceneManager.GetSceneByName("Held").isLoaded));

        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);
        Assert.Equal("Held", host.Invoke(() => SceneManager.GetActiveScene().name));
        host.Step();
        // Waking took the first two entries in the activating frame; Start comes third, a frame
        // later.
        Assert.Equal("p.Start", journal[2]);
    }

    [Fact]
    public void Enable_and_disable_while_running()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        LifecycleProbe probe = null!;
        host.Invoke(() => { probe = new GameObject("A").AddComponent<LifecycleProbe>(); probe.Journal = journal; });
        host.Step();
        journal.Clear();

        host.Invoke(() => probe.enabled = false);
        host.Step();
        // A frame has run since, so a single entry also shows that a disabled behaviour gets no
        // updates.
        Assert.Equal(["p.OnDisable"], journal);

        journal.Clear();
        host.Invoke(() => probe.enabled = true);
        host.Step();
        Assert.Equal("p.OnEnable", journal[0]);
        // Awake and Start happen once in a behaviour's life; enabling it again brings only
        // OnEnable.
        Assert.DoesNotContain("p.Start", journal);
        Assert.DoesNotContain("p.Awake", journal);

        journal.Clear();
        host.Invoke(() => probe.gameObject.SetActive(false));
        host.Step();
        Assert.Equal(["p.OnDisable"], journal);
    }

    [Fact]
    public void Disabled_behaviour_is_awakened_but_not_started_until_enabled()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        LifecycleProbe probe = null!;
        host.Invoke(() =>
        {
            var go = new GameObject("A");
            // Deactivating first delays Awake until the journal is attached and the probe
            // disabled; otherwise it would have been enabled already.
            go.SetActive(false);
            probe = go.AddComponent<LifecycleProbe>();
            probe.Journal = journal;
            probe.enabled = false;
            go.SetActive(true);
        });
        host.Step(2);
        Assert.Equal(["p.Awake"], journal);
        host.Invoke(() => probe.enabled = true);
        host.Step();
        // Only the first three entries are compared, because updates of the same frame follow
        // them.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start"], journal.Take(3));
    }

    [Fact]
    public void Destroy_during_update_is_deferred_to_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        LifecycleProbe a = null!;
        host.Invoke(() =>
        {
            a = new GameObject("A").AddComponent<LifecycleProbe>();
            a.Journal = journal;
            a.Tag = "a";
        });
        host.Step();
        journal.Clear();
        // The object destroys itself in its own Update, yet must still get that frame's LateUpdate
        // before OnDisable and OnDestroy.
        a.OnUpdate = () => Object.Destroy(a.gameObject);
        host.Step();

        // FixedUpdate is filtered out because how often it runs in a frame depends on accumulated
        // time, not on the destruction.
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], journal.Where(j => !j.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        Assert.False(a.IsAlive);
        Assert.Null(host.Invoke(() => GameObject.Find("A")));
        journal.Clear();
        host.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void Fixed_update_follows_scaled_time_at_the_fixed_step()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var journal = new List<string>();
        host.Invoke(() => new GameObject("A").AddComponent<LifecycleProbe>().Journal = journal);
        host.Step(4);
        // Four frames of 0.05 s make 0.2 s, which is 10 steps of 0.02 s. That is 2.5 a frame, so
        // the remainder has to carry over to the next frame.
        Assert.Equal(10, journal.Count(j => j == "p.FixedUpdate"));

        host.Invoke(() => Time.timeScale = 0f);
        journal.Clear();
        host.Step(4);
        Assert.Equal(0, journal.Count(j => j == "p.FixedUpdate"));
        // A time scale of zero stops only the fixed steps; Update still runs once in each of the
        // four frames.
        Assert.Equal(4, journal.Count(j => j == "p.Update"));
    }

    [Fact]
    public void Exception_in_one_behaviour_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Invoke(() =>
        {
            var bad = new GameObject("Bad").AddComponent<LifecycleProbe>();
            bad.OnUpdate = () => throw new InvalidOperationException("boom");
            var good = new GameObject("Good").AddComponent<LifecycleProbe>();
            good.Journal = journal;
        });
        host.Step();
        // The other object's Update must run in the same frame as the throw, and the exception
        // must reach the host's error list instead of leaving Step.
        Assert.Contains("p.Update", journal);
        Assert.Contains(host.Errors, e => e.Contains("boom"));
    }
}
