namespace Avtopark.Net.Protocol.Messages;

/// <summary>
/// Client to server: join a room by name, or take back this player's inactive slot in it with the secret
/// rejoin token the server gave it when it joined (empty for a first join). A client sent here by another
/// server of a cluster shows the ticket of its redirect (empty otherwise).
/// </summary>
public readonly record struct JoinRoomRequest(string RoomName, WireBytes Properties, string RejoinToken = "", string Ticket = "") : IWireMessage<JoinRoomRequest>
{
    public static MessageType Type => MessageType.JoinRoom;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteString(RoomName, ProtocolConstants.MaxNameBytes);
        w.WriteBytes(Properties.Span);
        w.WriteString(RejoinToken, ProtocolConstants.MaxNameBytes);
        w.WriteString(Ticket, ProtocolConstants.MaxTicketBytes);
    }

    public static JoinRoomRequest Read(WireReader r)
    {
        var message = new JoinRoomRequest(
            r.ReadName("room name", ProtocolConstants.MaxNameBytes),
            PropertyTable.ReadFrom(r, ProtocolConstants.MaxPropertiesPerMessage),
            r.ReadString("rejoin token", ProtocolConstants.MaxNameBytes),
            r.ReadString("ticket", ProtocolConstants.MaxTicketBytes));
        r.ExpectEnd(nameof(MessageType.JoinRoom));
        return message;
    }
}
