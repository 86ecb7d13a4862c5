namespace Avtopark.Engine;

/// <summary>
/// Turns pointers into UI events, once per frame before any Update. Each pointer (touches; the mouse is
/// touch 0) is ray-cast against the UI: the top-most graphic that takes hits, searching canvases from the
/// highest sorting order down and, inside one, later siblings and children before what they cover. The
/// event goes to the first object from the hit upwards that handles it. A press selects the selectable
/// under it (or clears the selection), before the down handlers run.
/// </summary>
public sealed class EventSystem
{
    private readonly UISystem ui;
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<int> stale = new();
    private bool selecting;
    private int frame;

    internal EventSystem(UISystem ui) => this.ui = ui;

    /// <summary>The event system of the running game.</summary>
    public static EventSystem current => UISystem.Current.EventSystem;

    /// <summary>The selected control (the last interactable selectable pressed), or null.</summary>
    public GameObject? currentSelectedGameObject { get; private set; }

    /// <summary>Pixels a held pointer must move before its press becomes a drag.</summary>
    public int pixelDragThreshold = 5;

    /// <summary>Selects an object (or none), telling the old selection it lost it and the new one it got it.</summary>
    public void SetSelectedGameObject(GameObject? selected)
    {
        if (selecting) return;
        if (selected is not null && !selected.IsAlive) selected = null;
        var old = currentSelectedGameObject;
        if (old == selected) return;
        selecting = true;
        try
        {
            currentSelectedGameObject = selected;
            if (old is not null && old.IsAlive) Execute<IDeselectHandler>(old, null, static (h, _) => h.OnDeselect());
            if (selected is not null) Execute<ISelectHandler>(selected, null, static (h, _) => h.OnSelect());
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>The top-most UI object that takes hits at a screen position, or null.</summary>
    public GameObject? RaycastTopmost(Vector2 screenPosition) => ui.Raycast(screenPosition);

    /// <summary>True when the pointer (or, with -1, any pointer) is over a UI object that takes hits.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        foreach (var p in pointers.Values)
            if ((pointerId < 0 || p.pointerId == pointerId) && p.pointerCurrentRaycast.gameObject is { } go && go.IsAlive) return true;
        return false;
    }

    /// <summary>The event data of a pointer seen this session, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.GetValueOrDefault(pointerId);

    internal void Process()
    {
        frame++;
        if (currentSelectedGameObject is { } sel && (!sel.IsAlive || !sel.activeInHierarchy)) SetSelectedGameObject(null);

        var input = EngineContext.Current.Input;
        var touches = input.Touches;
        bool mouseSeen = false;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.fingerId == 0) mouseSeen = true;
            ProcessTouch(t);
        }
        if (!mouseSeen) Hover(Pointer(0), input.MousePosition);
        ReleaseVanished();
    }

    private PointerEventData Pointer(int id)
    {
        if (!pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData(id) { lastSeenFrame = frame };
            pointers[id] = p;
        }
        return p;
    }

    private void ProcessTouch(in Touch t)
    {
        var p = Pointer(t.fingerId);
        p.lastSeenFrame = frame;
        p.delta = t.phase == TouchPhase.Began ? Vector2.Zero : t.position - p.position;
        p.position = t.position;
        var hit = ui.Raycast(t.position);
        p.pointerCurrentRaycast = new RaycastResult(hit, t.position);
        EnterExit(p, hit);

        switch (t.phase)
        {
            case TouchPhase.Began:
                if (p.pressed) Release(p, hit, true);
                Press(p, hit);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (p.pressed)
                {
                    Drag(p);
                    Release(p, hit, t.phase == TouchPhase.Canceled);
                }
                // A finger that lifts is gone from the screen; the mouse keeps hovering.
                if (t.fingerId != 0) EnterExit(p, null);
                break;
            default:
                if (p.pressed) Drag(p);
                break;
        }
    }

    private void Hover(PointerEventData p, Vector2 position)
    {
        p.lastSeenFrame = frame;
        p.delta = position - p.position;
        p.position = position;
        var hit = ui.Raycast(position);
        p.pointerCurrentRaycast = new RaycastResult(hit, position);
        EnterExit(p, hit);
        if (p.pressed) Release(p, hit, true);
    }

    /// <summary>A pointer that vanished without ending (a lost touch) is released without a click.</summary>
    private void ReleaseVanished()
    {
        foreach (var p in pointers.Values)
            if (p.lastSeenFrame != frame && (p.pressed || p.pointerEnter is not null)) stale.Add(p.pointerId);
        if (stale.Count == 0) return;
        foreach (var id in stale)
        {
            var p = pointers[id];
            if (p.pressed) Release(p, null, true);
            EnterExit(p, null);
        }
        stale.Clear();
    }

    private void Press(PointerEventData p, GameObject? hit)
    {
        p.pressed = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;
        p.eligibleForClick = true;
        p.dragging = false;
        p.useDragThreshold = true;

        var selectable = hit is null ? null : FindHandler<Selectable>(hit);
        var selectableComponent = selectable?.GetComponent<Selectable>();
        SetSelectedGameObject(selectableComponent is not null && selectableComponent.IsInteractable() ? selectable : null);

        var down = hit is null ? null : ExecuteHierarchy<IPointerDownHandler>(hit, p, static (h, e) => h.OnPointerDown(e!));
        p.pointerClick = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
        p.pointerPress = down ?? p.pointerClick;
        p.pointerDrag = hit is null ? null : FindHandler<IDragHandler>(hit);
    }

    private void Drag(PointerEventData p)
    {
        var target = p.pointerDrag;
        if (target is null || !target.activeInHierarchy) return;
        if (!p.dragging)
        {
            float moved = (p.position - p.pressPosition).Length();
            if (p.useDragThreshold && moved < pixelDragThreshold) return;
            if (!p.useDragThreshold && p.delta == Vector2.Zero && moved == 0f) return;
            Execute<IBeginDragHandler>(target, p, static (h, e) => h.OnBeginDrag(e!));
            p.dragging = true;
            // Dragging a list that holds buttons: the button under the finger lets go and won't click.
            if (p.pointerPress is { } press && press != target)
            {
                Execute<IPointerUpHandler>(press, p, static (h, e) => h.OnPointerUp(e!));
                p.pointerPress = null;
                p.eligibleForClick = false;
            }
        }
        if (p.delta != Vector2.Zero || p.position != p.pressPosition)
            Execute<IDragHandler>(target, p, static (h, e) => h.OnDrag(e!));
    }

    private void Release(PointerEventData p, GameObject? hit, bool canceled)
    {
        if (p.pointerPress is { } press) Execute<IPointerUpHandler>(press, p, static (h, e) => h.OnPointerUp(e!));
        var clickNow = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
        if (!canceled && p.eligibleForClick && p.pointerClick is { } click && click == clickNow)
            Execute<IPointerClickHandler>(click, p, static (h, e) => h.OnPointerClick(e!));
        if (p.dragging && p.pointerDrag is { } drag)
            Execute<IEndDragHandler>(drag, p, static (h, e) => h.OnEndDrag(e!));
        p.pressed = false;
        p.dragging = false;
        p.pointerPress = null;
        p.pointerClick = null;
        p.pointerDrag = null;
    }

    private void EnterExit(PointerEventData p, GameObject? now)
    {
        var old = p.pointerEnter;
        if (old == now) return;
        p.pointerEnter = now;
        if (old is not null && old.IsAlive)
        {
            for (var t = old.transform; t is not null; t = t.parent)
            {
                if (now is not null && now.transform.IsChildOf(t)) break;
                Execute<IPointerExitHandler>(t.gameObject, p, static (h, e) => h.OnPointerExit(e!));
            }
        }
        if (now is not null)
        {
            for (var t = now.transform; t is not null; t = t.parent)
            {
                if (old is not null && old.IsAlive && old.transform.IsChildOf(t)) break;
                Execute<IPointerEnterHandler>(t.gameObject, p, static (h, e) => h.OnPointerEnter(e!));
            }
        }
    }

    /// <summary>The first object from <paramref name="go"/> upwards with an active component of type T.</summary>
    private static GameObject? FindHandler<T>(GameObject go) where T : class
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.activeInHierarchy) return false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && IsLive(list[i])) return true;
        return false;
    }

    private static bool IsLive(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    private static GameObject? ExecuteHierarchy<T>(GameObject go, PointerEventData? data, Action<T, PointerEventData?> call) where T : class
    {
        var target = FindHandler<T>(go);
        if (target is not null) Execute(target, data, call);
        return target;
    }

    /// <summary>Calls every active handler of type T on the object; a handler that throws is logged.</summary>
    private static void Execute<T>(GameObject go, PointerEventData? data, Action<T, PointerEventData?> call) where T : class
    {
        if (!go.IsAlive || !go.activeInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T handler || !IsLive(list[i])) continue;
            try { call(handler, data); }
            catch (Exception e) { Debug.LogException(e, list[i]); }
        }
    }
}
