namespace Avtopark.Engine;

/// <summary>A control that calls <see cref="onClick"/> when it is pressed and released while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
