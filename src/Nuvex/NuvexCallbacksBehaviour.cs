
namespace Avtopark.Net;

/// <summary>
/// A behaviour that receives every service callback while it is enabled. Override what you need; a
/// subclass that overrides <see cref="OnEnable"/> or <see cref="OnDisable"/> must call the base version.
/// </summary>
public abstract class NuvexCallbacksBehaviour : Behaviour, INuvexConnectionCallbacks, INuvexMatchmakingCallbacks, INuvexInRoomCallbacks, INuvexOwnershipCallbacks
{
    protected override void OnEnable() => Nuvex.AddCallbackTarget(this);

    protected override void OnDisable() => Nuvex.RemoveCallbackTarget(this);

    public virtual void OnConnected() { }
    public virtual void OnConnectedToMaster() { }
    public virtual void OnDisconnected(DisconnectCause cause) { }
    public virtual void OnJoinedLobby() { }
    public virtual void OnLeftLobby() { }
    public virtual void OnCreatedRoom() { }
    public virtual void OnCreateRoomFailed(short returnCode, string message) { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnJoinRoomFailed(short returnCode, string message) { }
    public virtual void OnJoinRandomFailed(short returnCode, string message) { }
    public virtual void OnLeftRoom() { }
    public virtual void OnPlayerEnteredRoom(Player newPlayer) { }
    public virtual void OnPlayerLeftRoom(Player otherPlayer) { }
    public virtual void OnPlayerPropertiesUpdate(Player targetPlayer, IReadOnlyDictionary<string, object?> changedProps) { }
    public virtual void OnMasterClientSwitched(Player newMasterClient) { }
    public virtual void OnOwnershipRequest(NuvexView targetView, Player requestingPlayer) { }
    public virtual void OnOwnershipTransfered(NuvexView targetView, Player? previousOwner) { }
}
