/*
 * Keeps one UDP connection to a room server and mirrors what the server reports: the joined room,
 * its players, the networked objects and the owners of views. An operation builds its message in
 * the shared writer and sends it; those guarded by Ready are refused in any state but the one they
 * name. Replies arrive through Service, which polls the transport so that OnReceive and
 * HandleEvent can decode a packet, update the mirror and raise events. Retiring a transport raises
 * a generation number, so its late callbacks are ignored, and queued events wait for a Service
 * call.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Avtopark.Net.Protocol;
using LiteNetLib;

namespace Avtopark.Net.Client;

/// <summary>
/// The client side of the room service, free of any engine. The owner calls <see cref="Service"/> from its
/// own loop; every event is raised from inside that call and nowhere else, so the owner's thread is the only
/// one that ever sees client state change. Operations send at once and return whether they could be sent;
/// their outcome arrives as an event.
/// </summary>
public sealed class NuvexClient : IDisposable
{
    private readonly NuvexClientOptions _options;
    private readonly Action<string> _log;
    /// <summary>
    /// Shared by all outgoing messages, so a message must be built and sent without raising an
    /// event or starting another operation in between, or the two would mix.
    /// </summary>
    private readonly WireWriter _w = new(1024);
    /// <summary>
    /// Shared by all incoming messages. A handler may call Service again and so reset it for
    /// another packet, which is why HandleEvent reads a message's fields before it raises that
    /// message's event.
    /// </summary>
    private readonly WireReader _r = new();
    /// <summary>
    /// Work put off until Service runs. A failure found inside Connect, or a call to Disconnect, is
    /// thus reported from Service and not from within the call itself.
    /// </summary>
    private readonly Queue<Action> _pending = new();
    /// <summary>
    /// Transports no longer in use but not yet stopped; StopRetired empties the list when no
    /// Service call is on the stack.
    /// </summary>
    private readonly List<NetManager> _retired = [];
    /// <summary>
    /// Networked objects by view id, both those created by this client and those announced by the
    /// server.
    /// </summary>
    private readonly Dictionary<int, NetworkObject> _objects = [];
    /// <summary>
    /// Owner actor by view id, for views that have no entry in _objects. A missing entry reads as
    /// 0, meaning that nobody owns the view.
    /// </summary>
    private readonly Dictionary<int, int> _sceneViewOwners = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private NetManager? _net;
    private NetPeer? _peer;
    /// <summary>
    /// Raised by Connect and by RetireTransport. The callbacks of a transport remember the value
    /// they were made with and do nothing once it differs.
    /// </summary>
    private int _generation;
    /// <summary>
    /// Raised only by Connect. Disconnect remembers it, to tell on delivery of its event whether a
    /// newer connection has begun.
    /// </summary>
    private int _connectionSerial;
    /// <summary>
    /// How many Service calls are on the stack, since a handler may call Service again. A transport
    /// is not stopped by the outer call's children, only when this is back to 0.
    /// </summary>
    private int _serviceDepth;
    private long _lastManualUpdateTicks;
    /// <summary>
    /// Next id for a room object. RoomJoined sets it and each announced room object pushes it past
    /// its own id, so any client can take over as master without reusing one.
    /// </summary>
    private int _nextRoomViewId = 1;
    /// <summary>
    /// The n of this player's next view id, from 1 to ViewIdsPerActor - 1. It only grows while in a
    /// room, so the id of a destroyed object is not given out again.
    /// </summary>
    private int _nextOwnViewNumber = 1;
    /// <summary>
    /// Reading of _clock at the moment _serverTimeAtSync was stored; the two are meaningful only as
    /// a pair.
    /// </summary>
    private long _serverTimeSyncMs;
    private int _serverTimeAtSync;
    private bool _disposed;

    public NuvexClient(NuvexClientOptions? options = null)
    {
        _options = options ?? new NuvexClientOptions();
        _log = _options.Log ?? (line => Console.WriteLine($"[nuvex client] {line}"));
        // A missing or empty user id becomes a random GUID in 32 hex digits. It goes out with the
        // connection request, and Welcome and RoomJoined overwrite it with the id the server
        // reports.
        string userId = string.IsNullOrEmpty(_options.UserId) ? Guid.NewGuid().ToString("N") : _options.UserId;
        // Actor number -1 means not in a room; ClearRoom restores it.
        LocalPlayer = new Player(this, -1, "", userId, isLocal: true);
    }

    /// <summary>
    /// Raised on the server's Welcome message, not when the transport connects, because operations
    /// are refused until then.
    /// </summary>
    public event Action? ConnectedToMaster;
    /// <summary>
    /// Also reports a Connect that never got under way, through an unresolved host or a socket that
    /// could not be opened.
    /// </summary>
    public event Action<DisconnectCause, string>? Disconnected;
    public event Action<TypedLobby>? JoinedLobby;
    public event Action? LeftLobby;
    /// <summary>
    /// Raised just before JoinedRoom when the server says the join created the room, so the creator
    /// hears both.
    /// </summary>
    public event Action? CreatedRoom;
    public event Action? JoinedRoom;
    public event Action? LeftRoom;
    /// <summary>
    /// Carries the code and message of the server's OperationFailed. A client that was Joining is
    /// back in ConnectedToMaster by then, so the handler can try another room at once.
    /// </summary>
    public event Action<short, string>? CreateRoomFailed;
    public event Action<short, string>? JoinRoomFailed;
    public event Action<short, string>? JoinRandomFailed;
    public event Action<Player>? PlayerEntered;

    /// <summary>A player left the room or became inactive (<see cref="Player.IsInactive"/>); its properties are still readable.</summary>
    public event Action<Player>? PlayerLeft;
    public event Action<Player>? MasterClientSwitched;
    public event Action<Player, IReadOnlyDictionary<string, object?>>? PlayerPropertiesChanged;
    /// <summary>
    /// Raised for objects the server announces, including those that existed before this client
    /// joined. A local Instantiate returns its object and raises nothing itself.
    /// </summary>
    public event Action<NetworkObject>? ObjectInstantiated;
    /// <summary>
    /// Raised only if the object was still known here. A local Destroy removes it first, so a later
    /// Destroyed message for the same id raises nothing.
    /// </summary>
    public event Action<int>? ObjectDestroyed;
    public event Action<RpcCall>? RpcReceived;
    /// <summary>
    /// View id, sender, server time and state. The sender is null when the room does not know that
    /// actor.
    /// </summary>
    public event Action<int, Player?, int, NuvexStream>? ViewStateReceived;
    public event Action<int, Player>? OwnershipRequested;
    /// <summary>
    /// View id, new owner and previous owner. Either player is null when the room has nobody with
    /// that actor number, as when the view had no owner.
    /// </summary>
    public event Action<int, Player?, Player?>? OwnershipTransferred;
    public event Action<int>? PongReceived;

    /// <summary>
    /// Goes from Disconnected to Connecting in Connect, to ConnectedToMaster on Welcome, to Joining
    /// with a create or join request and to Joined on RoomJoined, then through Leaving back to
    /// ConnectedToMaster on RoomLeft. Joining and Leaving are set by the operation itself, before
    /// any reply, so that Ready refuses a second request meanwhile.
    /// </summary>
    public ClientState State { get; private set; }

    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.Joined;

    public bool InLobby { get; private set; }

    /// <summary>
    /// Both tests are needed: CurrentRoom is still set while leaving and during Disconnected
    /// handlers, when State is no longer Joined.
    /// </summary>
    public bool InRoom => State == ClientState.Joined && CurrentRoom != null;

    /// <summary>
    /// Joining a room clears InLobby but keeps this value. LobbyLeft, a disconnection and a new
    /// connection clear it.
    /// </summary>
    public TypedLobby? CurrentLobby { get; private set; }

    /// <summary>The room while in it; during a disconnection event it is still the room that was left.</summary>
    public Room? CurrentRoom { get; private set; }

    /// <summary>
    /// One object for the client's whole life, reused in every room, so references to it stay good
    /// across rooms and reconnects. Only its actor number, names and properties change.
    /// </summary>
    public Player LocalPlayer { get; }

    public DisconnectCause LastDisconnectCause { get; private set; }

    /// <summary>Last measured round trip to the server in milliseconds (transport ping, or <see cref="Ping"/>).</summary>
    public int RoundTripTime { get; private set; }

    /// <summary>The server's clock in milliseconds, estimated from the last synchronisation.</summary>
    public int ServerTimestamp => _serverTimeAtSync + (int)(_clock.ElapsedMilliseconds - _serverTimeSyncMs) + RoundTripTime / 2;

    /// <summary>
    /// A live view of the dictionary, not a snapshot. Copy it before a loop whose body may
    /// instantiate objects or call Service.
    /// </summary>
    public IReadOnlyCollection<NetworkObject> Objects => _objects.Values;

    public NetworkObject? GetObject(int viewId) => _objects.GetValueOrDefault(viewId);

    /// <summary>0 when no player owns the view.</summary>
    public int GetOwnerActor(int viewId) =>
        _objects.TryGetValue(viewId, out var obj) ? obj.OwnerActor : _sceneViewOwners.GetValueOrDefault(viewId);

    /// <summary>The owner while it is active in the room; otherwise the master client.</summary>
    public int GetControllerActor(int viewId)
    {
        int owner = GetOwnerActor(viewId);
        var room = CurrentRoom;
        if (room == null)
            return 0;
        // An inactive owner keeps its number but loses control. With owner 3 inactive and master 1
        // the controller is 1; when player 3 comes back, control returns to it without any
        // transfer.
        return owner != 0 && room.GetPlayer(owner) != null ? owner : room.MasterClientId;
    }

    /// <summary>
    /// False while leaving as well, although the room and its owners are still known then.
    /// </summary>
    public bool IsMine(int viewId) => InRoom && GetControllerActor(viewId) == LocalPlayer.ActorNumber;

    /// <summary>
    /// Starts connecting; <see cref="ConnectedToMaster"/> or <see cref="Disconnected"/> follows. The attempt
    /// count and delay default to the options'; a quick probe passes smaller ones.
    /// </summary>
    public bool Connect(string host, int port, int? attempts = null, int? attemptDelayMs = null)
    {
        ThrowIfDisposed();
        // State is set to Disconnected before the Disconnected event is raised, so a handler of
        // that event may call this to reconnect.
        if (State != ClientState.Disconnected)
        {
            _log($"Connect ignored: the client is {State}");
            return false;
        }
        IPEndPoint endPoint;
        // The lookup is synchronous and can hold the owner's loop while DNS answers.
        // ArgumentException covers both a host without an IPv4 address and a port outside the
        // valid range.
        try
        {
            endPoint = new IPEndPoint(Resolve(host), port);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            _log($"cannot resolve server address {host}:{port}: {e.Message}");
            Enqueue(() => RaiseDisconnected(DisconnectCause.NetworkError, $"cannot resolve {host}: {e.Message}"));
            // True means that an event will follow, not that the connection works; only a call
            // ignored for its state returns false. State is still Disconnected here.
            return true;
        }

        // A Disconnected event still queued from an earlier Disconnect will now be skipped, and
        // with it the cleanup in RaiseDisconnected. The room and lobby are therefore cleared here
        // instead.
        _connectionSerial++;
        ClearRoom();
        InLobby = false;
        CurrentLobby = null;
        // The local copy is what the callbacks below compare with the field, so each transport is
        // tied to its own number.
        int generation = ++_generation;
        var listener = new EventBasedNetListener();
        // The lower bounds keep odd arguments usable: 0 attempts becomes 1, and a delay of 5 ms
        // becomes 10 ms.
        var net = new NetManager(listener)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = false,
            MaxConnectAttempts = Math.Max(1, attempts ?? _options.ConnectAttempts),
            ReconnectDelay = Math.Max(10, attemptDelayMs ?? _options.ConnectAttemptDelayMs),
            DisconnectTimeout = _options.DisconnectTimeoutMs,
        };
        listener.PeerConnectedEvent += peer => { if (generation == _generation) _peer = peer; };
        listener.PeerDisconnectedEvent += (peer, info) => { if (generation == _generation) OnTransportDisconnected(info); };
        listener.NetworkReceiveEvent += (peer, packet, channel, method) => { if (generation == _generation) OnReceive(packet); };
        // The transport reports one-way latency, half the round trip, so a latency of 40 becomes a
        // round trip of 80.
        listener.NetworkLatencyUpdateEvent += (peer, latency) => { if (generation == _generation) RoundTripTime = latency * 2; };

        // A server on this machine is reached without opening a port on the network.
        var local = IPAddress.IsLoopback(endPoint.Address) ? IPAddress.Loopback : IPAddress.Any;
        // Port 0 lets the system choose a free one. In manual mode the transport runs no thread of
        // its own, and Service has to drive it.
        bool started = _options.ManualNetworkMode
            ? net.StartInManualMode(local, IPAddress.IPv6None, 0)
            : net.Start(local, IPAddress.IPv6None, 0);
        // Neither _net nor State has been set yet, so there is nothing to retire and the owner may
        // simply call Connect again.
        if (!started)
        {
            _log("cannot open a local UDP socket");
            Enqueue(() => RaiseDisconnected(DisconnectCause.NetworkError, "cannot open a local UDP socket"));
            return true;
        }
        _net = net;
        _lastManualUpdateTicks = Stopwatch.GetTimestamp();
        State = ClientState.Connecting;
        LastDisconnectCause = DisconnectCause.None;

        // The connection request has no message type byte: it is the magic number, the version,
        // the user id and the nick name, in that order. A refusal may carry a reason, which
        // ReadRefusal decodes.
        _w.Reset();
        _w.WriteUInt32(ProtocolConstants.Magic);
        _w.WriteUInt16(ProtocolConstants.Version);
        _w.WriteString(LocalPlayer.UserId, ProtocolConstants.MaxNameBytes);
        _w.WriteString(LocalPlayer.NickName, ProtocolConstants.MaxNameBytes);
        net.Connect(endPoint, _w.WrittenSpan);
        return true;
    }

    /// <summary>Closes the connection; in a room that counts as leaving it as inactive. <see cref="Disconnected"/> follows.</summary>
    public void Disconnect()
    {
        if (State == ClientState.Disconnected)
            return;
        // Must come before RetireTransport, which clears _peer.
        _peer?.Disconnect();
        // Raises the generation, so the transport's own disconnect callback is ignored and the
        // owner hears only the event queued below.
        RetireTransport();
        State = ClientState.Disconnected;
        // Connect raises the serial only after the host has been resolved, so a reconnect that
        // fails in the lookup does not suppress this event.
        int connection = _connectionSerial;
        Enqueue(() =>
        {
            // A new connection started before this was delivered: its owner reconnected on purpose and
            // must not hear about the old connection (a handler might close the new one).
            if (connection == _connectionSerial)
                RaiseDisconnected(DisconnectCause.DisconnectByClientLogic, "disconnected by the client");
        });
    }

    /// <summary>Receives, raises every pending event and sends; call it once per frame of the owner's loop.</summary>
    public void Service()
    {
        if (_disposed)
            return;
        _serviceDepth++;
        try
        {
            // Delivers what was queued between two calls. The second run below delivers what
            // handlers queued during the poll, so a Disconnect made in a JoinedRoom handler is
            // reported in the same call.
            RunPending();
            var net = _net;
            if (net != null)
            {
                net.PollEvents();
                // A handler run by the poll may have disconnected or reconnected. The time
                // measured here belongs to the current transport, so a replaced one is not
                // updated.
                if (_options.ManualNetworkMode && _net == net)
                {
                    long now = Stopwatch.GetTimestamp();
                    // Takes the milliseconds since the previous update; the transport's timers
                    // advance only by what is passed here.
                    net.ManualUpdate((float)Stopwatch.GetElapsedTime(_lastManualUpdateTicks, now).TotalMilliseconds);
                    _lastManualUpdateTicks = now;
                }
            }
            RunPending();
        }
        finally
        {
            // In a finally block, because a handler that throws would otherwise leave the depth
            // too high and retired transports would never be stopped.
            _serviceDepth--;
        }
        if (_serviceDepth == 0)
            StopRetired();
    }

    /// <summary>
    /// State stays ConnectedToMaster. InLobby and CurrentLobby change only when LobbyJoined
    /// arrives.
    /// </summary>
    public bool JoinLobby(TypedLobby lobby)
    {
        if (!Ready("JoinLobby", ClientState.ConnectedToMaster))
            return false;
        _w.Begin(MessageType.JoinLobby);
        _w.WriteString(lobby.Name, ProtocolConstants.MaxNameBytes);
        _w.WriteByte((byte)lobby.Type);
        return Send(DeliveryMethod.ReliableOrdered);
    }

    public bool LeaveLobby()
    {
        // Outside a lobby this returns false without a log line, since InLobby is tested before
        // Ready.
        if (!InLobby || !Ready("LeaveLobby", ClientState.ConnectedToMaster))
            return false;
        _w.Begin(MessageType.LeaveLobby);
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Joins an open, visible room with a free slot in the lobby joined last; fails with <see cref="ErrorCode.NoMatchFound"/>.</summary>
    public bool JoinRandomRoom()
    {
        if (!Ready("JoinRandomRoom", ClientState.ConnectedToMaster))
            return false;
        _w.Begin(MessageType.JoinRandomRoom);
        // Create and join requests carry the whole property table, because properties set outside
        // a room are only stored locally.
        ValueCodec.WriteTable(_w, LocalPlayer.Properties);
        State = ClientState.Joining;
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Creates a room, in <paramref name="lobby"/> or else in the lobby joined last; with no name the server names it.</summary>
    public bool CreateRoom(string? name, RoomOptions? options = null, TypedLobby? lobby = null)
    {
        if (!Ready("CreateRoom", ClientState.ConnectedToMaster))
            return false;
        options ??= new RoomOptions();
        _w.Begin(MessageType.CreateRoom);
        // A flag precedes each optional part, the name here and the lobby below, so the reader
        // knows whether its fields follow. The flag and the block after it must use the same test.
        _w.WriteBool(!string.IsNullOrEmpty(name));
        if (!string.IsNullOrEmpty(name))
            _w.WriteString(name, ProtocolConstants.MaxNameBytes);
        _w.WriteBool(options.IsVisible);
        _w.WriteBool(options.IsOpen);
        _w.WriteByte(options.MaxPlayers);
        _w.WriteInt32(options.PlayerTtl);
        _w.WriteInt32(options.EmptyRoomTtl);
        _w.WriteBool(lobby != null);
        if (lobby != null)
        {
            _w.WriteString(lobby.Name, ProtocolConstants.MaxNameBytes);
            _w.WriteByte((byte)lobby.Type);
        }
        ValueCodec.WriteTable(_w, LocalPlayer.Properties);
        State = ClientState.Joining;
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Joins a room by name, or takes back this user's inactive slot in it; fails with <see cref="ErrorCode.GameDoesNotExist"/> and others.</summary>
    public bool JoinRoom(string name)
    {
        if (!Ready("JoinRoom", ClientState.ConnectedToMaster))
            return false;
        _w.Begin(MessageType.JoinRoom);
        _w.WriteString(name, ProtocolConstants.MaxNameBytes);
        ValueCodec.WriteTable(_w, LocalPlayer.Properties);
        State = ClientState.Joining;
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Leaves the room; as inactive the slot and this player's objects stay for the room's player time-to-live.</summary>
    public bool LeaveRoom(bool becomeInactive)
    {
        if (!Ready("LeaveRoom", ClientState.Joined))
            return false;
        _w.Begin(MessageType.LeaveRoom);
        _w.WriteBool(becomeInactive);
        // CurrentRoom and the objects stay until RoomLeft arrives and ClearRoom runs. InRoom is
        // false from here on.
        State = ClientState.Leaving;
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Merges <paramref name="changes"/> into a player's properties (null removes a key). Applied here at once;
    /// in a room it is sent to everyone, and the server's echo settles concurrent writes in one order everywhere.
    /// </summary>
    public bool SetPlayerProperties(Player target, IReadOnlyDictionary<string, object?> changes)
    {
        // All checks come before Merge, so a value that cannot be sent throws without having
        // changed anything locally.
        foreach (var (key, value) in changes)
        {
            if (!ValueCodec.IsSupported(value))
                throw new NotSupportedException($"Property \"{key}\" of type {value!.GetType().Name} cannot be sent; supported: {ValueCodec.SupportedTypes}");
        }
        if (changes.Count > ProtocolConstants.MaxPropertiesPerMessage)
            throw new NotSupportedException($"At most {ProtocolConstants.MaxPropertiesPerMessage} properties can be set in one call");
        // Compares the objects, not only the numbers: a Player kept from an earlier room is
        // refused even if someone in this room has the same actor number.
        if (!target.IsLocal && (!InRoom || CurrentRoom!.GetPlayer(target.ActorNumber, includeInactive: true) != target))
        {
            _log($"properties of {target} not set: that player is not in this client's room");
            return false;
        }
        target.Merge(changes);
        // Only the local player gets this far outside a room, and storing the change already
        // counts as success.
        if (!InRoom)
            return true;
        _w.Begin(MessageType.SetProperties);
        _w.WriteInt32(target.ActorNumber);
        ValueCodec.WriteTable(_w, changes);
        return Send(DeliveryMethod.ReliableOrdered);
    }

    public bool SetRoomFlags(bool? open, bool? visible)
    {
        // With both arguments null there is nothing to change, and the result is false without a
        // log line.
        if (!Ready("SetRoomFlags", ClientState.Joined) || (open == null && visible == null))
            return false;
        var room = CurrentRoom!;
        if (open is { } o) room.OpenFlag = o;
        if (visible is { } v) room.VisibleFlag = v;
        _w.Begin(MessageType.SetRoomFlags);
        // The mask says which flags are meant: 1 for open alone, 2 for visible alone, 3 for both.
        // Both values are written in every case, so the message has one fixed layout.
        _w.WriteByte((byte)((open != null ? 1 : 0) | (visible != null ? 2 : 0)));
        _w.WriteBool(room.OpenFlag);
        _w.WriteBool(room.VisibleFlag);
        return Send(DeliveryMethod.ReliableOrdered);
    }

    public void SetNickName(string name)
    {
        LocalPlayer.SetNickNameLocally(name ?? "");
        // The name is kept locally in every state, and Connect sends it with its request. A
        // message goes out only in ConnectedToMaster, Joining and Joined.
        if (!IsConnectedAndReady && State != ClientState.Joining)
            return;
        _w.Begin(MessageType.SetNickName);
        _w.WriteString(LocalPlayer.NickName, ProtocolConstants.MaxNameBytes);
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
        int actor = LocalPlayer.ActorNumber;
        int viewId;
        if (roomObject)
        {
            if (!LocalPlayer.IsMasterClient)
                return null;
            // Room ids run from 1 to MaxRoomViewId inclusive and are not reused within a room, so
            // destroying objects does not free any.
            if (_nextRoomViewId > ProtocolConstants.MaxRoomViewId)
            {
                _log($"room object \"{resourceName}\" not created: all {ProtocolConstants.MaxRoomViewId} room view ids are used");
                return null;
            }
            viewId = _nextRoomViewId++;
        }
        else
        {
            // Skips numbers whose objects still exist. For actor 3, with 3001 and 3002 present and
            // the counter at 1, the result is 3003.
            while (_nextOwnViewNumber < ProtocolConstants.ViewIdsPerActor && _objects.ContainsKey(actor * ProtocolConstants.ViewIdsPerActor + _nextOwnViewNumber))
                _nextOwnViewNumber++;
            // The last usable number is one below the block size: for actor 3, number 1000 would
            // give 4000, which lies in the block of actor 4.
            if (_nextOwnViewNumber >= ProtocolConstants.ViewIdsPerActor)
            {
                _log($"\"{resourceName}\" not created: this player used all its {ProtocolConstants.ViewIdsPerActor - 1} view ids");
                return null;
            }
            viewId = actor * ProtocolConstants.ViewIdsPerActor + _nextOwnViewNumber++;
        }
        // The object is known here at once, without waiting for the server. A room object records
        // its creator but gets owner 0, which puts it under the control of whoever is master.
        var obj = new NetworkObject(viewId, resourceName, position, rotation, actor, roomObject ? 0 : actor, roomObject);
        _objects[viewId] = obj;
        _w.Begin(MessageType.Instantiate);
        _w.WriteInt32(viewId);
        _w.WriteBool(roomObject);
        _w.WriteString(resourceName, ProtocolConstants.MaxResourceNameBytes);
        _w.WriteVector3(position);
        _w.WriteQuaternion(rotation);
        Send(DeliveryMethod.ReliableOrdered);
        return obj;
    }

    /// <summary>Removes a networked object everywhere; only its controller or the master client may.</summary>
    public bool Destroy(int viewId)
    {
        // Only views in _objects can be destroyed; for a scene view or an unknown id the result is
        // false without a log line.
        if (!Ready("Destroy", ClientState.Joined) || !_objects.ContainsKey(viewId))
            return false;
        if (!IsMine(viewId) && !LocalPlayer.IsMasterClient)
        {
            _log($"view {viewId} not destroyed: this client does not control it");
            return false;
        }
        // Removed before the server answers, so IsMine and GetObject already treat the view as
        // gone when this returns.
        _objects.Remove(viewId);
        _w.Begin(MessageType.Destroy);
        _w.WriteInt32(viewId);
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Sends an RPC; running it locally for <see cref="RpcTarget.All"/> is the caller's part.</summary>
    public bool SendRpc(int viewId, string method, RpcTarget target, object?[] args)
    {
        // Arguments are checked before the state, so an RPC that can never be sent throws even
        // when the client is not in a room.
        for (int i = 0; i < args.Length; i++)
        {
            if (!ValueCodec.IsSupported(args[i]))
                throw new NotSupportedException($"Argument {i + 1} of RPC \"{method}\" has type {args[i]!.GetType().Name}, which cannot be sent; supported: {ValueCodec.SupportedTypes}");
        }
        // The limit has to stay within 65535, because the count is written below as 16 bits.
        if (args.Length > ProtocolConstants.MaxRpcArguments)
            throw new NotSupportedException($"RPC \"{method}\" has {args.Length} arguments; at most {ProtocolConstants.MaxRpcArguments} can be sent");
        if (!Ready("RPC " + method, ClientState.Joined))
            return false;
        _w.Begin(MessageType.Rpc);
        _w.WriteInt32(viewId);
        _w.WriteByte((byte)target);
        _w.WriteString(method, ProtocolConstants.MaxMethodNameBytes);
        _w.WriteUInt16((ushort)args.Length);
        foreach (object? arg in args)
            ValueCodec.Write(_w, arg);
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Sends one serialisation of a view on the sequenced channel: late states are dropped, never applied out of order.</summary>
    public bool SendViewState(int viewId, NuvexStream stream)
    {
        // Returns false without logging, unlike the operations that go through Ready.
        if (!InRoom)
            return false;
        _w.Begin(MessageType.ViewState);
        _w.WriteInt32(viewId);
        int payloadAt = _w.Length;
        stream.WriteTo(_w);
        // Only the state itself is measured, not the type and view id before it. LiteNetLib does
        // not split sequenced packets, so a state has to fit into one.
        if (_w.Length - payloadAt > ProtocolConstants.MaxViewStateBytes)
        {
            _log($"state of view {viewId} not sent: {_w.Length - payloadAt} bytes, more than {ProtocolConstants.MaxViewStateBytes}");
            return false;
        }
        return Send(DeliveryMethod.Sequenced);
    }

    /// <summary>Asks for a view; every client of the room hears the request and its controller may transfer the view.</summary>
    public bool RequestOwnership(int viewId)
    {
        // Changes nothing here. Ownership moves only if somebody answers with TransferOwnership.
        if (!Ready("RequestOwnership", ClientState.Joined))
            return false;
        _w.Begin(MessageType.RequestOwnership);
        _w.WriteInt32(viewId);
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
        _w.Begin(MessageType.TransferOwnership);
        _w.WriteInt32(viewId);
        _w.WriteInt32(newOwnerActor);
        // The owner is not changed locally; SetOwner does that when OwnershipTransferred arrives.
        // If this client sees owner 2 but the server already gave the view to 3, the 2 sent here
        // no longer matches.
        _w.WriteInt32(GetOwnerActor(viewId));
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Measures a round trip through the server's own loop; <see cref="PongReceived"/> follows.</summary>
    public bool Ping()
    {
        if (State is ClientState.Disconnected or ClientState.Connecting)
            return false;
        _w.Begin(MessageType.Ping);
        // The server sends this value back in its Pong, so no list of open pings is needed. A ping
        // lost on the way simply raises no event.
        _w.WriteInt64(Stopwatch.GetTimestamp());
        return Send(DeliveryMethod.Unreliable);
    }

    /// <summary>
    /// Queues no Disconnected event, and a later Service call returns at once. An owner that wants
    /// the event has to call Disconnect and Service first.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _peer?.Disconnect();
        RetireTransport();
        // Service does no more work after this, so the retired transports are stopped now instead
        // of being left to its end.
        _serviceDepth = 0;
        StopRetired();
        _disposed = true;
        State = ClientState.Disconnected;
    }

    private void OnReceive(NetPacketReader packet)
    {
        if (packet.AvailableBytes == 0)
            return;
        // AutoRecycle hands the packet back to the transport after the callback, so the message
        // has to be decoded completely here and not later.
        _r.Reset(packet.RawData, packet.Position, packet.AvailableBytes);
        var type = (MessageType)_r.ReadByte();
        // A malformed message costs only itself, and the connection goes on. Other exceptions,
        // such as those thrown by the owner's handlers, pass out through Service.
        try
        {
            HandleEvent(type, _r);
        }
        catch (ProtocolException e)
        {
            _log($"malformed {type} from the server dropped: {e.Message}");
        }
    }

    /// <summary>
    /// Fields must be read in the order they are sent, including unused ones such as the sender in
    /// PropertiesChanged, because later fields lie behind them. Most room messages are dropped when
    /// CurrentRoom is null, which can happen after a disconnection or before a join.
    /// </summary>
    private void HandleEvent(MessageType type, WireReader r)
    {
        switch (type)
        {
            case MessageType.Welcome:
            {
                r.ReadUInt16("server version");
                SyncServerTime(r.ReadInt32("server time"));
                LocalPlayer.UserId = r.ReadString("user id", ProtocolConstants.MaxNameBytes);
                // Set before the event, so a handler can call JoinLobby, CreateRoom or JoinRoom
                // directly.
                State = ClientState.ConnectedToMaster;
                ConnectedToMaster?.Invoke();
                break;
            }
            case MessageType.LobbyJoined:
            {
                var lobby = new TypedLobby(r.ReadString("lobby", ProtocolConstants.MaxNameBytes), (LobbyType)r.ReadByte("lobby type"));
                InLobby = true;
                CurrentLobby = lobby;
                JoinedLobby?.Invoke(lobby);
                break;
            }
            case MessageType.LobbyLeft:
                InLobby = false;
                CurrentLobby = null;
                LeftLobby?.Invoke();
                break;
            case MessageType.OperationFailed:
            {
                var operation = (MessageType)r.ReadByte("operation");
                short code = r.ReadInt16("code");
                string message = r.ReadString("message");
                // Only a failed create or join moves the state back. A failure that arrives while
                // Joined, for some other operation, leaves the client in its room.
                if (State == ClientState.Joining)
                    State = ClientState.ConnectedToMaster;
                var handler = operation switch
                {
                    MessageType.CreateRoom => CreateRoomFailed,
                    MessageType.JoinRoom => JoinRoomFailed,
                    MessageType.JoinRandomRoom => JoinRandomFailed,
                    _ => null,
                };
                // Null covers two cases: an operation without an event of its own, and an event
                // nobody listens to. Either way the failure is at least logged.
                if (handler == null)
                    _log($"{operation} failed ({code}): {message}");
                handler?.Invoke(code, message);
                break;
            }
            case MessageType.RoomJoined: OnRoomJoined(r); break;
            case MessageType.RoomLeft:
                // Unlike a disconnection, a normal leave clears the room before the event, so
                // LeftRoom handlers find CurrentRoom null.
                ClearRoom();
                State = ClientState.ConnectedToMaster;
                LeftRoom?.Invoke();
                break;
            case MessageType.PlayerEntered:
            {
                var room = CurrentRoom;
                var player = ReadPlayer(r, room);
                if (room == null)
                    break;
                room.Add(player);
                PlayerEntered?.Invoke(player);
                break;
            }
            case MessageType.PlayerLeft:
            {
                int actor = r.ReadInt32("actor");
                bool inactive = r.ReadBool("inactive");
                var room = CurrentRoom;
                if (room?.GetPlayer(actor, includeInactive: true) is not { } player)
                    break;
                // An inactive player keeps its slot and its ownership, and GetControllerActor
                // lends its views to the master meanwhile. A player that left for good is removed
                // and its views become unowned.
                if (inactive)
                {
                    player.IsInactive = true;
                    room.Add(player);
                }
                else
                {
                    room.Remove(actor);
                    ReleaseOwnershipOf(actor);
                }
                PlayerLeft?.Invoke(player);
                break;
            }
            case MessageType.PlayerRemoved:
            {
                int actor = r.ReadInt32("actor");
                // The slot goes away without an event, unlike PlayerLeft.
                CurrentRoom?.Remove(actor);
                ReleaseOwnershipOf(actor);
                break;
            }
            case MessageType.MasterChanged:
            {
                int master = r.ReadInt32("master");
                if (CurrentRoom is not { } room)
                    break;
                // The new number is stored even if that player is not found, since
                // GetControllerActor depends on it; only the event needs the Player.
                room.MasterClientId = master;
                if (room.GetPlayer(master) is { } player)
                    MasterClientSwitched?.Invoke(player);
                break;
            }
            case MessageType.PropertiesChanged:
            {
                int target = r.ReadInt32("target");
                r.ReadInt32("sender");
                var changes = ValueCodec.ReadTable(r);
                if (CurrentRoom?.GetPlayer(target, includeInactive: true) is not { } player)
                    break;
                player.Merge(changes);
                // SetPlayerProperties merges locally without an event, so the server's echo is
                // where handlers learn of the change, even for one's own properties.
                PlayerPropertiesChanged?.Invoke(player, changes);
                break;
            }
            case MessageType.RoomFlagsChanged:
                if (CurrentRoom is { } flagged)
                {
                    flagged.OpenFlag = r.ReadBool("open");
                    flagged.VisibleFlag = r.ReadBool("visible");
                }
                break;
            case MessageType.NickNameChanged:
            {
                int actor = r.ReadInt32("actor");
                string name = r.ReadString("nick name", ProtocolConstants.MaxNameBytes);
                CurrentRoom?.GetPlayer(actor, includeInactive: true)?.SetNickNameLocally(name);
                break;
            }
            case MessageType.Instantiated:
            {
                var obj = ReadObject(r);
                if (!InRoom)
                    break;
                _objects[obj.ViewId] = obj;
                // If room object 7 arrives while the counter is 5, it moves to 8; an object with a
                // lower id leaves it alone.
                if (obj.IsRoomObject)
                    _nextRoomViewId = Math.Max(_nextRoomViewId, obj.ViewId + 1);
                ObjectInstantiated?.Invoke(obj);
                break;
            }
            case MessageType.Destroyed:
            {
                int count = r.ReadCount("view count", ushort.MaxValue);
                var ids = new int[count];
                for (int i = 0; i < count; i++)
                    ids[i] = r.ReadInt32("view id");
                // All ids are read before the first event: a malformed list destroys nothing, and
                // a handler that calls Service cannot disturb the reader halfway through.
                foreach (int id in ids)
                {
                    if (_objects.Remove(id))
                        ObjectDestroyed?.Invoke(id);
                }
                break;
            }
            case MessageType.RpcEvent:
            {
                int sender = r.ReadInt32("sender");
                int time = r.ReadInt32("server time");
                int viewId = r.ReadInt32("view id");
                string method = r.ReadName("method", ProtocolConstants.MaxMethodNameBytes);
                var args = new object?[r.ReadCount("argument count", ProtocolConstants.MaxRpcArguments)];
                for (int i = 0; i < args.Length; i++)
                    args[i] = ValueCodec.Read(r);
                if (CurrentRoom is not { } room)
                    break;
                // The sender may be null when it is no longer in the room, so handlers have to
                // allow for that.
                RpcReceived?.Invoke(new RpcCall(viewId, method, args, room.GetPlayer(sender, includeInactive: true), time));
                break;
            }
            case MessageType.ViewStateEvent:
            {
                int sender = r.ReadInt32("sender");
                int time = r.ReadInt32("server time");
                int viewId = r.ReadInt32("view id");
                var stream = NuvexStream.ReadFrom(r);
                // States are dropped while leaving too, whereas an RPC above needs only a
                // CurrentRoom.
                if (CurrentRoom is not { } room || State != ClientState.Joined)
                    break;
                ViewStateReceived?.Invoke(viewId, room.GetPlayer(sender, includeInactive: true), time, stream);
                break;
            }
            case MessageType.OwnershipRequested:
            {
                int viewId = r.ReadInt32("view id");
                int requester = r.ReadInt32("requester");
                if (CurrentRoom?.GetPlayer(requester, includeInactive: true) is { } player)
                    OwnershipRequested?.Invoke(viewId, player);
                break;
            }
            case MessageType.OwnershipTransferred:
            {
                int viewId = r.ReadInt32("view id");
                int newOwner = r.ReadInt32("new owner");
                int previous = r.ReadInt32("previous owner");
                if (CurrentRoom is not { } room)
                    break;
                // Updated before the event, so IsMine and GetOwnerActor already give the new
                // answer inside handlers.
                SetOwner(viewId, newOwner);
                OwnershipTransferred?.Invoke(viewId, room.GetPlayer(newOwner, includeInactive: true), room.GetPlayer(previous, includeInactive: true));
                break;
            }
            case MessageType.Pong:
            {
                long sentTicks = r.ReadInt64("client time");
                int serverTime = r.ReadInt32("server time");
                // Set before the event and used by ServerTimestamp. The value includes the time
                // both loops took to get to the message, so it can be higher than the transport's
                // own figure.
                RoundTripTime = (int)Stopwatch.GetElapsedTime(sentTicks).TotalMilliseconds;
                SyncServerTime(serverTime);
                PongReceived?.Invoke(RoundTripTime);
                break;
            }
            default:
                _log($"unknown message type {(byte)type} from the server dropped");
                break;
        }
    }

    /// <summary>
    /// Reads the complete room snapshot, then swaps it in and raises CreatedRoom if this client
    /// made the room, JoinedRoom, and ObjectInstantiated for the objects already there. JoinedRoom
    /// handlers can therefore find those objects through GetObject before their own event comes.
    /// </summary>
    private void OnRoomJoined(WireReader r)
    {
        string name = r.ReadName("room name");
        var lobby = new TypedLobby(r.ReadString("lobby", ProtocolConstants.MaxNameBytes), (LobbyType)r.ReadByte("lobby type"));
        bool open = r.ReadBool("open");
        bool visible = r.ReadBool("visible");
        int maxPlayers = r.ReadByte("max players");
        int playerTtl = r.ReadInt32("player ttl");
        int emptyTtl = r.ReadInt32("empty ttl");
        int localActor = r.ReadInt32("local actor");
        int master = r.ReadInt32("master");
        bool created = r.ReadBool("created");
        int nextRoomViewId = r.ReadInt32("next room view id");
        int nextOwnView = r.ReadInt32("next own view");

        var room = new Room(this, name, lobby, maxPlayers, playerTtl, emptyTtl)
        {
            OpenFlag = open,
            VisibleFlag = visible,
            MasterClientId = master,
        };
        int playerCount = r.ReadCount("player count", ushort.MaxValue);
        for (int i = 0; i < playerCount; i++)
        {
            int actor = r.ReadInt32("actor");
            // The local entry fills the existing LocalPlayer instead of a new object. It has the
            // same layout as in ReadPlayer and ReadPlayerBody (nick, user id, inactive,
            // properties), so a change to one must be made in all three.
            if (actor == localActor)
            {
                LocalPlayer.ActorNumber = actor;
                LocalPlayer.SetNickNameLocally(r.ReadString("nick", ProtocolConstants.MaxNameBytes));
                LocalPlayer.UserId = r.ReadString("user id", ProtocolConstants.MaxNameBytes);
                // Read only to move past it: a player that has just joined is active.
                r.ReadBool("inactive");
                LocalPlayer.IsInactive = false;
                LocalPlayer.Properties.Clear();
                ReadProperties(r, LocalPlayer.Properties);
                room.Add(LocalPlayer);
            }
            else
            {
                room.Add(ReadPlayerBody(r, actor));
            }
        }
        // Objects are collected first and not stored yet, since the message may still turn out to
        // be malformed further on.
        var cached = new NetworkObject[r.ReadCount("object count", ushort.MaxValue)];
        for (int i = 0; i < cached.Length; i++)
            cached[i] = ReadObject(r);
        int sceneOwners = r.ReadCount("scene owner count", ushort.MaxValue);
        _sceneViewOwners.Clear();
        for (int i = 0; i < sceneOwners; i++)
            _sceneViewOwners[r.ReadInt32("scene view")] = r.ReadInt32("scene view owner");

        // Nothing is read from here on, so a message that fails to decode never reaches the point
        // where the objects, the counters, CurrentRoom and State are replaced.
        _objects.Clear();
        foreach (var obj in cached)
            _objects[obj.ViewId] = obj;
        // Both counters continue from the server's values, so a client that returns to a room does
        // not start again at 1.
        _nextRoomViewId = nextRoomViewId;
        _nextOwnViewNumber = nextOwnView;
        CurrentRoom = room;
        InLobby = false;
        State = ClientState.Joined;
        if (created)
            CreatedRoom?.Invoke();
        JoinedRoom?.Invoke();
        // Objects that were created before this player arrived, in their creation order.
        foreach (var obj in cached)
        {
            if (CurrentRoom != room || !_objects.ContainsKey(obj.ViewId))
                break;
            ObjectInstantiated?.Invoke(obj);
        }
    }

    private Player ReadPlayer(WireReader r, Room? room)
    {
        int actor = r.ReadInt32("actor");
        var existing = room?.GetPlayer(actor, includeInactive: true);
        if (existing == null)
            return ReadPlayerBody(r, actor);
        // A player taking its inactive slot back keeps its Player object.
        existing.SetNickNameLocally(r.ReadString("nick", ProtocolConstants.MaxNameBytes));
        existing.UserId = r.ReadString("user id", ProtocolConstants.MaxNameBytes);
        existing.IsInactive = r.ReadBool("inactive");
        // ReadProperties only adds or overwrites, so keys missing from the new table would
        // otherwise survive from before.
        existing.Properties.Clear();
        ReadProperties(r, existing.Properties);
        return existing;
    }

    /// <summary>
    /// Reads what follows the actor number. The caller has read that number already, because it
    /// decides which Player object is to be filled.
    /// </summary>
    private Player ReadPlayerBody(WireReader r, int actor)
    {
        string nick = r.ReadString("nick", ProtocolConstants.MaxNameBytes);
        string userId = r.ReadString("user id", ProtocolConstants.MaxNameBytes);
        // The inactive flag is read inside the initializer, which puts it after the user id and
        // before the properties, as the message requires.
        var player = new Player(this, actor, nick, userId, isLocal: false) { IsInactive = r.ReadBool("inactive") };
        ReadProperties(r, player.Properties);
        return player;
    }

    private static void ReadProperties(WireReader r, Dictionary<string, object?> into)
    {
        int count = r.ReadCount("property count", ProtocolConstants.MaxPropertiesPerPlayer);
        for (int i = 0; i < count; i++)
        {
            string key = r.ReadName("property key", ProtocolConstants.MaxKeyBytes);
            // If a key occurs twice, the later value wins.
            into[key] = ValueCodec.Read(r);
        }
    }

    /// <summary>
    /// The message order (view, creator, owner, flag, resource, pose) differs from the
    /// constructor's order, so the values go through locals first.
    /// </summary>
    private static NetworkObject ReadObject(WireReader r)
    {
        int viewId = r.ReadInt32("view id");
        int creator = r.ReadInt32("creator");
        int owner = r.ReadInt32("owner");
        bool roomObject = r.ReadBool("room object");
        string resource = r.ReadName("resource", ProtocolConstants.MaxResourceNameBytes);
        var position = r.ReadVector3("position");
        var rotation = r.ReadQuaternion("rotation");
        return new NetworkObject(viewId, resource, position, rotation, creator, owner, roomObject);
    }

    /// <summary>
    /// An object carries its owner itself; any other view uses the scene table, where owner 0 is
    /// stored as no entry. For view 12 without an object, owner 3 adds the entry 12 to 3, and a
    /// later owner 0 removes it.
    /// </summary>
    private void SetOwner(int viewId, int owner)
    {
        if (_objects.TryGetValue(viewId, out var obj))
            obj.OwnerActor = owner;
        else if (owner == 0)
            _sceneViewOwners.Remove(viewId);
        else
            _sceneViewOwners[viewId] = owner;
    }

    /// <summary>The same rule as the server's: what a departed player owned falls back to the master client.</summary>
    private void ReleaseOwnershipOf(int actor)
    {
        foreach (var obj in _objects.Values)
        {
            if (obj.OwnerActor == actor)
                obj.OwnerActor = 0;
        }
        // ToList finishes the search before the first removal; without it the dictionary would
        // change while the query is still walking it.
        foreach (int viewId in _sceneViewOwners.Where(p => p.Value == actor).Select(p => p.Key).ToList())
            _sceneViewOwners.Remove(viewId);
    }

    private void OnTransportDisconnected(DisconnectInfo info)
    {
        var (cause, message) = info.Reason switch
        {
            DisconnectReason.ConnectionFailed => (DisconnectCause.ServerUnreachable, "no server answered"),
            DisconnectReason.Timeout => (DisconnectCause.ServerTimeout, "the server stopped answering"),
            DisconnectReason.DisconnectPeerCalled => (DisconnectCause.DisconnectByClientLogic, "disconnected by the client"),
            DisconnectReason.RemoteConnectionClose or DisconnectReason.ConnectionRejected => ReadRefusal(info),
            _ => (DisconnectCause.NetworkError, info.Reason.ToString()),
        };
        // The transport is retired and State set before the event, so a handler may reconnect at
        // once. This runs inside the poll, so the actual stop waits for the end of Service.
        RetireTransport();
        State = ClientState.Disconnected;
        RaiseDisconnected(cause, message);
    }

    private static (DisconnectCause, string) ReadRefusal(DisconnectInfo info)
    {
        var data = info.AdditionalData;
        // A server that closes without giving data is reported as a plain disconnect by the
        // server.
        if (data == null || data.AvailableBytes == 0)
            return (DisconnectCause.DisconnectByServer, "the server closed the connection");
        var reason = (RejectReason)data.GetByte();
        string detail = reason.ToString();
        // The text after the reason byte is optional. If it is absent or cannot be decoded, the
        // name of the reason serves as the message.
        if (data.AvailableBytes >= 4)
        {
            var r = new WireReader(data.GetRemainingBytes());
            try
            {
                // Skips the 16-bit field in front of the text.
                r.ReadUInt16();
                detail = r.ReadString();
            }
            catch (ProtocolException)
            {
            }
        }
        return reason switch
        {
            RejectReason.ProtocolVersionMismatch => (DisconnectCause.InvalidProtocolVersion, detail),
            RejectReason.ServerFull => (DisconnectCause.ServerFull, detail),
            _ => (DisconnectCause.DisconnectByServer, detail),
        };
    }

    private void RaiseDisconnected(DisconnectCause cause, string message)
    {
        LastDisconnectCause = cause;
        InLobby = false;
        CurrentLobby = null;
        // The lobby is cleared before the event but the room only after it, and the finally block
        // clears the room even when a handler throws.
        try
        {
            Disconnected?.Invoke(cause, message);
        }
        finally
        {
            // Handlers of the disconnection still see the room they were in; afterwards it is gone.
            ClearRoom();
        }
    }

    /// <summary>
    /// Leaves State alone, which callers set themselves, and keeps the local player's properties,
    /// so they go out again with the next join.
    /// </summary>
    private void ClearRoom()
    {
        CurrentRoom = null;
        _objects.Clear();
        _sceneViewOwners.Clear();
        LocalPlayer.ActorNumber = -1;
        LocalPlayer.IsInactive = false;
    }

    /// <summary>
    /// Stores the pair from which ServerTimestamp is computed. With server time 50000 stored at
    /// clock 2000 and a round trip of 80, the estimate at clock 2300 is 50000 + 300 + 40 = 50340;
    /// the 40 stands for the message's travel time.
    /// </summary>
    private void SyncServerTime(int serverTime)
    {
        _serverTimeAtSync = serverTime;
        _serverTimeSyncMs = _clock.ElapsedMilliseconds;
    }

    /// <summary>
    /// The peer is tested as well as the state, so that Send has something to send on. A refusal is
    /// logged with both states.
    /// </summary>
    private bool Ready(string operation, ClientState required)
    {
        if (State == required && _peer != null)
            return true;
        _log($"{operation} refused: the client is {State}, it must be {required}");
        return false;
    }

    private bool Send(DeliveryMethod method)
    {
        var peer = _peer;
        if (peer == null)
            return false;
        // True means handed to the transport, not received by the server; a refusal by the server
        // comes back as OperationFailed.
        peer.Send(_w.WrittenSpan, method);
        // Wakes the transport's thread, so the message does not wait for its next regular update.
        // In manual mode there is no such thread, and the message leaves with Service.
        if (!_options.ManualNetworkMode)
            _net?.TriggerUpdate();
        return true;
    }

    private void Enqueue(Action action) => _pending.Enqueue(action);

    private void RunPending()
    {
        // The count is fixed at the start, so actions queued by these actions wait for the next
        // run. A Disconnected handler that calls Connect on an unresolvable host each time would
        // otherwise loop here forever. The queue is tested too, because a nested Service call may
        // already have emptied it.
        int count = _pending.Count;
        for (int i = 0; i < count && _pending.Count > 0; i++)
            _pending.Dequeue()();
    }

    /// <summary>The transport is stopped after the current receive loop, never inside it.</summary>
    private void RetireTransport()
    {
        // From here on the old transport's callbacks no longer match and are ignored, even those
        // that come while it is being stopped.
        _generation++;
        if (_net != null)
            _retired.Add(_net);
        _net = null;
        _peer = null;
        // Outside Service nothing is polling, so the stop can happen at once; otherwise the
        // outermost Service does it at its end.
        if (_serviceDepth == 0)
            StopRetired();
    }

    private void StopRetired()
    {
        foreach (var net in _retired)
        {
            // A manual transport sends only when it is updated, so it gets one last update before
            // the stop.
            if (_options.ManualNetworkMode)
                net.ManualUpdate(1);
            net.Stop();
        }
        _retired.Clear();
    }

    private static IPAddress Resolve(string host)
    {
        // A literal address needs no DNS query.
        if (IPAddress.TryParse(host, out var address))
            return address;
        // Takes the first IPv4 address, because Connect opens the transport with IPv6 switched
        // off. Connect catches the ArgumentException and turns it into a Disconnected event.
        return Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
               ?? throw new ArgumentException($"{host} has no IPv4 address");
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
