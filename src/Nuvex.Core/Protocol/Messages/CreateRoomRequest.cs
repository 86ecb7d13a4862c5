namespace Avtopark.Net.Protocol.Messages;

/// <summary>
/// Client to server: create a room and join it. No name lets the server name it; no lobby puts it in the
/// lobby the client joined last. A client sent here by another server of a cluster shows the ticket of its
/// redirect (empty otherwise), which names the room.
/// </summary>
public readonly record struct CreateRoomRequest(
    string? RoomName, bool IsVisible, bool IsOpen, byte MaxPlayers, int PlayerTtlMs, int EmptyRoomTtlMs,
    string? LobbyName, byte LobbyType, WireBytes Properties, string Ticket = "") : IWireMessage<CreateRoomRequest>
{
    public static MessageType Type => MessageType.CreateRoom;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteBool(!string.IsNullOrEmpty(RoomName));
        if (!string.IsNullOrEmpty(RoomName))
            w.WriteString(RoomName, ProtocolConstants.MaxNameBytes);
        w.WriteBool(IsVisible);
        w.WriteBool(IsOpen);
        w.WriteByte(MaxPlayers);
        w.WriteInt32(PlayerTtlMs);
        w.WriteInt32(EmptyRoomTtlMs);
        w.WriteBool(LobbyName != null);
        if (LobbyName != null)
        {
            w.WriteString(LobbyName, ProtocolConstants.MaxNameBytes);
            w.WriteByte(LobbyType);
        }
        w.WriteBytes(Properties.Span);
        w.WriteString(Ticket, ProtocolConstants.MaxTicketBytes);
    }

    public static CreateRoomRequest Read(WireReader r)
    {
        string? name = r.ReadBool("has room name") ? r.ReadName("room name") : null;
        bool visible = r.ReadBool("visible");
        bool open = r.ReadBool("open");
        byte maxPlayers = r.ReadByte("max players");
        int playerTtl = r.ReadInt32("player time-to-live");
        int emptyTtl = r.ReadInt32("empty-room time-to-live");
        string? lobby = null;
        byte lobbyType = 0;
        if (r.ReadBool("has lobby"))
        {
            lobby = r.ReadString("lobby name", ProtocolConstants.MaxNameBytes);
            lobbyType = r.ReadByte("lobby type");
        }
        var properties = PropertyTable.ReadFrom(r, ProtocolConstants.MaxPropertiesPerMessage);
        string ticket = r.ReadString("ticket", ProtocolConstants.MaxTicketBytes);
        r.ExpectEnd(nameof(MessageType.CreateRoom));
        return new CreateRoomRequest(name, visible, open, maxPlayers, playerTtl, emptyTtl, lobby, lobbyType, properties, ticket);
    }
}
