namespace Avtopark.Net.Protocol.Messages;

/// <summary>Client to server: ask for a view; every client of the room hears it.</summary>
public readonly record struct RequestOwnershipRequest(int ViewId) : IWireMessage<RequestOwnershipRequest>
{
    public static MessageType Type => MessageType.RequestOwnership;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt32(ViewId);
    }

    public static RequestOwnershipRequest Read(WireReader r)
    {
        var message = new RequestOwnershipRequest(
            r.ReadInt32("view id"));
        r.ExpectEnd(nameof(MessageType.RequestOwnership));
        return message;
    }
}
