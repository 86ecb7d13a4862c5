/*
 * Reads each server message with the reader for its type, updates the room copy and raises the
 * matching event. NuvexClient wires Decode to its connection's MessageReceived and passes its own
 * event subscriptions straight through to the events here. RaiseDisconnected, RaiseOperationFailed
 * and RaiseSetPropertiesFailed serve outcomes that the client itself finds out. The copy is the
 * same object the client's public properties read, so a handler that asks the client sees the
 * change already made. Handlers run synchronously in the middle of decoding and may call back into
 * the client, so state must be consistent before each event.
 */
using Avtopark.Net.Protocol;
using Avtopark.Net.Protocol.Messages;

namespace Avtopark.Net.Client;

/// <summary>
/// Turns each message from the server into a change of the room-state copy and an event, in that order, so
/// a handler always sees the state the event describes. Events for a room this client has left are dropped.
/// </summary>
internal sealed class ClientEventDecoder
{
    private readonly NuvexClient _client;
    private readonly RoomStateCopy _state;
    private readonly Action<string> _log;

    /// <summary>The one stream every received view state is read through; a state raised while another is read gets its own.</summary>
    private readonly NuvexStream _viewState = new(isWriting: false);
    /// <summary>
    /// True while a handler is reading the shared stream. The call that took the stream sets and
    /// clears it; a nested call leaves it alone.
    /// </summary>
    private bool _viewStateInUse;

    public ClientEventDecoder(NuvexClient client, RoomStateCopy state, Action<string> log)
    {
        _client = client;
        _state = state;
        _log = log;
    }

    public event Action? ConnectedToMaster;
    public event Action<DisconnectCause, string>? Disconnected;
    public event Action<TypedLobby>? JoinedLobby;
    public event Action? LeftLobby;
    public event Action? CreatedRoom;
    public event Action? JoinedRoom;
    public event Action? LeftRoom;
    public event Action<short, string>? CreateRoomFailed;
    public event Action<short, string>? JoinRoomFailed;
    public event Action<short, string>? JoinRandomFailed;
    public event Action<short, string>? SetPropertiesFailed;
    public event Action<Player>? PlayerEntered;
    public event Action<Player>? PlayerLeft;
    public event Action<Player>? MasterClientSwitched;
    public event Action<Player, IReadOnlyDictionary<string, object?>>? PlayerPropertiesChanged;
    /// <summary>
    /// PropertyIncrements subscribes in the client's constructor, so its handler runs before those
    /// of the game.
    /// </summary>
    public event Action<Player, IReadOnlyDictionary<string, object?>>? PlayerPropertiesNotSet;

    /// <summary>The server's echo of a property write of this client, before the everyone-hears event.</summary>
    public event Action<Player, IReadOnlyDictionary<string, object?>>? OwnPropertiesApplied;
    public event Action<NetworkObject>? ObjectInstantiated;
    public event Action<int>? ObjectDestroyed;
    public event Action<RpcCall>? RpcReceived;
    /// <summary>
    /// View id, sender, server time and state. The sender is null when the room knows no such
    /// actor.
    /// </summary>
    public event Action<int, Player?, int, NuvexStream>? ViewStateReceived;
    public event Action<int, Player>? OwnershipRequested;
    /// <summary>
    /// View id, new owner, previous owner. Either player is null when the room has no player with
    /// that number.
    /// </summary>
    public event Action<int, Player?, Player?>? OwnershipTransferred;
    public event Action<int>? PongReceived;

    /// <summary>
    /// For writes that SetPlayerProperties refuses by its own size check. Nothing was sent, so the
    /// client state stays as it is, unlike in RaiseOperationFailed.
    /// </summary>
    public void RaiseSetPropertiesFailed(short code, string message) => SetPropertiesFailed?.Invoke(code, message);

