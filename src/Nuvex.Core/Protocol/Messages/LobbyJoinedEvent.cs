/*
 * Tells the client which lobby it is now in, with the same two fields in the same layout as
 * JoinLobbyRequest; only the type byte tells the two messages apart, so a change to one layout
 * doesn't carry over to the other.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: the lobby has been joined.</summary>
public readonly record struct LobbyJoinedEvent(string LobbyName, byte LobbyType) : IWireMessage<LobbyJoinedEvent>
{
    public static MessageType Type => MessageType.LobbyJoined;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteString(LobbyName, ProtocolConstants.MaxNameBytes);
        w.WriteByte(LobbyType);
    }

    public static LobbyJoinedEvent Read(WireReader r)
    {
        var message = new LobbyJoinedEvent(
            r.ReadString("lobby name", ProtocolConstants.MaxNameBytes),
            r.ReadByte("lobby type"));
        r.ExpectEnd(nameof(MessageType.LobbyJoined));
        return message;
    }
}
