/*
 * Keeps the registered canvases and walks their element trees for two purposes: filling the draw
 * list and finding what lies under a screen point. Both walks first call RefreshOrder, then lay
 * out each element against its parent's rectangle on the way down, so a hit test does not depend
 * on an earlier Rebuild. Drawing goes from the bottom canvas up and from parent to child, while
 * hit testing goes the opposite way, so the last thing drawn is the first found. Pointer events
 * are processed before the frame, and the draw list is rebuilt after LateUpdate.
 */
namespace Avtopark.Engine;

/// <summary>
/// The UI of one running game: its canvases, its <see cref="EventSystem"/> (run at the start of each
/// frame) and the <see cref="DrawList"/> rebuilt after LateUpdate for the renderer, canvases in sorting
/// order, each in hierarchy order, with clips for masks.
/// </summary>
public sealed class UISystem : EngineSubsystem
{
    private readonly List<Canvas> canvases = new();
    /// <summary>
    /// Derived from canvases by RefreshOrder and reused between calls, so a caller that got it
    /// through Canvases sees it change at the next refresh.
    /// </summary>
    private readonly List<Canvas> sorted = new();

    public UISystem() => EventSystem = new EventSystem(this);

    /// <summary>The UI of the current game, created on first use.</summary>
    public static UISystem Current => EngineContext.Current.GetOrAddSubsystem<UISystem>();

    /// <summary>What the UI wants drawn this frame, for the renderer.</summary>
    public UIDrawList DrawList { get; } = new();

    public EventSystem EventSystem { get; }

    /// <summary>Pointer events run before the other subsystems' frame start.</summary>
    public override int Order => -100;

