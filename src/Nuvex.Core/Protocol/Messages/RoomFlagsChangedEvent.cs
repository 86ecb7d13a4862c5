/*
 * Carries the room's two flags as two booleans, open first and then visible. Read takes them in
 * that same order, starting after the message type, and finishes with a check that no bytes
 * remain.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: the room's open and visible flags.</summary>
public readonly record struct RoomFlagsChangedEvent(bool IsOpen, bool IsVisible) : IWireMessage<RoomFlagsChangedEvent>
{
    public static MessageType Type => MessageType.RoomFlagsChanged;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
    }

    public static RoomFlagsChangedEvent Read(WireReader r)
    {
        var message = new RoomFlagsChangedEvent(
            r.ReadBool("open"),
            r.ReadBool("visible"));
        r.ExpectEnd(nameof(MessageType.RoomFlagsChanged));
        return message;
    }
}
