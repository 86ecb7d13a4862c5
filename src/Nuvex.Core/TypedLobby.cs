namespace Avtopark.Net;

/// <summary>A lobby by name and type. Rooms are matched only within one lobby, so race and arena players never meet.</summary>
public sealed record TypedLobby(string Name, LobbyType Type = LobbyType.Default)
{
    /// <summary>The lobby a client is matched in before it joins any.</summary>
    public static TypedLobby Default { get; } = new("", LobbyType.Default);
}
