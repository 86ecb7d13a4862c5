namespace Avtopark.Engine;

/// <summary>
/// Something a UI element draws: images and texts. A graphic with <see cref="raycastTarget"/> set also
/// catches the pointer; the event system then hands the event to the first handler on it or its parents.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color colorValue = Color.white;

    /// <summary>The colour the graphic is drawn in (multiplies a sprite's pixels).</summary>
    public virtual Color color
    {
        get => colorValue;
        set => colorValue = value;
    }

    /// <summary>Whether the graphic catches pointer presses (and hides what lies under it from them).</summary>
    public bool raycastTarget = true;

    /// <summary>The selectable whose state tints this graphic (its target graphic).</summary>
    internal Selectable? tintOwner;

    public RectTransform rectTransform => gameObject.MakeRectTransform();

    /// <summary>The nearest canvas above (or on) this element.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    protected override void Awake() => gameObject.MakeRectTransform();

    /// <summary>The colour to draw this frame: own colour, the selectable's state tint and the groups' alpha.</summary>
    internal Color DrawColor(float alpha)
    {
        var c = color;
        if (tintOwner is not null && tintOwner.isActiveAndEnabled) c *= tintOwner.CurrentTint();
        c.a *= alpha;
        return c;
    }

    /// <summary>Adds this graphic's draw commands.</summary>
    internal abstract void Populate(UIDrawList list, in UIElementDraw element);
}
