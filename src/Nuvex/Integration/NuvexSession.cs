/*
 * Joins the network client to the engine for one game context. Client events wired up in the
 * constructor become callbacks on registered targets or changes to scene objects, while calls from
 * the static front go the other way, through checks here, to the client. A dispatcher drives it
 * each frame: BeforeFrame services the client, and AfterLateUpdate sends the states of controlled
 * views. The table of views by id is the shared state that routes RPCs, states, ownership notices
 * and removals to objects. Instantiating and sending RPCs need a joined room, so a connection has
 * to come first.
 */
using System.Net;
using Avtopark.Net.Client;

namespace Avtopark.Net.Integration;

/// <summary>
/// Everything the static <see cref="Nuvex"/> front keeps for one game: the client, the views, the callback
/// targets, the settings. It lives in the engine context, so two games stepped in one process never share it.
/// </summary>
internal sealed class NuvexSession
{
    /// <summary>
    /// The probe gets 4 attempts at 100 ms, a product of 0.4 s, while a server that was just
    /// launched gets 30 at 200 ms, a product of 6 s.
    /// </summary>
    private const int ProbeAttempts = 4;
    private const int ProbeDelayMs = 100;
    private const int LaunchedAttempts = 30;
    private const int LaunchedDelayMs = 200;

    private readonly List<object> _targets = [];
    private readonly Dictionary<int, NuvexView> _views = [];
    /// <summary>
    /// Set only while Build runs the engine's instantiation, so that a view waking inside that call
    /// can find its network object.
    /// </summary>
    private PendingInstantiation? _pending;
    private float _nextSerialisation;
    /// <summary>
    /// True from a connect to a loopback host until that attempt succeeds or fails; it lets
    /// OnDisconnected tell a failed probe from a real disconnect.
    /// </summary>
    private bool _probing;
    private string _host = "";
    private int _port;
    private bool _disposed;

    private NuvexSession()
    {
        // UserId is read once, when the session is created, so it has to be set before anything
        // first touches the session.
        Client = new NuvexClient(new NuvexClientOptions
        {
            Log = line => Debug.LogWarning("[Nuvex] " + line),
            UserId = Settings.UserId,
        });
        Client.ConnectedToMaster += OnConnectedToMaster;
        Client.Disconnected += OnDisconnected;
        Client.JoinedLobby += _ => Each<INuvexMatchmakingCallbacks>(t => t.OnJoinedLobby());
        Client.LeftLobby += () => Each<INuvexMatchmakingCallbacks>(t => t.OnLeftLobby());
        Client.CreatedRoom += () => Each<INuvexMatchmakingCallbacks>(t => t.OnCreatedRoom());
        Client.JoinedRoom += () => Each<INuvexMatchmakingCallbacks>(t => t.OnJoinedRoom());
        Client.LeftRoom += OnLeftRoom;
        Client.CreateRoomFailed += (code, message) => Each<INuvexMatchmakingCallbacks>(t => t.OnCreateRoomFailed(code, message));
        Client.JoinRoomFailed += (code, message) => Each<INuvexMatchmakingCallbacks>(t => t.OnJoinRoomFailed(code, message));
        Client.JoinRandomFailed += (code, message) => Each<INuvexMatchmakingCallbacks>(t => t.OnJoinRandomFailed(code, message));
        Client.PlayerEntered += player => Each<INuvexInRoomCallbacks>(t => t.OnPlayerEnteredRoom(player));
        Client.PlayerLeft += player => Each<INuvexInRoomCallbacks>(t => t.OnPlayerLeftRoom(player));
        Client.MasterClientSwitched += player => Each<INuvexInRoomCallbacks>(t => t.OnMasterClientSwitched(player));
        Client.PlayerPropertiesChanged += (player, changes) => Each<INuvexInRoomCallbacks>(t => t.OnPlayerPropertiesUpdate(player, changes));
        Client.ObjectInstantiated += OnObjectInstantiated;
        Client.ObjectDestroyed += OnObjectDestroyed;
        Client.RpcReceived += OnRpc;
        Client.ViewStateReceived += OnViewState;
        // An ownership notice for a view with no live object here is dropped, because the
        // callbacks promise a non-null view.
        Client.OwnershipRequested += (viewId, requester) =>
        {
            if (FindView(viewId) is { } view)
                Each<INuvexOwnershipCallbacks>(t => t.OnOwnershipRequest(view, requester));
        };
        Client.OwnershipTransferred += (viewId, _, previous) =>
        {
            if (FindView(viewId) is { } view)
                Each<INuvexOwnershipCallbacks>(t => t.OnOwnershipTransfered(view, previous));
        };
    }

