/*
 * Announces a view's new owner together with the one before.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: a view changed owner.</summary>
public readonly record struct OwnershipTransferredEvent(int ViewId, int NewOwner, int PreviousOwner) : IWireMessage<OwnershipTransferredEvent>
{
    public static MessageType Type => MessageType.OwnershipTransferred;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt32(ViewId);
        w.WriteInt32(NewOwner);
        w.WriteInt32(PreviousOwner);
    }

    public static OwnershipTransferredEvent Read(WireReader r)
    {
        // Three ints in a row: the view id, the new owner, then the previous one. A mismatch with
        // Write would not fail, only mix up the values.
        var message = new OwnershipTransferredEvent(
            r.ReadInt32("view id"),
            r.ReadInt32("new owner"),
            r.ReadInt32("previous owner"));
        r.ExpectEnd(nameof(MessageType.OwnershipTransferred));
        return message;
    }
}
