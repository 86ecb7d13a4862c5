using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Avtopark.Net.Protocol;
using Avtopark.Net.Protocol.Messages;
using LiteNetLib;

namespace Avtopark.Net.Server;

/// <summary>
/// The room server. One socket thread receives, checks each message's rate and size and hands it to the room
/// thread of its connection, then sends what the room threads queued. The rooms are spread over the room
/// threads (<see cref="NuvexServerOptions.RoomThreads"/>, every core by default); a room lives on one of them,
/// which handles every message of its players and expires its time-to-lives, so the room logic needs no locks.
/// Start it inside a process (the game's embedded server, tests, benchmarks) or through
/// <see cref="NuvexServerHost"/> as a dedicated server.
/// </summary>
public sealed class NuvexServer : IDisposable
{
    private const int HousekeepingIntervalMs = 50;

    private readonly NuvexServerOptions _options;
    private readonly Func<long> _clock;
    private readonly Action<string> _log;
    private readonly object _gate = new();
    private readonly Dictionary<int, ClientSession> _sessions = [];
    private readonly AutoResetEvent _wake = new(false);
    private readonly Dictionary<IPAddress, int> _peersPerAddress = [];
    private readonly ConcurrentQueue<(ClientSession Session, RejectReason Reason, string Why)> _kicks = new();
    private LogDigest? _digest;
    private NetManager? _net;
    private RoomDirectory? _directory;
    private RoomWorker[] _workers = [];
    private int _nextWorker;
    private Thread? _thread;
    private volatile bool _stopping;
    private Stopwatch _uptime = new();
    private TimeSpan _cpuAtStart;
    private TimeSpan _cpuUsed;
    private long _messagesReceived;
    private long _messagesThrottled;
    private long _lastHousekeepingMs;

    public NuvexServer(NuvexServerOptions? options = null)
    {
        _options = options ?? new NuvexServerOptions();
        _clock = _options.Clock ?? (() => Environment.TickCount64);
        _log = _options.Log ?? (line => Console.WriteLine($"[nuvex {DateTime.Now:HH:mm:ss.fff}] {line}"));
    }

    public bool IsRunning => _thread != null && !_stopping;

    /// <summary>The port actually listened on; useful after starting with port 0 (any free port).</summary>
    public int Port { get; private set; }

    public int MaxRooms { get; private set; }

    /// <summary>Starts listening. Throws when the port cannot be bound, for instance because another server holds it.</summary>
    public void Start(int port, int maxRooms)
    {
        if (_thread != null)
            throw new InvalidOperationException("The server is already running");
        if (port is < 0 or > 65535)
            throw new ArgumentOutOfRangeException(nameof(port), port, "A port is 0 (any free port) to 65535");
        if (maxRooms < 1)
            throw new ArgumentOutOfRangeException(nameof(maxRooms), maxRooms, "A server holds at least one room");

        var listener = new EventBasedNetListener();
        var net = new NetManager(listener)
        {
            AutoRecycle = true,
            EnableStatistics = true,
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = false,
            DisconnectTimeout = _options.DisconnectTimeoutMs,
        };
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnNetworkReceive;
        listener.NetworkErrorEvent += (endPoint, error) => _digest?.Report("network error(s)", $"network error from {endPoint}: {error}");

        var digest = new LogDigest(_log, _clock);
        TransportLog.Attach(digest);
        if (!net.StartInManualMode(_options.BindAddress, IPAddress.IPv6None, port))
        {
            TransportLog.Detach(digest);
            throw new InvalidOperationException($"Cannot listen on {_options.BindAddress}:{port}; is another server using the port?");
        }
        _digest = digest;

        _net = net;
        Port = net.LocalPort;
        MaxRooms = maxRooms;
        var directory = new RoomDirectory(maxRooms);
        _directory = directory;
        int threads = _options.RoomThreads > 0 ? _options.RoomThreads : Math.Clamp(Environment.ProcessorCount - 1, 1, 64);
        _workers = new RoomWorker[threads];
        for (int i = 0; i < threads; i++)
            _workers[i] = new RoomWorker(i, directory, _options, _clock, _log, digest, () => _wake.Set(), RequestKick);
        foreach (var worker in _workers)
            worker.Start(Port);
        _stopping = false;
        _wake.Reset();
        _uptime = Stopwatch.StartNew();
        _thread = new Thread(Loop) { IsBackground = true, Name = $"Nuvex server :{Port}" };
        _thread.Start();
        _log($"listening on {_options.BindAddress}:{Port}, protocol {ProtocolConstants.Version}, at most {maxRooms} rooms, {threads} room thread(s)");
    }

