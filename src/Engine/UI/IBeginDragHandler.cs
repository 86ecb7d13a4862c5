namespace Avtopark.Engine;

/// <summary>Receives the start of a drag: a pressed pointer moved beyond the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
