/*
 * Joins one room server to the cluster and answers its creates, joins and random joins from
 * directory grains shared by the servers. StartAsync sets up the ticket signer, then the silo,
 * then the grain factory, and only then completes the ready task that the lookups wait for. A
 * lookup asks the registry, name or lobby grain, and Answer turns the server found into either
 * "here" or a host, port and signed ticket for another server. Alongside, a loop keeps sending
 * this server's load and rooms to the grains, which hold what they were last told. StopAsync ends
 * that loop before it stops the silo.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Avtopark.Net.Cluster.Directory;
using Avtopark.Net.Server;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans;
using Orleans.Configuration;
using Orleans.Hosting;
using StackExchange.Redis;

namespace Avtopark.Net.Cluster;

/// <summary>A room in the directory: where it lives and how many of its places are taken or held.</summary>
public sealed record DirectoryRoom(string Name, string Server, int Taken, int MaxPlayers, bool IsOpen);

/// <summary>
/// One room server's part of the cluster: the Orleans silo it co-hosts (membership in Redis), the answers to
/// its creates and joins from the shared directory, and its report of rooms and load every second. Give it
/// to the server as <see cref="NuvexServerOptions.Cluster"/>, start the server, then <see cref="StartAsync"/>.
/// </summary>
public sealed class RoomClusterMember : IClusterLifetime, IAsyncDisposable
{
    /// <summary>How long a create or join waits for the silo to be up, or for the directory to answer.</summary>
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(5);

    private readonly ClusterSettings _settings;
    private readonly Action<string> _log;
    /// <summary>
    /// Completed once, after the silo has started and _grains is set. Continuations run
    /// asynchronously, so the lookups waiting on it do not run inside StartAsync.
    /// </summary>
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// The lobbies that got a non-empty list in the latest report. Only ReportOnceAsync touches it,
    /// and its runs never overlap, so it needs no lock.
    /// </summary>
    private readonly HashSet<string> _reportedLobbies = new(StringComparer.Ordinal);
    private IHost? _host;
    /// <summary>
    /// Null until the silo has started; RoomCreated reads that as "nothing to tell yet", while
    /// lookups wait in ReadyAsync instead.
    /// </summary>
    private IGrainFactory? _grains;
    private TicketSigner? _tickets;
    private NuvexServer? _server;
    private Task? _reporting;
    /// <summary>
    /// Failed reports since the last one that went through; it decides when to log, not whether to
    /// report.
    /// </summary>
    private long _reportFailures;

    public RoomClusterMember(ClusterSettings settings, Action<string> log)
    {
        _settings = settings;
        _log = log;
    }

    /// <summary>
    /// Has to have the form host:port, since both Answer and ReportOnceAsync cut it at its last
    /// colon. Other servers read this id from the directory and redirect clients by it.
    /// </summary>
    public string ServerId => _settings.ServerId;

    /// <summary>The shared directory, for tools and tests that look at it.</summary>
    public IGrainFactory Grains => _grains ?? throw new InvalidOperationException("the cluster member has not started");

    /// <summary>
    /// Takes the cluster's ticket secret from Redis (the first server makes it), starts the silo, which joins
    /// the cluster, and starts reporting <paramref name="server"/>'s rooms and load.
    /// </summary>
    public async Task StartAsync(NuvexServer server, CancellationToken cancellation)
    {
        _server = server;
        // The secret and signer come before the silo, so that any lookup released by _ready can
        // already issue tickets.
        var secret = await SharedSecretAsync(cancellation).ConfigureAwait(false);
        _tickets = new TicketSigner(secret);
        var advertised = await AdvertisedAddressAsync(cancellation).ConfigureAwait(false);
        // Without a port of its own the silo takes the same number as Port; the silo's endpoint is
        // TCP.
        int siloPort = _settings.SiloPort ?? _settings.Port;

        // DisableDefaults keeps the host from reading appsettings files, environment variables and
        // the like; all its configuration is what is set below.
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(new ServerLogProvider(_log));
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.UseOrleans(silo =>
        {
            silo.UseRedisClustering(options => options.ConfigurationOptions = ConfigurationOptions.Parse(_settings.Redis));
            silo.Configure<ClusterOptions>(options =>
            {
                options.ClusterId = _settings.ClusterId;
                options.ServiceId = "avtopark-rooms";
            });
            // Gateway port 0 opens no gateway for outside Orleans clients; grain calls come from
            // the co-hosted servers only.
            silo.ConfigureEndpoints(advertised, siloPort, 0, _settings.ListenOnAnyAddress);
            silo.Configure<ClusterMembershipOptions>(options =>
            {
                // A silo that stops answering is declared dead in seconds, not the default minute: its
                // directory grains come back on the others, and the servers' reports fill them in again.
                options.ProbeTimeout = TimeSpan.FromSeconds(2);
                // Two missed probes at two seconds each make a dead silo suspect after about four
                // seconds.
                options.NumMissedProbesLimit = 2;
                options.TableRefreshTimeout = TimeSpan.FromSeconds(2);
                options.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(5);
            });
            silo.Configure<SiloMessagingOptions>(options => options.ResponseTimeout = AnswerTimeout);
        });
        var host = builder.Build();
        await host.StartAsync(cancellation).ConfigureAwait(false);
        _host = host;
        _grains = host.Services.GetRequiredService<IGrainFactory>();
        // Must follow the assignment of _grains: ReadyAsync returns that field without a null
        // check as soon as this completes.
        _ready.TrySetResult();
        _log($"joined cluster \"{_settings.ClusterId}\" (membership in Redis at {_settings.Redis}) as {ServerId}, silo on TCP {advertised}:{siloPort}");
        // The first report runs before the loop starts, so the directory hears of this server
        // without waiting for a timer tick. A failure in it is logged, not thrown, and the loop
        // tries again.
        await ReportOnceAsync().ConfigureAwait(false);
        _reporting = Task.Run(() => ReportLoopAsync(_stop.Token), CancellationToken.None);
    }

    /// <summary>Stops reporting and leaves the cluster; the other servers take over this silo's directory grains.</summary>
    public async Task StopAsync()
    {
        // Wakes the loop from its wait for the next tick with an OperationCanceledException, which
        // is the expected end and is swallowed below. Waiting for the loop first means no report
        // is still using the grains when the host goes down.
        await _stop.CancelAsync().ConfigureAwait(false);
        if (_reporting is { } reporting)
        {
            try
            {
                await reporting.ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
        }
        if (_host is { } host)
        {
            // Limits the graceful shutdown to ten seconds.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            await host.StopAsync(timeout.Token).ConfigureAwait(false);
            host.Dispose();
            // A second call, such as DisposeAsync after StopAsync, then finds no host to stop.
            _host = null;
            _log($"left cluster \"{_settings.ClusterId}\"");
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        _stop.Dispose();
    }

    /// <summary>
    /// Picks the least loaded server first, then claims the name for a room there. The room itself
    /// is not made here: the answer only says where the create has to go.
    /// </summary>
    public async Task<ClusterAnswer> PlaceRoomAsync(string? roomName, string lobbyName, byte lobbyType, int maxPlayers, string userId)
    {
        var grains = await ReadyAsync().ConfigureAwait(false);
        var target = await grains.GetGrain<IServerRegistryGrain>(0).Pick().WaitAsync(AnswerTimeout).ConfigureAwait(false);
        if (target == null)
            return ClusterAnswer.Fail(ErrorCode.ServerFull, "no server of the cluster takes rooms now");
        // Only null asks for a made-up name, which is 32 hex digits.
        string name = roomName ?? Guid.NewGuid().ToString("N");
        // The claim is false when another lobby still holds a living room of that name, or when
        // this lobby's grain refuses to add it.
        bool claimed = await grains.GetGrain<IRoomNameGrain>(name).Claim(LobbyId(lobbyName, lobbyType), new RoomSpot(name, target.Id), maxPlayers, userId)
            .WaitAsync(AnswerTimeout).ConfigureAwait(false);
        if (!claimed)
            return ClusterAnswer.Fail(ErrorCode.GameIdAlreadyExists, $"a room named \"{name}\" exists");
        return Answer(TicketPurpose.Create, name, target.Id, userId);
    }

    public async Task<ClusterAnswer> FindRoomAsync(string roomName, string userId)
    {
        // The caller need not know the lobby: the name's grain remembers which lobby claimed it
        // and asks that lobby where the room is.
        var grains = await ReadyAsync().ConfigureAwait(false);
        var server = await grains.GetGrain<IRoomNameGrain>(roomName).Locate().WaitAsync(AnswerTimeout).ConfigureAwait(false);
        return server == null
            ? ClusterAnswer.Fail(ErrorCode.GameDoesNotExist, $"no room named \"{roomName}\"")
            : Answer(TicketPurpose.Join, roomName, server, userId);
    }

    public async Task<ClusterAnswer> FindRandomRoomAsync(string lobbyName, byte lobbyType, string userId)
    {
        var grains = await ReadyAsync().ConfigureAwait(false);
        var spot = await grains.GetGrain<ILobbyGrain>(LobbyId(lobbyName, lobbyType)).FindRandom(userId).WaitAsync(AnswerTimeout).ConfigureAwait(false);
        return spot == null
            ? ClusterAnswer.Fail(ErrorCode.NoMatchFound, $"no open room with a free slot in lobby \"{lobbyName}\" on any server")
            : Answer(TicketPurpose.Join, spot.Name, spot.Server, userId);
    }

    public void RoomCreated(string roomName, string lobbyName, byte lobbyType, string creatorUserId)
    {
        if (_grains is not { } grains)
            return;
        // Runs in the background so that the caller never waits for the directory. Every exception
        // is caught inside, since nobody awaits this task.
        _ = Task.Run(async () =>
        {
            try
            {
                await grains.GetGrain<ILobbyGrain>(LobbyId(lobbyName, lobbyType)).Opened(roomName, ServerId, creatorUserId).WaitAsync(AnswerTimeout).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // The next report opens it anyway.
                _log($"telling the directory that room \"{roomName}\" opened failed ({e.GetType().Name}); the next report will");
            }
        });
    }

    /// <summary>
    /// Checks against this server's own id, so a ticket issued for another server fails here.
    /// Before StartAsync has made the signer every ticket is refused.
    /// </summary>
    public bool CheckTicket(string ticket, TicketPurpose purpose, string roomName, string userId) =>
        _tickets is { } tickets && tickets.Check(ticket, purpose, ServerId, roomName, userId);

    /// <summary>The rooms of a lobby as the directory holds them now, oldest first.</summary>
    public async Task<IReadOnlyList<DirectoryRoom>> ListRoomsAsync(string lobbyName, byte lobbyType = 0)
    {
        var grains = await ReadyAsync().ConfigureAwait(false);
        var rooms = await grains.GetGrain<ILobbyGrain>(LobbyId(lobbyName, lobbyType)).List().WaitAsync(AnswerTimeout).ConfigureAwait(false);
        return rooms.Select(r => new DirectoryRoom(r.Name, r.Server, r.Taken, r.MaxPlayers, r.IsOpen)).ToList();
    }

    /// <summary>The live servers and their load as last reported.</summary>
    public async Task<IReadOnlyList<(string Server, int Players, int Rooms)>> ListServersAsync()
    {
        var grains = await ReadyAsync().ConfigureAwait(false);
        var servers = await grains.GetGrain<IServerRegistryGrain>(0).List().WaitAsync(AnswerTimeout).ConfigureAwait(false);
        return servers.Select(s => (s.Id, s.Players, s.Rooms)).ToList();
    }

    /// <summary>The directory's key of a lobby: its type and name.</summary>
    public static string LobbyId(string lobbyName, byte lobbyType) => $"{lobbyType}:{lobbyName}";

    private ClusterAnswer Answer(TicketPurpose purpose, string room, string server, string userId)
    {
        if (server == ServerId)
            return ClusterAnswer.At(room);
        // For "host-a:5055" the last colon is at index 6, which gives host "host-a" and port 5055.
        // Taking the last colon leaves any earlier ones in the host part.
        int colon = server.LastIndexOf(':');
        string host = server[..colon];
        int port = int.Parse(server[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        // The signer is set by now, because each caller has passed ReadyAsync. The ticket names
        // the target server, which is the one that will check it.
        return new ClusterAnswer(ClusterVerdict.Elsewhere, room, host, port, _tickets!.Issue(purpose, server, room, userId));
    }

    private async Task<IGrainFactory> ReadyAsync()
    {
        // Throws TimeoutException when the silo is not up within AnswerTimeout, so a lookup made
        // too early fails instead of hanging.
        await _ready.Task.WaitAsync(AnswerTimeout).ConfigureAwait(false);
        return _grains!;
    }

    private async Task ReportLoopAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(_settings.ReportInterval);
        // Each report is awaited before the next tick, so a slow one delays the following report
        // rather than running beside it.
        while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false))
            await ReportOnceAsync().ConfigureAwait(false);
    }

    /// <summary>This server's load to the registry, and its rooms to each lobby that holds some (or held some last time).</summary>
    private async Task ReportOnceAsync()
    {
        var server = _server!;
        var grains = _grains!;
        try
        {
            var rooms = server.GetRoomReports();
            var stats = server.GetStatistics();
            var lobbies = rooms.GroupBy(r => LobbyId(r.LobbyName, r.LobbyType), StringComparer.Ordinal)
                .ToDictionary(g => g.Key, g => g.Select(r => new RoomReport(r.Name, r.MaxPlayers, r.IsOpen, r.IsVisible, r.Users)).ToArray(), StringComparer.Ordinal);
            // A lobby whose last room here has closed is missing from the grouping, so it is added
            // with an empty list to tell it so. If A and B were reported last time and only B has
            // rooms now, A gets an empty list and B its rooms; TryAdd leaves B's list alone.
            foreach (var lobby in _reportedLobbies)
                lobbies.TryAdd(lobby, []);
            int colon = ServerId.LastIndexOf(':');
            var calls = new List<Task>
            {
                grains.GetGrain<IServerRegistryGrain>(0).Report(new ServerLoad(ServerId, ServerId[..colon], _settings.Port, stats.ActivePlayers, stats.Rooms, server.MaxRooms)),
            };
            foreach (var (lobby, list) in lobbies)
                calls.Add(grains.GetGrain<ILobbyGrain>(lobby).Sync(ServerId, list));
            _reportedLobbies.Clear();
            foreach (var (lobby, list) in lobbies)
            {
                // Lobbies with an empty list are dropped here, so A is left out of the next report
                // unless it has rooms again.
                if (list.Length > 0)
                    _reportedLobbies.Add(lobby);
            }
            // The calls are already under way, so they share one AnswerTimeout rather than getting
            // one each.
            await Task.WhenAll(calls).WaitAsync(AnswerTimeout).ConfigureAwait(false);
            // Logs only on the first success after a failure: three failures and then a success
            // give one failure line and this one.
            if (Interlocked.Exchange(ref _reportFailures, 0) > 0)
                _log("reports to the cluster's directory go through again");
        }
        catch (Exception e) when (e is not OperationCanceledException || !_stop.IsCancellationRequested)
        {
            // A cancellation while stopping passes the filter above and ends the loop; anything
            // else lands here, so a failed report does not stop the reporting.
            if (Interlocked.Increment(ref _reportFailures) == 1)
                _log($"a report to the cluster's directory failed ({e.GetType().Name}: {e.Message}); trying again every second");
        }
    }

    /// <summary>The cluster's ticket secret: 32 random bytes that the first server stores in Redis and every later one reads.</summary>
    private async Task<byte[]> SharedSecretAsync(CancellationToken cancellation)
    {
        var options = ConfigurationOptions.Parse(_settings.Redis);
        // Lets the connect return even if Redis does not answer at first; the commands below then
        // fail if it is still away.
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = 5000;
        await using var redis = await ConnectionMultiplexer.ConnectAsync(options).ConfigureAwait(false);
        cancellation.ThrowIfCancellationRequested();
        var db = redis.GetDatabase();
        // The cluster's id is in the key, so clusters with different ids can share one Redis and
        // keep separate secrets.
        string key = $"avtopark:{_settings.ClusterId}:ticket-secret";
        // NotExists makes the write atomic: of several servers starting together, one stores its
        // bytes and the others change nothing. Each then reads the key back instead of using its
        // own bytes, so they all sign with the same secret.
        await db.StringSetAsync(key, Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)), when: When.NotExists).ConfigureAwait(false);
        var stored = await db.StringGetAsync(key).ConfigureAwait(false);
        if (stored.IsNullOrEmpty)
            throw new InvalidOperationException($"the cluster's ticket secret could not be read from Redis at {_settings.Redis}");
        return Convert.FromBase64String(stored.ToString());
    }

    private async Task<IPAddress> AdvertisedAddressAsync(CancellationToken cancellation)
    {
        // A literal address is used as it stands; a host name is resolved, and its first IPv4
        // address is taken.
        if (IPAddress.TryParse(_settings.AdvertisedHost, out var address))
            return address;
        var addresses = await Dns.GetHostAddressesAsync(_settings.AdvertisedHost, cancellation).ConfigureAwait(false);
        return addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
               ?? throw new InvalidOperationException($"{_settings.AdvertisedHost} has no IPv4 address");
    }
}