    /// <summary>Tells every client that the server shuts down, then stops. Safe to call twice.</summary>
    public void Stop()
    {
        var thread = _thread;
        if (thread == null)
            return;
        _stopping = true;
        _wake.Set();
        if (Thread.CurrentThread != thread)
            thread.Join(TimeSpan.FromSeconds(5));
        _thread = null;
    }

    public void Dispose()
    {
        Stop();
        _wake.Dispose();
    }

    /// <summary>How many connections from <paramref name="address"/> the server holds now.</summary>
    public int PeersFrom(IPAddress address)
    {
        lock (_gate)
            return _peersPerAddress.GetValueOrDefault(address);
    }

    public NuvexServerStatistics GetStatistics()
    {
        int rooms = 0, activePlayers = 0;
        if (_directory is { } directory)
        {
            lock (directory.Gate)
            {
                rooms = directory.Rooms.Count;
                activePlayers = directory.Rooms.Values.Sum(r => r.ActiveCount);
            }
        }
        var workers = _workers;
        lock (_gate)
        {
            var stats = _net?.Statistics;
            return new NuvexServerStatistics
            {
                Peers = _sessions.Count,
                Rooms = rooms,
                ActivePlayers = activePlayers,
                MessagesReceived = _messagesReceived,
                MessagesSent = workers.Sum(w => w.Rooms.MessagesSent),
                MessagesRejected = workers.Sum(w => w.Rooms.MessagesRejected),
                MessagesThrottled = _messagesThrottled,
                BytesReceived = stats?.BytesReceived ?? 0,
                BytesSent = stats?.BytesSent ?? 0,
                LoopCpuTime = _cpuUsed,
                RoomThreadsCpuTime = TimeSpan.FromTicks(workers.Sum(w => w.CpuUsed.Ticks)),
                RoomThreads = workers.Length,
                StateRelayLatency = RelayLatencies(workers),
                Uptime = _uptime.Elapsed,
            };
        }
    }

    public IReadOnlyList<ServerRoomInfo> GetRooms()
    {
        if (_directory is not { } directory)
            return [];
        lock (directory.Gate)
        {
            return directory.Rooms.Values
                .Select(r => new ServerRoomInfo(r.Name, r.Lobby.Name, r.IsOpen, r.IsVisible, r.MaxPlayers, r.ActiveCount,
                    r.Actors.Count - r.ActiveCount, r.MasterActor, r.Views.Count))
                .ToList();
        }
    }

    private void Loop()
    {
        var net = _net!;
        _cpuAtStart = ThreadCpuClock.Now() ?? TimeSpan.Zero;
        long lastUpdate = Stopwatch.GetTimestamp();
        try
        {
            while (!_stopping)
            {
                lock (_gate)
                {
                    net.PollEvents();
                    while (_kicks.TryDequeue(out var kick))
                        Kick(kick.Session, kick.Reason, kick.Why);
                    long now = _clock();
                    if (now - _lastHousekeepingMs >= HousekeepingIntervalMs || now < _lastHousekeepingMs)
                    {
                        _lastHousekeepingMs = now;
                        _digest?.Flush();
                        if (ThreadCpuClock.Now() is { } cpu)
                            _cpuUsed = cpu - _cpuAtStart;
                    }
                }
                long timestamp = Stopwatch.GetTimestamp();
                net.ManualUpdate((float)Stopwatch.GetElapsedTime(lastUpdate, timestamp).TotalMilliseconds);
                lastUpdate = timestamp;
                // No socket to wait on in manual mode: a short nap keeps latency near a millisecond while busy;
                // a room thread that queued sends wakes the loop at once to put them on the wire.
                _wake.WaitOne(_sessions.Count > 0 ? 1 : 10);
            }
        }
        catch (Exception e)
        {
            _log($"server loop failed: {e}");
        }
        finally
        {
            Shutdown(net);
        }
    }

