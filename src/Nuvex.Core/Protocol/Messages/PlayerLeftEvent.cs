namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: a player left the room, for good or as inactive.</summary>
public readonly record struct PlayerLeftEvent(int Actor, bool IsInactive) : IWireMessage<PlayerLeftEvent>
{
    public static MessageType Type => MessageType.PlayerLeft;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt32(Actor);
        w.WriteBool(IsInactive);
    }

    public static PlayerLeftEvent Read(WireReader r)
    {
        var message = new PlayerLeftEvent(
            r.ReadInt32("actor"),
            r.ReadBool("inactive"));
        r.ExpectEnd(nameof(MessageType.PlayerLeft));
        return message;
    }
}
