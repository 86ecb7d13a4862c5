namespace Avtopark.Engine;

/// <summary>The scenes of one context: loaded scenes in load order, the active one, and pending loads.</summary>
internal sealed class SceneState(EngineContext ctx)
{
    private sealed class PendingLoad
    {
        public required string Name;
        public required LoadSceneMode Mode;
        public required Scene Scene;
        public required AsyncOperation Operation;
        public required Func<Scene, System.Collections.IEnumerable> Builder;
        public System.Collections.IEnumerator? Steps;
        public int StepsDone;
        public bool AllAtOnce;
        public int RequestFrame;
        public bool Built;
    }

    private sealed class PendingUnload
    {
        public required Scene Scene;
        public required AsyncOperation Operation;
    }

    private readonly List<Scene> loaded = new();
    private readonly List<PendingLoad> loads = new();
    private readonly List<PendingUnload> unloads = new();
    private Scene? dontDestroy;
    private Scene? building;
    private int nextHandle = 1;

    public Scene? Active { get; private set; }

    /// <summary>Whether a scene asked for is still being built or waiting to be activated.</summary>
    public bool LoadPending => loads.Count > 0;

    public IReadOnlyList<Scene> Loaded => loaded;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>Names of every scene activated so far, in order (for run reports).</summary>
    public List<string> History { get; } = new();

    /// <summary>Whether <paramref name="scene"/> is one asked for that is still being built or waiting to be activated.</summary>
    public bool IsLoading(Scene scene)
    {
        for (int i = 0; i < loads.Count; i++)
            if (loads[i].Scene == scene) return true;
        return false;
    }

    /// <summary>Whether an object belongs to a scene that is still loading (not one built detached, never to start).</summary>
    public bool IsLoading(GameObject go) => go.sceneRef is { activated: false, handle: > 0 } scene && IsLoading(scene);

    public Scene SceneForNewObjects()
    {
        if (building is not null) return building;
        if (Active is not null) return Active;
        var untitled = new Scene("Untitled", nextHandle++) { activated = true, isLoaded = true };
        loaded.Add(untitled);
        Active = untitled;
        return untitled;
    }

    public Scene DontDestroyScene => dontDestroy ??= new Scene("DontDestroyOnLoad", nextHandle++) { activated = true, isLoaded = true };

    public void MoveToDontDestroy(GameObject root)
    {
        if (root.sceneRef == DontDestroyScene) return;
        root.sceneRef?.RemoveRoot(root);
        DontDestroyScene.AddRoot(root);
        root.transform.SetSceneOfHierarchy(DontDestroyScene);
    }

