namespace Avtopark.Net.Server;

/// <summary>What the cluster decided for a create, a join by name or a random join.</summary>
public enum ClusterVerdict : byte
{
    /// <summary>The room is (or is to be made) on this server: <see cref="ClusterAnswer.RoomName"/>.</summary>
    Here,

    /// <summary>The room is on another server: the client is sent there with a ticket.</summary>
    Elsewhere,

    /// <summary>The request fails with <see cref="ClusterAnswer.Code"/>.</summary>
    Failed,
}

/// <summary>The cluster's answer to one matchmaking request.</summary>
public readonly record struct ClusterAnswer(ClusterVerdict Verdict, string RoomName = "", string Host = "", int Port = 0, string Ticket = "",
    short Code = 0, string Message = "")
{
    public static ClusterAnswer At(string room) => new(ClusterVerdict.Here, room);

    public static ClusterAnswer Fail(short code, string message) => new(ClusterVerdict.Failed, Code: code, Message: message);
}

/// <summary>What a join ticket lets its holder do on the server it names.</summary>
public enum TicketPurpose : byte
{
    Create = 1,
    Join = 2,
}

/// <summary>
/// The servers' shared lobbies and room directory, as one room server sees them. A server given one
/// (<see cref="NuvexServerOptions.Cluster"/>) asks it about every create, every join of a room it does not
/// hold and every random join; the questions are asked off the room threads and the answers handled back
/// on them, in the connection's order. Rooms themselves stay on the server that holds them.
/// </summary>
public interface IRoomCluster
{
    /// <summary>Where a new room goes (the server with the fewest players), claiming its name in the cluster; a null name gets a fresh one.</summary>
    Task<ClusterAnswer> PlaceRoomAsync(string? roomName, string lobbyName, byte lobbyType, int maxPlayers, string userId);

    /// <summary>Where the room of that name lives; fails with <c>GameDoesNotExist</c>.</summary>
    Task<ClusterAnswer> FindRoomAsync(string roomName, string userId);

    /// <summary>The oldest open, visible room of the lobby with a free place over all servers, that place held for the user a few seconds; fails with <c>NoMatchFound</c>.</summary>
    Task<ClusterAnswer> FindRandomRoomAsync(string lobbyName, byte lobbyType, string userId);

    /// <summary>
    /// A room placed here was created: the directory opens it to random joins at once, not at the next report.
    /// Called on a room thread; it must not block.
    /// </summary>
    void RoomCreated(string roomName, string lobbyName, byte lobbyType, string creatorUserId);

    /// <summary>Whether <paramref name="ticket"/> is the cluster's, unexpired, for this purpose, room and user, and for this server.</summary>
    bool CheckTicket(string ticket, TicketPurpose purpose, string roomName, string userId);
}

/// <summary>A cluster that a dedicated server joins once it listens and leaves before it stops.</summary>
public interface IClusterLifetime : IRoomCluster
{
    Task StartAsync(NuvexServer server, CancellationToken cancellation);

    Task StopAsync();
}
