/*
 * Carries the client's own time as a 64-bit value, which PongEvent has a matching field for, so
 * that the answer can be set against the moment of sending.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Client to server: a round trip through the server's loop.</summary>
public readonly record struct PingRequest(long ClientTime) : IWireMessage<PingRequest>
{
    public static MessageType Type => MessageType.Ping;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt64(ClientTime);
    }

    public static PingRequest Read(WireReader r)
    {
        var message = new PingRequest(
            r.ReadInt64("client time"));
        r.ExpectEnd(nameof(MessageType.Ping));
        return message;
    }
}
