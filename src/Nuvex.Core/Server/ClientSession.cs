using LiteNetLib;

namespace Avtopark.Net.Server;

/// <summary>One connected peer: who it is, where it is, and how well it behaves.</summary>
internal sealed class ClientSession
{
    public ClientSession(NetPeer peer, int id, SocketShard shard, string userId, string nickName, long nowMs, NuvexServerOptions options)
    {
        Peer = peer;
        Id = id;
        Shard = shard;
        UserId = userId;
        NickName = nickName;
        Messages = new TokenBucket(options.MessagesPerSecond, options.MessageBurst, nowMs);
        Bytes = new TokenBucket(options.BytesPerSecond, options.BytesPerSecond * 2.0, nowMs);
        RoomCreations = new TokenBucket(options.RoomCreationsPerSecond, options.RoomCreationBurst, nowMs);
        StrikesUpdatedMs = nowMs;
        Address = peer.Address;
    }

    /// <summary>Where the peer connects from; quotas of connections and rooms count per address too.</summary>
    public System.Net.IPAddress Address { get; }

    /// <summary>Rooms this connection created that still exist.</summary>
    public int RoomsHeld { get; set; }

    public TokenBucket RoomCreations;

    public NetPeer Peer { get; }

    /// <summary>The connection's number, unique over the server's sockets; the log names peers by it.</summary>
    public int Id { get; }

    /// <summary>The socket thread the connection's datagrams arrive at and leave from.</summary>
    public SocketShard Shard { get; }
    public string UserId { get; }
    public string NickName { get; set; }

    /// <summary>The lobby that random joins and room creation use: the one joined last.</summary>
    public LobbyKey MatchLobby { get; set; } = LobbyKey.Default;
    public bool InLobby { get; set; }

    public ServerRoom? Room { get; set; }
    public ServerActor? Actor { get; set; }

    public TokenBucket Messages;
    public TokenBucket Bytes;

    /// <summary>Rejected messages add strikes, which decay with time; too many closes the connection.</summary>
    public double Strikes { get; set; }
    public long StrikesUpdatedMs { get; set; }
    public int ThrottledInARow { get; set; }
    public bool IsClosing { get; set; }

    /// <summary>The room thread that handles this connection; only the thread holding the connection (or, before the first message, its socket thread) sets it.</summary>
    public RoomWorker Worker { get; set; } = null!;

    /// <summary>Messages and events not yet handled, in the order they came.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<WorkItem> Inbox { get; } = new();

    /// <summary>An item taken from <see cref="Inbox"/> that belongs to another room thread, which handles it before the inbox.</summary>
    public WorkItem? Held;

    /// <summary>1 while the connection is queued on or served by a room thread, so that one thread at a time handles it.</summary>
    public int Scheduled;

    /// <summary>A create or join of this connection waits for the cluster's answer.</summary>
    public bool AwaitsCluster { get; set; }

    /// <summary>The cluster's answer, set before its <see cref="WorkKind.ClusterAnswer"/> item is queued and kept until that item is handled.</summary>
    public ClusterAnswer? ClusterAnswer { get; set; }

    /// <summary>The room thread asked the connection's socket thread to close it.</summary>
    public bool KickRequested;

    public string Describe() => Actor is { } actor && Room is { } room
        ? $"peer {Id} ({NickName}, actor {actor.Number} in room \"{room.Name}\")"
        : $"peer {Id} ({NickName})";
}
