namespace Avtopark.Net.Server;

/// <summary>A room as a cluster's directory needs it: its lobby, flags, size and the users holding its slots (inactive ones too).</summary>
public sealed record ServerRoomReport(string Name, string LobbyName, byte LobbyType, bool IsOpen, bool IsVisible, int MaxPlayers, string[] Users);