    /// <summary>
    /// The message is read and its property tables or arguments are decoded before the room is
    /// checked, so a message that is then dropped still has to be well formed.
    /// </summary>
    public void Decode(MessageType type, WireReader r)
    {
        switch (type)
        {
            case MessageType.Welcome:
            {
                var m = WelcomeEvent.Read(r);
                // Set before the event, so a ConnectedToMaster handler that asks for
                // ServerTimestamp gets this server's clock.
                _client.SyncServerTime(m.ServerTime);
                // The server has the last word on the user id. A later ConnectRequest, also that
                // of a redirect, sends this one.
                _state.LocalPlayer.UserId = m.UserId;
                // Must come before ContinueRedirect, which sets the state to Joining; the other
                // way round the pending join would look finished.
                _state.State = ClientState.ConnectedToMaster;
                // The server of a redirect: the join goes on there, and the game hears of no new connection.
                if (_client.ContinueRedirect())
                    break;
                ConnectedToMaster?.Invoke();
                break;
            }
            case MessageType.LobbyJoined:
            {
                var m = LobbyJoinedEvent.Read(r);
                var lobby = new TypedLobby(m.LobbyName, (LobbyType)m.LobbyType);
                _state.InLobby = true;
                _state.CurrentLobby = lobby;
                // On a redirect the client joins its lobby again by itself. The copy is updated,
                // but the game has not asked for this join and is not told.
                if (!_client.Redirecting)
                    JoinedLobby?.Invoke(lobby);
                break;
            }
            case MessageType.LobbyLeft:
                LobbyLeftEvent.Read(r);
                _state.InLobby = false;
                _state.CurrentLobby = null;
                LeftLobby?.Invoke();
                break;
            case MessageType.OperationFailed: OperationFailed(OperationFailedEvent.Read(r)); break;
            case MessageType.RoomJoined: RoomJoined(RoomJoinedEvent.Read(r)); break;
            case MessageType.RoomLeft:
                RoomLeftEvent.Read(r);
                _state.Clear();
                // Back to ConnectedToMaster before the event, so a LeftRoom handler can create or
                // join the next room at once; Ready would refuse it in Leaving.
                _state.State = ClientState.ConnectedToMaster;
                LeftRoom?.Invoke();
                break;
            case MessageType.PlayerEntered:
            {
                if (_state.AddPlayer(PlayerEnteredEvent.Read(r).Player) is { } player)
                    PlayerEntered?.Invoke(player);
                break;
            }
            case MessageType.PlayerLeft:
            {
                var m = PlayerLeftEvent.Read(r);
                if (_state.PlayerLeft(m.Actor, m.IsInactive) is { } player)
                    PlayerLeft?.Invoke(player);
                break;
            }
            case MessageType.PlayerRemoved:
                // Changes the copy only; no event is raised for it.
                _state.RemovePlayer(PlayerRemovedEvent.Read(r).Actor);
                break;
            case MessageType.MasterChanged:
            {
                var m = MasterChangedEvent.Read(r);
                if (_state.CurrentRoom is not { } room)
                    break;
                // Stored even when the player is not found; only the event needs the player.
                room.MasterClientId = m.Master;
                if (room.GetPlayer(m.Master) is { } player)
                    MasterClientSwitched?.Invoke(player);
                break;
            }
            case MessageType.PropertiesChanged:
            {
                var m = PropertiesChangedEvent.Read(r);
                var changes = PropertyTable.Decode(m.Changes);
                if (_state.CurrentRoom?.GetPlayer(m.TargetActor, includeInactive: true) is not { } player)
                    break;
                // The echo is merged even for a write already applied here. If this client writes
                // 1 while another writes 2 and the server takes this client's write last, the copy
                // goes 1, 2, 1 and ends as everyone's does.
                player.Merge(changes);
                if (m.Sender == _state.LocalPlayer.ActorNumber)
                    OwnPropertiesApplied?.Invoke(player, changes);
                PlayerPropertiesChanged?.Invoke(player, changes);
                break;
            }
            case MessageType.Redirect:
                _client.OnRedirect(RedirectEvent.Read(r));
                break;
            case MessageType.PropertiesNotSet:
            {
                var m = PropertiesNotSetEvent.Read(r);
                var changes = PropertyTable.Decode(m.Changes);
                // Nothing to undo: a conditional write is not merged when it is sent, so the copy
                // never held the refused values.
                if (_state.CurrentRoom?.GetPlayer(m.TargetActor, includeInactive: true) is { } player)
                    PlayerPropertiesNotSet?.Invoke(player, changes);
                break;
            }
            case MessageType.RoomFlagsChanged:
            {
                var m = RoomFlagsChangedEvent.Read(r);
                if (_state.CurrentRoom is { } room)
                {
                    // The server's values replace those SetRoomFlags put here ahead of the answer.
                    // No event is raised.
                    room.OpenFlag = m.IsOpen;
                    room.VisibleFlag = m.IsVisible;
                }
                break;
            }
            case MessageType.NickNameChanged:
            {
                var m = NickNameChangedEvent.Read(r);
                _state.CurrentRoom?.GetPlayer(m.Actor, includeInactive: true)?.SetNickNameLocally(m.NickName);
                break;
            }
            case MessageType.Instantiated:
            {
                var m = InstantiatedEvent.Read(r);
                if (!_state.InRoom)
                    break;
                // The copy takes the object whether or not anyone listens.
                var obj = _state.AddObject(m.Object);
                ObjectInstantiated?.Invoke(obj);
                break;
            }
            case MessageType.Destroyed:
                foreach (int id in DestroyedEvent.Read(r).ViewIds)
                {
                    // An id that is no longer in the copy raises no event, such as one this
                    // client's own Destroy has already removed.
                    if (_state.RemoveObject(id))
                        ObjectDestroyed?.Invoke(id);
                }
                break;
            case MessageType.RpcEvent:
            {
                var m = RpcEvent.Read(r);
                var args = ValueList.Decode(m.Arguments, ProtocolConstants.MaxRpcArguments);
                if (_state.CurrentRoom is { } room)
                    RpcReceived?.Invoke(new RpcCall(m.ViewId, m.Method, args, room.GetPlayer(m.Sender, includeInactive: true), m.ServerTime));
                break;
            }
            case MessageType.ViewStateEvent:
            {
                var m = ViewStateEvent.Read(r);
                // Stricter than for RPCs: once a leave is on its way the room is still there, but
                // view states are dropped. With no listener the stream is not touched at all.
                if (_state.CurrentRoom is { } room && _state.State == ClientState.Joined && ViewStateReceived is { } handlers)
                    RaiseViewState(handlers, m, room.GetPlayer(m.Sender, includeInactive: true));
                break;
            }
            case MessageType.OwnershipRequested:
            {
                var m = OwnershipRequestedEvent.Read(r);
                if (_state.CurrentRoom?.GetPlayer(m.Requester, includeInactive: true) is { } player)
                    OwnershipRequested?.Invoke(m.ViewId, player);
                break;
            }
            case MessageType.OwnershipTransferred:
            {
                var m = OwnershipTransferredEvent.Read(r);
                if (_state.CurrentRoom is not { } room)
                    break;
                // Before the event, so IsMine and GetControllerActor already answer for the new
                // owner inside the handler.
                _state.SetOwner(m.ViewId, m.NewOwner);
                OwnershipTransferred?.Invoke(m.ViewId, room.GetPlayer(m.NewOwner, includeInactive: true), room.GetPlayer(m.PreviousOwner, includeInactive: true));
                break;
            }
            case MessageType.Pong:
            {
                var m = PongEvent.Read(r);
                // ClientTime is the Stopwatch timestamp that Ping sent, so the round trip is
                // measured on this client's clock alone. The call also synchronises the server
                // time again.
                int roundTrip = _client.OnPong(m.ClientTime, m.ServerTime);
                PongReceived?.Invoke(roundTrip);
                break;
            }
            default:
                _log($"unknown message type {(byte)type} from the server dropped");
                break;
        }
    }

