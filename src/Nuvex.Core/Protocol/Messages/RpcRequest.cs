/*
 * Asks for an RPC by view, target, method name and encoded arguments. The target takes one byte on
 * the wire and comes back through ReadEnum. Read names the same method-name limit as Write and
 * caps the arguments at MaxRpcArguments.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Client to server: call a method on a view of every other client, or of the master client.</summary>
public readonly record struct RpcRequest(int ViewId, RpcTarget Target, string Method, WireBytes Arguments) : IWireMessage<RpcRequest>
{
    public static MessageType Type => MessageType.Rpc;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt32(ViewId);
        w.WriteByte((byte)Target);
        w.WriteString(Method, ProtocolConstants.MaxMethodNameBytes);
        w.WriteBytes(Arguments.Span);
    }

    public static RpcRequest Read(WireReader r)
    {
        var message = new RpcRequest(
            r.ReadInt32("view id"),
            r.ReadEnum<RpcTarget>("rpc target"),
            r.ReadName("method name", ProtocolConstants.MaxMethodNameBytes),
            ValueList.ReadFrom(r, "argument count", ProtocolConstants.MaxRpcArguments));
        // The arguments come last, so any byte left after them means the two ends disagree on the
        // layout.
        r.ExpectEnd(nameof(MessageType.Rpc));
        return message;
    }
}
