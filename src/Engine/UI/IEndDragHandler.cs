namespace Avtopark.Engine;

/// <summary>Receives the release of a dragging pointer.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