    public static NuvexSession Current => ContextLocal<NuvexSession>.Get(Create);

    /// <summary>Settings live apart from the session so the app can set them before anything connects.</summary>
    public static NuvexSettings Settings => ContextLocal<NuvexSettings>.Get(() => new NuvexSettings());

    public NuvexClient Client { get; }

    public int SerializationRate { get; set; } = 10;

    /// <summary>
    /// Runs on first access in a context. Attaching the session to the dispatcher is what gets it
    /// serviced each frame and disposed with the context.
    /// </summary>
    private static NuvexSession Create()
    {
        var session = new NuvexSession();
        EngineContext.Current.GetOrAddSubsystem<NuvexDispatcher>().Session = session;
        return session;
    }

    public bool ConnectUsingSettings()
    {
        if (Client.State != ClientState.Disconnected)
        {
            Debug.LogWarning($"[Nuvex] ConnectUsingSettings ignored: the client is {Client.State}");
            return false;
        }
        // Reconnecting straight after a disconnect: the old room's objects go now, its notification never comes.
        if (Client.CurrentRoom != null)
            DestroyNetworkObjects();
        // Host and port go into fields because OnDisconnected needs them again if the probe fails
        // and a server has to be started.
        if (!Settings.TryGetEndPoint(out _host, out _port, out string error))
        {
            Debug.LogError("[Nuvex] " + error);
            return false;
        }
        Debug.Log($"[Nuvex] using the room server at {_host}:{_port}");
        // Ask briefly first where a server of our own could stand in, so the fallback does not keep the player waiting.
        _probing = Settings.StartEmbeddedServer && IsLoopback(_host);
        return _probing ? Client.Connect(_host, _port, ProbeAttempts, ProbeDelayMs) : Client.Connect(_host, _port);
    }

    public void AddCallbackTarget(object target)
    {
        // Adding a target twice has no effect, so it hears each event once and a single removal is
        // enough.
        if (!_targets.Contains(target))
            _targets.Add(target);
    }

    public void RemoveCallbackTarget(object target) => _targets.Remove(target);

    /// <summary>
    /// A destroyed view that is still in the table counts as missing, so callers need no liveness
    /// check of their own.
    /// </summary>
    public NuvexView? FindView(int viewId) =>
        _views.TryGetValue(viewId, out var view) && view.IsAlive ? view : null;

    public void Register(NuvexView view)
    {
        // Warns only when a different, live view holds the id; registering the same view again or
        // replacing a dead one is silent.
        if (_views.TryGetValue(view.ViewID, out var existing) && existing != view && existing.IsAlive)
            Debug.LogWarning($"[Nuvex] view id {view.ViewID} is used by both {existing.name} and {view.name}; the later one wins");
        _views[view.ViewID] = view;
    }

    public void Unregister(NuvexView view)
    {
        // Removes the entry only if it still belongs to this view. When a later view has taken
        // over the id, the earlier one going away must not evict it.
        if (_views.TryGetValue(view.ViewID, out var registered) && registered == view)
            _views.Remove(view.ViewID);
    }

