/*
 * Consists of the type byte alone, since the request names no lobby.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Client to server: leave the lobby joined last.</summary>
public readonly record struct LeaveLobbyRequest : IWireMessage<LeaveLobbyRequest>
{
    public static MessageType Type => MessageType.LeaveLobby;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
    }

    public static LeaveLobbyRequest Read(WireReader r)
    {
        var message = new LeaveLobbyRequest();
        // With no fields to read, this is the whole check: a single byte after the type makes the
        // message fail.
        r.ExpectEnd(nameof(MessageType.LeaveLobby));
        return message;
    }
}
