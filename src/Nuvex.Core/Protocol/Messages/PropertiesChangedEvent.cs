namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: a player's properties changed; every client, the writer too, hears writes in the server's order.</summary>
public readonly record struct PropertiesChangedEvent(int TargetActor, int Sender, WireBytes Changes) : IWireMessage<PropertiesChangedEvent>
{
    public static MessageType Type => MessageType.PropertiesChanged;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt32(TargetActor);
        w.WriteInt32(Sender);
        w.WriteBytes(Changes.Span);
    }

    public static PropertiesChangedEvent Read(WireReader r)
    {
        var message = new PropertiesChangedEvent(
            r.ReadInt32("target actor"),
            r.ReadInt32("sender"),
            PropertyTable.ReadFrom(r, ProtocolConstants.MaxPropertiesPerMessage));
        r.ExpectEnd(nameof(MessageType.PropertiesChanged));
        return message;
    }
}
