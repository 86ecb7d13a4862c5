namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to the writer: a conditional property write was not applied because a value differed from the expected one. The change that made it differ has already reached the writer.</summary>
public readonly record struct PropertiesNotSetEvent(int TargetActor, WireBytes Changes) : IWireMessage<PropertiesNotSetEvent>
{
    public static MessageType Type => MessageType.PropertiesNotSet;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt32(TargetActor);
        w.WriteBytes(Changes.Span);
    }

    public static PropertiesNotSetEvent Read(WireReader r)
    {
        var message = new PropertiesNotSetEvent(
            r.ReadInt32("target actor"),
            PropertyTable.ReadFrom(r, ProtocolConstants.MaxPropertiesPerMessage));
        r.ExpectEnd(nameof(MessageType.PropertiesNotSet));
        return message;
    }
}