    public GameObject? Instantiate(string prefabName, Vector3 position, Quaternion rotation, bool roomObject)
    {
        if (!Client.InRoom)
        {
            Debug.LogError($"[Nuvex] cannot instantiate \"{prefabName}\": not in a room");
            return null;
        }
        // Returns null without logging, so the same call can run on all clients and take effect on
        // the master alone.
        if (roomObject && !Client.LocalPlayer.IsMasterClient)
            return null;
        // The prefab is checked before the client is told, so a wrong name fails here without a
        // network object being created for it.
        var prefab = Resources.Load<Prefab>(prefabName);
        if (prefab == null)
        {
            Debug.LogError($"[Nuvex] cannot instantiate \"{prefabName}\": no prefab at that resource path");
            return null;
        }
        var network = Client.Instantiate(prefabName, position, rotation, roomObject);
        return network == null ? null : Build(network, prefab);
    }

    public void Destroy(NuvexView view)
    {
        if (view.Network == null)
        {
            Debug.LogWarning($"[Nuvex] {view} was not network-instantiated; destroyed on this client only");
            Object.Destroy(view.gameObject);
            return;
        }
        // The local object goes only if the client accepts the request; on false it stays in the
        // scene.
        if (Client.Destroy(view.ViewID))
            Object.Destroy(view.gameObject);
    }

    public void SendRpc(NuvexView view, string method, RpcTarget target, object?[] args)
    {
        if (!Client.InRoom)
        {
            Debug.LogError($"[Nuvex] RPC \"{method}\" on {view} not sent: not in a room");
            return;
        }
        // All runs here and is sent; MasterClient on the master runs here and is not sent;
        // MasterClient elsewhere, like the remaining targets, is sent and not run here.
        bool runHere = target == RpcTarget.All || (target == RpcTarget.MasterClient && Client.LocalPlayer.IsMasterClient);
        bool send = !(target == RpcTarget.MasterClient && runHere);
        // A failed send also skips the local call, so this client does not act on an RPC that the
        // others will not get.
        if (send && !Client.SendRpc(view.ViewID, method, target, args))
            return;
        if (runHere)
            Deliver(view, method, args, new NuvexMessageInfo(Client.LocalPlayer, view, Client.ServerTimestamp));
    }

    public void TryClaimPendingInstantiation(NuvexView view)
    {
        // Does nothing outside Build or once a view has claimed the object. The first view to ask
        // gets the network object, so further views in the same prefab are left unbound by this
        // call.
        if (_pending is not { ClaimedBy: null } pending)
            return;
        pending.ClaimedBy = view;
        view.Bind(pending.Network);
    }

    public void BeforeFrame()
    {
        // Server logging only queues lines; they are drained here so that the engine's log is
        // written from the frame loop.
        while (EmbeddedServer.Log.TryDequeue(out string? line))
            Debug.Log("[Nuvex server] " + line);
        Client.Service();
    }

    /// <summary>The stream each view's state is written into, emptied for every view; it is sent before the next.</summary>
    private readonly NuvexStream _outgoing = new(isWriting: true);

    /// <summary>The views a serialisation goes through, copied first (a view's own code may add or remove views); kept from send to send.</summary>
    private readonly List<NuvexView> _sending = [];

    /// <summary>Writes the state of every view this client controls, at the serialisation rate.</summary>
    public void AfterLateUpdate()
    {
        // A rate of zero or less turns sending off, which also keeps the division below from
        // dividing by zero.
        if (!Client.InRoom || SerializationRate <= 0)
            return;
        float now = Time.unscaledTime;
        if (now < _nextSerialisation)
            return;
        float interval = 1f / SerializationRate;
        // Stepping from the planned time keeps the average rate: at rate 10, planned 5.00 and now
        // 5.02 gives 5.10, not 5.12. After a stall until 8.00 the maximum gives 8.00, so one send
        // follows on the next frame instead of a burst for the missed ones.
        _nextSerialisation = Math.Max(_nextSerialisation + interval, now);
        _sending.Clear();
        _sending.AddRange(_views.Values);
        try
        {
            foreach (var view in _sending)
            {
                // Checked when the view's turn comes, not when the list is copied, because code of
                // an earlier view may have destroyed, disabled or handed over this one.
                if (!view.IsAlive || !view.gameObject.activeInHierarchy || view.ObservedComponents.Count == 0 || !view.IsMine)
                    continue;
                var stream = _outgoing;
                stream.ClearWritten();
                Serialise(view, stream, new NuvexMessageInfo(Client.LocalPlayer, view, Client.ServerTimestamp));
                // Components that write nothing cause no message.
                if (stream.Count > 0)
                    Client.SendViewState(view.ViewID, stream);
            }
        }
        finally
        {
            // Emptied even after an exception, so the kept list does not hold on to views that are
            // later destroyed.
            _sending.Clear();
        }
    }

