using Orleans;

namespace Avtopark.Net.Cluster.Directory;

/// <summary>A server of the cluster as the others reach it: its id is its advertised address and port ("host:port").</summary>
[GenerateSerializer, Immutable]
public sealed record ServerLoad(
    [property: Id(0)] string Id,
    [property: Id(1)] string Host,
    [property: Id(2)] int Port,
    [property: Id(3)] int Players,
    [property: Id(4)] int Rooms,
    [property: Id(5)] int MaxRooms);

/// <summary>A room as its server reports it every second: who holds its slots (inactive players too), its flags and size.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomReport(
    [property: Id(0)] string Name,
    [property: Id(1)] int MaxPlayers,
    [property: Id(2)] bool IsOpen,
    [property: Id(3)] bool IsVisible,
    [property: Id(4)] string[] Users);

/// <summary>Where a room lives.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomSpot(
    [property: Id(0)] string Name,
    [property: Id(1)] string Server);

/// <summary>A room of a lobby as the directory holds it, for the operator's view and the tests.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomListing(
    [property: Id(0)] string Name,
    [property: Id(1)] string Server,
    [property: Id(2)] int MaxPlayers,
    [property: Id(3)] int Taken,
    [property: Id(4)] bool IsOpen);

/// <summary>
/// One lobby of the cluster: its rooms over every server, their server and free places. Random joins take
/// the oldest open, visible room with a free place; a place handed out is held for its player a few
/// seconds, until its server reports the player in the room.
/// </summary>
public interface ILobbyGrain : IGrainWithStringKey
{
    /// <summary>A room with a free place for <paramref name="userId"/>, that place held; null when none (and none is being made).</summary>
    Task<RoomSpot?> FindRandom(string userId);

    /// <summary>Takes a new room in (its creator's place held); false when the lobby has a live room of that name.</summary>
    Task<bool> Add(RoomSpot room, int maxPlayers, string creator);

    /// <summary>A placed room was created on its server, with its creator in it: random joins may go there now.</summary>
    Task Opened(string name, string server, string creator);

    /// <summary>A server's rooms of this lobby, all of them, as they stand; rooms of that server missing from it are gone.</summary>
    Task Sync(string server, RoomReport[] rooms);

    /// <summary>The server of the live room of that name, or null.</summary>
    Task<string?> Locate(string name);

    Task<RoomListing[]> List();
}

/// <summary>A room name of the cluster: which lobby holds it, so that names are unique over every lobby and server.</summary>
public interface IRoomNameGrain : IGrainWithStringKey
{
    /// <summary>Claims the name for a new room of <paramref name="lobby"/> on <paramref name="room"/>'s server; false when a live room has it.</summary>
    Task<bool> Claim(string lobby, RoomSpot room, int maxPlayers, string creator);

    /// <summary>The server of the live room of this name, or null.</summary>
    Task<string?> Locate();
}

/// <summary>The cluster's servers and their load, each reported every second; placement picks the one with the fewest players.</summary>
public interface IServerRegistryGrain : IGrainWithIntegerKey
{
    Task Report(ServerLoad load);

    /// <summary>The live server with the fewest players that still takes rooms, or null.</summary>
    Task<ServerLoad?> Pick();

    Task<ServerLoad[]> List();
}
