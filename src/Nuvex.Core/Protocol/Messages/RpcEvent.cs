/*
 * Delivers one RPC as three integers, a method name and an argument block that is already encoded.
 * Write copies that block unchanged, while Read has ValueList walk it under the MaxRpcArguments
 * limit.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: an RPC for a view, stamped with its sender and the server's time.</summary>
public readonly record struct RpcEvent(int Sender, int ServerTime, int ViewId, string Method, WireBytes Arguments) : IWireMessage<RpcEvent>
{
    public static MessageType Type => MessageType.RpcEvent;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt32(Sender);
        w.WriteInt32(ServerTime);
        w.WriteInt32(ViewId);
        w.WriteString(Method, ProtocolConstants.MaxMethodNameBytes);
        w.WriteBytes(Arguments.Span);
    }

    public static RpcEvent Read(WireReader r)
    {
        // Constructor arguments are evaluated left to right, so their order here is the wire order
        // and must match Write.
        var message = new RpcEvent(
            r.ReadInt32("sender"),
            r.ReadInt32("server time"),
            r.ReadInt32("view id"),
            r.ReadName("method name", ProtocolConstants.MaxMethodNameBytes),
            ValueList.ReadFrom(r, "argument count", ProtocolConstants.MaxRpcArguments));
        r.ExpectEnd(nameof(MessageType.RpcEvent));
        return message;
    }
}
