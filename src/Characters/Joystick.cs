namespace Avtopark.Characters;

/// <summary>
/// The on-screen stick for walking: a ring the player presses and a handle that follows the finger inside
/// it. <see cref="Horizontal"/> and <see cref="Vertical"/> read -1..1 from the stick while a finger holds
/// it and fall back to the keyboard and gamepad movement axes otherwise, so one reader serves every
/// input. Each press raises <see cref="onPointerDown"/> once and its release <see cref="onPointerUp"/>
/// once; the garage listens to these to hide its car-switching arrows while the driver walks.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private sealed class Notifications
    {
        public Action? down;
        public Action? up;
    }

    private const int NoPointer = int.MinValue;

    private int activePointer = NoPointer;
    private Vector2 stick;

    /// <summary>The ring the finger moves in; its centre is the stick's rest position.</summary>
    public RectTransform? background;

    /// <summary>The knob that follows the finger.</summary>
    public RectTransform? handle;

    /// <summary>How far the handle travels, as a fraction of the ring's radius.</summary>
    public float handleRange = 1f;

    /// <summary>Deflections below this fraction of the radius read as zero; the rest is rescaled to 0..1.</summary>
    public float deadZone = 0.1f;

    /// <summary>Raised once when a finger starts holding any joystick of the running game.</summary>
    public static event Action? onPointerDown
    {
        add => Events.down += value;
        remove => Events.down -= value;
    }

    /// <summary>Raised once when the finger that held a joystick lets go (or the stick is hidden under it).</summary>
    public static event Action? onPointerUp
    {
        add => Events.up += value;
        remove => Events.up -= value;
    }

    // Per running game, so two headless games in one process never hear each other's sticks.
    private static Notifications Events => ContextLocal<Notifications>.Get(() => new Notifications());

    /// <summary>Drops every subscriber of both notifications (a screen that owned them is going away).</summary>
    public static void ClearNotifications()
    {
        var events = Events;
        events.down = null;
        events.up = null;
    }

    /// <summary>True while a finger holds the stick.</summary>
    public bool isPressed => activePointer != NoPointer;

    /// <summary>The stick's own deflection, dead zone applied; zero when released.</summary>
    public Vector2 Direction => stick;

    /// <summary>Sideways input, -1 (left) to 1 (right): the stick while held, else the movement axis.</summary>
    public float Horizontal => isPressed ? stick.X : Input.GetAxis("Horizontal");

    /// <summary>Forward input, -1 (back) to 1 (forward): the stick while held, else the movement axis.</summary>
    public float Vertical => isPressed ? stick.Y : Input.GetAxis("Vertical");

    /// <summary>
    /// Builds a stick on a canvas: a translucent ring of <paramref name="size"/> reference units, anchored
    /// at <paramref name="anchor"/> (0..1 of the parent) and offset by <paramref name="position"/>, with its handle.
    /// </summary>
    public static Joystick Create(Transform parent, Vector2 anchor, Vector2 position, float size = 320f)
    {
        var ring = new GameObject("Joystick", true);
        ring.transform.SetParent(parent, false);
        var ringRect = (RectTransform)ring.transform;
        ringRect.anchorMin = ringRect.anchorMax = anchor;
        ringRect.sizeDelta = new Vector2(size, size);
        ringRect.anchoredPosition = position;
        var ringImage = ring.AddComponent<Image>();
        ringImage.color = new Color(0.05f, 0.05f, 0.06f, 0.45f);
        ringImage.cornerRadius = size / 2f;

        var knob = new GameObject("Handle", true);
        knob.transform.SetParent(ring.transform, false);
        var knobRect = (RectTransform)knob.transform;
        knobRect.sizeDelta = new Vector2(size * 0.42f, size * 0.42f);
        var knobImage = knob.AddComponent<Image>();
        knobImage.color = new Color(1f, 1f, 1f, 0.8f);
        knobImage.cornerRadius = size * 0.21f;
        knobImage.raycastTarget = false;

        var joystick = ring.AddComponent<Joystick>();
        joystick.background = ringRect;
        joystick.handle = knobRect;
        return joystick;
    }

    protected override void Awake()
    {
        background ??= transform as RectTransform;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // A second finger on the ring neither steals the stick nor counts as another press.
        if (isPressed) return;
        activePointer = eventData.pointerId;
        Follow(eventData.position);
        Events.down?.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId == activePointer) Follow(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId == activePointer) Release();
    }

    protected override void OnDisable()
    {
        // A stick hidden under the finger never hears the release, so it lets go here and the press
        // still ends with its one notification.
        if (isPressed) Release();
    }

    private void Release()
    {
        activePointer = NoPointer;
        stick = Vector2.Zero;
        if (handle is not null) handle.anchoredPosition = Vector2.Zero;
        Events.up?.Invoke();
    }

    private void Follow(Vector2 screenPosition)
    {
        if (background is null) return;
        var screenRect = background.GetScreenRect();
        float screenRadius = MathF.Max(1f, MathF.Min(screenRect.width, screenRect.height) / 2f);
        var offset = (screenPosition - screenRect.center) / screenRadius;
        float length = offset.Length();
        if (length > 1f)
        {
            offset /= length;
            length = 1f;
        }
        float dz = Mathf.Clamp(deadZone, 0f, 0.99f);
        stick = length <= dz ? Vector2.Zero : offset / length * ((length - dz) / (1f - dz));

        if (handle is not null)
        {
            var localRect = background.rect;
            float localRadius = MathF.Min(localRect.width, localRect.height) / 2f;
            handle.anchoredPosition = offset * localRadius * handleRange;
        }
    }
}
