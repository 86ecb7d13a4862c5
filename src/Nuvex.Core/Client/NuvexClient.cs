using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Avtopark.Net.Protocol;
using Avtopark.Net.Protocol.Messages;
using LiteNetLib;

namespace Avtopark.Net.Client;

/// <summary>
/// The client side of the room service, free of any engine. The owner calls <see cref="Service"/> from its
/// own loop; every event is raised from inside that call and nowhere else, so the owner's thread is the only
/// one that ever sees client state change. Operations send at once and return whether they could be sent;
/// their outcome arrives as an event. The transport is <see cref="ClientConnection"/>, the copy of the
/// room <see cref="RoomStateCopy"/>, and <see cref="ClientEventDecoder"/> turns messages into both.
/// </summary>
public sealed class NuvexClient : IDisposable
{
    private readonly NuvexClientOptions _options;
    private readonly Action<string> _log;
    private readonly WireWriter _w = new(1024);
    private readonly WireWriter _scratch = new(1024);
    private readonly Queue<Action> _pending = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ClientConnection _connection;
    private readonly RoomStateCopy _state;
    private readonly ClientEventDecoder _events;
    private readonly PropertyIncrements _increments;
    private int _connectionSerial;
    private long _serverTimeSyncMs;
    private int _serverTimeAtSync;
    private bool _disposed;

    public NuvexClient(NuvexClientOptions? options = null)
    {
        _options = options ?? new NuvexClientOptions();
        _log = _options.Log ?? (line => Console.WriteLine($"[nuvex client] {line}"));
        string userId = string.IsNullOrEmpty(_options.UserId) ? Guid.NewGuid().ToString("N") : _options.UserId;
        _state = new RoomStateCopy(new Player(this, -1, "", userId, isLocal: true));
        _connection = new ClientConnection(_options, _log);
        _events = new ClientEventDecoder(this, _state, _log);
        _increments = new PropertyIncrements(this);
        _connection.MessageReceived += _events.Decode;
        _connection.Lost += (cause, message) =>
        {
            _redirect = null;
            _state.State = ClientState.Disconnected;
            RaiseDisconnected(cause, message);
        };
        _events.OwnPropertiesApplied += _increments.OnApplied;
        _events.PlayerPropertiesNotSet += _increments.OnNotSet;
        _events.JoinedRoom += _increments.Clear;
    }

    /// <summary>
    /// A property write was refused, here before it was applied or sent (<see cref="ErrorCode.PropertiesTooLarge"/>),
    /// or by the server, which then sends its own values of those keys back so this copy agrees with everyone's.
    /// </summary>
    public event Action<short, string>? SetPropertiesFailed { add => _events.SetPropertiesFailed += value; remove => _events.SetPropertiesFailed -= value; }

    public event Action? ConnectedToMaster { add => _events.ConnectedToMaster += value; remove => _events.ConnectedToMaster -= value; }
    public event Action<DisconnectCause, string>? Disconnected { add => _events.Disconnected += value; remove => _events.Disconnected -= value; }
    public event Action<TypedLobby>? JoinedLobby { add => _events.JoinedLobby += value; remove => _events.JoinedLobby -= value; }
    public event Action? LeftLobby { add => _events.LeftLobby += value; remove => _events.LeftLobby -= value; }
    public event Action? CreatedRoom { add => _events.CreatedRoom += value; remove => _events.CreatedRoom -= value; }
    public event Action? JoinedRoom { add => _events.JoinedRoom += value; remove => _events.JoinedRoom -= value; }
    public event Action? LeftRoom { add => _events.LeftRoom += value; remove => _events.LeftRoom -= value; }
    public event Action<short, string>? CreateRoomFailed { add => _events.CreateRoomFailed += value; remove => _events.CreateRoomFailed -= value; }
    public event Action<short, string>? JoinRoomFailed { add => _events.JoinRoomFailed += value; remove => _events.JoinRoomFailed -= value; }
    public event Action<short, string>? JoinRandomFailed { add => _events.JoinRandomFailed += value; remove => _events.JoinRandomFailed -= value; }
    public event Action<Player>? PlayerEntered { add => _events.PlayerEntered += value; remove => _events.PlayerEntered -= value; }

