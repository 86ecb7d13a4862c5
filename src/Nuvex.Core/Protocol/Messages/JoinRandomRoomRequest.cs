namespace Avtopark.Net.Protocol.Messages;

/// <summary>Client to server: join the oldest open, visible room of the lobby with a free slot.</summary>
public readonly record struct JoinRandomRoomRequest(WireBytes Properties) : IWireMessage<JoinRandomRoomRequest>
{
    public static MessageType Type => MessageType.JoinRandomRoom;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteBytes(Properties.Span);
    }

    public static JoinRandomRoomRequest Read(WireReader r)
    {
        var message = new JoinRandomRoomRequest(
            PropertyTable.ReadFrom(r, ProtocolConstants.MaxPropertiesPerMessage));
        r.ExpectEnd(nameof(MessageType.JoinRandomRoom));
        return message;
    }
}
