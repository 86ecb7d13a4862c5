/*
 * Relays a view's encoded state behind its sender, server time and view id. Write copies the state
 * bytes as they are. Read has ValueList find where they end, with at most MaxArrayLength values,
 * and then requires the message to end there too.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: a view's state from its controller, on the sequenced channel.</summary>
public readonly record struct ViewStateEvent(int Sender, int ServerTime, int ViewId, WireBytes State) : IWireMessage<ViewStateEvent>
{
    public static MessageType Type => MessageType.ViewStateEvent;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt32(Sender);
        w.WriteInt32(ServerTime);
        w.WriteInt32(ViewId);
        w.WriteBytes(State.Span);
    }

    public static ViewStateEvent Read(WireReader r)
    {
        var message = new ViewStateEvent(
            r.ReadInt32("sender"),
            r.ReadInt32("server time"),
            r.ReadInt32("view id"),
            ValueList.ReadFrom(r, "value count", ProtocolConstants.MaxArrayLength));
        r.ExpectEnd(nameof(MessageType.ViewStateEvent));
        return message;
    }
}