    /// <summary>A player left the room or became inactive (<see cref="Player.IsInactive"/>); its properties are still readable.</summary>
    public event Action<Player>? PlayerLeft { add => _events.PlayerLeft += value; remove => _events.PlayerLeft -= value; }
    public event Action<Player>? MasterClientSwitched { add => _events.MasterClientSwitched += value; remove => _events.MasterClientSwitched -= value; }
    public event Action<Player, IReadOnlyDictionary<string, object?>>? PlayerPropertiesChanged { add => _events.PlayerPropertiesChanged += value; remove => _events.PlayerPropertiesChanged -= value; }

    /// <summary>A conditional write of this client was not applied: a value differed from the expected one. The current values are already here.</summary>
    public event Action<Player, IReadOnlyDictionary<string, object?>>? PlayerPropertiesNotSet { add => _events.PlayerPropertiesNotSet += value; remove => _events.PlayerPropertiesNotSet -= value; }
    public event Action<NetworkObject>? ObjectInstantiated { add => _events.ObjectInstantiated += value; remove => _events.ObjectInstantiated -= value; }
    public event Action<int>? ObjectDestroyed { add => _events.ObjectDestroyed += value; remove => _events.ObjectDestroyed -= value; }
    public event Action<RpcCall>? RpcReceived { add => _events.RpcReceived += value; remove => _events.RpcReceived -= value; }
    /// <summary>
    /// A view's state from its controller. The stream reads the received bytes and is reused for the next
    /// state: read it inside the handler, and copy what has to outlive it.
    /// </summary>
    public event Action<int, Player?, int, NuvexStream>? ViewStateReceived { add => _events.ViewStateReceived += value; remove => _events.ViewStateReceived -= value; }
    public event Action<int, Player>? OwnershipRequested { add => _events.OwnershipRequested += value; remove => _events.OwnershipRequested -= value; }
    public event Action<int, Player?, Player?>? OwnershipTransferred { add => _events.OwnershipTransferred += value; remove => _events.OwnershipTransferred -= value; }
    public event Action<int>? PongReceived { add => _events.PongReceived += value; remove => _events.PongReceived -= value; }

    /// <summary>A server of a cluster sent the pending create or join to another server (the room's name, and that server as "host:port"); the client is on its way there.</summary>
    public event Action<string, string>? Redirected;

    /// <summary>The server this client is connected to (or connecting to), "host:port"; after a redirect, the room's server.</summary>
    public string? ServerAddress { get; private set; }

    public ClientState State => _state.State;

    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.Joined;

    public bool InLobby => _state.InLobby;

    public bool InRoom => _state.InRoom;

    public TypedLobby? CurrentLobby => _state.CurrentLobby;

    /// <summary>The room while in it; during a disconnection event it is still the room that was left.</summary>
    public Room? CurrentRoom => _state.CurrentRoom;

    public Player LocalPlayer => _state.LocalPlayer;

    public DisconnectCause LastDisconnectCause { get; private set; }

    /// <summary>Last measured round trip to the server in milliseconds (transport ping, or <see cref="Ping"/>).</summary>
    public int RoundTripTime => _connection.RoundTripTime;

    /// <summary>The server's clock in milliseconds, estimated from the last synchronisation.</summary>
    public int ServerTimestamp => _serverTimeAtSync + (int)(_clock.ElapsedMilliseconds - _serverTimeSyncMs) + RoundTripTime / 2;

    public IReadOnlyCollection<NetworkObject> Objects => _state.Objects;

    public NetworkObject? GetObject(int viewId) => _state.GetObject(viewId);

    /// <summary>0 when no player owns the view.</summary>
    public int GetOwnerActor(int viewId) => _state.GetOwnerActor(viewId);

    /// <summary>The owner while it is active in the room; otherwise the master client.</summary>
    public int GetControllerActor(int viewId) => _state.GetControllerActor(viewId);

    public bool IsMine(int viewId) => InRoom && GetControllerActor(viewId) == LocalPlayer.ActorNumber;

