/*
 * Pairs an actor number with that player's new nick name, under the same MaxNameBytes limit that
 * the connection request and PlayerRecord put on nick names, so one name fits all three.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: a player of the room took another nick name.</summary>
public readonly record struct NickNameChangedEvent(int Actor, string NickName) : IWireMessage<NickNameChangedEvent>
{
    public static MessageType Type => MessageType.NickNameChanged;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt32(Actor);
        w.WriteString(NickName, ProtocolConstants.MaxNameBytes);
    }

    public static NickNameChangedEvent Read(WireReader r)
    {
        var message = new NickNameChangedEvent(
            r.ReadInt32("actor"),
            r.ReadString("nick name", ProtocolConstants.MaxNameBytes));
        r.ExpectEnd(nameof(MessageType.NickNameChanged));
        return message;
    }
}