    /// <summary>Raised by the client when the connection ends; handlers still see the room, which goes afterwards.</summary>
    public void RaiseDisconnected(DisconnectCause cause, string message)
    {
        // The lobby goes before the event and the room after it, so a handler finds InLobby false
        // but CurrentRoom still set.
        _state.InLobby = false;
        _state.CurrentLobby = null;
        try
        {
            Disconnected?.Invoke(cause, message);
        }
        finally
        {
            // In a finally block, so a handler that throws cannot leave the old room in the copy.
            _state.Clear();
        }
    }

    /// <summary>
    /// Hands the state to its readers through the shared stream, straight over the received bytes: the
    /// handlers read it while they run, and nothing is built for it.
    /// </summary>
    private void RaiseViewState(Action<int, Player?, int, NuvexStream> handlers, ViewStateEvent m, Player? sender)
    {
        bool shared = !_viewStateInUse;
        var stream = shared ? _viewState : new NuvexStream(isWriting: false);
        stream.ResetToWire(m.State);
        // For the outer call false | true gives true; for a nested one true | false keeps it true.
        // Were the nested call to clear the flag at its end, the next state raised inside the
        // outer handler would overwrite the stream still being read.
        _viewStateInUse |= shared;
        try
        {
            handlers(m.ViewId, sender, m.ServerTime, stream);
        }
        finally
        {
            stream.Release();
            if (shared)
                _viewStateInUse = false;
        }
    }

