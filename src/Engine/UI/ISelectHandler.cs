namespace Avtopark.Engine;

/// <summary>Told when the event system selects this object.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect();
}
