namespace Avtopark.Engine;

/// <summary>Told when the event system's selection moves away from this object.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect();
}
