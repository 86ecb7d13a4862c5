/*
 * Reports a failed request by the type of that request, a signed 16-bit code and a text.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: a request failed, with the service's code and a message.</summary>
public readonly record struct OperationFailedEvent(MessageType Operation, short Code, string Message) : IWireMessage<OperationFailedEvent>
{
    public static MessageType Type => MessageType.OperationFailed;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        // The failed request's type, sent as a second type byte after the event's own: a failed
        // JoinRoom gives 67, then 4.
        w.WriteByte((byte)Operation);
        w.WriteInt16(Code);
        // Limited by MaxStringBytes, not by the MaxNameBytes used for names; Read passes the same
        // limit.
        w.WriteString(Message, ProtocolConstants.MaxStringBytes);
    }

    public static OperationFailedEvent Read(WireReader r)
    {
        var message = new OperationFailedEvent(
            r.ReadEnum<MessageType>("operation"),
            r.ReadInt16("code"),
            r.ReadString("message", ProtocolConstants.MaxStringBytes));
        r.ExpectEnd(nameof(MessageType.OperationFailed));
        return message;
    }
}
