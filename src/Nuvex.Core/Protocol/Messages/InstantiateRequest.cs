/*
 * Describes an object its sender has created: view id, whether it belongs to the room, template
 * name and starting pose. It names neither creator nor owner, which ObjectRecord, the form sent on
 * to clients, adds as fields of its own.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Client to server: a network object created by the sender, to be built on every client of the room.</summary>
public readonly record struct InstantiateRequest(int ViewId, bool IsRoomObject, string ResourceName, Vector3 Position, Quaternion Rotation) : IWireMessage<InstantiateRequest>
{
    public static MessageType Type => MessageType.Instantiate;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt32(ViewId);
        w.WriteBool(IsRoomObject);
        w.WriteString(ResourceName, ProtocolConstants.MaxResourceNameBytes);
        w.WriteVector3(Position);
        w.WriteQuaternion(Rotation);
    }

    public static InstantiateRequest Read(WireReader r)
    {
        // C# evaluates arguments from left to right, so this order is the order of reading and has
        // to match Write line by line; reordering the record's parameters means reordering both.
        var message = new InstantiateRequest(
            r.ReadInt32("view id"),
            r.ReadBool("room object"),
            r.ReadName("resource name", ProtocolConstants.MaxResourceNameBytes),
            r.ReadVector3("position"),
            r.ReadQuaternion("rotation"));
        r.ExpectEnd(nameof(MessageType.Instantiate));
        return message;
    }
}
