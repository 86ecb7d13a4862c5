using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Avtopark.Net.Protocol;
using Avtopark.Net.Protocol.Messages;
using LiteNetLib;

namespace Avtopark.Net.Server;

/// <summary>
/// One socket thread of the server, with a socket of its own on the server's port. The system deals the
/// players' datagrams over the sockets that share the port by the sender's address and port, so each
/// connection arrives, for its whole life, at one socket. Its thread receives the connection's datagrams,
/// checks each message's rate and size, copies it into a pooled buffer for the connection's room thread, and
/// puts on the wire what the room threads queued for its connections. It alone touches its connections'
/// transport state, so it takes no locks but the server's connection count.
/// </summary>
internal sealed class SocketShard : IDisposable
{
    private const int HousekeepingIntervalMs = 50;

    /// <summary>Messages in a housekeeping interval from which the thread counts as busy and naps short between turns.</summary>
    private const int BusyMessagesPerInterval = 50;

    private const int BusyNapMicroseconds = 150;

    private static readonly TimeSpan UpdateInterval = TimeSpan.FromMilliseconds(1);

    private readonly NuvexServer _server;
    private readonly NuvexServerOptions _options;
    private readonly Func<long> _clock;
    private readonly LogDigest _digest;
    private readonly Dictionary<int, ClientSession> _sessions = [];
    private readonly ConcurrentQueue<(ClientSession Session, RejectReason Reason, string Why)> _kicks = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly NetManager _net;
    private Thread? _thread;
    private long _lastHousekeepingMs;
    private long _cpuTicks;
    private long _messagesReceived;
    private long _messagesThrottled;
    private long _messagesAtHousekeeping;
    private bool _busy;

    public SocketShard(int index, NuvexServer server, NuvexServerOptions options, Func<long> clock, LogDigest digest, bool sharesPort)
    {
        Index = index;
        Bit = 1UL << index;
        _server = server;
        _options = options;
        _clock = clock;
        _digest = digest;
        var listener = new EventBasedNetListener();
        _net = new NetManager(listener)
        {
            AutoRecycle = true,
            EnableStatistics = true,
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = false,
            DisconnectTimeout = options.DisconnectTimeoutMs,
            ReuseAddress = sharesPort,
            PacketPoolSize = 8192,
        };
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnNetworkReceive;
        listener.NetworkErrorEvent += (endPoint, error) => _digest.Report("network error(s)", $"network error from {endPoint}: {error}");
    }

    public int Index { get; }

    /// <summary>The rooms this thread runs in its own loop, when the server keeps its rooms on its socket threads.</summary>
    public RoomWorker? Rooms { get; set; }

    /// <summary>This shard's bit in a room thread's set of shards with sends to put on the wire.</summary>
    public ulong Bit { get; }

    public long MessagesReceived => Interlocked.Read(ref _messagesReceived);
    public long MessagesThrottled => Interlocked.Read(ref _messagesThrottled);
    public long BytesReceived => _net.Statistics.BytesReceived;
    public long BytesSent => _net.Statistics.BytesSent;

    /// <summary>Processor time of this socket thread, measured at its last housekeeping; zero where the platform does not report it.</summary>
    public TimeSpan CpuUsed => TimeSpan.FromTicks(Interlocked.Read(ref _cpuTicks));

    public bool Bind(IPAddress address, int port) => _net.StartInManualMode(address, IPAddress.IPv6None, port);

    /// <summary>Closes the socket of a shard whose thread never started.</summary>
    public void Unbind() => _net.Stop();

    public void Dispose() => _wake.Dispose();

