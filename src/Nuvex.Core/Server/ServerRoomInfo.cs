namespace Avtopark.Net.Server;

/// <summary>A room as the server sees it at one moment, for diagnostics and tests.</summary>
public sealed record ServerRoomInfo(
    string Name,
    string Lobby,
    bool IsOpen,
    bool IsVisible,
    int MaxPlayers,
    int ActivePlayers,
    int InactivePlayers,
    int MasterActor,
    int ObjectCount);
