namespace Avtopark.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along it.
/// Its children are laid out as: a background, a fill area holding the fill (stretched from the start
/// to the value) and a handle area holding the handle (placed at the value).
/// </summary>
public class Slider : Selectable, IDragHandler
{
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    private float min;
    private float max = 1f;
    private bool whole;
    private float current;
    private Direction dir = Direction.LeftToRight;

    /// <summary>Called with the new value whenever it changes.</summary>
    public UIEvent<float> onValueChanged { get; } = new();

    /// <summary>The fill, stretched from the start to the value (or, for a filled image, filled to it).</summary>
    public RectTransform? fillRect;

    /// <summary>The handle, placed at the value inside its parent (the handle area).</summary>
    public RectTransform? handleRect;

    public Direction direction
    {
        get => dir;
        set { dir = value; UpdateVisuals(); }
    }

    public float minValue
    {
        get => min;
        set { min = value; Set(current, true); UpdateVisuals(); }
    }

    public float maxValue
    {
        get => max;
        set { max = value; Set(current, true); UpdateVisuals(); }
    }

    /// <summary>Rounds the value to whole numbers (steps of a settings slider).</summary>
    public bool wholeNumbers
    {
        get => whole;
        set { whole = value; Set(current, true); UpdateVisuals(); }
    }

    public float value
    {
        get => whole ? MathF.Round(current) : current;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(min, max) ? 0f : Mathf.InverseLerp(min, max, value);
        set => this.value = Mathf.Lerp(min, max, value);
    }

    /// <summary>Sets the value without calling the listeners (for restoring stored values).</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(current, false);
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        eventData.useDragThreshold = false;
        SetFromPointer(eventData.position);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    private void Set(float input, bool notify)
    {
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        float next = Math.Clamp(input, lo, hi);
        if (whole) next = MathF.Round(next);
        if (next == current) return;
        current = next;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(next);
    }

    private bool vertical => dir is Direction.BottomToTop or Direction.TopToBottom;

    private bool reversed => dir is Direction.RightToLeft or Direction.TopToBottom;

    private void SetFromPointer(Vector2 screenPosition)
    {
        var area = handleRect?.parent as RectTransform ?? fillRect?.parent as RectTransform ?? (RectTransform)transform;
        var r = area.LayoutChain();
        var local = area.InverseTransformPoint(new Vector3(screenPosition, 0f));
        float t = vertical ? (r.height > 0f ? (local.Y - r.y) / r.height : 0f) : (r.width > 0f ? (local.X - r.x) / r.width : 0f);
        t = Mathf.Clamp01(t);
        normalizedValue = reversed ? 1f - t : t;
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = vertical ? 1 : 0;
        if (fillRect is not null && fillRect.IsAlive)
        {
            var image = fillRect.GetComponent<Image>();
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            if (image is { type: Image.Type.Filled })
            {
                image.fillAmount = n;
            }
            else if (reversed)
            {
                SetAxis(ref aMin, axis, 1f - n);
            }
            else
            {
                SetAxis(ref aMax, axis, n);
            }
            fillRect.anchorMin = aMin;
            fillRect.anchorMax = aMax;
        }
        if (handleRect is not null && handleRect.IsAlive)
        {
            Vector2 aMin = handleRect.anchorMin, aMax = handleRect.anchorMax;
            float at = reversed ? 1f - n : n;
            SetAxis(ref aMin, axis, at);
            SetAxis(ref aMax, axis, at);
            handleRect.anchorMin = aMin;
            handleRect.anchorMax = aMax;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
