namespace Avtopark.Characters;

/// <summary>
/// An invisible screen area whose drags turn the walking camera: <see cref="TouchDist"/> is how far the
/// finger holding it moved since the previous frame, in screen pixels, and zero as soon as it lifts, so
/// the camera stops turning with the finger.
/// </summary>
public sealed class DragField : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const int NoPointer = int.MinValue;

    private int activePointer = NoPointer;
    private Vector2 pending;

    /// <summary>The drag of the last frame in pixels (x right, y up).</summary>
    public Vector2 TouchDist { get; private set; }

    /// <summary>True while a finger holds the field.</summary>
    public bool Pressed => activePointer != NoPointer;

    /// <summary>Builds a field stretched over its parent; a fully transparent image makes it catch presses.</summary>
    public static DragField Create(Transform parent, string name = "DragField")
    {
        var go = new GameObject(name, true);
        go.transform.SetParent(parent, false);
        var rect = (RectTransform)go.transform;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        go.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        return go.AddComponent<DragField>();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Pressed) return;
        activePointer = eventData.pointerId;
        pending = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId == activePointer) pending += eventData.delta;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId != activePointer) return;
        activePointer = NoPointer;
        pending = Vector2.Zero;
        TouchDist = Vector2.Zero;
    }

    protected override void Update()
    {
        // Pointer events arrive before Update, so this frame's movement is complete here.
        TouchDist = Pressed ? pending : Vector2.Zero;
        pending = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        activePointer = NoPointer;
        pending = Vector2.Zero;
        TouchDist = Vector2.Zero;
    }
}
