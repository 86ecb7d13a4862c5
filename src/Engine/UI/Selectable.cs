namespace Avtopark.Engine;

/// <summary>
/// Base of the controls the player presses: buttons, toggles, sliders, input fields. A press selects it
/// (it becomes the event system's <see cref="EventSystem.currentSelectedGameObject"/>); while it is not
/// <see cref="interactable"/>, disabled or inside a non-interactable canvas group it ignores presses.
/// The pressed state shows as a tint of the target graphic or as a smaller scale.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition
    {
        None,

        /// <summary>Tints the target graphic with the state's colour.</summary>
        ColorTint,

        /// <summary>Shrinks the control to <see cref="pressedScale"/> while it is held.</summary>
        Scale,
    }

    private bool interactableValue = true;
    private Graphic? target;
    private Vector3 restingScale = Vector3.One;
    private bool scaledDown;

    public Transition transition = Transition.ColorTint;

    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color selectedColor = new(0.96f, 0.96f, 0.96f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale of the control while it is held, with the <see cref="Transition.Scale"/> transition.</summary>
    public float pressedScale = 0.94f;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            if (!value)
            {
                isPointerDown = false;
                ApplyScale();
                if (hasSelection && EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
            }
        }
    }

    /// <summary>The graphic that shows the state tint; by default the graphic on the same object.</summary>
    public Graphic? targetGraphic
    {
        get => target;
        set
        {
            if (target is not null && target.tintOwner == this) target.tintOwner = null;
            target = value;
            if (target is not null && isActiveAndEnabled) target.tintOwner = this;
        }
    }

    public Image? image
    {
        get => target as Image;
        set => targetGraphic = value;
    }

    protected override void Awake()
    {
        gameObject.MakeRectTransform();
        target ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        if (target is not null) target.tintOwner = this;
    }

    protected override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        ApplyScale();
        if (target is not null && target.tintOwner == this) target.tintOwner = null;
    }

    /// <summary>True when a press on it would count: interactable, enabled, active and not in a locked group.</summary>
    public bool IsInteractable()
    {
        if (!interactableValue || !isActiveAndEnabled) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            foreach (var c in t.gameObject.components)
            {
                if (c is not CanvasGroup g || !g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>True while a pointer holds it down.</summary>
    public bool IsPressed() => isPointerDown && isPointerInside && IsInteractable();

    /// <summary>Makes this the selected object.</summary>
    public virtual void Select()
    {
        if (IsInteractable()) EventSystem.current.SetSelectedGameObject(gameObject);
    }

    internal Color CurrentTint()
    {
        if (transition != Transition.ColorTint) return Color.white;
        if (!IsInteractable()) return disabledColor;
        if (IsPressed()) return pressedColor;
        if (isPointerInside) return highlightedColor;
        if (hasSelection) return selectedColor;
        return normalColor;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        isPointerInside = true;
        ApplyScale();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        ApplyScale();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        ApplyScale();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        ApplyScale();
    }

    public virtual void OnSelect() => hasSelection = true;

    public virtual void OnDeselect() => hasSelection = false;

    private void ApplyScale()
    {
        bool down = transition == Transition.Scale && isPointerDown && isPointerInside;
        if (down == scaledDown) return;
        if (down)
        {
            restingScale = transform.localScale;
            transform.localScale = restingScale * pressedScale;
        }
        else
        {
            transform.localScale = restingScale;
        }
        scaledDown = down;
    }
}
