namespace Avtopark.Net.Protocol.Messages;

/// <summary>The data of a connection request: who connects, speaking which protocol. It has no type byte.</summary>
public readonly record struct ConnectRequest(uint Magic, ushort Version, string UserId, string NickName)
{
    public void Write(WireWriter w)
    {
        w.Reset();
        w.WriteUInt32(Magic);
        w.WriteUInt16(Version);
        w.WriteString(UserId, ProtocolConstants.MaxNameBytes);
        w.WriteString(NickName, ProtocolConstants.MaxNameBytes);
    }

    /// <summary>Stops after the version when it is not this protocol's: a client of another version may lay out the rest differently.</summary>
    public static ConnectRequest Read(WireReader r)
    {
        uint magic = r.ReadUInt32("magic");
        ushort version = r.ReadUInt16("protocol version");
        if (magic != ProtocolConstants.Magic || version != ProtocolConstants.Version)
            return new ConnectRequest(magic, version, "", "");
        var request = new ConnectRequest(magic, version,
            r.ReadString("user id", ProtocolConstants.MaxNameBytes),
            r.ReadString("nick name", ProtocolConstants.MaxNameBytes));
        r.ExpectEnd("handshake");
        return request;
    }
}
