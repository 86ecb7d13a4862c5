using System.Buffers;
using System.Collections.Concurrent;
using Avtopark.Net.Protocol;

namespace Avtopark.Net.Server;

/// <summary>
/// One room thread. The rooms it holds live on it alone: it handles every message of their players, relays
/// their states and expires their time-to-lives, so the rooms need no locks of their own. A connection is
/// handled by one thread at a time, in the order its messages came: its socket thread drops each message in
/// the connection's inbox and hands the connection to its thread; a message about a room of another thread
/// (joining it) hands the connection over to that thread, which goes on from the same message.
/// </summary>
internal sealed class RoomWorker : IDisposable
{
    private const int HousekeepingIntervalMs = 50;

    /// <summary>Messages of one connection handled in a row before the others get their turn.</summary>
    private const int BatchPerSession = 32;

    private readonly ConcurrentQueue<ClientSession> _ready = new();
    private readonly AutoResetEvent _signal = new(false);
    private readonly WireReader _reader = new();
    private readonly NuvexServerOptions _options;
    private readonly Func<long> _clock;
    private readonly Action<string> _log;
    private readonly Action<ulong> _sendPending;
    private readonly Action<ClientSession, RejectReason, string> _kick;
    private readonly Action? _wakeHost;
    private Thread? _thread;
    private volatile bool _stopping;
    private int _idle;
    private long _lastHousekeepingMs;
    private long _cpuTicks;

    public RoomWorker(int index, RoomDirectory directory, NuvexServerOptions options, Func<long> clock, Action<string> log, LogDigest digest,
        Action<ulong> sendPending, Action<ClientSession, RejectReason, string> kick, Action? wakeHost = null)
    {
        Index = index;
        _wakeHost = wakeHost;
        _options = options;
        _clock = clock;
        _log = log;
        _sendPending = sendPending;
        _kick = kick;
        Rooms = new RoomService(this, directory, options, clock, log, digest);
    }

    public int Index { get; }

    public RoomService Rooms { get; }

    /// <summary>Processor time this thread used so far; zero where the platform does not report it.</summary>
    public TimeSpan CpuUsed => TimeSpan.FromTicks(Interlocked.Read(ref _cpuTicks));

    /// <summary>
    /// Starts the room thread; a worker given a host (a socket thread that runs <see cref="Turn"/> in its own
    /// loop) has no thread of its own.
    /// </summary>
    public void Start(int port)
    {
        if (_wakeHost != null)
            return;
        _thread = new Thread(Loop) { IsBackground = true, Name = $"Nuvex rooms {Index} :{port}" };
        _thread.Start();
    }

    public void Stop()
    {
        _stopping = true;
        _signal.Set();
        if (_thread is { } thread && Thread.CurrentThread != thread)
            thread.Join(TimeSpan.FromSeconds(5));
        _thread = null;
    }

    public void Dispose()
    {
        Stop();
        _signal.Dispose();
    }

    /// <summary>Queues a connection whose inbox has work; the caller owns its scheduled flag.</summary>
    public void Schedule(ClientSession session)
    {
        _ready.Enqueue(session);
        if (_wakeHost != null)
            _wakeHost();
        else if (Volatile.Read(ref _idle) == 1 && Interlocked.Exchange(ref _idle, 0) == 1)
            _signal.Set();
    }

    /// <summary>Whether connections wait for a turn.</summary>
    public bool HasWork => !_ready.IsEmpty;

    /// <summary>One turn of a hosted worker, on its host's thread: the connections queued so far, then housekeeping when due.</summary>
    public void Turn() => RunTurn(_ready.Count, null);

    private void Loop()
    {
        var cpuAtStart = ThreadCpuClock.Now() ?? TimeSpan.Zero;
        while (!_stopping)
        {
            RunTurn(int.MaxValue, cpuAtStart);
            Volatile.Write(ref _idle, 1);
            if (_ready.IsEmpty)
                _signal.WaitOne(HousekeepingIntervalMs);
            Volatile.Write(ref _idle, 0);
        }
    }

    /// <summary>Serves up to <paramref name="connections"/> queued connections, then housekeeps when due (and, on a thread of its own, reads its processor time).</summary>
    private void RunTurn(int connections, TimeSpan? cpuAtStart)
    {
        bool worked = false;
        for (int i = 0; i < connections && !_stopping && _ready.TryDequeue(out var session); i++)
        {
            Serve(session);
            worked = true;
        }
        if (worked)
            SendPending();
        long now = _clock();
        if (now - _lastHousekeepingMs >= HousekeepingIntervalMs || now < _lastHousekeepingMs)
        {
            _lastHousekeepingMs = now;
            Guarded("housekeeping", Rooms.Housekeeping);
            if (cpuAtStart is { } start && ThreadCpuClock.Now() is { } cpu)
                Interlocked.Exchange(ref _cpuTicks, (cpu - start).Ticks);
            SendPending();
        }
    }

