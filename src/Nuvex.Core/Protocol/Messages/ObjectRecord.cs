namespace Avtopark.Net.Protocol.Messages;

/// <summary>A network object as a room's messages describe it: its view, creator, owner, template and where it was created.</summary>
public readonly record struct ObjectRecord(int ViewId, int Creator, int Owner, bool IsRoomObject, string ResourceName, Vector3 Position, Quaternion Rotation)
{
    public void Write(WireWriter w)
    {
        w.WriteInt32(ViewId);
        w.WriteInt32(Creator);
        w.WriteInt32(Owner);
        w.WriteBool(IsRoomObject);
        w.WriteString(ResourceName, ProtocolConstants.MaxResourceNameBytes);
        w.WriteVector3(Position);
        w.WriteQuaternion(Rotation);
    }

    public static ObjectRecord Read(WireReader r) => new(
        r.ReadInt32("view id"),
        r.ReadInt32("creator"),
        r.ReadInt32("owner"),
        r.ReadBool("room object"),
        r.ReadName("resource name", ProtocolConstants.MaxResourceNameBytes),
        r.ReadVector3("position"),
        r.ReadQuaternion("rotation"));
}
