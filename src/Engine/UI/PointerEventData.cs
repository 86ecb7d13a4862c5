namespace Avtopark.Engine;

/// <summary>The state of one pointer (the mouse or a finger) as handlers see it. One instance per pointer, reused.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => this.pointerId = pointerId;

    /// <summary>The finger id; the mouse is 0.</summary>
    public int pointerId { get; }

    /// <summary>Current position in screen pixels (origin bottom left).</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>The object that took the press (its down handler, else its click handler).</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object that receives the drag events of this press.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>The object the pointer is over (for enter and exit).</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>The object hit this frame.</summary>
    public RaycastResult pointerCurrentRaycast { get; internal set; }

    /// <summary>The object hit when the press started.</summary>
    public RaycastResult pointerPressRaycast { get; internal set; }

    /// <summary>True while the pointer is held down.</summary>
    public bool pressed { get; internal set; }

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool dragging { get; internal set; }

    /// <summary>False once the press turned into a drag of another object: the release is then no click.</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>A down handler may clear this to get drag events from the first pixel of movement (sliders).</summary>
    public bool useDragThreshold { get; set; } = true;

    internal GameObject? pointerClick;
    internal int lastSeenFrame;
}
