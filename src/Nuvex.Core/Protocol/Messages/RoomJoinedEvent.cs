/*
 * Writes and reads the full room snapshot as one flat run of fields. Write emits the scalar
 * settings first, then three lists, each behind its own 16-bit count, and the rejoin token last.
 * Nothing on the wire names a field, so Read must take them in exactly the order and widths Write
 * used; a field added to one method must be added at the same place in the other. Read does not
 * consume the message type, so its reader must already stand at the room name.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>
/// Server to client: the sender is in a room now. Carries what a newcomer needs: the room's settings, its
/// players, the objects created so far (in creation order), the owners of views placed in the map, and
/// the newcomer's own secret rejoin token: only that token takes its slot back after a dropped connection.
/// </summary>
public readonly record struct RoomJoinedEvent(
    string RoomName, string LobbyName, byte LobbyType, bool IsOpen, bool IsVisible, byte MaxPlayers,
    int PlayerTtlMs, int EmptyRoomTtlMs, int LocalActor, int MasterActor, bool Created,
    int NextRoomViewId, int NextOwnViewNumber,
    IReadOnlyList<PlayerRecord> Players, IReadOnlyList<ObjectRecord> Objects, IReadOnlyList<(int ViewId, int Owner)> SceneViewOwners,
    string RejoinToken = "")
    : IWireMessage<RoomJoinedEvent>
{
    public static MessageType Type => MessageType.RoomJoined;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteString(RoomName, ProtocolConstants.MaxNameBytes);
        w.WriteString(LobbyName, ProtocolConstants.MaxNameBytes);
        w.WriteByte(LobbyType);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteByte(MaxPlayers);
        w.WriteInt32(PlayerTtlMs);
        w.WriteInt32(EmptyRoomTtlMs);
        w.WriteInt32(LocalActor);
        w.WriteInt32(MasterActor);
        w.WriteBool(Created);
        w.WriteInt32(NextRoomViewId);
        w.WriteInt32(NextOwnViewNumber);
        // Counts travel in 16 bits, so a list must fit in 65,535 entries. For players the reader's
        // limit is lower, at MaxPlayersPerRoom, which is 255.
        w.WriteUInt16((ushort)Players.Count);
        foreach (var player in Players)
            player.Write(w);
        w.WriteUInt16((ushort)Objects.Count);
        foreach (var obj in Objects)
            obj.Write(w);
        w.WriteUInt16((ushort)SceneViewOwners.Count);
        foreach (var (viewId, owner) in SceneViewOwners)
        {
            w.WriteInt32(viewId);
            w.WriteInt32(owner);
        }
        w.WriteString(RejoinToken, ProtocolConstants.MaxNameBytes);
    }

    public static RoomJoinedEvent Read(WireReader r)
    {
        string name = r.ReadName("room name");
        string lobby = r.ReadString("lobby name", ProtocolConstants.MaxNameBytes);
        byte lobbyType = r.ReadByte("lobby type");
        bool open = r.ReadBool("open");
        bool visible = r.ReadBool("visible");
        byte maxPlayers = r.ReadByte("max players");
        int playerTtl = r.ReadInt32("player ttl");
        int emptyTtl = r.ReadInt32("empty ttl");
        int localActor = r.ReadInt32("local actor");
        int master = r.ReadInt32("master");
        bool created = r.ReadBool("created");
        int nextRoomViewId = r.ReadInt32("next room view id");
        int nextOwnView = r.ReadInt32("next own view");
        // The count is read against its limit before the array is allocated, and the array's
        // length then drives the loop, so exactly the announced number of records is consumed.
        var players = new PlayerRecord[r.ReadCount("player count", ProtocolConstants.MaxPlayersPerRoom)];
        for (int i = 0; i < players.Length; i++)
            players[i] = PlayerRecord.Read(r);
        var objects = new ObjectRecord[r.ReadCount("object count", ushort.MaxValue)];
        for (int i = 0; i < objects.Length; i++)
            objects[i] = ObjectRecord.Read(r);
        var owners = new (int, int)[r.ReadCount("scene owner count", ushort.MaxValue)];
        // Tuple elements are evaluated left to right, so the view id is read before its owner, as
        // Write put them.
        for (int i = 0; i < owners.Length; i++)
            owners[i] = (r.ReadInt32("scene view"), r.ReadInt32("scene view owner"));
        string token = r.ReadString("rejoin token", ProtocolConstants.MaxNameBytes);
        r.ExpectEnd(nameof(MessageType.RoomJoined));
        // Arguments are positional and several neighbours share a type, such as the two ttl values
        // and the two actors, so a swapped pair would still compile.
        return new RoomJoinedEvent(name, lobby, lobbyType, open, visible, maxPlayers, playerTtl, emptyTtl, localActor, master,
            created, nextRoomViewId, nextOwnView, players, objects, owners, token);
    }
}
