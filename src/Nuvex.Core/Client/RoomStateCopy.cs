using Avtopark.Net.Protocol;
using Avtopark.Net.Protocol.Messages;

namespace Avtopark.Net.Client;

/// <summary>
/// This client's copy of where it stands on the server: its state, lobby, room, the room's players, the
/// network objects and who owns each view. Changed only by decoded events and by the client's own
/// operations, on the owner's thread; it follows the same rules as the server so both agree.
/// </summary>
internal sealed class RoomStateCopy
{
    private readonly Dictionary<int, NetworkObject> _objects = [];
    private readonly Dictionary<int, int> _sceneViewOwners = [];
    private int _nextRoomViewId = 1;
    private int _nextOwnViewNumber = 1;

    public RoomStateCopy(Player localPlayer) => LocalPlayer = localPlayer;

    public Player LocalPlayer { get; }

    public ClientState State { get; set; }

    public bool InLobby { get; set; }

    public TypedLobby? CurrentLobby { get; set; }

    public Room? CurrentRoom { get; private set; }

    public bool InRoom => State == ClientState.Joined && CurrentRoom != null;

    public IReadOnlyCollection<NetworkObject> Objects => _objects.Values;

    public NetworkObject? GetObject(int viewId) => _objects.GetValueOrDefault(viewId);

    public bool HasObject(int viewId) => _objects.ContainsKey(viewId);

    public int GetOwnerActor(int viewId) =>
        _objects.TryGetValue(viewId, out var obj) ? obj.OwnerActor : _sceneViewOwners.GetValueOrDefault(viewId);

    /// <summary>The owner while it is active in the room; otherwise the master client.</summary>
    public int GetControllerActor(int viewId)
    {
        int owner = GetOwnerActor(viewId);
        var room = CurrentRoom;
        if (room == null)
            return 0;
        return owner != 0 && room.GetPlayer(owner) != null ? owner : room.MasterClientId;
    }

    /// <summary>Takes in the room as the server describes it; returns the objects created before this client came, in creation order.</summary>
    public IReadOnlyList<NetworkObject> Enter(RoomJoinedEvent joined, Room room)
    {
        foreach (var record in joined.Players)
        {
            if (record.Number == joined.LocalActor)
            {
                LocalPlayer.ActorNumber = record.Number;
                LocalPlayer.SetNickNameLocally(record.NickName);
                LocalPlayer.UserId = record.UserId;
                LocalPlayer.IsInactive = false;
                LocalPlayer.Properties.Clear();
                LocalPlayer.Merge(PropertyTable.Decode(record.Properties));
                room.Add(LocalPlayer);
            }
            else
            {
                room.Add(NewPlayer(room, record));
            }
        }
        _sceneViewOwners.Clear();
        foreach (var (viewId, owner) in joined.SceneViewOwners)
            _sceneViewOwners[viewId] = owner;
        _objects.Clear();
        var cached = joined.Objects.Select(ToObject).ToList();
        foreach (var obj in cached)
            _objects[obj.ViewId] = obj;
        _nextRoomViewId = joined.NextRoomViewId;
        _nextOwnViewNumber = joined.NextOwnViewNumber;
        CurrentRoom = room;
        InLobby = false;
        State = ClientState.Joined;
        return cached;
    }

    /// <summary>A player entering, or one taking its inactive slot back (it keeps its <see cref="Player"/> object).</summary>
    public Player? AddPlayer(PlayerRecord record)
    {
        if (CurrentRoom is not { } room)
            return null;
        var player = room.GetPlayer(record.Number, includeInactive: true);
        if (player == null)
        {
            player = NewPlayer(room, record);
        }
        else
        {
            player.SetNickNameLocally(record.NickName);
            player.UserId = record.UserId;
            player.IsInactive = record.IsInactive;
            player.Properties.Clear();
            player.Merge(PropertyTable.Decode(record.Properties));
        }
        room.Add(player);
        return player;
    }

    public Player? PlayerLeft(int actor, bool inactive)
    {
        var room = CurrentRoom;
        if (room?.GetPlayer(actor, includeInactive: true) is not { } player)
            return null;
        if (inactive)
        {
            player.IsInactive = true;
            room.Add(player);
        }
        else
        {
            room.Remove(actor);
            ReleaseOwnershipOf(actor);
        }
        return player;
    }

    public void RemovePlayer(int actor)
    {
        CurrentRoom?.Remove(actor);
        ReleaseOwnershipOf(actor);
    }

    public NetworkObject AddObject(ObjectRecord record)
    {
        var obj = ToObject(record);
        _objects[obj.ViewId] = obj;
        if (obj.IsRoomObject)
            _nextRoomViewId = Math.Max(_nextRoomViewId, obj.ViewId + 1);
        return obj;
    }

    public bool RemoveObject(int viewId) => _objects.Remove(viewId);

    /// <summary>The next free view id for a new object of this client, or null with the reason why there is none.</summary>
    public int? NextViewId(bool roomObject, out string why)
    {
        why = "";
        if (roomObject)
        {
            if (_nextRoomViewId > ProtocolConstants.MaxRoomViewId)
            {
                why = $"all {ProtocolConstants.MaxRoomViewId} room view ids are used";
                return null;
            }
            return _nextRoomViewId++;
        }
        int actor = LocalPlayer.ActorNumber;
        while (_nextOwnViewNumber < ProtocolConstants.ViewIdsPerActor && _objects.ContainsKey(actor * ProtocolConstants.ViewIdsPerActor + _nextOwnViewNumber))
            _nextOwnViewNumber++;
        if (_nextOwnViewNumber >= ProtocolConstants.ViewIdsPerActor)
        {
            why = $"this player used all its {ProtocolConstants.ViewIdsPerActor - 1} view ids";
            return null;
        }
        return actor * ProtocolConstants.ViewIdsPerActor + _nextOwnViewNumber++;
    }

    public void SetOwner(int viewId, int owner)
    {
        if (_objects.TryGetValue(viewId, out var obj))
            obj.OwnerActor = owner;
        else if (owner == 0)
            _sceneViewOwners.Remove(viewId);
        else
            _sceneViewOwners[viewId] = owner;
    }

    public void Clear()
    {
        CurrentRoom = null;
        _objects.Clear();
        _sceneViewOwners.Clear();
        LocalPlayer.ActorNumber = -1;
        LocalPlayer.IsInactive = false;
    }

    /// <summary>The same rule as the server's: what a departed player owned falls back to the master client.</summary>
    private void ReleaseOwnershipOf(int actor)
    {
        foreach (var obj in _objects.Values)
        {
            if (obj.OwnerActor == actor)
                obj.OwnerActor = 0;
        }
        foreach (int viewId in _sceneViewOwners.Where(p => p.Value == actor).Select(p => p.Key).ToList())
            _sceneViewOwners.Remove(viewId);
    }

    private Player NewPlayer(Room room, PlayerRecord record)
    {
        var player = new Player(room.Client, record.Number, record.NickName, record.UserId, isLocal: false) { IsInactive = record.IsInactive };
        player.Merge(PropertyTable.Decode(record.Properties));
        return player;
    }

    private static NetworkObject ToObject(ObjectRecord r) =>
        new(r.ViewId, r.ResourceName, r.Position, r.Rotation, r.Creator, r.Owner, r.IsRoomObject);
}
