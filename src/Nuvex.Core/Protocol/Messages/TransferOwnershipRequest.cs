namespace Avtopark.Net.Protocol.Messages;

/// <summary>Client to server: give a view to a player. Applied only if <see cref="ExpectedOwner"/> still owns it, so of two simultaneous transfers exactly one wins.</summary>
public readonly record struct TransferOwnershipRequest(int ViewId, int NewOwner, int ExpectedOwner) : IWireMessage<TransferOwnershipRequest>
{
    public static MessageType Type => MessageType.TransferOwnership;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt32(ViewId);
        w.WriteInt32(NewOwner);
        w.WriteInt32(ExpectedOwner);
    }

    public static TransferOwnershipRequest Read(WireReader r)
    {
        var message = new TransferOwnershipRequest(
            r.ReadInt32("view id"),
            r.ReadInt32("new owner"),
            r.ReadInt32("expected owner"));
        r.ExpectEnd(nameof(MessageType.TransferOwnership));
        return message;
    }
}
