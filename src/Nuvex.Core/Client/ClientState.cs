namespace Avtopark.Net.Client;

public enum ClientState
{
    Disconnected,
    Connecting,

    /// <summary>Connected and ready: can join lobbies and rooms.</summary>
    ConnectedToMaster,

    /// <summary>A create, join or random join is on its way.</summary>
    Joining,

    /// <summary>In a room.</summary>
    Joined,

    /// <summary>A leave is on its way.</summary>
    Leaving,
}
