namespace Avtopark.Game.Frontend;

/// <summary>
/// Makes a UI element touchable: a press registers in <see cref="InputManager"/> under the selected
/// object's name (normally the element itself, which carries a button) and shows the pressed size;
/// the release shows the normal size and removes the element's entry, consumed or not. With no selected
/// object at the press nothing is registered.
/// </summary>
public class ClickableItem : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum Type
    {
        SingleClick = 0,
        Switchable = 1,
        Holdable = 2,
    }

    /// <summary>True between pointer down and pointer up.</summary>
    public bool pressed;

    /// <summary>The kind of item, copied into its press record.</summary>
    public Type type = Type.SingleClick;

    /// <summary>Scale of the visual while pressed.</summary>
    public float sizeChange = 1f;

    /// <summary>Whether the pressed size is shown.</summary>
    protected bool _active;

    public Vector2 normalSize;
    public Vector2 changedSize;

    /// <summary>The visual whose size changes: the first child, or the item itself when it has none.</summary>
    public RectTransform? rectTransform;

    /// <summary>This item's press record, reused for every press.</summary>
    protected InputManager.ClickInfo info = new();

    public bool active => _active;

    /// <summary>The image of the first child, or null without children.</summary>
    public Image? switchableImage => transform.childCount > 0 ? transform.GetChild(0).GetComponent<Image>() : null;

    protected override void Start()
    {
        var visual = transform.childCount > 0 ? transform.GetChild(0) : transform;
        rectTransform = visual as RectTransform;
        if (rectTransform is null) return;
        normalSize = rectTransform.sizeDelta;
        changedSize = normalSize * sizeChange;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        pressed = true;
        var selected = EventSystem.current.currentSelectedGameObject;
        if (selected is null) return;

        setSize(true);
        info.position = eventData.position;
        info.pressPosition = eventData.pressPosition;
        info.pointerId = eventData.pointerId;
        info.gameObject = selected;
        info.gameObjectName = selected.name;
        info.type = type;
        info.touch = TouchOf(eventData.pointerId);
        InputManager.registerTouch(info.gameObjectName, info);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        setSize(false);
        InputManager.unRegisterTouch(gameObject.name);
    }

    /// <summary>
    /// An item hidden while pressed (a page switched by its own tap) never hears the release: it lets
    /// go here, so it comes back at its normal size and not stuck pressed.
    /// </summary>
    protected override void OnDisable()
    {
        if (!pressed) return;
        pressed = false;
        setSize(false);
    }

    /// <summary>
    /// An item destroyed while pressed (its scene was left under the finger) can never hear the release: its
    /// press goes with it, so a held button does not stay held in the next scene.
    /// </summary>
    protected override void OnDestroy()
    {
        var name = info.gameObjectName;
        if (!string.IsNullOrEmpty(name) && ReferenceEquals(InputManager.getTouchData(name), info)) InputManager.unRegisterTouch(name);
    }

    /// <summary>Shows the pressed (true) or normal size of the visual.</summary>
    public void setSize(bool active)
    {
        if (rectTransform is null || !rectTransform.IsAlive) return;
        rectTransform.sizeDelta = active ? changedSize : normalSize;
        _active = active;
    }

    private static Touch? TouchOf(int pointerId)
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.fingerId == pointerId) return t;
        }
        return null;
    }
}