    /// <summary>Hands the stream to each live observed component of the view in turn, writing or reading; a failing one is logged and the others still run.</summary>
    private static void Serialise(NuvexView view, NuvexStream stream, NuvexMessageInfo info)
    {
        foreach (var component in view.ObservedComponents)
        {
            if (component is not INuvexObservable observable || !component.IsAlive)
                continue;
            try
            {
                observable.OnNuvexSerializeView(stream, info);
            }
            catch (Exception e)
            {
                Debug.LogException(e, component);
            }
        }
    }

    public void Dispose()
    {
        // A repeated call does nothing. The client closes before the servers this session started
        // are stopped; servers owned by other sessions keep running.
        if (_disposed)
            return;
        _disposed = true;
        Client.Dispose();
        EmbeddedServer.StopOwnedBy(this);
    }

    private GameObject Build(NetworkObject network, Prefab prefab)
    {
        var pending = new PendingInstantiation(network);
        // Code waking inside the new object may instantiate another one. The outer entry is saved
        // and put back afterwards, so each object's views claim their own network object, and the
        // finally block leaves no stale entry if instantiation throws.
        var outer = _pending;
        _pending = pending;
        GameObject root;
        try
        {
            root = Object.Instantiate(prefab, network.Position, network.Rotation);
        }
        finally
        {
            _pending = outer;
        }
        // No view asked for the object while it was being built, so one is looked up, on the root
        // first and then among the children, inactive ones included.
        if (pending.ClaimedBy == null)
        {
            // An inactive template wakes later; its view still has to answer to the id from now on.
            var view = root.GetComponent<NuvexView>() ?? root.GetComponentInChildren<NuvexView>(includeInactive: true);
            if (view == null)
                Debug.LogError($"[Nuvex] prefab \"{network.ResourceName}\" has no NuvexView; view {network.ViewId} has no object on this client");
            else
                view.Bind(network);
        }
        return root;
    }

    private void OnConnectedToMaster()
    {
        _probing = false;
        Each<INuvexConnectionCallbacks>(t => t.OnConnected());
        Each<INuvexConnectionCallbacks>(t => t.OnConnectedToMaster());
    }

    private void OnDisconnected(DisconnectCause cause, string message)
    {
        // Only an unreachable server during a probe leads to the fallback. Clearing the flag first
        // makes it run once per connect: if the second attempt fails too, the disconnect is
        // reported below.
        if (_probing && cause == DisconnectCause.ServerUnreachable)
        {
            _probing = false;
            string what;
            if (Settings.LaunchServer is { } launch)
                what = launch(_port);
            else
                EmbeddedServer.EnsureRunning(_port, Settings.EmbeddedServerMaxRooms, this, out what);
            Debug.Log($"[Nuvex] {_host}:{_port}: {what}; connecting");
            // A server process of its own takes a moment to start: the connection keeps knocking a little longer.
            if (Client.Connect(_host, _port, LaunchedAttempts, LaunchedDelayMs))
                return;
        }
        // Cleared before the callbacks, because a handler may call ConnectUsingSettings, which
        // sets the flag anew for its own attempt.
        _probing = false;
        Debug.Log($"[Nuvex] disconnected: {cause} ({message})");
        Each<INuvexConnectionCallbacks>(t => t.OnDisconnected(cause));
        // Objects go after the callbacks, so handlers can still look at the views of the room that
        // was left.
        DestroyNetworkObjects();
    }

