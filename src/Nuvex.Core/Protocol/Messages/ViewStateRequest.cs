namespace Avtopark.Net.Protocol.Messages;

/// <summary>Client to server: one serialisation of a view the sender controls, for everyone else in the room.</summary>
public readonly record struct ViewStateRequest(int ViewId, WireBytes State) : IWireMessage<ViewStateRequest>
{
    public static MessageType Type => MessageType.ViewState;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt32(ViewId);
        w.WriteBytes(State.Span);
    }

    public static ViewStateRequest Read(WireReader r)
    {
        var message = new ViewStateRequest(
            r.ReadInt32("view id"),
            ValueList.ReadFrom(r, "value count", ProtocolConstants.MaxArrayLength));
        r.ExpectEnd(nameof(MessageType.ViewState));
        return message;
    }
}
