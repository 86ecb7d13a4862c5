using System.Diagnostics;
using System.Net;
using Avtopark.Net.Protocol;

namespace Avtopark.Net.Server;

/// <summary>
/// The room server. Its socket threads (<see cref="NuvexServerOptions.SocketThreads"/>) each hold a socket on
/// the one port, and the system deals the players over them by address; a socket thread receives, checks each
/// message's rate and size and hands it to the room thread of its connection, then sends what the room threads
/// queued. The rooms are spread over the room threads (<see cref="NuvexServerOptions.RoomThreads"/>); a room
/// lives on one of them, which handles every message of its players and expires its time-to-lives, so the
/// room logic needs no locks. Start it inside a process (the game's embedded server, tests, benchmarks) or
/// through <see cref="NuvexServerHost"/> as a dedicated server.
/// </summary>
public sealed class NuvexServer : IDisposable
{
    /// <summary>Tries at a free port, when another process takes the one found before the sockets bind it.</summary>
    private const int FreePortAttempts = 5;

    private readonly NuvexServerOptions _options;
    private readonly Func<long> _clock;
    private readonly Action<string> _log;
    private readonly object _gate = new();
    private readonly Dictionary<IPAddress, int> _peersPerAddress = [];
    private LogDigest? _digest;
    private PortClaim? _claim;
    private RoomDirectory? _directory;
    private RoomWorker[] _workers = [];
    private SocketShard[] _shards = [];
    private int _peers;
    private int _nextWorker;
    private int _nextSessionId;
    private int _liveShards;
    private int _roomThreads;
    private bool _started;
    private volatile bool _stopping;
    private Stopwatch _uptime = new();
    private long _kicks;

    public NuvexServer(NuvexServerOptions? options = null)
    {
        _options = options ?? new NuvexServerOptions();
        _clock = _options.Clock ?? (() => Environment.TickCount64);
        _log = _options.Log ?? (line => Console.WriteLine($"[nuvex {DateTime.Now:HH:mm:ss.fff}] {line}"));
    }

    public bool IsRunning => _started && !_stopping;

    /// <summary>The port actually listened on; useful after starting with port 0 (any free port).</summary>
    public int Port { get; private set; }

    public int MaxRooms { get; private set; }

    /// <summary>Starts listening. Throws when the port cannot be bound, for instance because another server holds it.</summary>
    public void Start(int port, int maxRooms)
    {
        if (_started)
            throw new InvalidOperationException("The server is already running");
        if (port is < 0 or > 65535)
            throw new ArgumentOutOfRangeException(nameof(port), port, "A port is 0 (any free port) to 65535");
        if (maxRooms < 1)
            throw new ArgumentOutOfRangeException(nameof(maxRooms), maxRooms, "A server holds at least one room");

        var digest = new LogDigest(_log, _clock);
        int requested = _options.SocketThreads > 0 ? _options.SocketThreads : DefaultSocketThreads();
        // Sockets share a port only where the system deals a port's datagrams over them (Linux).
        int socketThreads = OperatingSystem.IsLinux() ? Math.Clamp(requested, 1, 64) : 1;
        TransportLog.Attach(digest);
        var shards = Bind(port, socketThreads, digest, out var claim);
        if (shards == null)
        {
            TransportLog.Detach(digest);
            throw new InvalidOperationException($"Cannot listen on {_options.BindAddress}:{port}; is another server using the port?");
        }
        _digest = digest;
        _claim = claim;
        foreach (var stopped in _shards)
            stopped.Dispose();
        _shards = shards;
        Port = claim!.Port;
        MaxRooms = maxRooms;
        var directory = new RoomDirectory(maxRooms);
        _directory = directory;
        bool hosted = _options.RoomsOnSocketThreads;
        int threads = hosted ? shards.Length
            : _options.RoomThreads > 0 ? _options.RoomThreads : Math.Clamp(Environment.ProcessorCount - shards.Length, 1, 64);
        _workers = new RoomWorker[threads];
        for (int i = 0; i < threads; i++)
        {
            var host = hosted ? shards[i] : null;
            _workers[i] = new RoomWorker(i, directory, _options, _clock, _log, digest, WakeShards, (s, reason, why) => s.Shard.RequestKick(s, reason, why),
                host == null ? null : host.Wake);
            if (host != null)
                host.Rooms = _workers[i];
        }
        _roomThreads = hosted ? 0 : threads;
        foreach (var worker in _workers)
            worker.Start(Port);
        _stopping = false;
        _started = true;
        _uptime = Stopwatch.StartNew();
        _liveShards = shards.Length;
        foreach (var shard in shards)
            shard.Start(Port);
        _log($"listening on {_options.BindAddress}:{Port}, protocol {ProtocolConstants.Version}, at most {maxRooms} rooms, " +
             $"{shards.Length} socket thread(s), " + (hosted ? "rooms on the socket threads" : $"{threads} room thread(s)"));
    }

