/*
 * Confirms that the lobby was left with nothing but its type byte; Read returns an empty value
 * once it has checked that no bytes follow.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: the lobby has been left.</summary>
public readonly record struct LobbyLeftEvent : IWireMessage<LobbyLeftEvent>
{
    public static MessageType Type => MessageType.LobbyLeft;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
    }

    public static LobbyLeftEvent Read(WireReader r)
    {
        var message = new LobbyLeftEvent();
        r.ExpectEnd(nameof(MessageType.LobbyLeft));
        return message;
    }
}
