namespace Avtopark.Engine;

/// <summary>Receives a press of a pointer on this object or a child without its own handler.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