    /// <summary>
    /// Starts connecting; <see cref="ConnectedToMaster"/> or <see cref="Disconnected"/> follows. The attempt
    /// count and delay default to the options'; a quick probe passes smaller ones.
    /// </summary>
    public bool Connect(string host, int port, int? attempts = null, int? attemptDelayMs = null)
    {
        ThrowIfDisposed();
        if (State != ClientState.Disconnected)
        {
            _log($"Connect ignored: the client is {State}");
            return false;
        }
        IPEndPoint endPoint;
        try
        {
            endPoint = new IPEndPoint(Resolve(host), port);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            _log($"cannot resolve server address {host}:{port}: {e.Message}");
            Enqueue(() => RaiseDisconnected(DisconnectCause.NetworkError, $"cannot resolve {host}: {e.Message}"));
            return true;
        }

        _connectionSerial++;
        _redirect = null;
        ServerAddress = $"{host}:{port}";
        _state.Clear();
        _state.InLobby = false;
        _state.CurrentLobby = null;
        var hello = new ConnectRequest(ProtocolConstants.Magic, ProtocolConstants.Version, LocalPlayer.UserId, LocalPlayer.NickName);
        if (!_connection.Open(endPoint, hello, attempts ?? _options.ConnectAttempts, attemptDelayMs ?? _options.ConnectAttemptDelayMs))
        {
            _log("cannot open a local UDP socket");
            Enqueue(() => RaiseDisconnected(DisconnectCause.NetworkError, "cannot open a local UDP socket"));
            return true;
        }
        _state.State = ClientState.Connecting;
        LastDisconnectCause = DisconnectCause.None;
        return true;
    }

    /// <summary>Closes the connection; in a room that counts as leaving it as inactive. <see cref="Disconnected"/> follows.</summary>
    public void Disconnect()
    {
        if (State == ClientState.Disconnected)
            return;
        _redirect = null;
        _connection.Close();
        _state.State = ClientState.Disconnected;
        int connection = _connectionSerial;
        Enqueue(() =>
        {
            // A new connection started before this was delivered: its owner reconnected on purpose and
            // must not hear about the old connection (a handler might close the new one).
            if (connection == _connectionSerial)
                RaiseDisconnected(DisconnectCause.DisconnectByClientLogic, "disconnected by the client");
        });
    }

    /// <summary>What turns the server's messages into events; tests hand it messages directly.</summary>
    internal ClientEventDecoder Events => _events;

    /// <summary>Receives, raises every pending event and sends; call it once per frame of the owner's loop.</summary>
    public void Service()
    {
        if (!_disposed)
            _connection.Service(_runPending);
    }

    public bool JoinLobby(TypedLobby lobby)
    {
        if (!Ready("JoinLobby", ClientState.ConnectedToMaster))
            return false;
        new JoinLobbyRequest(lobby.Name, (byte)lobby.Type).Write(_w);
        return Send(DeliveryMethod.ReliableOrdered);
    }

