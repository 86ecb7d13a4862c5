namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: network objects removed from the room, in the order to remove them.</summary>
public readonly record struct DestroyedEvent(IReadOnlyList<int> ViewIds) : IWireMessage<DestroyedEvent>
{
    public static MessageType Type => MessageType.Destroyed;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteUInt16((ushort)ViewIds.Count);
        foreach (int id in ViewIds)
            w.WriteInt32(id);
    }

    public static DestroyedEvent Read(WireReader r)
    {
        var ids = new int[r.ReadCount("view count", ushort.MaxValue)];
        for (int i = 0; i < ids.Length; i++)
            ids[i] = r.ReadInt32("view id");
        r.ExpectEnd(nameof(MessageType.Destroyed));
        return new DestroyedEvent(ids);
    }
}