    /// <summary>A socket thread for about every four cores, at most four: the room threads get the rest.</summary>
    private static int DefaultSocketThreads() => Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    /// <summary>Claims the port and binds every socket thread's socket to it; null when the port is taken.</summary>
    private SocketShard[]? Bind(int port, int count, LogDigest digest, out PortClaim? claim)
    {
        for (int attempt = 0; attempt < (port == 0 ? FreePortAttempts : 1); attempt++)
        {
            claim = PortClaim.Take(_options.BindAddress, port, shared: count > 1, out _);
            if (claim == null)
                continue;
            var shards = new SocketShard[count];
            int bound = 0;
            for (; bound < count; bound++)
            {
                shards[bound] = new SocketShard(bound, this, _options, _clock, digest, sharesPort: count > 1);
                if (!shards[bound].Bind(_options.BindAddress, claim.Port))
                    break;
            }
            if (bound == count)
                return shards;
            for (int i = 0; i <= bound && i < count; i++)
            {
                shards[i].Unbind();
                shards[i].Dispose();
            }
            claim.Dispose();
        }
        claim = null;
        return null;
    }

    /// <summary>Tells every client that the server shuts down, then stops. Safe to call twice.</summary>
    public void Stop()
    {
        if (!_started)
            return;
        _stopping = true;
        foreach (var shard in _shards)
            shard.Wake();
        foreach (var shard in _shards)
            shard.Join();
        _started = false;
    }

