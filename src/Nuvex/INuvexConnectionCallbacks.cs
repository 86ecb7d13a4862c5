namespace Avtopark.Net;

public interface INuvexConnectionCallbacks
{
    /// <summary>The transport connected; the server's welcome follows with <see cref="OnConnectedToMaster"/>.</summary>
    void OnConnected();

    /// <summary>Connected and ready for lobbies and rooms.</summary>
    void OnConnectedToMaster();

    /// <summary>The connection ended or could not be made. <see cref="Nuvex.CurrentRoom"/> is still the room that was left.</summary>
    void OnDisconnected(DisconnectCause cause);
}
