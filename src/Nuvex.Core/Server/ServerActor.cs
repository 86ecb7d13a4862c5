namespace Avtopark.Net.Server;

/// <summary>A player's slot in a room; it outlives the connection while the player is inactive.</summary>
internal sealed class ServerActor
{
    public ServerActor(int number, string userId, string nickName)
    {
        Number = number;
        UserId = userId;
        NickName = nickName;
        RejoinToken = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
    }

    /// <summary>
    /// Told to this player alone when it joins: only a join that carries it takes the slot back while the
    /// player is inactive. The user id is no secret (every player of the room sees it), so it proves nothing.
    /// </summary>
    public string RejoinToken { get; }

    /// <summary>Keys and encoded values of <see cref="Properties"/>, as <see cref="Protocol.PropertySizes"/> counts them.</summary>
    public int PropertyBytes { get; set; }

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