    public bool LeaveLobby()
    {
        if (!InLobby || !Ready("LeaveLobby", ClientState.ConnectedToMaster))
            return false;
        new LeaveLobbyRequest().Write(_w);
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Joins an open, visible room with a free slot in the lobby joined last; fails with <see cref="ErrorCode.NoMatchFound"/>.</summary>
    public bool JoinRandomRoom()
    {
        if (!Ready("JoinRandomRoom", ClientState.ConnectedToMaster))
            return false;
        _redirectHops = 0;
        new JoinRandomRoomRequest(PropertyTable.Encode(LocalPlayer.Properties)).Write(_w);
        _state.State = ClientState.Joining;
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Creates a room, in <paramref name="lobby"/> or else in the lobby joined last; with no name the server names it.</summary>
    public bool CreateRoom(string? name, RoomOptions? options = null, TypedLobby? lobby = null)
    {
        if (!Ready("CreateRoom", ClientState.ConnectedToMaster))
            return false;
        options ??= new RoomOptions();
        var request = new CreateRoomRequest(name, options.IsVisible, options.IsOpen, options.MaxPlayers, options.PlayerTtl, options.EmptyRoomTtl,
            lobby?.Name, (byte)(lobby?.Type ?? LobbyType.Default), PropertyTable.Encode(LocalPlayer.Properties));
        request.Write(_w);
        _lastCreate = request with { Properties = PropertyTable.Empty };
        _redirectHops = 0;
        _state.State = ClientState.Joining;
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Joins a room by name, or takes back this player's inactive slot in it with the rejoin token the server
    /// gave it there; fails with <see cref="ErrorCode.GameDoesNotExist"/> and others.
    /// </summary>
    public bool JoinRoom(string name)
    {
        if (!Ready("JoinRoom", ClientState.ConnectedToMaster))
            return false;
        _redirectHops = 0;
        new JoinRoomRequest(name, PropertyTable.Encode(LocalPlayer.Properties), _rejoinTokens.GetValueOrDefault(name, "")).Write(_w);
        _state.State = ClientState.Joining;
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Leaves the room; as inactive the slot and this player's objects stay for the room's player time-to-live.</summary>
    public bool LeaveRoom(bool becomeInactive)
    {
        if (!Ready("LeaveRoom", ClientState.Joined))
            return false;
        new LeaveRoomRequest(becomeInactive).Write(_w);
        _state.State = ClientState.Leaving;
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Merges <paramref name="changes"/> into a player's properties (null removes a key). Applied here at once;
    /// in a room it is sent to everyone, and the server's echo settles concurrent writes in one order everywhere.
    /// With <paramref name="expected"/> values (null: the key is absent) the write is conditional: it needs a
    /// room, is applied only by the server's echo, and is refused with <see cref="PlayerPropertiesNotSet"/>
    /// when any of those keys holds another value by then.
    /// </summary>
    public bool SetPlayerProperties(Player target, IReadOnlyDictionary<string, object?> changes, IReadOnlyDictionary<string, object?>? expected = null)
    {
        CheckTable(changes, "Property");
        bool conditional = expected is { Count: > 0 };
        if (conditional)
            CheckTable(expected!, "Expected property");
        if (!target.IsLocal && (!InRoom || CurrentRoom!.GetPlayer(target.ActorNumber, includeInactive: true) != target))
        {
            _log($"properties of {target} not set: that player is not in this client's room");
            return false;
        }
        if (conditional && !InRoom)
        {
            _log($"conditional write of {target}'s properties refused: it needs a room");
            return false;
        }
        if (PropertiesProblem(target, changes) is { } tooLarge)
        {
            // Refused before anything is applied, so this copy never holds a value no one else has.
            _log($"properties of {target} not set ({ErrorCode.PropertiesTooLarge}): {tooLarge}");
            _events.RaiseSetPropertiesFailed(ErrorCode.PropertiesTooLarge, tooLarge);
            return false;
        }
        if (!conditional)
            target.Merge(changes);
        if (!InRoom)
            return true;
        new SetPropertiesRequest(target.ActorNumber, PropertyTable.Encode(changes), conditional ? PropertyTable.Encode(expected!) : PropertyTable.Empty).Write(_w);
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Adds <paramref name="delta"/> to an int property of a player (absent counts 0) so that increments of
    /// several clients at once all count: each is a conditional write, tried again on the newer value when
    /// another client's came first. Needs a room.
    /// </summary>
    public bool AddToPlayerProperty(Player target, string key, int delta) => _increments.Add(target, key, delta);

    public bool SetRoomFlags(bool? open, bool? visible)
    {
        if (!Ready("SetRoomFlags", ClientState.Joined) || (open == null && visible == null))
            return false;
        var room = CurrentRoom!;
        if (open is { } o) room.OpenFlag = o;
        if (visible is { } v) room.VisibleFlag = v;
        new SetRoomFlagsRequest((byte)((open != null ? 1 : 0) | (visible != null ? 2 : 0)), room.OpenFlag, room.VisibleFlag).Write(_w);
        return Send(DeliveryMethod.ReliableOrdered);
    }

    public void SetNickName(string name)
    {
        LocalPlayer.SetNickNameLocally(name ?? "");
        if (!IsConnectedAndReady && State != ClientState.Joining)
            return;
        new SetNickNameRequest(LocalPlayer.NickName).Write(_w);
        Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Creates a networked object: a player's own (id actor x 1000 + n), or a room object (ids 1, 2, ...),
    /// which only the master client may create. Returns null when it cannot be created now.
    /// </summary>
    public NetworkObject? Instantiate(string resourceName, Vector3 position, Quaternion rotation, bool roomObject)
    {
        if (!Ready("Instantiate", ClientState.Joined))
            return null;
        if (roomObject && !LocalPlayer.IsMasterClient)
            return null;
        if (_state.NextViewId(roomObject, out string why) is not { } viewId)
        {
            _log($"\"{resourceName}\" not created: {why}");
            return null;
        }
        int actor = LocalPlayer.ActorNumber;
        var record = new ObjectRecord(viewId, actor, roomObject ? 0 : actor, roomObject, resourceName, position, rotation);
        var obj = _state.AddObject(record);
        new InstantiateRequest(viewId, roomObject, resourceName, position, rotation).Write(_w);
        Send(DeliveryMethod.ReliableOrdered);
        return obj;
    }

    /// <summary>Removes a networked object everywhere; only its controller or the master client may.</summary>
    public bool Destroy(int viewId)
    {
        if (!Ready("Destroy", ClientState.Joined) || !_state.HasObject(viewId))
            return false;
        if (!IsMine(viewId) && !LocalPlayer.IsMasterClient)
        {
            _log($"view {viewId} not destroyed: this client does not control it");
            return false;
        }
        _state.RemoveObject(viewId);
        new DestroyRequest(viewId).Write(_w);
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Sends an RPC; running it locally for <see cref="RpcTarget.All"/> is the caller's part.</summary>
    public bool SendRpc(int viewId, string method, RpcTarget target, object?[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (!ValueCodec.IsSupported(args[i]))
                throw new NotSupportedException($"Argument {i + 1} of RPC \"{method}\" has type {args[i]!.GetType().Name}, which cannot be sent; supported: {ValueCodec.SupportedTypes}");
        }
        if (args.Length > ProtocolConstants.MaxRpcArguments)
            throw new NotSupportedException($"RPC \"{method}\" has {args.Length} arguments; at most {ProtocolConstants.MaxRpcArguments} can be sent");
        if (!Ready("RPC " + method, ClientState.Joined))
            return false;
        new RpcRequest(viewId, target, method, ValueList.Encode(args)).Write(_w);
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Sends one serialisation of a view on the sequenced channel: late states are dropped, never applied out of order.</summary>
    public bool SendViewState(int viewId, NuvexStream stream)
    {
        if (!InRoom)
            return false;
        _scratch.Reset();
        stream.WriteTo(_scratch);
        if (_scratch.Length > ProtocolConstants.MaxViewStateBytes)
        {
            _log($"state of view {viewId} not sent: {_scratch.Length} bytes, more than {ProtocolConstants.MaxViewStateBytes}");
            return false;
        }
        new ViewStateRequest(viewId, _scratch.Written).Write(_w);
        return Send(DeliveryMethod.Sequenced);
    }

    /// <summary>Asks for a view; every client of the room hears the request and its controller may transfer the view.</summary>
    public bool RequestOwnership(int viewId)
    {
        if (!Ready("RequestOwnership", ClientState.Joined))
            return false;
        new RequestOwnershipRequest(viewId).Write(_w);
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Gives a view to another player. The transfer names the owner this client sees; the server applies it
    /// only if that is still the owner, so of two transfers made on the same view at once exactly one wins.
    /// </summary>
    public bool TransferOwnership(int viewId, int newOwnerActor)
    {
        if (!Ready("TransferOwnership", ClientState.Joined))
            return false;
        new TransferOwnershipRequest(viewId, newOwnerActor, GetOwnerActor(viewId)).Write(_w);
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Measures a round trip through the server's own loop; <see cref="PongReceived"/> follows.</summary>
    public bool Ping()
    {
        if (State is ClientState.Disconnected or ClientState.Connecting)
            return false;
        new PingRequest(Stopwatch.GetTimestamp()).Write(_w);
        return Send(DeliveryMethod.Unreliable);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _connection.Dispose();
        _disposed = true;
        _state.State = ClientState.Disconnected;
    }

    internal void SyncServerTime(int serverTime)
    {
        _serverTimeAtSync = serverTime;
        _serverTimeSyncMs = _clock.ElapsedMilliseconds;
    }

    /// <summary>Takes a pong's measure; returns the round trip in milliseconds.</summary>
    internal int OnPong(long sentTicks, int serverTime)
    {
        _connection.RoundTripTime = (int)Stopwatch.GetElapsedTime(sentTicks).TotalMilliseconds;
        SyncServerTime(serverTime);
        return RoundTripTime;
    }

    private void RaiseDisconnected(DisconnectCause cause, string message)
    {
        LastDisconnectCause = cause;
        _events.RaiseDisconnected(cause, message);
    }

    private readonly Dictionary<string, string> _rejoinTokens = new(StringComparer.Ordinal);

    /// <summary>Redirects followed for one create or join at most: servers that keep sending a client on are not followed forever.</summary>
    private const int MaxRedirects = 3;

    /// <summary>A create or join that a server of a cluster sent on to another server, while this client goes there.</summary>
    private sealed record RedirectInProgress(MessageType Operation, string RoomName, string Ticket, TypedLobby? Lobby, CreateRoomRequest? Create);

    private RedirectInProgress? _redirect;
    private CreateRoomRequest? _lastCreate;
    private int _redirectHops;

    /// <summary>Whether this client is on its way to another server for a create or join (its events stay those of the join).</summary>
    internal bool Redirecting => _redirect != null;

    /// <summary>
    /// The room of the pending create or join lives on another server of the cluster: this client leaves this
    /// server and connects there, and <see cref="ContinueRedirect"/> asks again with the cluster's ticket. The
    /// game sees one join that took a little longer.
    /// </summary>
    internal void OnRedirect(RedirectEvent m)
    {
        if (State != ClientState.Joining || (_redirect?.Operation ?? m.Operation) != m.Operation)
        {
            _log($"redirect of {m.Operation} to {m.Host}:{m.Port} ignored: the client is {State}");
            return;
        }
        var original = _redirect?.Operation ?? m.Operation;
        if (++_redirectHops > MaxRedirects)
        {
            _redirect = null;
            _state.State = ClientState.ConnectedToMaster;
            _events.RaiseOperationFailed(original, ErrorCode.InternalServerError, $"sent on more than {MaxRedirects} times");
            return;
        }
        IPEndPoint endPoint;
        try
        {
            endPoint = new IPEndPoint(Resolve(m.Host), m.Port);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            _redirect = null;
            _state.State = ClientState.ConnectedToMaster;
            _events.RaiseOperationFailed(original, ErrorCode.InternalServerError, $"cannot resolve {m.Host}: {e.Message}");
            return;
        }
        _redirect = new RedirectInProgress(original, m.RoomName, m.Ticket, _state.CurrentLobby,
            original == MessageType.CreateRoom ? _lastCreate : null);
        _log($"room \"{m.RoomName}\" is on {m.Host}:{m.Port}: going there");
        ServerAddress = $"{m.Host}:{m.Port}";
        Redirected?.Invoke(m.RoomName, ServerAddress);
        _connectionSerial++;
        var hello = new ConnectRequest(ProtocolConstants.Magic, ProtocolConstants.Version, LocalPlayer.UserId, LocalPlayer.NickName);
        if (!_connection.Open(endPoint, hello, _options.ConnectAttempts, _options.ConnectAttemptDelayMs))
        {
            _redirect = null;
            _state.State = ClientState.Disconnected;
            RaiseDisconnected(DisconnectCause.NetworkError, "cannot open a local UDP socket");
            return;
        }
        _state.State = ClientState.Joining;
    }

    /// <summary>Welcomed by the server of a redirect: the lobby again, then the create or join with the ticket. False when no redirect is under way.</summary>
    internal bool ContinueRedirect()
    {
        if (_redirect is not { } redirect)
            return false;
        if (redirect.Lobby is { } lobby)
        {
            new JoinLobbyRequest(lobby.Name, (byte)lobby.Type).Write(_w);
            Send(DeliveryMethod.ReliableOrdered);
        }
        var properties = PropertyTable.Encode(LocalPlayer.Properties);
        if (redirect.Create is { } create)
            (create with { RoomName = redirect.RoomName, Properties = properties, Ticket = redirect.Ticket }).Write(_w);
        else
            new JoinRoomRequest(redirect.RoomName, properties, _rejoinTokens.GetValueOrDefault(redirect.RoomName, ""), redirect.Ticket).Write(_w);
        _state.State = ClientState.Joining;
        Send(DeliveryMethod.ReliableOrdered);
        return true;
    }

    /// <summary>
    /// A failure of the create or join this client was sent on with: reported as the operation the game asked
    /// for. A random join whose room filled or closed on the way finds no match, as it would on one server.
    /// </summary>
    internal (MessageType Operation, short Code) EndRedirect(MessageType operation, short code)
    {
        if (_redirect is not { } redirect)
            return (operation, code);
        _redirect = null;
        if (redirect.Operation == MessageType.JoinRandomRoom && operation == MessageType.JoinRoom
            && code is ErrorCode.GameFull or ErrorCode.GameClosed or ErrorCode.GameDoesNotExist)
            code = ErrorCode.NoMatchFound;
        return (operation is MessageType.JoinRoom or MessageType.CreateRoom ? redirect.Operation : operation, code);
    }

    /// <summary>The join arrived, or the connection of a redirect was lost: nothing is under way any more.</summary>
    internal void ForgetRedirect() => _redirect = null;

    /// <summary>Keeps the secret that takes this player's slot in <paramref name="room"/> back after a dropped connection.</summary>
    internal void RememberRejoinToken(string room, string token)
    {
        if (token.Length > 0)
            _rejoinTokens[room] = token;
    }

    /// <summary>The server's size limits, checked on this side with the same count: a value, the player, the room.</summary>
    private string? PropertiesProblem(Player target, IReadOnlyDictionary<string, object?> changes)
    {
        int delta = 0;
        foreach (var (key, value) in changes)
        {
            int now;
            try
            {
                now = value == null ? 0 : PropertySizes.Value(value);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException)
            {
                // A string or array past the wire's own limits: too large as well.
                return $"property \"{key}\" cannot be sent: {e.Message}";
            }
            if (now > ProtocolConstants.MaxPropertyValueBytes)
                return $"property \"{key}\" is {now} bytes, more than {ProtocolConstants.MaxPropertyValueBytes}";
            int old = target.Properties.TryGetValue(key, out var stored) ? PropertySizes.Entry(key, PropertySizes.Value(stored)) : 0;
            delta += (value == null ? 0 : PropertySizes.Entry(key, now)) - old;
        }
        int player = PropertySizes.Table(target.Properties) + delta;
        if (player > ProtocolConstants.MaxPlayerPropertyBytes)
            return $"the player's properties would take {player} bytes, more than {ProtocolConstants.MaxPlayerPropertyBytes}";
        if (InRoom)
        {
            int room = CurrentRoom!.AllPlayers.Sum(p => PropertySizes.Table(p.Properties)) + delta;
            if (room > ProtocolConstants.MaxRoomPropertyBytes)
                return $"the room's properties would take {room} bytes, more than {ProtocolConstants.MaxRoomPropertyBytes}";
        }
        return null;
    }

    private static void CheckTable(IReadOnlyDictionary<string, object?> table, string what)
    {
        foreach (var (key, value) in table)
        {
            if (!ValueCodec.IsSupported(value))
                throw new NotSupportedException($"{what} \"{key}\" of type {value!.GetType().Name} cannot be sent; supported: {ValueCodec.SupportedTypes}");
        }
        if (table.Count > ProtocolConstants.MaxPropertiesPerMessage)
            throw new NotSupportedException($"At most {ProtocolConstants.MaxPropertiesPerMessage} properties can be set in one call");
    }

    private bool Ready(string operation, ClientState required)
    {
        if (State == required && _connection.IsOpen)
            return true;
        _log($"{operation} refused: the client is {State}, it must be {required}");
        return false;
    }

    private bool Send(DeliveryMethod method) => _connection.Send(_w, method);

    private void Enqueue(Action action) => _pending.Enqueue(action);

    /// <summary><see cref="RunPending"/> made a delegate once, not on every turn of the owner's loop.</summary>
    private Action _runPending => field ??= RunPending;

    private void RunPending()
    {
        int count = _pending.Count;
        for (int i = 0; i < count && _pending.Count > 0; i++)
            _pending.Dequeue()();
    }

    private static IPAddress Resolve(string host)
    {
        if (IPAddress.TryParse(host, out var address))
            return address;
        return Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
               ?? throw new ArgumentException($"{host} has no IPv4 address");
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
