namespace Avtopark.Net.Server;

/// <summary>
/// What every room thread shares: rooms by name, the lobbies' room lists and the room quotas of each address.
/// Everything here is read and changed under <see cref="Gate"/>. The same lock guards a room's membership (its
/// slots, its flags, its player counts): the room's own thread changes them only while holding it, so another
/// thread that looks for a room to join, or describes the rooms, sees each room whole.
/// </summary>
internal sealed class RoomDirectory(int maxRooms)
{
    /// <summary>Rooms held and the pace of creations of one address, over all its connections.</summary>
    public sealed class AddressQuota(TokenBucket creations)
    {
        public int RoomsHeld;
        public TokenBucket Creations = creations;
    }

    public object Gate { get; } = new();

    public int MaxRooms { get; } = maxRooms;

    public Dictionary<string, ServerRoom> Rooms { get; } = new(StringComparer.Ordinal);

    /// <summary>Rooms of each lobby, oldest first.</summary>
    public Dictionary<LobbyKey, List<ServerRoom>> Lobbies { get; } = [];

    public Dictionary<System.Net.IPAddress, AddressQuota> Addresses { get; } = [];

    /// <summary>The oldest open, visible room of <paramref name="lobby"/> with a free slot and no slot of <paramref name="userId"/>. Call under <see cref="Gate"/>.</summary>
    public ServerRoom? FindRandom(LobbyKey lobby, string userId)
    {
        if (!Lobbies.TryGetValue(lobby, out var list))
            return null;
        foreach (var room in list)
        {
            if (room.IsOpen && room.IsVisible && room.Actors.Count < room.MaxPlayers && !room.HasSlotOf(userId))
                return room;
        }
        return null;
    }
}
