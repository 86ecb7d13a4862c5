using System.Net;

namespace Avtopark.Net.Server;

/// <summary>Settings of a server instance. The defaults suit both the embedded and the dedicated server.</summary>
public sealed class NuvexServerOptions
{
    /// <summary>Loopback by default, so an embedded server never listens on the network; the dedicated server binds all interfaces.</summary>
    public IPAddress BindAddress { get; set; } = IPAddress.Loopback;

    /// <summary>Connected peers at most; more are refused with "server full".</summary>
    public int MaxPeers { get; set; } = 4096;

    /// <summary>A peer that sends nothing (not even keep-alives) for this long is dropped.</summary>
    public int DisconnectTimeoutMs { get; set; } = 10_000;

    /// <summary>Steady message rate allowed per peer. A car sends 10 states a second; the master's chase target writes a property every frame.</summary>
    public double MessagesPerSecond { get; set; } = 300;

    public double MessageBurst { get; set; } = 600;

    public double BytesPerSecond { get; set; } = 256 * 1024;

    /// <summary>Strikes (one per rejected message, decaying by <see cref="StrikeDecayPerSecond"/>) at which a peer is disconnected.</summary>
    public double MaxStrikes { get; set; } = 100;

    public double StrikeDecayPerSecond { get; set; } = 5;

    /// <summary>Messages dropped in a row for flooding at which a peer is disconnected.</summary>
    public int MaxThrottledInARow { get; set; } = 2000;

    /// <summary>Connections at once from one address; more are refused. Several game windows on one machine each count.</summary>
    public int MaxPeersPerAddress { get; set; } = 32;

    /// <summary>Rooms that one connection created and that still exist (empty ones within their time-to-live too).</summary>
    public int MaxRoomsPerConnection { get; set; } = 3;

    /// <summary>The same over every connection from one address.</summary>
    public int MaxRoomsPerAddress { get; set; } = 16;

    /// <summary>
    /// Steady rate of room creations per connection, after a burst of <see cref="RoomCreationBurst"/>; an
    /// address gets five times the rate, after a burst as large as its room quota.
    /// </summary>
    public double RoomCreationsPerSecond { get; set; } = 0.5;

    public double RoomCreationBurst { get; set; } = 3;

    /// <summary>Longest empty-room time-to-live a client may ask for; longer requests are cut to it. A room nobody is in never outlives it.</summary>
    public int MaxEmptyRoomTtlMs { get; set; } = 30_000;

    /// <summary>
    /// Socket threads, each with a socket of its own on the server's port, over which the system deals the
    /// players (Linux; elsewhere there is one). 0, the default, gives one for about every four cores, at most four.
    /// </summary>
    public int SocketThreads { get; set; }

    /// <summary>Threads the rooms are spread over; 0 (the default) gives one to every core but the socket threads'.</summary>
    public int RoomThreads { get; set; }

    /// <summary>
    /// Keeps the rooms on the socket threads instead of room threads of their own (<see cref="RoomThreads"/> is
    /// then not used): a connection starts on the thread its datagrams arrive at, a room lives on its creator's,
    /// and a message of a player of the same socket thread as its room is handled and relayed without changing threads.
    /// </summary>
    public bool RoomsOnSocketThreads { get; set; }

    /// <summary>
    /// The cluster this server shares lobbies and rooms with (<c>avtopark server --cluster</c>); null, the
    /// default, keeps every decision on this server alone.
    /// </summary>
    public IRoomCluster? Cluster { get; set; }

    /// <summary>Where the server writes its log lines; the console by default.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Milliseconds for room and player time-to-live; tests substitute a clock they can advance.</summary>
    public Func<long>? Clock { get; set; }
}