    /// <summary>Enabled root canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            RefreshOrder();
            return sorted;
        }
    }

    internal void Register(Canvas canvas)
    {
        // A canvas registered twice would be drawn twice, and a single Unregister would leave one
        // entry behind.
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
    }

    public override void BeforeFrame() => EventSystem.Process();

    public override void AfterLateUpdate() => Rebuild();

    /// <summary>Lays out every canvas and refills the draw list now.</summary>
    public void Rebuild()
    {
        DrawList.Clear();
        RefreshOrder();
        foreach (var canvas in sorted)
        {
            if (!canvas.IsAlive || !canvas.isActiveAndEnabled) continue;
            // A root canvas has no parent rectangle to lay out against, so the walk starts from an
            // empty one, with full opacity.
            DrawElement(canvas.rectTransform, default, 1f);
        }
    }

    /// <summary>The top-most UI object under a screen point that takes hits, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        RefreshOrder();
        for (int i = sorted.Count - 1; i >= 0; i--)
        {
            var canvas = sorted[i];
            if (!canvas.IsAlive || !canvas.isActiveAndEnabled) continue;
            var hit = HitElement(canvas.rectTransform, default, screenPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    private void DrawElement(RectTransform rt, Rect parentRect, float alpha)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        var local = rt.Layout(parentRect);
        var components = go.components;
        bool masked = false;
        InputField? field = null;

        // Group alpha is settled before any graphic is populated, so the order of components on
        // the object does not matter. With 0.5 inherited and 0.5 on the group the result is 0.25,
        // or 0.5 when the group ignores its parents.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { enabled: true } g) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;

        UIElementDraw element = default;
        bool placed = false;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic { enabled: true, destroyed: false } graphic:
                    // The placement is the same for all graphics of this element, so it is
                    // computed once, and not at all for elements that draw nothing.
                    if (!placed) { element = Place(rt, local, alpha); placed = true; }
                    graphic.Populate(DrawList, element);
                    break;
                case RectMask { enabled: true }:
                    masked = true;
                    break;
                case InputField { enabled: true } f:
                    field = f;
                    break;
            }
        }

        // The clip is pushed only after the element's own graphics were added, so a mask cuts its
        // children and caret but not its own background.
        if (masked)
        {
            var clip = rt.ScreenRectOf(local);
            // Cutting to the enclosing clip here is what lets the renderer use the rectangle
            // directly, without combining nested masks itself.
            if (CurrentClip(out var outer)) clip = Intersect(clip, outer);
            clipStack.Add(clip);
            DrawList.Add(new UIDrawCommand { Kind = UIDrawKind.PushClip, Rect = clip, FillAmount = 1f });
        }

        // Nothing of a list scrolled out of its mask is drawn.
        if (!CurrentClip(out var active) || (active.width > 0f && active.height > 0f))
        {
            var children = rt.children;
            for (int i = 0; i < children.Count; i++)
                if (children[i] is RectTransform child) DrawElement(child, local, alpha);
        }

        // Added after the children so that the caret lies on top of them, and before the pop so
        // that the element's own mask still clips it.
        field?.PopulateCaret(DrawList, alpha);

        if (masked)
        {
            // Must mirror the push above: a missed removal would leave later siblings and canvases
            // cut to this mask.
            clipStack.RemoveAt(clipStack.Count - 1);
            DrawList.Add(new UIDrawCommand { Kind = UIDrawKind.PopClip });
        }
    }

    /// <summary>
    /// Clips of the masks around the element being drawn, innermost last; it is empty again once a
    /// canvas has been walked.
    /// </summary>
    private readonly List<Rect> clipStack = new();

    private bool CurrentClip(out Rect clip)
    {
        if (clipStack.Count == 0)
        {
            clip = default;
            return false;
        }
        clip = clipStack[^1];
        return true;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.xMin, b.xMin), yMin = MathF.Max(a.yMin, b.yMin);
        float xMax = MathF.Min(a.xMax, b.xMax), yMax = MathF.Min(a.yMax, b.yMax);
        // Rectangles that don't overlap give zero size instead of a negative one: x ranges 0..10
        // and 20..30 give xMin 20 and xMax 10, which is raised to 20. DrawElement relies on this
        // to skip the children.
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }

    /// <summary>The element's unrotated screen rectangle about its centre, its rotation and scale.</summary>
    internal static UIElementDraw Place(RectTransform rt, Rect local, float alpha)
    {
        var m = rt.localToWorldMatrix;
        var centre = Vector3.Transform(new Vector3(local.center, 0f), m);
        // The matrix rows hold the element's axes in screen space: their lengths are the scales
        // and the x axis gives the angle. An x axis of (0, 2) means scale 2 and a rotation of 90
        // degrees.
        var xAxis = new Vector2(m.M11, m.M12);
        var yAxis = new Vector2(m.M21, m.M22);
        float sx = xAxis.Length(), sy = yAxis.Length();
        float rotation = MathF.Atan2(xAxis.Y, xAxis.X) * (180f / MathF.PI);
        float w = local.width * sx, h = local.height * sy;
        var screen = new Rect(centre.X - w / 2f, centre.Y - h / 2f, w, h);
        // Tiny angles left by rounding become exactly 0, so upright elements count as unrotated.
        // The single scale passed on is the vertical one.
        return new UIElementDraw(screen, MathF.Abs(rotation) < 1e-3f ? 0f : rotation, sy, alpha);
    }

    private static GameObject? HitElement(RectTransform rt, Rect parentRect, Vector2 point)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return null;
        var local = rt.Layout(parentRect);
        var components = go.components;
        bool inside = false, insideKnown = false;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { enabled: true, blocksRaycasts: false }:
                    // Gives up the whole subtree, since this loop finishes before any child is
                    // tried.
                    return null;
                case RectMask { enabled: true }:
                    if (!insideKnown) { inside = rt.ContainsScreenPoint(point, local); insideKnown = true; }
                    if (!inside) return null;
                    break;
            }
        }

        var children = rt.children;
        // Later siblings are drawn on top, so they are asked first; the element itself comes after
        // its children because it is drawn beneath them.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (children[i] is not RectTransform child) continue;
            var hit = HitElement(child, local, point);
            if (hit is not null) return hit;
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { enabled: true, destroyed: false, raycastTarget: true }) continue;
            if (!insideKnown) { inside = rt.ContainsScreenPoint(point, local); insideKnown = true; }
            // One raycast target is enough to decide, as all graphics of the element share the
            // same rectangle.
            return inside ? go : null;
        }
        return null;
    }

    private void RefreshOrder()
    {
        // Sibling order can change without telling anyone, so the hierarchy part is recomputed each time.
        for (int i = canvases.Count - 1; i >= 0; i--)
            if (!canvases[i].IsAlive) canvases.RemoveAt(i);
        sorted.Clear();
        foreach (var c in canvases)
        {
            if (!c.isRootCanvas) continue;
            FillHierarchyPath(c);
            sorted.Add(c);
        }
        if (sorted.Count > 1) sorted.Sort(CanvasOrder);
    }

    /// <summary>
    /// Builds the canvas's position as a list of indices from the scene down. Indices are gathered
    /// from the canvas upwards and then reversed: sibling 0 under root 3 in scene 1 is collected as
    /// 0, 3, 1 and stored as 1, 3, 0. A canvas whose scene is not among the loaded ones gets the
    /// largest index and so sorts above the others of equal sorting order.
    /// </summary>
    private void FillHierarchyPath(Canvas canvas)
    {
        var path = canvas.hierarchyPath;
        path.Clear();
        for (var t = canvas.transform; t is not null; t = t.parent) path.Add(t.GetSiblingIndex());
        var scene = canvas.gameObject.sceneRef;
        int sceneIndex = int.MaxValue;
        if (scene is not null)
        {
            var loaded = Context.Scenes.Loaded;
            for (int i = 0; i < loaded.Count; i++)
                if (loaded[i] == scene) { sceneIndex = i; break; }
        }
        path.Add(sceneIndex);
        path.Reverse();
    }

    // A cached delegate: sorting through it allocates nothing.
    private static readonly Comparison<Canvas> CanvasOrder = static (a, b) =>
    {
        if (ReferenceEquals(a, b)) return 0;
        int bySort = a.sortingOrder.CompareTo(b.sortingOrder);
        if (bySort != 0) return bySort;
        var pa = a.hierarchyPath;
        var pb = b.hierarchyPath;
        // The first differing index decides, so the scene weighs most, then the root object, then
        // deeper siblings. If one path is the beginning of the other, the shorter one, the
        // ancestor, goes below.
        for (int i = 0; i < pa.Count && i < pb.Count; i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return pa.Count.CompareTo(pb.Count);
    };
}
