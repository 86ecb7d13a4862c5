namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: an inactive player's time-to-live ran out; its slot is gone.</summary>
public readonly record struct PlayerRemovedEvent(int Actor) : IWireMessage<PlayerRemovedEvent>
{
    public static MessageType Type => MessageType.PlayerRemoved;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt32(Actor);
    }

    public static PlayerRemovedEvent Read(WireReader r)
    {
        var message = new PlayerRemovedEvent(
            r.ReadInt32("actor"));
        r.ExpectEnd(nameof(MessageType.PlayerRemoved));
        return message;
    }
}
