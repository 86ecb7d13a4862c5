namespace Avtopark.Net.Protocol;

/// <summary>Version, handshake and the limits that both ends of the wire enforce.</summary>
public static class ProtocolConstants
{
    /// <summary>"NUVX" in little-endian order; opens every connection request.</summary>
    public const uint Magic = 0x5856554E;

    /// <summary>
    /// Bumped whenever a message layout changes, or what clients stream to each other (4: the car state
    /// travels packed; 5: redirects to another server of a cluster, and join tickets; 6: the car state carries
    /// only what changes while a car drives, its set-up travels once as a player property); client and
    /// server must match exactly.
    /// </summary>
    public const ushort Version = 6;

    /// <summary>Largest message a client may send; anything bigger is dropped unread.</summary>
    public const int MaxClientMessageBytes = 16 * 1024;

    /// <summary>Largest state-stream payload of one view, so that a relayed state always fits one datagram.</summary>
    public const int MaxViewStateBytes = 960;

    public const int MaxNameBytes = 128;

    /// <summary>A join ticket of a cluster, as a redirect hands it to a client and the client shows it to the next server.</summary>
    public const int MaxTicketBytes = 512;

    /// <summary>A server's host name or address in a redirect.</summary>
    public const int MaxHostBytes = 253;
    public const int MaxKeyBytes = 64;
    public const int MaxStringBytes = 4096;
    public const int MaxResourceNameBytes = 256;
    public const int MaxMethodNameBytes = 64;
    public const int MaxArrayLength = 4096;
    public const int MaxNestingDepth = 4;
    public const int MaxPropertiesPerMessage = 64;
    public const int MaxPropertiesPerPlayer = 256;

    /// <summary>Largest encoded value of one property.</summary>
    public const int MaxPropertyValueBytes = 4096;

    /// <summary>Most bytes (keys and encoded values) of one player's properties.</summary>
    public const int MaxPlayerPropertyBytes = 16 * 1024;

    /// <summary>Most bytes of all the players' properties of one room, so that a newcomer's snapshot stays small.</summary>
    public const int MaxRoomPropertyBytes = 96 * 1024;

    /// <summary>Most networked objects in one room at once.</summary>
    public const int MaxViewsPerRoom = 1024;

    /// <summary>
    /// Largest snapshot a newcomer is sent. The limits above keep every room well under it; a join whose
    /// snapshot would still be larger fails with <see cref="ErrorCode.RoomTooLarge"/> instead of never arriving.
    /// </summary>
    public const int MaxJoinSnapshotBytes = 1024 * 1024;
    public const int MaxRpcArguments = 32;

    /// <summary>Player-owned views are numbered actor x 1000 + n, n from 1 to 999.</summary>
    public const int ViewIdsPerActor = 1000;

    /// <summary>Room objects and views placed in a map share ids 1 to 999.</summary>
    public const int MaxRoomViewId = ViewIdsPerActor - 1;

    /// <summary>Most players a room can hold; a room created with 0 gets this many.</summary>
    public const int MaxPlayersPerRoom = 255;

    /// <summary>Upper bound for a player's and an empty room's time-to-live, so that rooms cannot pin server memory.</summary>
    public const int MaxTimeToLiveMs = 5 * 60 * 1000;
}
