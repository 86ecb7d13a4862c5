/*
 * Carries the nick name as its single field. Write and Read both pass MaxNameBytes, a limit of 128
 * bytes rather than characters, so the two must change together.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Client to server: the local player's new nick name.</summary>
public readonly record struct SetNickNameRequest(string NickName) : IWireMessage<SetNickNameRequest>
{
    public static MessageType Type => MessageType.SetNickName;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteString(NickName, ProtocolConstants.MaxNameBytes);
    }

    public static SetNickNameRequest Read(WireReader r)
    {
        var message = new SetNickNameRequest(
            r.ReadString("nick name", ProtocolConstants.MaxNameBytes));
        r.ExpectEnd(nameof(MessageType.SetNickName));
        return message;
    }
}
