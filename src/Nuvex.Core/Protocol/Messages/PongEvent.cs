/*
 * Answers a ping with the client's 64-bit time and the server's own 32-bit time; the two differ in
 * width, so their order and types must match between Write and Read.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: the answer to a ping.</summary>
public readonly record struct PongEvent(long ClientTime, int ServerTime) : IWireMessage<PongEvent>
{
    public static MessageType Type => MessageType.Pong;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt64(ClientTime);
        w.WriteInt32(ServerTime);
    }

    public static PongEvent Read(WireReader r)
    {
        var message = new PongEvent(
            r.ReadInt64("client time"),
            r.ReadInt32("server time"));
        r.ExpectEnd(nameof(MessageType.Pong));
        return message;
    }
}
