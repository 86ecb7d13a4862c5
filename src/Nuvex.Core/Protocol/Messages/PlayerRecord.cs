/*
 * Lays out one player inside a larger message. It neither begins a message nor checks for its end;
 * the enclosing message does both, as PlayerEnteredEvent shows.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>A player as a room's messages describe it: number, names, whether inactive, and its properties.</summary>
public readonly record struct PlayerRecord(int Number, string NickName, string UserId, bool IsInactive, WireBytes Properties)
{
    public void Write(WireWriter w)
    {
        w.WriteInt32(Number);
        w.WriteString(NickName, ProtocolConstants.MaxNameBytes);
        w.WriteString(UserId, ProtocolConstants.MaxNameBytes);
        w.WriteBool(IsInactive);
        w.WriteBytes(Properties.Span);
    }

    /// <summary>
    /// The properties are read under the per-player limit, not the per-message one that requests
    /// use, because they describe all that a player holds.
    /// </summary>
    public static PlayerRecord Read(WireReader r) => new(
        r.ReadInt32("actor"),
        r.ReadString("nick name", ProtocolConstants.MaxNameBytes),
        r.ReadString("user id", ProtocolConstants.MaxNameBytes),
        r.ReadBool("inactive"),
        PropertyTable.ReadFrom(r, ProtocolConstants.MaxPropertiesPerPlayer));
}
