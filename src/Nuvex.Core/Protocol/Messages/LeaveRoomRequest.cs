namespace Avtopark.Net.Protocol.Messages;

/// <summary>Client to server: leave the room, as inactive (keeping the slot for the room's player time-to-live) or for good.</summary>
public readonly record struct LeaveRoomRequest(bool BecomeInactive) : IWireMessage<LeaveRoomRequest>
{
    public static MessageType Type => MessageType.LeaveRoom;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteBool(BecomeInactive);
    }

    public static LeaveRoomRequest Read(WireReader r)
    {
        var message = new LeaveRoomRequest(
            r.ReadBool("become inactive"));
        r.ExpectEnd(nameof(MessageType.LeaveRoom));
        return message;
    }
}
