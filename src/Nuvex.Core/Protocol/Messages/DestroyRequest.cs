/*
 * Asks for the removal of one network object, named on the wire by its view id alone; Read takes
 * that id and then requires the message to end.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Client to server: remove a network object everywhere.</summary>
public readonly record struct DestroyRequest(int ViewId) : IWireMessage<DestroyRequest>
{
    public static MessageType Type => MessageType.Destroy;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt32(ViewId);
    }

    public static DestroyRequest Read(WireReader r)
    {
        var message = new DestroyRequest(
            r.ReadInt32("view id"));
        r.ExpectEnd(nameof(MessageType.Destroy));
        return message;
    }
}
