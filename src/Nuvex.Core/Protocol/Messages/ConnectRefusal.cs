namespace Avtopark.Net.Protocol.Messages;

/// <summary>The data of a refused or closed connection: why, in which protocol, and a message for the log. It has no type byte.</summary>
public readonly record struct ConnectRefusal(RejectReason Reason, ushort Version, string Message)
{
    public void Write(WireWriter w)
    {
        w.Reset();
        w.WriteByte((byte)Reason);
        w.WriteUInt16(Version);
        w.WriteString(Message);
    }

    /// <summary>A bare reason byte (a kick) reads with an empty message.</summary>
    public static ConnectRefusal Read(WireReader r)
    {
        var reason = (RejectReason)r.ReadByte("reason");
        if (r.AtEnd)
            return new ConnectRefusal(reason, 0, "");
        return new ConnectRefusal(reason, r.ReadUInt16("version"), r.ReadString("message"));
    }
}
