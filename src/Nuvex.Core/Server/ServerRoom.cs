namespace Avtopark.Net.Server;

internal sealed class ServerRoom
{
    private ClientSession[] _members = [];
    private bool _membersStale = true;

    public ServerRoom(string name, LobbyKey lobby, long createdMs, RoomWorker worker)
    {
        Worker = worker;
        Name = name;
        Lobby = lobby;
        CreatedMs = createdMs;
    }

    /// <summary>The thread the room lives on; everything that happens in the room happens there.</summary>
    public RoomWorker Worker { get; }

    public string Name { get; }
    public LobbyKey Lobby { get; }
    public long CreatedMs { get; }
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;
    public int MaxPlayers { get; set; }
    public int PlayerTtlMs { get; set; }
    public int EmptyRoomTtlMs { get; set; }

    /// <summary>Active and inactive players, by actor number; every entry holds a slot.</summary>
    public SortedDictionary<int, ServerActor> Actors { get; } = new();
    public int NextActorNumber { get; set; } = 1;
    public int MasterActor { get; set; }
    public int ActiveCount { get; set; }
    public long EmptySinceMs { get; set; } = -1;

    /// <summary>Instantiated objects in creation order, which is the order late joiners replay them in.</summary>
    public List<ServerView> Views { get; } = [];
    public Dictionary<int, ServerView> ViewsById { get; } = [];
    public int NextRoomViewId { get; set; } = 1;

    /// <summary>Owners of views placed in the map (not instantiated), once someone took one over.</summary>
    public Dictionary<int, int> SceneViewOwners { get; } = [];

    public bool IsRemoved { get; set; }

    /// <summary>The connection that created the room and its address: the room counts against both quotas while it lives.</summary>
    public ClientSession? Creator { get; set; }
    public System.Net.IPAddress? CreatorAddress { get; set; }

    /// <summary>Bytes of every player's properties, slots of inactive players included.</summary>
    public int PropertyBytes { get; set; }

    /// <summary>Connections of the active players, for relaying without walking the slots; rebuilt after <see cref="MembersChanged"/>.</summary>
    public ClientSession[] Members
    {
        get
        {
            if (_membersStale)
            {
                _members = Actors.Values.Where(a => a.Session != null).Select(a => a.Session!).ToArray();
                _membersStale = false;
            }
            return _members;
        }
    }

    public void MembersChanged() => _membersStale = true;

    public bool HasSlotOf(string userId)
    {
        foreach (var actor in Actors.Values)
        {
            if (actor.UserId == userId)
                return true;
        }
        return false;
    }

    public IEnumerable<ServerActor> ActiveActors => Actors.Values.Where(a => !a.IsInactive);

    public bool IsActiveActor(int actorNumber) =>
        Actors.TryGetValue(actorNumber, out var actor) && !actor.IsInactive;

    public int OwnerOf(int viewId) =>
        ViewsById.TryGetValue(viewId, out var view) ? view.Owner : SceneViewOwners.GetValueOrDefault(viewId);

    /// <summary>The owner while it is active; otherwise the master client.</summary>
    public int ControllerOf(int viewId)
    {
        int owner = OwnerOf(viewId);
        return owner != 0 && IsActiveActor(owner) ? owner : MasterActor;
    }

    /// <summary>An instantiated view, or an id in the range of views placed in the map.</summary>
    public bool IsAddressable(int viewId) =>
        ViewsById.ContainsKey(viewId) || (viewId >= 1 && viewId <= Protocol.ProtocolConstants.MaxRoomViewId && viewId >= NextRoomViewId);
}
