namespace Avtopark.Net;

/// <summary>
/// A component a <see cref="NuvexView"/> observes. On the controlling client it writes its state at the
/// serialisation rate; on every other client it reads the same values back in the same order.
/// </summary>
public interface INuvexObservable
{
    void OnNuvexSerializeView(NuvexStream stream, NuvexMessageInfo info);
}
