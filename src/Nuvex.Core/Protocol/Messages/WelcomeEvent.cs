/*
 * Greets a client with the server's version, its time and a user id, in that order. The version
 * takes 16 bits and the time 32, so Read must use the same widths or each later field would shift.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: the connection is accepted; the client is connected and ready.</summary>
public readonly record struct WelcomeEvent(ushort ServerVersion, int ServerTime, string UserId) : IWireMessage<WelcomeEvent>
{
    public static MessageType Type => MessageType.Welcome;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteUInt16(ServerVersion);
        w.WriteInt32(ServerTime);
        w.WriteString(UserId, ProtocolConstants.MaxNameBytes);
    }

    public static WelcomeEvent Read(WireReader r)
    {
        var message = new WelcomeEvent(
            r.ReadUInt16("server version"),
            r.ReadInt32("server time"),
            r.ReadString("user id", ProtocolConstants.MaxNameBytes));
        r.ExpectEnd(nameof(MessageType.Welcome));
        return message;
    }
}
