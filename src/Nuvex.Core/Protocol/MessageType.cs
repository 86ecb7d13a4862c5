/*
 * Numbers the wire messages, requests from 1 and events from 64; both ends must agree on the
 * values, so renumbering a member breaks peers built with the old number.
 */
namespace Avtopark.Net.Protocol;

/// <summary>First byte of every message. Requests travel client to server, events server to client.</summary>
public enum MessageType : byte
{
    // Requests.
    JoinLobby = 1,
    LeaveLobby = 2,
    /// <summary>
    /// Values 3 to 5 also travel inside a Redirect as its operation, and RedirectEvent.Read throws
    /// on any other.
    /// </summary>
    CreateRoom = 3,
    JoinRoom = 4,
    JoinRandomRoom = 5,
    LeaveRoom = 6,
    SetProperties = 7,
    SetRoomFlags = 8,
    SetNickName = 9,
    Instantiate = 10,
    Destroy = 11,
    Rpc = 12,
    ViewState = 13,
    RequestOwnership = 14,
    TransferOwnership = 15,
    Ping = 16,

    // Events.
    Welcome = 64,
    LobbyJoined = 65,
    LobbyLeft = 66,
    OperationFailed = 67,
    RoomJoined = 68,
    RoomLeft = 69,
    PlayerEntered = 70,
    PlayerLeft = 71,
    PlayerRemoved = 72,
    MasterChanged = 73,
    PropertiesChanged = 74,
    RoomFlagsChanged = 75,
    NickNameChanged = 76,
    Instantiated = 77,
    Destroyed = 78,
    RpcEvent = 79,
    ViewStateEvent = 80,
    OwnershipRequested = 81,
    OwnershipTransferred = 82,
    Pong = 83,
    PropertiesNotSet = 84,
    /// <summary>
    /// Its reader also rejects port 0.
    /// </summary>
    Redirect = 85,
}
