namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: another player entered the room (or took its inactive slot back).</summary>
public readonly record struct PlayerEnteredEvent(PlayerRecord Player) : IWireMessage<PlayerEnteredEvent>
{
    public static MessageType Type => MessageType.PlayerEntered;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        Player.Write(w);
    }

    public static PlayerEnteredEvent Read(WireReader r)
    {
        var message = new PlayerEnteredEvent(
            PlayerRecord.Read(r));
        r.ExpectEnd(nameof(MessageType.PlayerEntered));
        return message;
    }
}