    private void Shutdown(NetManager net)
    {
        try
        {
            net.DisconnectAll([(byte)RejectReason.ShuttingDown]);
            for (int i = 0; i < 3; i++)
                net.ManualUpdate(10);
            net.Stop();
        }
        catch (Exception e)
        {
            _log($"error while stopping: {e.Message}");
        }
        foreach (var worker in _workers)
            worker.Dispose();
        lock (_gate)
        {
            _sessions.Clear();
            _peersPerAddress.Clear();
        }
        if (_digest is { } digest)
        {
            digest.Flush();
            TransportLog.Detach(digest);
        }
        _log($"stopped listening on port {Port}");
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var data = request.Data.GetRemainingBytesSpan().ToArray();
        ConnectRequest hello;
        try
        {
            hello = ConnectRequest.Read(new WireReader(data));
        }
        catch (ProtocolException e)
        {
            Refuse(request, RejectReason.BadHandshake, e.Message);
            return;
        }
        if (hello.Magic != ProtocolConstants.Magic)
        {
            Refuse(request, RejectReason.BadHandshake, "not a game client");
            return;
        }
        if (hello.Version != ProtocolConstants.Version)
        {
            Refuse(request, RejectReason.ProtocolVersionMismatch,
                $"client speaks protocol {hello.Version}, this server speaks {ProtocolConstants.Version}");
            return;
        }
        string userId = hello.UserId;
        string nickName = hello.NickName;
        if (_stopping)
        {
            Refuse(request, RejectReason.ShuttingDown, "the server is shutting down");
            return;
        }
        if (_sessions.Count >= _options.MaxPeers)
        {
            Refuse(request, RejectReason.ServerFull, $"the server has its maximum of {_options.MaxPeers} connections");
            return;
        }
        var address = request.RemoteEndPoint.Address;
        int fromAddress = _peersPerAddress.GetValueOrDefault(address);
        if (fromAddress >= _options.MaxPeersPerAddress)
        {
            Refuse(request, RejectReason.ServerFull, $"{address} has its maximum of {_options.MaxPeersPerAddress} connections");
            return;
        }
        var peer = request.Accept();
        _peersPerAddress[address] = fromAddress + 1;
        if (userId.Length == 0)
            userId = Guid.NewGuid().ToString("N");
        var session = new ClientSession(peer, userId, nickName, _clock(), _options);
        session.Worker = _workers[_nextWorker++ % _workers.Length];
        _sessions[peer.Id] = session;
        // In manual mode the transport raises no "connected" event on this side: welcome the peer right away.
        Deliver(session, new WorkItem(WorkKind.Connected, session));
    }

    private void Refuse(ConnectionRequest request, RejectReason reason, string message)
    {
        _digest?.Report("refused connection(s)", $"connection from {request.RemoteEndPoint} refused: {message}");
        var w = new WireWriter();
        new ConnectRefusal(reason, ProtocolConstants.Version, message).Write(w);
        request.Reject(w.ToArray());
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (!_sessions.Remove(peer.Id, out var session))
            return;
        ForgetAddress(session);
        session.IsClosing = true;
        Deliver(session, new WorkItem(WorkKind.Disconnected, session));
    }

