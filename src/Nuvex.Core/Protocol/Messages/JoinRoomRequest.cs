namespace Avtopark.Net.Protocol.Messages;

/// <summary>Client to server: join a room by name, or take back this user's inactive slot in it.</summary>
public readonly record struct JoinRoomRequest(string RoomName, WireBytes Properties) : IWireMessage<JoinRoomRequest>
{
    public static MessageType Type => MessageType.JoinRoom;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteString(RoomName, ProtocolConstants.MaxNameBytes);
        w.WriteBytes(Properties.Span);
    }

    public static JoinRoomRequest Read(WireReader r)
    {
        var message = new JoinRoomRequest(
            r.ReadName("room name", ProtocolConstants.MaxNameBytes),
            PropertyTable.ReadFrom(r, ProtocolConstants.MaxPropertiesPerMessage));
        r.ExpectEnd(nameof(MessageType.JoinRoom));
        return message;
    }
}