    /// <summary>Wakes the socket threads that have sends of this thread to put on the wire.</summary>
    private void SendPending()
    {
        ulong shards = Rooms.PendingShards;
        if (shards == 0)
            return;
        Rooms.PendingShards = 0;
        _sendPending(shards);
    }

    /// <summary>Works through a connection's inbox until it is empty, its turn is up, or it moved to another room thread.</summary>
    private void Serve(ClientSession s)
    {
        for (int handled = 0; handled < BatchPerSession; handled++)
        {
            // An item another thread left unhandled comes first. (Peeking at the inbox instead would keep
            // the queue from reusing its storage, and every connection would allocate as it plays.)
            WorkItem item;
            if (s.Held is { } held)
            {
                item = held;
                s.Held = null;
            }
            else if (!s.Inbox.TryDequeue(out item))
            {
                Volatile.Write(ref s.Scheduled, 0);
                // A message that came in after the last look would otherwise wait for the next one.
                if (!s.Inbox.IsEmpty && Interlocked.Exchange(ref s.Scheduled, 1) == 0)
                    s.Worker.Schedule(s);
                return;
            }
            var home = s.Room?.Worker ?? s.Worker;
            if (home != this || !Process(s, item))
            {
                // The connection's room lives on another thread: it goes on there, from this same message.
                s.Held = item;
                if (s.Room?.Worker is { } roomWorker)
                    s.Worker = roomWorker;
                s.Worker.Schedule(s);
                return;
            }
            if (item.Buffer != null)
                ArrayPool<byte>.Shared.Return(item.Buffer);
        }
        Schedule(s);
    }

    /// <summary>Handles one item; false when it belongs to another room thread (now <see cref="ClientSession.Worker"/>) and was left as it was.</summary>
    private bool Process(ClientSession s, WorkItem item)
    {
        switch (item.Kind)
        {
            case WorkKind.Connected:
            case WorkKind.Disconnected:
                // Kept out of this method: a lambda that captured the connection here would cost an allocation on every message.
                Arrive(s, item.Kind);
                return true;
            case WorkKind.Refused:
                if (!s.IsClosing)
                    Rooms.Reject(s, item.Reason!);
                break;
            case WorkKind.ClusterAnswer:
                if (s.IsClosing)
                    return true;
                _reader.Reset(item.Buffer!, 0, item.Length);
                try
                {
                    if (!Rooms.HandleClusterAnswer(s, _reader))
                        return false;
                }
                catch (Exception e)
                {
                    Rooms.Reject(s, $"the cluster's answer could not be handled: {e}", strikes: 0, kind: "failed message(s)");
                }
                break;
            case WorkKind.Message:
                if (s.IsClosing)
                    return true;
                _reader.Reset(item.Buffer!, 0, item.Length);
                Rooms.ReceivedAt = item.ReceivedAt;
                var type = (MessageType)_reader.ReadByte();
                try
                {
                    if (!Rooms.Handle(s, type, _reader))
                        return false;
                }
                catch (ProtocolException e)
                {
                    Rooms.Reject(s, $"malformed {Describe(type)}: {e.Message}", kind: "malformed message(s)");
                }
                catch (Exception e)
                {
                    // A bug of ours must not take the server down; the message is lost, the room goes on.
                    Rooms.Reject(s, $"{Describe(type)} failed: {e}", kind: "failed message(s)");
                }
                break;
        }

        long now = _clock();
        s.Strikes = Math.Max(0, s.Strikes - (now - s.StrikesUpdatedMs) * _options.StrikeDecayPerSecond / 1000.0);
        s.StrikesUpdatedMs = now;
        if (s.Strikes >= _options.MaxStrikes && !s.KickRequested)
        {
            Volatile.Write(ref s.KickRequested, true);
            _kick(s, RejectReason.TooManyInvalidMessages, "too many invalid messages");
        }
        return true;
    }

    private void Arrive(ClientSession s, WorkKind kind)
    {
        if (kind == WorkKind.Connected)
            Guarded("connect", () => Rooms.OnConnected(s));
        else
            Guarded("disconnect", () => Rooms.OnDisconnected(s));
    }

    private static string Describe(MessageType type) =>
        Enum.IsDefined(type) ? type.ToString() : $"message type {(byte)type}";

    private void Guarded(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            _log($"{what} failed: {e}");
        }
    }
}