    private void OnLeftRoom()
    {
        Each<INuvexMatchmakingCallbacks>(t => t.OnLeftRoom());
        DestroyNetworkObjects();
    }

    /// <summary>Leaving a room takes its network-instantiated objects along; views placed in the map stay.</summary>
    private void DestroyNetworkObjects()
    {
        // Works on a copy because entries are removed from the table during the loop.
        foreach (var view in _views.Values.ToArray())
        {
            if (view.Network == null)
                continue;
            _views.Remove(view.ViewID);
            if (view.IsAlive)
                Object.Destroy(view.gameObject);
        }
    }

    private void OnObjectInstantiated(NetworkObject network)
    {
        var prefab = Resources.Load<Prefab>(network.ResourceName);
        if (prefab == null)
        {
            // Without the prefab the id has no view here: later RPCs for it are logged and
            // dropped, and its states are ignored.
            Debug.LogError($"[Nuvex] view {network.ViewId}: no prefab at \"{network.ResourceName}\" on this client");
            return;
        }
        Build(network, prefab);
    }

    private void OnObjectDestroyed(int viewId)
    {
        if (FindView(viewId) is { } view)
        {
            // Removed from the table at once, so lookups later in the same frame no longer find
            // the view.
            _views.Remove(viewId);
            Object.Destroy(view.gameObject);
        }
    }

    private void OnRpc(RpcCall call)
    {
        // An RPC for an unknown view is dropped, not kept until the view appears.
        if (FindView(call.ViewId) is not { } view)
        {
            Debug.LogWarning($"[Nuvex] RPC \"{call.Method}\" for view {call.ViewId}, which this client does not have");
            return;
        }
        Deliver(view, call.Method, call.Arguments, new NuvexMessageInfo(call.Sender, view, call.ServerTimestamp));
    }

    private static void Deliver(NuvexView view, string method, object?[] args, NuvexMessageInfo info)
    {
        // Zero means that no method was called, which is logged with the argument types as a
        // missing or mismatched handler.
        if (RpcInvoker.Invoke(view, method, args, info) == 0)
            Debug.LogError($"[Nuvex] RPC \"{method}({RpcInvoker.Describe(args)})\" on {view}: no [NuvexRPC] method of that name takes those arguments");
    }

    private void OnViewState(int viewId, Player? sender, int timestamp, NuvexStream stream)
    {
        // A state from the previous controller can still arrive after a hand-over; this client writes now.
        if (FindView(viewId) is not { } view || view.IsMine)
            return;
        Serialise(view, stream, new NuvexMessageInfo(sender, view, timestamp));
    }

    /// <summary>Calls each live target implementing <typeparamref name="T"/>; a failing handler is logged and the others still run.</summary>
    private void Each<T>(Action<T> call) where T : class
    {
        // Iterates over a copy because handlers may add or remove targets. One added during the
        // round first hears the next event; one removed during it may still get this call.
        foreach (object target in _targets.ToArray())
        {
            // Destroyed engine objects are dropped here even if they never unregistered; plain
            // objects stay until they are removed explicitly.
            if (target is Object engineObject && !engineObject.IsAlive)
            {
                _targets.Remove(target);
                continue;
            }
            if (target is T typed)
                Guarded(target as Object, () => call(typed));
        }
    }

    private static void Guarded(Object? context, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Debug.LogException(e, context);
        }
    }

    /// <summary>
    /// Accepts the name localhost in any case or a numeric loopback address. Other host names are
    /// not resolved, so one that points to this machine still counts as remote and starts no
    /// server.
    /// </summary>
    private static bool IsLoopback(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address));

    private sealed class PendingInstantiation(NetworkObject network)
    {
        public NetworkObject Network { get; } = network;
        public NuvexView? ClaimedBy { get; set; }
    }
}
