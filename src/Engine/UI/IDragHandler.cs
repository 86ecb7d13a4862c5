namespace Avtopark.Engine;

/// <summary>Receives each movement of a dragging pointer.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