    /// <summary>
    /// EndRedirect turns the failure back into the one the game waits for: a random join sent on as
    /// JoinRoom that ends in GameFull reaches JoinRandomFailed with NoMatchFound.
    /// </summary>
    private void OperationFailed(OperationFailedEvent m)
    {
        // JoinLobby, sent again on the way to a redirect's server, is no failure of the join itself.
        var (operation, code) = m.Operation == MessageType.JoinLobby ? (m.Operation, m.Code) : _client.EndRedirect(m.Operation, m.Code);
        RaiseOperationFailed(operation, code, m.Message);
    }

    public void RaiseOperationFailed(MessageType operation, short code, string message)
    {
        // Only a pending join falls back, and before the event, so the handler can try again at
        // once. A SetProperties failure while Joined leaves the state alone.
        if (_state.State == ClientState.Joining)
            _state.State = ClientState.ConnectedToMaster;
        var m = new OperationFailedEvent(operation, code, message);
        var handler = m.Operation switch
        {
            MessageType.CreateRoom => CreateRoomFailed,
            MessageType.JoinRoom => JoinRoomFailed,
            MessageType.JoinRandomRoom => JoinRandomFailed,
            MessageType.SetProperties => SetPropertiesFailed,
            _ => null,
        };
        // Null for an operation without an event of its own, and also for one whose event has no
        // subscriber; either way the failure goes to the log.
        if (handler == null)
            _log($"{m.Operation} failed ({m.Code}): {m.Message}");
        handler?.Invoke(m.Code, m.Message);
    }

    private void RoomJoined(RoomJoinedEvent m)
    {
        var room = new Room(_client, m.RoomName, new TypedLobby(m.LobbyName, (LobbyType)m.LobbyType), m.MaxPlayers, m.PlayerTtlMs, m.EmptyRoomTtlMs)
        {
            OpenFlag = m.IsOpen,
            VisibleFlag = m.IsVisible,
            MasterClientId = m.MasterActor,
        };
        // Before any event: while a redirect is remembered, JoinedLobby is held back and join
        // failures are renamed.
        _client.ForgetRedirect();
        // Kept by room name, where JoinRoom looks it up to take the slot back.
        _client.RememberRejoinToken(m.RoomName, m.RejoinToken);
        var cached = _state.Enter(m, room);
        // The creator gets both events, CreatedRoom first, and the copy has already entered the
        // room for both.
        if (m.Created)
            CreatedRoom?.Invoke();
        // PropertyIncrements.Clear is subscribed first, in the client's constructor, so it runs
        // before a game handler can start new increments in this room.
        JoinedRoom?.Invoke();
        // Objects that were created before this player arrived, in their creation order.
        foreach (var obj in cached)
        {
            if (_state.CurrentRoom != room || !_state.HasObject(obj.ViewId))
                break;
            ObjectInstantiated?.Invoke(obj);
        }
    }
}
