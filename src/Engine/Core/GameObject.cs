namespace Avtopark.Engine;

/// <summary>
/// A node of the scene graph: a name, tag, layer, active flag, a transform and a list of components.
/// New objects go into the scene being built, else into the active scene.
/// </summary>
public sealed class GameObject : Object
{
    private string objectName;
    /// <summary>
    /// The transform is added first and is swapped in place by MakeRectTransform, so lookups meet
    /// it before other components.
    /// </summary>
    internal readonly List<Component> components = new();
    /// <summary>
    /// The object's own switch; activeInHierarchyFlag is the effective state, which also depends on
    /// the parents.
    /// </summary>
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal Scene? sceneRef;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, false) { }

    /// <summary>Makes an object; with <paramref name="ui"/> its transform is a <see cref="RectTransform"/>.</summary>
    public GameObject(string name, bool ui)
    {
        objectName = name;
        transform = ui ? new RectTransform() : new Transform();
        // The transform must be bound and listed before the scene and Lifecycle receive the
        // object, since both may reach for it.
        transform.Bind(this);
        components.Add(transform);
        var ctx = EngineContext.Current;
        var scene = ctx.Scenes.SceneForNewObjects();
        scene.AddRoot(this);
        // A new object starts as a root with its own flag on, so no parent can make it inactive.
        activeInHierarchyFlag = true;
        Lifecycle.OnObjectCreated(this);
    }

    /// <summary>
    /// Listing RectTransform selects the kind of transform, wherever it stands in the list. Both
    /// transform types are then skipped below, because AttachComponent refuses a second transform.
    /// </summary>
    public GameObject(string name, params Type[] componentTypes) : this(name, componentTypes.Contains(typeof(RectTransform)))
    {
        foreach (var t in componentTypes)
            if (t != typeof(Transform) && t != typeof(RectTransform)) AddComponent(t);
    }

    public override string name
    {
        get => objectName;
        set => objectName = value;
    }

    public Transform transform { get; private set; }

    public string tag { get; set; } = "Untagged";

    private int layerValue;

    /// <summary>Layer 0-31 (see <see cref="LayerMask"/> for names).</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is 0 to 31");
            layerValue = value;
            // Raised on each valid assignment, even when the layer stays the same.
            LayerChanged?.Invoke(this);
        }
    }

    internal event Action<GameObject>? LayerChanged;

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy => activeInHierarchyFlag;

    /// <summary>The scene this object belongs to.</summary>
    public Scene scene => sceneRef!;

    public GameObject gameObject => this;

    public bool CompareTag(string t) => tag == t;

    /// <summary>Activates or deactivates the object; Awake/OnEnable or OnDisable run for the affected hierarchy.</summary>
    public void SetActive(bool value)
    {
        // Compares the object's own flag, not its effective state, so a child switched off under
        // an inactive parent still records the change.
        if (destroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        Lifecycle.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        // The constructor runs before the component is bound; code that needs gameObject belongs
        // in Awake or later.
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component", nameof(type));
        // Needs a concrete type with a public parameterless constructor, otherwise CreateInstance
        // throws.
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        // Both checks come before Bind, so a refused component leaves the object unchanged.
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'");
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform");
        c.Bind(this);
        components.Add(c);
        Lifecycle.OnComponentAdded(this, c);
    }

    /// <summary>Replaces the plain transform with a <see cref="RectTransform"/>, keeping parent, children and pose.</summary>
    public RectTransform MakeRectTransform()
    {
        if (transform is RectTransform rt) return rt;
        // References to the old transform held elsewhere aren't updated; fetch transform again
        // after this call.
        var old = transform;
        rt = new RectTransform();
        rt.Bind(this);
        rt.TakeOver(old);
        // Reuses the old slot, which keeps the order of the component list.
        components[components.IndexOf(old)] = rt;
        transform = rt;
        return rt;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>
    /// Returns the first match in the order components were added. T may be an interface or a base
    /// class.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The component is null when this returns false, despite its non-nullable type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The first component of type T on this object or a descendant (active ones only unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, since its descendants can't be
        // active in the hierarchy either.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Depth first: one child's whole branch is searched before the next child.
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The same components into <paramref name="results"/> (cleared first): a look a few frames apart that makes no garbage.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// One list is passed down the recursion, so results come parent first, then each child's
    /// branch in order.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself, then climbs to the root. Active state isn't checked,
        // unlike in the child searches.
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Calls every behaviour method of that name on this object (by reflection; for content events).</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        // Loops over a copy, so a called method may add or remove components. Added ones aren't
        // called this time, and one destroyed by an earlier call is skipped when its turn comes.
        foreach (var c in components.ToArray())
            if (c is Behaviour b && !b.destroyed) MethodInvoker.TryInvoke(b, methodName, argument);
    }

    /// <summary>The first active object with that name in the loaded scenes; a path "a/b" walks children.</summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // Splits at the first slash only: "a/b/c" gives root "a" and the path "b/c" for
            // Transform.Find. The first part must therefore name a root object.
            var parts = name.Split('/', 2);
            foreach (var root in EngineContext.Current.Scenes.AllRoots())
            {
                if (root.name != parts[0] || !root.activeInHierarchy) continue;
                var t = root.transform.Find(parts[1]);
                // If this root has no active match, the loop goes on to other roots of the same
                // name.
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var go in EngineContext.Current.Scenes.AllObjects())
            if (go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag) => FindGameObjectWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag)
    {
        foreach (var go in EngineContext.Current.Scenes.AllObjects())
            if (go.activeInHierarchy && go.tag == tag) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindGameObjectsWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>
    /// The active objects with that tag, in the order <see cref="FindGameObjectsWithTag(string)"/> gives them,
    /// into <paramref name="results"/> (cleared first): a search every step that makes no garbage.
    /// </summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        EngineContext.Current.Scenes.AddObjectsWithTag(tag, results);
    }

    internal override void DestroyNow() => Lifecycle.DestroyObject(this);
}