    /// <summary>Asks for a scene; one built in steps takes a step a frame unless <paramref name="allAtOnce"/>.</summary>
    public AsyncOperation Load(string name, LoadSceneMode mode, bool allAtOnce = false)
    {
        var op = new AsyncOperation();
        if (!ctx.SceneBuilders.TryGetValue(name, out var builder) || builder is null)
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been added to the game's scene list");
            return op;
        }
        loads.Add(new PendingLoad
        {
            Name = name,
            Mode = mode,
            Scene = new Scene(name, nextHandle++),
            Operation = op,
            Builder = builder,
            AllAtOnce = allAtOnce,
            RequestFrame = ctx.Time.frameCount,
        });
        return op;
    }

    public AsyncOperation? Unload(Scene scene)
    {
        if (!scene.isLoaded || !loaded.Contains(scene)) return null;
        var op = new AsyncOperation();
        unloads.Add(new PendingUnload { Scene = scene, Operation = op });
        return op;
    }

    /// <summary>The scene phase of a frame: builds requested scenes, activates allowed ones, finishes unloads.</summary>
    public void Progress()
    {
        if (unloads.Count > 0)
        {
            var batch = unloads.ToArray();
            unloads.Clear();
            foreach (var u in batch)
            {
                UnloadNow(u.Scene);
                u.Operation.Complete();
            }
        }
        for (int i = 0; i < loads.Count; i++)
        {
            var p = loads[i];
            if (!p.Built) Build(p);
            if (!p.Built || !p.Operation.allowSceneActivation) continue;
            loads.RemoveAt(i--);
            Activate(p);
        }
    }

    /// <summary>Runs a builder into a scene that is never loaded or activated, so nothing it makes ever wakes.</summary>
    public Scene BuildDetached(string name, Action build)
    {
        var scene = new Scene(name, -(nextHandle++));
        var previous = building;
        building = scene;
        ctx.BuildDepth++;
        try
        {
            build();
        }
        finally
        {
            ctx.BuildDepth--;
            building = previous;
        }
        return scene;
    }

    /// <summary>
    /// Runs the next step of a pending scene's builder (a builder made in one piece is one step). After the
    /// last, the extras every scene gets are added and the scene waits to be activated.
    /// </summary>
    private void Build(PendingLoad p)
    {
        var previous = building;
        building = p.Scene;
        ctx.BuildDepth++;
        try
        {
            p.Steps ??= p.Builder(p.Scene).GetEnumerator();
            while (p.AllAtOnce && p.Steps.MoveNext()) p.StepsDone++;
            if (!p.AllAtOnce && p.Steps.MoveNext())
            {
                p.StepsDone++;
                // Short of 0.9 (built) by less with every step: the number of steps is not known ahead.
                p.Operation.progress = 0.9f * p.StepsDone / (p.StepsDone + 4f);
                return;
            }
            foreach (var extra in ctx.SceneExtras) extra(p.Scene);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        finally
        {
            ctx.BuildDepth--;
            building = previous;
        }
        (p.Steps as IDisposable)?.Dispose();
        p.Steps = null;
        p.Built = true;
        p.Operation.progress = 0.9f;
    }

    private void Activate(PendingLoad p)
    {
        if (p.Mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) UnloadNow(s);
        }
        var scene = p.Scene;
        scene.activated = true;
        scene.isLoaded = true;
        loaded.Add(scene);
        History.Add(scene.name);
        if (p.Mode == LoadSceneMode.Single || Active is null)
        {
            SetActive(scene);
            ctx.Time.timeSinceLevelLoadStart = ctx.Time.time;
        }
        foreach (var root in scene.roots.ToArray()) Lifecycle.WakeHierarchy(root);
        SceneLoaded?.Invoke(scene, p.Mode);
        p.Operation.Complete();
    }

    private void UnloadNow(Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) Lifecycle.DestroyObject(root);
        scene.isLoaded = false;
        loaded.Remove(scene);
        if (Active == scene)
        {
            Active = null;
            var next = loaded.Count > 0 ? loaded[0] : null;
            if (next is not null) SetActive(next);
        }
        SceneUnloaded?.Invoke(scene);
    }

    public bool SetActive(Scene scene)
    {
        if (!scene.isLoaded) return false;
        if (Active == scene) return true;
        var old = Active;
        Active = scene;
        ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    public Scene? Find(string name)
    {
        foreach (var s in loaded)
            if (s.name == name) return s;
        return null;
    }

    /// <summary>Every root object of the activated scenes, including the kept-alive ones.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        for (int i = 0; i < loaded.Count; i++)
        {
            var roots = loaded[i].roots;
            for (int j = 0; j < roots.Count; j++) yield return roots[j];
        }
        if (dontDestroy is not null)
            for (int j = 0; j < dontDestroy.roots.Count; j++) yield return dontDestroy.roots[j];
    }

    /// <summary>Every object of the activated scenes, depth first in sibling order.</summary>
    public ObjectWalk AllObjects() => new(this);

    /// <summary>
    /// A walk over every object of the activated scenes for <c>foreach</c>, made of structs: a search by tag or
    /// type every frame makes no walker object. Its stack grows as wide as the widest family (a map's
    /// thousands of pieces) and is kept for the next walk; walks may nest (a search from a hook that another
    /// search called), hence one stack each, taken from a spare pool.
    /// </summary>
    internal readonly struct ObjectWalk(SceneState scenes)
    {
        public Walker GetEnumerator() => new(scenes);
    }

    internal struct Walker(SceneState scenes) : IDisposable
    {
        private Stack<Transform>? stack;
        private Transform? last;
        private int scene, root;

        public GameObject Current { get; private set; } = null!;

        public bool MoveNext()
        {
            if (stack is null)
            {
                var spare = spareStacks ??= new Stack<Stack<Transform>>();
                stack = spare.Count > 0 ? spare.Pop() : new Stack<Transform>();
            }
            // The children of the object given last go on the stack only now, after the caller had it: as
            // the caller left them.
            if (last is not null)
            {
                for (int i = last.children.Count - 1; i >= 0; i--) stack.Push(last.children[i]);
                last = null;
            }
            while (stack.Count == 0)
            {
                // The roots by index, the kept-alive scene's last, read afresh at every step.
                var loaded = scenes.loaded;
                if (scene > loaded.Count) return false;
                var at = scene < loaded.Count ? loaded[scene] : scenes.dontDestroy;
                if (at is null || root >= at.roots.Count)
                {
                    scene++;
                    root = 0;
                    continue;
                }
                stack.Push(at.roots[root++].transform);
            }
            last = stack.Pop();
            Current = last.gameObject;
            return true;
        }

        public void Dispose()
        {
            if (stack is null) return;
            stack.Clear();
            (spareStacks ??= new Stack<Stack<Transform>>()).Push(stack);
            stack = null;
        }
    }

    [ThreadStatic] private static Stack<Stack<Transform>>? spareStacks;

    /// <summary>The active objects with that tag, in the order <see cref="AllObjects"/> walks them, added to <paramref name="into"/>.</summary>
    internal void AddObjectsWithTag(string tag, List<GameObject> into)
    {
        foreach (var go in AllObjects())
            if (go.activeInHierarchy && go.tag == tag) into.Add(go);
    }

    public void UnloadAll()
    {
        foreach (var s in loaded.ToArray()) UnloadNow(s);
        if (dontDestroy is not null) foreach (var root in dontDestroy.roots.ToArray()) Lifecycle.DestroyObject(root);
        loads.Clear();
    }
}
