namespace Avtopark.Engine;

/// <summary>
/// The one place that decides when Awake, OnEnable, OnDisable and OnDestroy run. An object may run its
/// behaviours when it is active in the hierarchy, its scene has been activated and no hierarchy is
/// being built (prefab and scene builders wake their objects once the whole hierarchy exists).
/// </summary>
internal static class Lifecycle
{
    private static bool CanRun(GameObject go)
        => go.activeInHierarchyFlag && go.sceneRef is { activated: true } && EngineContext.Current.BuildDepth == 0;

    public static void OnObjectCreated(GameObject go)
    {
        var parentActive = go.transform.parent?.gameObject.activeInHierarchyFlag ?? true;
        go.activeInHierarchyFlag = go.activeSelfFlag && parentActive;
    }

    public static void OnComponentAdded(GameObject go, Component c)
    {
        if (c is Behaviour b && CanRun(go)) Wake(b);
    }

    /// <summary>Awake (once) then OnEnable (when enabled) for one behaviour.</summary>
    private static void Wake(Behaviour b)
    {
        var ctx = EngineContext.Current;
        if (!b.awoken)
        {
            b.awoken = true;
            ctx.Behaviours.Register(b);
            Guard.Run(b, static x => x.CallAwake());
        }
        if (b.enabled && !b.running && !b.destroyed && b.gameObject.activeInHierarchyFlag) Enable(b);
    }

    private static void Enable(Behaviour b)
    {
        b.running = true;
        if (!b.started) EngineContext.Current.Behaviours.QueueStart(b);
        Guard.Run(b, static x => x.CallOnEnable());
    }

    private static void Disable(Behaviour b)
    {
        b.running = false;
        Guard.Run(b, static x => x.CallOnDisable());
    }

    public static void OnEnabledChanged(Behaviour b)
    {
        if (b.destroyed || !b.awoken) return;
        var go = b.gameObject;
        if (!CanRun(go)) return;
        if (b.enabled && !b.running) Enable(b);
        else if (!b.enabled && b.running) Disable(b);
    }

    /// <summary>Wakes every behaviour of the hierarchy that can run now (after a build or a scene activation).</summary>
    public static void WakeHierarchy(GameObject root)
    {
        if (root.destroyed || !CanRun(root)) return;
        var components = Rent(ref componentLists, root.components);
        try
        {
            foreach (var c in components)
            {
                if (c is Behaviour b && !b.destroyed && (!b.awoken || (b.enabled && !b.running))) Wake(b);
                if (root.destroyed || !root.activeInHierarchyFlag) return;
            }
        }
        finally
        {
            Return(componentLists!, components);
        }
        var children = Rent(ref transformLists, root.transform.children);
        try
        {
            foreach (var child in children)
                if (child.gameObject.activeInHierarchyFlag) WakeHierarchy(child.gameObject);
        }
        finally
        {
            Return(transformLists!, children);
        }
    }

    // Copies of a hierarchy's component and child lists taken before hooks run (a hook may change them), kept
    // for the next walk: switching objects on and off costs no garbage. One stack per thread, since games
    // run on several threads and a walk nests one list per level.
    [ThreadStatic] private static Stack<List<Component>>? componentLists;
    [ThreadStatic] private static Stack<List<Transform>>? transformLists;

    private static List<T> Rent<T>(ref Stack<List<T>>? pool, List<T> from)
    {
        pool ??= new Stack<List<T>>();
        var list = pool.Count > 0 ? pool.Pop() : new List<T>();
        list.AddRange(from);
        return list;
    }

    private static void Return<T>(Stack<List<T>> pool, List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> after its own flag or parent changed.</summary>
    public static void RefreshActivation(GameObject go)
    {
        var parentActive = go.transform.parent?.gameObject.activeInHierarchyFlag ?? true;
        var now = go.activeSelfFlag && parentActive;
        if (now == go.activeInHierarchyFlag) return;
        if (now)
        {
            SetFlag(go, true);
            WakeHierarchy(go);
        }
        else
        {
            DisableHierarchy(go);
        }
    }

    private static void SetFlag(GameObject go, bool value)
    {
        go.activeInHierarchyFlag = value;
        foreach (var child in go.transform.children)
            if (child.gameObject.activeSelfFlag) SetFlag(child.gameObject, value);
    }

    private static void DisableHierarchy(GameObject go)
    {
        go.activeInHierarchyFlag = false;
        var ctx = EngineContext.Current;
        var components = Rent(ref componentLists, go.components);
        try
        {
            foreach (var c in components)
            {
                if (c is not Behaviour b) continue;
                if (b.running) Disable(b);
                ctx.Routines.StopAll(b);
            }
        }
        finally
        {
            Return(componentLists!, components);
        }
        var children = Rent(ref transformLists, go.transform.children);
        try
        {
            foreach (var child in children)
                if (child.gameObject.activeInHierarchyFlag) DisableHierarchy(child.gameObject);
        }
        finally
        {
            Return(transformLists!, children);
        }
    }

    public static void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        var ctx = EngineContext.Current;
        foreach (var child in go.transform.children.ToArray()) DestroyObject(child.gameObject);
        foreach (var c in go.components.ToArray())
            if (c is Behaviour b && b.running) Disable(b);
        foreach (var c in go.components.ToArray())
        {
            if (c is Behaviour b)
            {
                ctx.Routines.StopEverything(b);
                if (b.awoken) Guard.Run(b, static x => x.CallOnDestroy());
                ctx.Behaviours.Unregister(b);
            }
            c.destroyed = true;
        }
        go.destroyed = true;
        go.activeInHierarchyFlag = false;
        go.transform.DetachForDestroy();
        go.sceneRef?.RemoveRoot(go);
    }

    public static void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Transform) throw new InvalidOperationException("A transform can't be destroyed on its own; destroy its object");
        var ctx = EngineContext.Current;
        if (c is Behaviour b)
        {
            if (b.running) Disable(b);
            ctx.Routines.StopEverything(b);
            if (b.awoken) Guard.Run(b, static x => x.CallOnDestroy());
            ctx.Behaviours.Unregister(b);
        }
        c.destroyed = true;
        if (c.gameObject is { destroyed: false } owner) owner.RemoveComponent(c);
    }

    /// <summary>
    /// Builds a hierarchy with waking held back, names and places it, then wakes it once it is complete
    /// (unless an outer build is still running, which wakes everything at its own end).
    /// </summary>
    public static GameObject BuildPlaced(Func<GameObject> build, string name, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        var ctx = EngineContext.Current;
        GameObject root;
        ctx.BuildDepth++;
        try
        {
            root = build();
            root.name = name;
            if (parent is not null) root.transform.SetParent(parent, worldPositionStays);
            if (position is not null) root.transform.position = position.Value;
            if (rotation is not null) root.transform.rotation = rotation.Value;
        }
        finally
        {
            ctx.BuildDepth--;
        }
        if (ctx.BuildDepth == 0) WakeHierarchy(root);
        return root;
    }

    /// <summary>Runs the destroys requested this frame.</summary>
    public static void FlushDestroys(EngineContext ctx)
    {
        while (ctx.PendingDestroy.Count > 0)
        {
            var batch = ctx.PendingDestroy.ToArray();
            ctx.PendingDestroy.Clear();
            foreach (var o in batch) o.DestroyNow();
        }
    }
}
