namespace Avtopark.Engine;

/// <summary>Receives a pointer moving onto this object or one of its children.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
