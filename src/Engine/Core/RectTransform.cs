namespace Avtopark.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors, pivot, position and size in its parent's
/// rectangle. The rectangle's pivot sits at the transform's local position, so the usual transform
/// values (scale, rotation, world position) apply to UI elements as to any object. Writing
/// <see cref="Transform.localPosition"/> directly moves the element too: the next layout reads it back
/// into <see cref="anchoredPosition"/>.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPos;
    private Vector2 size = new(100f, 100f);

    // What the last layout wrote into localPosition: anything else found there was set from outside.
    private Vector2 writtenLocal;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set { SyncFromTransform(); anchorMinValue = value; Relayout(); }
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set { SyncFromTransform(); anchorMaxValue = value; Relayout(); }
    }

    /// <summary>The point of the rectangle (0..1 of its size) that the position places and rotation turns about.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set { SyncFromTransform(); pivotValue = value; Relayout(); }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get { SyncFromTransform(); return anchoredPos; }
        set { anchoredPos = value; Relayout(); }
    }

    /// <summary>The size beyond the span of the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 sizeDelta
    {
        get => size;
        set { SyncFromTransform(); size = value; Relayout(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - size * pivotValue;
        set
        {
            var offset = value - offsetMin;
            size -= offset;
            anchoredPos += offset * (Vector2.One - pivotValue);
            Relayout();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + size * (Vector2.One - pivotValue);
        set
        {
            var offset = value - offsetMax;
            size += offset;
            anchoredPos += offset * pivotValue;
            Relayout();
        }
    }

    /// <summary>The rectangle in this element's own space, relative to its pivot.</summary>
    public Rect rect => LocalRect(ParentRect());

    /// <summary>Sets the size along one axis keeping the anchors (0 horizontal, 1 vertical).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float value)
    {
        var parentSize = ParentRect().size;
        var span = (anchorMaxValue - anchorMinValue) * parentSize;
        if (axis == 0) size.X = value - span.X;
        else size.Y = value - span.Y;
        Relayout();
    }

    /// <summary>
    /// Fills <paramref name="corners"/> (four entries) with the rectangle's corners in world space, which
    /// for a UI element is screen pixels: lower left, upper left, upper right, lower right.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("Needs an array of four corners", nameof(corners));
        var r = LayoutChain();
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    /// <summary>The axis-aligned screen rectangle that holds this element (its world corners' bounds).</summary>
    public Rect GetScreenRect() => ScreenRectOf(LayoutChain());

    /// <summary>True when the screen point lies inside this element's rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ContainsScreenPoint(screenPoint, LayoutChain());

    internal bool ContainsScreenPoint(Vector2 screenPoint, Rect local)
    {
        var p = InverseTransformPoint(new Vector3(screenPoint, 0f));
        return local.Contains(new Vector2(p.X, p.Y));
    }

    /// <summary>Bounds on screen of a local rectangle of this element.</summary>
    internal Rect ScreenRectOf(Rect r)
    {
        var m = localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        var c = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        var d = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
        float xMin = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float xMax = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float yMin = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float yMax = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>Copies the layout values onto another rectangle (used when a hierarchy is copied).</summary>
    internal virtual void CopyLayoutTo(RectTransform other)
    {
        SyncFromTransform();
        other.anchorMinValue = anchorMinValue;
        other.anchorMaxValue = anchorMaxValue;
        other.pivotValue = pivotValue;
        other.anchoredPos = anchoredPos;
        other.size = size;
        var lp = other.localPosition;
        other.writtenLocal = new Vector2(lp.X, lp.Y);
        other.Relayout();
    }

    /// <summary>
    /// Places this element in its parent's rectangle (given, so a top-down walk doesn't recompute it) and
    /// returns its own local rectangle.
    /// </summary>
    internal Rect Layout(Rect parentRect)
    {
        SyncFromTransform();
        var canvas = RootCanvas();
        if (canvas is not null)
        {
            float s = canvas.scaleFactor;
            var scale = new Vector3(s, s, 1f);
            if (localScale != scale) localScale = scale;
            Place(Vector2.Zero);
            return new Rect(0f, 0f, EngineContext.Current.ScreenWidth / s, EngineContext.Current.ScreenHeight / s);
        }
        Place(AnchorReference(parentRect) + anchoredPos);
        return LocalRect(parentRect);
    }

    private Rect LocalRect(Rect parentRect)
    {
        if (RootCanvas() is { } canvas)
        {
            float s = canvas.scaleFactor;
            return new Rect(0f, 0f, EngineContext.Current.ScreenWidth / s, EngineContext.Current.ScreenHeight / s);
        }
        var sz = parentRect.size * (anchorMaxValue - anchorMinValue) + size;
        return new Rect(-pivotValue.X * sz.X, -pivotValue.Y * sz.Y, sz.X, sz.Y);
    }

    private Rect ParentRect() => parent is RectTransform p ? p.LayoutChain() : default;

    /// <summary>Lays out this element and its ancestors from the top, returning its local rectangle.</summary>
    internal Rect LayoutChain() => Layout(ParentRect());

    /// <summary>A canvas on an object that has no UI parent owns the whole screen.</summary>
    private Canvas? RootCanvas()
    {
        if (parent is RectTransform) return null;
        return gameObject.GetComponent<Canvas>();
    }

    /// <summary>The point in the parent's space that the anchored position is measured from.</summary>
    private Vector2 AnchorReference(Rect parentRect)
        => parentRect.min + parentRect.size * (anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue);

    private void Place(Vector2 local)
    {
        var lp = localPosition;
        if (lp.X != local.X || lp.Y != local.Y) localPosition = new Vector3(local, lp.Z);
        writtenLocal = local;
    }

    /// <summary>Someone moved the element through its local position: keep that as the new anchored position.</summary>
    private void SyncFromTransform()
    {
        var lp = localPosition;
        if (lp.X == writtenLocal.X && lp.Y == writtenLocal.Y) return;
        writtenLocal = new Vector2(lp.X, lp.Y);
        if (RootCanvas() is null) anchoredPos = writtenLocal - AnchorReference(ParentRect());
    }

    private void Relayout()
    {
        if (gameObject.destroyed) return;
        LayoutChain();
    }
}
