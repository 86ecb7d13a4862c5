namespace Avtopark.Net;

public interface INuvexMatchmakingCallbacks
{
    void OnJoinedLobby();
    void OnLeftLobby();
    void OnCreatedRoom();
    void OnCreateRoomFailed(short returnCode, string message);
    void OnJoinedRoom();

    /// <summary>A join by name failed; <see cref="ErrorCode.GameDoesNotExist"/> (32758) when there is no such room.</summary>
    void OnJoinRoomFailed(short returnCode, string message);

    /// <summary>A random join found no room; <see cref="ErrorCode.NoMatchFound"/>.</summary>
    void OnJoinRandomFailed(short returnCode, string message);
    void OnLeftRoom();
}
