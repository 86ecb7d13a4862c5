/*
 * Covers scene loading and unloading, object searches, prefab resources and the separation of
 * hosts. Most scene tests first run RegisterScenes inside the host, ask for a load by name, then
 * step frames, because the load takes effect during a step and not inside the call. Look-ups and
 * assertions on engine objects run through host.Invoke, since the static engine calls answer for
 * the host they are invoked on.
 */
namespace Avtopark.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Map holds two objects tagged Respawn, one of them inactive, so a tag search that returned
    /// both would show that inactive objects are not being skipped.
    /// </summary>
    private static void RegisterScenes()
    {
        SceneRegistry.Register("Base", _ => new GameObject("BaseRoot"));
        SceneRegistry.Register("Map", _ =>
        {
            new GameObject("MapRoot") { tag = "Respawn" };
            var hidden = new GameObject("Hidden") { tag = "Respawn" };
            hidden.SetActive(false);
        });
    }

    [Fact]
    public void Additive_load_and_unload()
    {
        using var host = new HeadlessHost();
        host.Invoke(RegisterScenes);
        host.Invoke(() => SceneManager.LoadSceneAsync("Base"));
        host.Step(2);
        var op = host.Invoke(() => SceneManager.LoadSceneAsync("Map", LoadSceneMode.Additive));
        // Waits on the operation itself, not on a fixed number of frames, with one second as the
        // limit.
        Assert.True(host.RunUntil(() => op.isDone, 1f));

        host.Invoke(() =>
        {
            Assert.NotNull(GameObject.Find("BaseRoot"));
            Assert.NotNull(GameObject.Find("MapRoot"));
            Assert.Equal("Base", SceneManager.GetActiveScene().name);
            Assert.True(SceneManager.SetActiveScene(SceneManager.GetSceneByName("Map")));
            // New objects join the active scene, here Map, and line up behind its existing roots.
            // This is also why "New" must disappear when Map is unloaded below.
            Assert.Equal("MapRoot", new GameObject("New").scene.GetRootGameObjects()[0].name);
        });

        var unload = host.Invoke(() => SceneManager.UnloadSceneAsync("Map"))!;
        Assert.True(host.RunUntil(() => unload.isDone, 1f));
        host.Invoke(() =>
        {
            Assert.Null(GameObject.Find("MapRoot"));
            Assert.Null(GameObject.Find("New"));
            Assert.False(SceneManager.GetSceneByName("Map").isLoaded);
            // Map was active when it was unloaded, so the remaining scene has to take over as the
            // active one.
            Assert.Equal("Base", SceneManager.GetActiveScene().name);
        });
    }

    [Fact]
    public void Single_load_replaces_scenes_but_keeps_dont_destroy_on_load()
    {
        using var host = new HeadlessHost();
        host.Invoke(RegisterScenes);
        host.Invoke(() => SceneManager.LoadScene("Base"));
        host.Step();
        // The keeper is created while Base is active and would go with it if it were not moved out
        // before the next load.
        host.Invoke(() => Object.DontDestroyOnLoad(new GameObject("Keeper")));
        host.Invoke(() => SceneManager.LoadScene("Map"));
        host.Step();
        host.Invoke(() =>
        {
            Assert.Null(GameObject.Find("BaseRoot"));
            Assert.NotNull(GameObject.Find("Keeper"));
            Assert.Equal("Map", SceneManager.GetActiveScene().name);
        });
    }

    [Fact]
    public void Unknown_scene_is_logged_and_never_completes()
    {
        using var host = new HeadlessHost();
        var op = host.Invoke(() => SceneManager.LoadSceneAsync("Nowhere"));
        // An unknown name still yields an operation object; thirty frames show that it stays
        // unfinished, so callers waiting on isDone would wait for ever.
        host.Step(30);
        Assert.False(op.isDone);
        Assert.Contains(host.Errors, e => e.Contains("Nowhere"));
    }

    [Fact]
    public void Look_ups_skip_inactive_objects()
    {
        using var host = new HeadlessHost();
        host.Invoke(RegisterScenes);
        host.Invoke(() => SceneManager.LoadScene("Map"));
        host.Step();
        host.Invoke(() =>
        {
            Assert.Null(GameObject.Find("Hidden"));
            Assert.Single(GameObject.FindGameObjectsWithTag("Respawn"));
            var parent = new GameObject("Parent");
            var child = new GameObject("Kid");
            child.transform.SetParent(parent.transform);
            child.AddComponent<LifecycleProbe>();
            parent.SetActive(false);
            // The child's own active flag is still on; it is hidden only through its parent, and
            // searches must respect that as well.
            Assert.Null(GameObject.Find("Kid"));
            Assert.Null(Object.FindObjectOfType<LifecycleProbe>());
            Assert.Single(parent.GetComponentsInChildren<LifecycleProbe>(includeInactive: true));
            parent.SetActive(true);
            Assert.NotNull(Object.FindObjectOfType<LifecycleProbe>());
        });
    }

    [Fact]
    public void Searches_walk_depth_first_in_sibling_order_and_a_search_ended_early_leaves_the_next_whole()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var a = new GameObject("A");
            var b = new GameObject("B") { tag = "Respawn" };
            b.transform.SetParent(a.transform);
            new GameObject("C").transform.SetParent(b.transform);
            new GameObject("D") { tag = "Respawn" }.transform.SetParent(a.transform);
            new GameObject("E");
            Object.DontDestroyOnLoad(new GameObject("F") { tag = "Respawn" });
            // A holds B and D, and B holds C, so depth first gives A, B, C, D before the next
            // root, E. F comes last because it lives in the scene kept across loads.
            string[] all = ["A", "B", "C", "D", "E", "F"];
            // The second round repeats the full walk after searches that stopped midway, so any
            // walk state they left behind would shorten or reorder it.
            for (int round = 0; round < 2; round++)
            {
                Assert.Equal(all, Object.FindObjectsOfType<Transform>().Select(t => t.name));
                // Searches that stop at their first find, mid-walk, between whole walks.
                Assert.Equal("B", GameObject.FindGameObjectWithTag("Respawn")?.name);
                Assert.Equal("C", GameObject.Find("C")?.name);
                Assert.Equal(["B", "D", "F"], GameObject.FindGameObjectsWithTag("Respawn").Select(g => g.name));
            }
        });
    }

    [Fact]
    public void Resources_load_prefabs_by_path_and_log_missing_ones()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            Resources.RegisterPrefab("Vehicles/Box", () => new GameObject("Box"));
            var prefab = Resources.Load<Prefab>("Vehicles/Box")!;
            Assert.Equal("Box(Clone)", Object.Instantiate(prefab).name);
            Assert.Null(Resources.Load<Prefab>("Vehicles/None"));
            // The path exists but holds a prefab, not a texture. A wrong type gives null and logs
            // an error like a missing path does, which makes up the two errors counted below.
            Assert.Null(Resources.Load<Texture2D>("Vehicles/Box"));
        });
        Assert.Equal(2, host.Errors.Count);
    }

    [Fact]
    public void Two_hosts_keep_their_own_state()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        a.Invoke(() => new GameObject("OnlyInA"));
        Assert.Null(b.Invoke(() => GameObject.Find("OnlyInA")));
        a.Invoke(() => Time.timeScale = 0f);
        b.Step(5);
        Assert.True(b.Invoke(() => Time.time) > 0f);
        // Host a was stopped before its first step, so its clock must still read exactly zero,
        // while b ran at its own time scale.
        a.Step(5);
        Assert.Equal(0f, a.Invoke(() => Time.time));
    }
}
