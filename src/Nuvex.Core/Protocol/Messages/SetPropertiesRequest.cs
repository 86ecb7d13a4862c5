namespace Avtopark.Net.Protocol.Messages;

/// <summary>Client to server: merge changes into a player's properties. When <see cref="Expected"/> holds keys, the server applies the change only if each of them still has that value (null: absent), so counters that several clients increment lose no step.</summary>
public readonly record struct SetPropertiesRequest(int TargetActor, WireBytes Changes, WireBytes Expected) : IWireMessage<SetPropertiesRequest>
{
    public static MessageType Type => MessageType.SetProperties;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt32(TargetActor);
        w.WriteBytes(Changes.Span);
        w.WriteBytes(Expected.Span);
    }

    public static SetPropertiesRequest Read(WireReader r)
    {
        var message = new SetPropertiesRequest(
            r.ReadInt32("target actor"),
            PropertyTable.ReadFrom(r, ProtocolConstants.MaxPropertiesPerMessage),
            PropertyTable.ReadFrom(r, ProtocolConstants.MaxPropertiesPerMessage));
        r.ExpectEnd(nameof(MessageType.SetProperties));
        return message;
    }
}
