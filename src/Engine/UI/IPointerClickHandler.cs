namespace Avtopark.Engine;

/// <summary>Receives a press and release on the same object (a tap or click).</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
