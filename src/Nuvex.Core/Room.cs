using Avtopark.Net.Client;

namespace Avtopark.Net;

/// <summary>The room the client is in. Player lists and counts hold active players; inactive ones only keep their slot.</summary>
public sealed class Room
{
    private readonly NuvexClient _client;
    private readonly SortedDictionary<int, Player> _active = new();
    private readonly SortedDictionary<int, Player> _all = new();

    internal Room(NuvexClient client, string name, TypedLobby lobby, int maxPlayers, int playerTtl, int emptyRoomTtl)
    {
        _client = client;
        Name = name;
        Lobby = lobby;
        MaxPlayers = maxPlayers;
        PlayerTtl = playerTtl;
        EmptyRoomTtl = emptyRoomTtl;
    }

    public string Name { get; }

    internal NuvexClient Client => _client;
    public TypedLobby Lobby { get; }
    public int MaxPlayers { get; }
    public int PlayerTtl { get; }
    public int EmptyRoomTtl { get; }
    public int MasterClientId { get; internal set; }

    /// <summary>Active players.</summary>
    public int PlayerCount => _active.Count;

    /// <summary>Active players by actor number.</summary>
    public IReadOnlyDictionary<int, Player> Players => _active;

    /// <summary>Whether players can join. Setting it closes or opens the room for everyone.</summary>
    public bool IsOpen
    {
        get => OpenFlag;
        set => _client.SetRoomFlags(open: value, visible: null);
    }

    /// <summary>Whether random joins can find the room.</summary>
    public bool IsVisible
    {
        get => VisibleFlag;
        set => _client.SetRoomFlags(open: null, visible: value);
    }

    internal bool OpenFlag { get; set; }
    internal bool VisibleFlag { get; set; }

    /// <summary>Every slot's player, inactive ones included.</summary>
    internal IEnumerable<Player> AllPlayers => _all.Values;

    public Player? GetPlayer(int actorNumber, bool includeInactive = false) =>
        (includeInactive ? _all : _active).GetValueOrDefault(actorNumber);

    internal void Add(Player player)
    {
        _all[player.ActorNumber] = player;
        if (player.IsInactive)
            _active.Remove(player.ActorNumber);
        else
            _active[player.ActorNumber] = player;
    }

    internal void Remove(int actorNumber)
    {
        _all.Remove(actorNumber);
        _active.Remove(actorNumber);
    }

    public override string ToString() => $"room \"{Name}\" ({PlayerCount}/{MaxPlayers})";
}
