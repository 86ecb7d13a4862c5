namespace Avtopark.Net.Server;

/// <summary>A player's slot in a room; it outlives the connection while the player is inactive.</summary>
internal sealed class ServerActor
{
    public ServerActor(int number, string userId, string nickName)
    {
        Number = number;
        UserId = userId;
        NickName = nickName;
    }

    public int Number { get; }
    public string UserId { get; }
    public string NickName { get; set; }
    public ClientSession? Session { get; set; }
    public bool IsInactive { get; set; }
    public long InactiveSinceMs { get; set; }

    /// <summary>Values are kept in their wire encoding: the server validates and relays them, it never reads them.</summary>
    public Dictionary<string, byte[]> Properties { get; } = new(StringComparer.Ordinal);

    public int NextViewNumber { get; set; } = 1;
}