    private void OnNetworkReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        if (!_sessions.TryGetValue(peer.Id, out var session) || session.IsClosing)
            return;
        _messagesReceived++;
        int size = packet.AvailableBytes;
        long now = _clock();

        if (!session.Messages.TryTake(1, now) || !session.Bytes.TryTake(size, now))
        {
            _messagesThrottled++;
            // The room thread may still be working through earlier messages that close the connection for
            // another reason; the first fault in the order the messages came is the one the peer is told.
            if (++session.ThrottledInARow >= _options.MaxThrottledInARow && session.Inbox.IsEmpty && !Volatile.Read(ref session.KickRequested))
                Kick(session, RejectReason.Flooding, $"{session.ThrottledInARow} messages over the rate limit in a row");
            else if (session.ThrottledInARow == 1)
                _digest?.Report("rate-limited peer(s)", $"{session.Describe()} exceeds its rate limit; dropping messages", peer.Id);
            return;
        }
        session.ThrottledInARow = 0;

        if (size == 0)
        {
            Deliver(session, new WorkItem(WorkKind.Refused, session, reason: "empty message"));
        }
        else if (size > ProtocolConstants.MaxClientMessageBytes)
        {
            Deliver(session, new WorkItem(WorkKind.Refused, session,
                reason: $"message of {size} bytes, more than the limit of {ProtocolConstants.MaxClientMessageBytes}"));
        }
        else
        {
            // The transport reuses its buffer: the message travels to the room thread in a pooled copy.
            var buffer = ArrayPool<byte>.Shared.Rent(size);
            Buffer.BlockCopy(packet.RawData, packet.Position, buffer, 0, size);
            Deliver(session, new WorkItem(WorkKind.Message, session, buffer, size, receivedAt: Stopwatch.GetTimestamp()));
        }
    }

    /// <summary>Puts an item in the connection's inbox and, unless a room thread already has the connection, hands it to its thread.</summary>
    private static void Deliver(ClientSession session, WorkItem item)
    {
        session.Inbox.Enqueue(item);
        if (Interlocked.Exchange(ref session.Scheduled, 1) == 0)
            session.Worker.Schedule(session);
    }

    /// <summary>Called by a room thread: the socket thread closes the connection on its next turn.</summary>
    private void RequestKick(ClientSession session, RejectReason reason, string why)
    {
        _kicks.Enqueue((session, reason, why));
        _wake.Set();
    }

    private void Kick(ClientSession session, RejectReason reason, string why)
    {
        if (session.IsClosing)
            return;
        _digest?.Report("kicked peer(s)", $"disconnecting {session.Describe()}: {why}");
        Kicks++;
        session.Peer.Disconnect([(byte)reason]);
        // The disconnect event follows later; the room must not wait for it to see the player go.
        if (_sessions.TryGetValue(session.Peer.Id, out var current) && current == session)
        {
            _sessions.Remove(session.Peer.Id);
            ForgetAddress(session);
        }
        session.IsClosing = true;
        Deliver(session, new WorkItem(WorkKind.Disconnected, session));
    }

    private static long[] RelayLatencies(RoomWorker[] workers)
    {
        var counts = new long[LatencyHistogram.Steps + 1];
        foreach (var worker in workers)
            worker.Rooms.StateRelayLatency.AddTo(counts);
        return counts;
    }

    private void ForgetAddress(ClientSession session)
    {
        if (_peersPerAddress.TryGetValue(session.Address, out int count))
        {
            if (count <= 1)
                _peersPerAddress.Remove(session.Address);
            else
                _peersPerAddress[session.Address] = count - 1;
        }
    }

    /// <summary>Connections the server closed for misbehaving.</summary>
    public long Kicks { get; private set; }

    /// <summary>Lines the server's log took so far (after counting floods down), and events it reported.</summary>
    public (long Lines, long Events) LogCounts => _digest is { } d ? (d.LinesWritten, d.EventsReported) : (0, 0);
}