    public void Dispose()
    {
        Stop();
        foreach (var shard in _shards)
            shard.Dispose();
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
        var shards = _shards;
        int peers;
        lock (_gate)
            peers = _peers;
        return new NuvexServerStatistics
        {
            Peers = peers,
            Rooms = rooms,
            ActivePlayers = activePlayers,
            MessagesReceived = shards.Sum(s => s.MessagesReceived),
            MessagesSent = workers.Sum(w => w.Rooms.MessagesSent),
            MessagesRejected = workers.Sum(w => w.Rooms.MessagesRejected),
            MessagesThrottled = shards.Sum(s => s.MessagesThrottled),
            BytesReceived = shards.Sum(s => s.BytesReceived),
            BytesSent = shards.Sum(s => s.BytesSent),
            LoopCpuTime = TimeSpan.FromTicks(shards.Sum(s => s.CpuUsed.Ticks)),
            SocketThreads = shards.Length,
            RoomThreadsCpuTime = TimeSpan.FromTicks(workers.Sum(w => w.CpuUsed.Ticks)),
            RoomThreads = _roomThreads,
            StateRelayLatency = RelayLatencies(workers),
            Uptime = _uptime.Elapsed,
        };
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

    /// <summary>Every room with its lobby and the users of its slots, for the directory of a cluster.</summary>
    public IReadOnlyList<ServerRoomReport> GetRoomReports()
    {
        if (_directory is not { } directory)
            return [];
        lock (directory.Gate)
        {
            return directory.Rooms.Values
                .Select(r => new ServerRoomReport(r.Name, r.Lobby.Name, r.Lobby.Type, r.IsOpen, r.IsVisible, r.MaxPlayers,
                    r.Actors.Values.Select(a => a.UserId).ToArray()))
                .ToList();
        }
    }

    /// <summary>The socket thread of each active player of <paramref name="roomName"/>, in actor order (for tests).</summary>
    internal int[] SocketThreadsOf(string roomName)
    {
        if (_directory is not { } directory)
            return [];
        lock (directory.Gate)
        {
            return directory.Rooms.TryGetValue(roomName, out var room)
                ? room.Actors.Values.Where(a => a.Session != null).Select(a => a.Session!.Shard.Index).ToArray()
                : [];
        }
    }

    /// <summary>Connections the server closed for misbehaving.</summary>
    public long Kicks => Interlocked.Read(ref _kicks);

    /// <summary>Lines the server's log took so far (after counting floods down), and events it reported.</summary>
    public (long Lines, long Events) LogCounts => _digest is { } d ? (d.LinesWritten, d.EventsReported) : (0, 0);

    internal bool Stopping => _stopping;

    internal void Log(string line) => _log(line);

    /// <summary>A socket thread failed: the whole server stops, as it would with one socket.</summary>
    internal void Fail(string why)
    {
        _log(why);
        _stopping = true;
        foreach (var shard in _shards)
            shard.Wake();
    }

    /// <summary>Counts a new connection from <paramref name="address"/>; the reason it is refused when the server or the address is full.</summary>
    internal string? Admit(IPAddress address)
    {
        lock (_gate)
        {
            if (_peers >= _options.MaxPeers)
                return $"the server has its maximum of {_options.MaxPeers} connections";
            int fromAddress = _peersPerAddress.GetValueOrDefault(address);
            if (fromAddress >= _options.MaxPeersPerAddress)
                return $"{address} has its maximum of {_options.MaxPeersPerAddress} connections";
            _peersPerAddress[address] = fromAddress + 1;
            _peers++;
            return null;
        }
    }

    /// <summary>A connection counted by <see cref="Admit"/> is gone.</summary>
    internal void Forget(ClientSession session)
    {
        lock (_gate)
        {
            _peers--;
            if (_peersPerAddress.TryGetValue(session.Address, out int count))
            {
                if (count <= 1)
                    _peersPerAddress.Remove(session.Address);
                else
                    _peersPerAddress[session.Address] = count - 1;
            }
        }
    }

    internal int NextSessionId() => Interlocked.Increment(ref _nextSessionId);

    /// <summary>The room thread a new connection starts on: each in turn.</summary>
    internal RoomWorker NextWorker() => _workers[(int)((uint)Interlocked.Increment(ref _nextWorker) % (uint)_workers.Length)];

    internal void CountKick() => Interlocked.Increment(ref _kicks);

    private void WakeShards(ulong shards)
    {
        var all = _shards;
        for (int i = 0; shards != 0 && i < all.Length; i++, shards >>= 1)
        {
            if ((shards & 1) != 0)
                all[i].Wake();
        }
    }

    /// <summary>The last socket thread to stop closes the room threads and lets the port go.</summary>
    internal void ShardStopped()
    {
        if (Interlocked.Decrement(ref _liveShards) != 0)
            return;
        foreach (var worker in _workers)
            worker.Dispose();
        _claim?.Dispose();
        if (_digest is { } digest)
        {
            digest.Flush();
            TransportLog.Detach(digest);
        }
        _log($"stopped listening on port {Port}");
    }

    private static long[] RelayLatencies(RoomWorker[] workers)
    {
        var counts = new long[LatencyHistogram.Steps + 1];
        foreach (var worker in workers)
            worker.Rooms.StateRelayLatency.AddTo(counts);
        return counts;
    }
}
