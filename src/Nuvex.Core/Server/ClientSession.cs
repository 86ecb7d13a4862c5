using LiteNetLib;

namespace Avtopark.Net.Server;

/// <summary>One connected peer: who it is, where it is, and how well it behaves.</summary>
internal sealed class ClientSession
{
    public ClientSession(NetPeer peer, string userId, string nickName, long nowMs, NuvexServerOptions options)
    {
        Peer = peer;
        UserId = userId;
        NickName = nickName;
        Messages = new TokenBucket(options.MessagesPerSecond, options.MessageBurst, nowMs);
        Bytes = new TokenBucket(options.BytesPerSecond, options.BytesPerSecond * 2.0, nowMs);
        LogBudget = new TokenBucket(2, 20, nowMs);
        StrikesUpdatedMs = nowMs;
    }

    public NetPeer Peer { get; }
    public string UserId { get; }
    public string NickName { get; set; }

    /// <summary>The lobby that random joins and room creation use: the one joined last.</summary>
    public LobbyKey MatchLobby { get; set; } = LobbyKey.Default;
    public bool InLobby { get; set; }

    public ServerRoom? Room { get; set; }
    public ServerActor? Actor { get; set; }

    public TokenBucket Messages;
    public TokenBucket Bytes;
    public TokenBucket LogBudget;
    public int SuppressedLogLines { get; set; }

    /// <summary>Rejected messages add strikes, which decay with time; too many closes the connection.</summary>
    public double Strikes { get; set; }
    public long StrikesUpdatedMs { get; set; }
    public int ThrottledInARow { get; set; }
    public bool IsClosing { get; set; }

    public string Describe() => Actor is { } actor && Room is { } room
        ? $"peer {Peer.Id} ({NickName}, actor {actor.Number} in room \"{room.Name}\")"
        : $"peer {Peer.Id} ({NickName})";
}
