/*
 * Names the lobby to enter by its name and a type byte. Write and Read share the name's byte
 * limit, and the type travels as a plain byte that is not checked here against known lobby types.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Client to server: enter a lobby; random joins and new rooms then use it.</summary>
public readonly record struct JoinLobbyRequest(string LobbyName, byte LobbyType) : IWireMessage<JoinLobbyRequest>
{
    public static MessageType Type => MessageType.JoinLobby;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteString(LobbyName, ProtocolConstants.MaxNameBytes);
        w.WriteByte(LobbyType);
    }

    public static JoinLobbyRequest Read(WireReader r)
    {
        var message = new JoinLobbyRequest(
            r.ReadString("lobby name", ProtocolConstants.MaxNameBytes),
            r.ReadByte("lobby type"));
        r.ExpectEnd(nameof(MessageType.JoinLobby));
        return message;
    }
}
