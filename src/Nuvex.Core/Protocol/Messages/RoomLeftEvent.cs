/*
 * Signals the departure by its message type alone: Write adds no fields after Begin, and Read only
 * checks that nothing follows the type.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: the sender has left its room.</summary>
public readonly record struct RoomLeftEvent : IWireMessage<RoomLeftEvent>
{
    public static MessageType Type => MessageType.RoomLeft;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
    }

    public static RoomLeftEvent Read(WireReader r)
    {
        var message = new RoomLeftEvent();
        r.ExpectEnd(nameof(MessageType.RoomLeft));
        return message;
    }
}
