/*
 * Passes on a request for a view, giving the view id and the actor number of the player asking; it
 * names no owner, since nothing has changed hands yet.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: a player asked for a view.</summary>
public readonly record struct OwnershipRequestedEvent(int ViewId, int Requester) : IWireMessage<OwnershipRequestedEvent>
{
    public static MessageType Type => MessageType.OwnershipRequested;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt32(ViewId);
        w.WriteInt32(Requester);
    }

    public static OwnershipRequestedEvent Read(WireReader r)
    {
        var message = new OwnershipRequestedEvent(
            r.ReadInt32("view id"),
            r.ReadInt32("requester"));
        r.ExpectEnd(nameof(MessageType.OwnershipRequested));
        return message;
    }
}
