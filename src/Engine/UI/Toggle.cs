namespace Avtopark.Engine;

/// <summary>An on/off control: a click flips <see cref="isOn"/>; its <see cref="graphic"/> (the check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool on;
    private Graphic? mark;

    /// <summary>Called with the new state whenever it changes (by the player or by code).</summary>
    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>The graphic shown while the toggle is on.</summary>
    public Graphic? graphic
    {
        get => mark;
        set
        {
            mark = value;
            ShowState();
        }
    }

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    /// <summary>Changes the state without calling the listeners (for restoring stored settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) isOn = !isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowState();
    }

    private void Set(bool value, bool notify)
    {
        if (on == value) return;
        on = value;
        ShowState();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowState()
    {
        if (mark is not null && mark.IsAlive) mark.enabled = on;
    }
}
