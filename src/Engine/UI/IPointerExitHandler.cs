namespace Avtopark.Engine;

/// <summary>Receives a pointer leaving this object and its children.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