    public void Start(int port)
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = $"Nuvex socket {Index} :{port}" };
        _thread.Start();
    }

    /// <summary>Wakes the thread to put queued sends on the wire (or to stop).</summary>
    public void Wake() => _wake.Set();

    public void Join()
    {
        if (_thread is { } thread && Thread.CurrentThread != thread)
            thread.Join(TimeSpan.FromSeconds(5));
    }

    /// <summary>Called by a room thread: this thread closes the connection on its next turn.</summary>
    public void RequestKick(ClientSession session, RejectReason reason, string why)
    {
        _kicks.Enqueue((session, reason, why));
        _wake.Set();
    }

    private void Loop()
    {
        var cpuAtStart = ThreadCpuClock.Now() ?? TimeSpan.Zero;
        long lastUpdate = Stopwatch.GetTimestamp();
        bool woken = true;
        try
        {
            while (!_server.Stopping)
            {
                _net.PollEvents();
                while (_kicks.TryDequeue(out var kick))
                    Kick(kick.Session, kick.Reason, kick.Why);
                if (Rooms is { } rooms)
                {
                    rooms.Turn();
                    // Sends the rooms just queued for this thread's own connections go out in this same turn.
                    woken |= _wake.WaitOne(0);
                }
                long now = _clock();
                if (now - _lastHousekeepingMs >= HousekeepingIntervalMs || now < _lastHousekeepingMs)
                {
                    _lastHousekeepingMs = now;
                    if (Index == 0)
                        _digest.Flush();
                    long received = Interlocked.Read(ref _messagesReceived);
                    _busy = received - _messagesAtHousekeeping >= BusyMessagesPerInterval;
                    _messagesAtHousekeeping = received;
                    if (ThreadCpuClock.Now() is { } cpu)
                        Interlocked.Exchange(ref _cpuTicks, (cpu - cpuAtStart).Ticks);
                }
                // The transport's turn (sending what is queued, acknowledgements, resends, time-outs) walks every
                // connection of the socket: it runs when a room thread queued sends, and at least every millisecond.
                long timestamp = Stopwatch.GetTimestamp();
                var sinceUpdate = Stopwatch.GetElapsedTime(lastUpdate, timestamp);
                if (woken || sinceUpdate >= UpdateInterval)
                {
                    _net.ManualUpdate((float)sinceUpdate.TotalMilliseconds);
                    lastUpdate = timestamp;
                }
                // No socket to wait on in manual mode. A busy thread naps a fraction of a millisecond (what the
                // room threads queued meanwhile goes out on the next turn); a quiet one waits up to a millisecond
                // with players, ten without, and a room thread that queued sends wakes it at once.
                if (Rooms is { HasWork: true })
                    woken = true;
                else
                    woken = _busy && ShortNap.Sleep(BusyNapMicroseconds)
                        ? _wake.WaitOne(0)
                        : _wake.WaitOne(_sessions.Count > 0 ? 1 : 10);
            }
        }
        catch (Exception e)
        {
            _server.Fail($"socket thread {Index} failed: {e}");
        }
        finally
        {
            Shutdown();
        }
    }

    private void Shutdown()
    {
        try
        {
            _net.DisconnectAll([(byte)RejectReason.ShuttingDown]);
            for (int i = 0; i < 3; i++)
                _net.ManualUpdate(10);
            _net.Stop();
        }
        catch (Exception e)
        {
            _server.Log($"error while stopping: {e.Message}");
        }
        foreach (var session in _sessions.Values)
            _server.Forget(session);
        _sessions.Clear();
        _server.ShardStopped();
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
        if (_server.Stopping)
        {
            Refuse(request, RejectReason.ShuttingDown, "the server is shutting down");
            return;
        }
        var address = request.RemoteEndPoint.Address;
        if (_server.Admit(address) is { } full)
        {
            Refuse(request, RejectReason.ServerFull, full);
            return;
        }
        var peer = request.Accept();
        string userId = hello.UserId.Length == 0 ? Guid.NewGuid().ToString("N") : hello.UserId;
        var session = new ClientSession(peer, _server.NextSessionId(), this, userId, hello.NickName, _clock(), _options)
        {
            Worker = Rooms ?? _server.NextWorker(),
        };
        _sessions[peer.Id] = session;
        // In manual mode the transport raises no "connected" event on this side: welcome the peer right away.
        Deliver(session, new WorkItem(WorkKind.Connected, session));
    }

    private void Refuse(ConnectionRequest request, RejectReason reason, string message)
    {
        _digest.Report("refused connection(s)", $"connection from {request.RemoteEndPoint} refused: {message}");
        var w = new WireWriter();
        new ConnectRefusal(reason, ProtocolConstants.Version, message).Write(w);
        request.Reject(w.ToArray());
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (!_sessions.Remove(peer.Id, out var session))
            return;
        _server.Forget(session);
        session.IsClosing = true;
        Deliver(session, new WorkItem(WorkKind.Disconnected, session));
    }

    private void OnNetworkReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        if (!_sessions.TryGetValue(peer.Id, out var session) || session.IsClosing)
            return;
        Interlocked.Increment(ref _messagesReceived);
        int size = packet.AvailableBytes;
        long now = _clock();

        if (!session.Messages.TryTake(1, now) || !session.Bytes.TryTake(size, now))
        {
            Interlocked.Increment(ref _messagesThrottled);
            // The room thread may still be working through earlier messages that close the connection for
            // another reason; the first fault in the order the messages came is the one the peer is told.
            if (++session.ThrottledInARow >= _options.MaxThrottledInARow && session.Inbox.IsEmpty && session.Held == null && !Volatile.Read(ref session.KickRequested))
                Kick(session, RejectReason.Flooding, $"{session.ThrottledInARow} messages over the rate limit in a row");
            else if (session.ThrottledInARow == 1)
                _digest.Report("rate-limited peer(s)", $"{session.Describe()} exceeds its rate limit; dropping messages", session.Id);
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
    internal static void Deliver(ClientSession session, WorkItem item)
    {
        session.Inbox.Enqueue(item);
        if (Interlocked.Exchange(ref session.Scheduled, 1) == 0)
            session.Worker.Schedule(session);
    }

    private void Kick(ClientSession session, RejectReason reason, string why)
    {
        if (session.IsClosing)
            return;
        _digest.Report("kicked peer(s)", $"disconnecting {session.Describe()}: {why}");
        _server.CountKick();
        session.Peer.Disconnect([(byte)reason]);
        // The disconnect event follows later; the room must not wait for it to see the player go.
        if (_sessions.TryGetValue(session.Peer.Id, out var current) && current == session)
        {
            _sessions.Remove(session.Peer.Id);
            _server.Forget(session);
        }
        session.IsClosing = true;
        Deliver(session, new WorkItem(WorkKind.Disconnected, session));
    }
}
