/*
 * Puts the same simulated player load first on several room servers that share one Redis, then on
 * a single server with as many threads as all of them together, and prints both results and their
 * ratios. Run reads the options and finds redis-server, then calls RunCluster and RunSingle in
 * turn; each starts its servers inside this process and hands their ports to Play. Play runs the
 * players as a child process and turns two lines of its output into an Outcome, or null when
 * either is missing. A null Outcome ends as a "did not complete" row and exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Avtopark.Net.Cluster;
using Avtopark.Net.Server;

namespace Avtopark.Bench.Cluster;

/// <summary>
/// Room servers of one cluster against one server, with the same players, in one run: the players (a process
/// of their own, as in the network bench) arrive at a steady pace (<c>--arrivals</c> a second, 0 all at once), dealt over the servers, and each asks for a
/// random six-player arena room as the game does; then they stream car states and ping for a window. Printed
/// per case: the join latency (random join asked to room joined, redirect and creation included) p50 / p99 /
/// max, joins a second over the whole arrival, the rooms and how many are full, the players sent to another
/// server, and the round trip p50 / p99 while they play. The cluster's Redis is a redis-server of the bench's
/// own on a free loopback port; each clustered server co-hosts its silo in this process.
/// </summary>
public static class ClusterBench
{
    /// <summary>
    /// Goes to the players as --per-room and into the printed heading, so both follow a change
    /// here.
    /// </summary>
    private const int RoomSize = 6;
    private static readonly string[] RedisPaths = ["/usr/bin/redis-server", "/usr/local/bin/redis-server"];

    /// <summary>
    /// One case's figures, filled by position in Play from the child's two output lines; latencies
    /// and round trips are printed as milliseconds.
    /// </summary>
    private sealed record Outcome(double JoinP50, double JoinP99, double JoinMax, double JoinsPerSecond, int Rooms, int FullRooms, int Redirected,
        double RttP50, double RttP99, double StatesIn, double StatesOut);

    /// <summary>
    /// Returns 0 only when both cases gave an Outcome, and 1 when either did not or when no
    /// redis-server can be had.
    /// </summary>
    public static int Run(string[] args)
    {
        // Out-of-range values are pulled to the nearest limit without a message: --servers 20 runs
        // 8 and --players 5 runs 12. Text that is not a number throws from Parse.
        int servers = Math.Clamp(int.Parse(Option(args, "--servers", "3"), CultureInfo.InvariantCulture), 1, 8);
        int players = Math.Clamp(int.Parse(Option(args, "--players", "3000"), CultureInfo.InvariantCulture), 12, 6000);
        double seconds = Math.Clamp(double.Parse(Option(args, "--seconds", "5"), CultureInfo.InvariantCulture), 1, 8);
        int socketThreads = Math.Clamp(int.Parse(Option(args, "--socket-threads", "1"), CultureInfo.InvariantCulture), 1, 8);
        int roomThreads = Math.Clamp(int.Parse(Option(args, "--room-threads", "1"), CultureInfo.InvariantCulture), 1, 8);
        int clientThreads = Math.Clamp(int.Parse(Option(args, "--client-threads", "6"), CultureInfo.InvariantCulture), 1, 64);
        // Players arriving a second (0: all at once, a burst that no lobby fills evenly).
        int arrivals = Math.Clamp(int.Parse(Option(args, "--arrivals", "500"), CultureInfo.InvariantCulture), 0, 100_000);
        // Looked up before anything is started, so a machine without Redis leaves with nothing to
        // tear down.
        string? redis = RedisServer();
        if (redis == null)
        {
            Console.Error.WriteLine("cluster: redis-server is not installed and could not be (apt-get install -y redis-server, as root)");
            return 1;
        }

        Console.WriteLine($"cluster: {players} players arriving {(arrivals > 0 ? $"{arrivals} a second" : "at once")}, each asking for a random {RoomSize}-player arena room, then a packed car state at 10/s and 2 pings/s, " +
                          $"{seconds:0.#} s measured; {Environment.ProcessorCount} cores, load average {LoadAverage()}");
        Console.WriteLine($"  each server of the cluster: {socketThreads} socket + {roomThreads} room thread(s); the one server: {servers * socketThreads} + {servers * roomThreads}; players: {clientThreads} threads of their own process");
        Console.WriteLine("  case                          | join ms p50    p99    max | joins/s | rooms  full | sent on | rtt ms p50   p99 | states/s in    out");
        // RunCluster has stopped its servers and Redis by the time it returns, so the two cases do
        // not compete for the same cores.
        var cluster = RunCluster(redis, servers, players, seconds, socketThreads, roomThreads, clientThreads, arrivals);
        Print($"{servers} servers of a cluster", cluster);
        // The one server gets the cluster's thread total, to compare layouts and not thread
        // counts: 3 servers of 1 socket and 1 room thread stand against one with 3 and 3.
        var single = RunSingle(players, seconds, servers * socketThreads, servers * roomThreads, clientThreads, arrivals);
        Print("1 server", single);
        // Cluster divided by single: above 1 is worse for the latencies but better for joins a
        // second.
        if (cluster != null && single != null)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  cluster beside one server: join p50 x{cluster.JoinP50 / single.JoinP50:0.0}, p99 x{cluster.JoinP99 / single.JoinP99:0.0}, joins/s x{cluster.JoinsPerSecond / single.JoinsPerSecond:0.00}, round trip p99 x{cluster.RttP99 / single.RttP99:0.00}"));
        return cluster != null && single != null ? 0 : 1;
    }

    /// <summary>
    /// The column widths here repeat those of the header line in Run; change them together.
    /// </summary>
    private static void Print(string name, Outcome? o)
    {
        if (o == null)
        {
            Console.WriteLine($"  {name,-29} | did not complete");
            return;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-29} | {o.JoinP50,15:0.0} {o.JoinP99,6:0.0} {o.JoinMax,6:0.0} | {o.JoinsPerSecond,7:0} | {o.Rooms,5} {o.FullRooms,5} | {o.Redirected,7} | {o.RttP50,10:0.00} {o.RttP99,5:0.00} | {o.StatesIn,12:0} {o.StatesOut,6:0}"));
    }

    /// <summary>
    /// Both cases share these settings except for the threads and the cluster, which is null for
    /// the single server. MaxPeers stays above the 6000 players that Run allows.
    /// </summary>
    private static NuvexServerOptions Options(int socketThreads, int roomThreads, IRoomCluster? cluster) => new()
    {
        Log = _ => { },
        // Every simulated player comes from this machine's one address: lift the per-address quotas.
        MaxPeersPerAddress = int.MaxValue,
        MaxRoomsPerAddress = int.MaxValue,
        RoomCreationsPerSecond = 1e6,
        RoomCreationBurst = 1e6,
        MaxPeers = 8192,
        SocketThreads = socketThreads,
        RoomThreads = roomThreads,
        Cluster = cluster,
    };

    /// <summary>
    /// Starts Redis, then the servers, then their cluster membership, plays the load and takes it
    /// all down again, even when a step inside the try throws.
    /// </summary>
    private static Outcome? RunCluster(string redis, int count, int players, double seconds, int socketThreads, int roomThreads, int clientThreads, int arrivals)
    {
        int redisPort = FreeTcpPort();
        using var redisProcess = StartRedis(redis, redisPort);
        var members = new List<(NuvexServer Server, RoomClusterMember Member)>();
        try
        {
            for (int i = 0; i < count; i++)
            {
                // The port is fixed before the server exists because the member has to advertise
                // the same number that the server then listens on.
                int port = FreeUdpPort();
                // Of the member's log only lines containing "failed" are let through, which keeps
                // the table readable.
                var member = new RoomClusterMember(new ClusterSettings
                {
                    Redis = $"127.0.0.1:{redisPort}",
                    AdvertisedHost = "127.0.0.1",
                    Port = port,
                    SiloPort = FreeTcpPort(),
                    ClusterId = "bench",
                }, line => { if (line.Contains("failed", StringComparison.Ordinal)) Console.WriteLine($"    {line}"); });
                // Member and server need each other: the server takes the member in its options,
                // and the member takes the server in StartAsync below. Hence the order of member,
                // server, Start, StartAsync.
                var server = new NuvexServer(Options(socketThreads, roomThreads, member));
                server.Start(port, players);
                members.Add((server, member));
            }
            // The members start together, not one after another, and share one limit of 60 s;
            // passing it throws and leads to the finally block.
            Task.WhenAll(members.Select(m => m.Member.StartAsync(m.Server, CancellationToken.None))).WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
            var watch = Stopwatch.StartNew();
            // Players should not arrive while a server still knows only part of the cluster, so
            // this polls until each member lists all the servers. After 30 s the run goes ahead
            // with whatever the lists hold.
            while (members.Any(m => m.Member.ListServersAsync().GetAwaiter().GetResult().Count < count) && watch.Elapsed < TimeSpan.FromSeconds(30))
                Thread.Sleep(100);
            return Play(members.Select(m => m.Server.Port).ToArray(), players, seconds, clientThreads, arrivals);
        }
        finally
        {
            // Members leave the cluster while their servers and Redis are still up; only then are
            // the servers disposed and Redis killed.
            Task.WhenAll(members.Select(m => m.Member.StopAsync())).WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
            foreach (var (server, _) in members)
                server.Dispose();
            redisProcess.Kill();
            redisProcess.WaitForExit(5000);
        }
    }

    /// <summary>
    /// The case without a cluster: no Redis and no silo, only one server on a port of its own.
    /// </summary>
    private static Outcome? RunSingle(int players, double seconds, int socketThreads, int roomThreads, int clientThreads, int arrivals)
    {
        // Collects what the cluster case left behind, so that its garbage is not charged to this
        // one.
        GC.Collect();
        using var server = new NuvexServer(Options(socketThreads, roomThreads, null));
        // Port 0 leaves the choice of port to the start; the number is read back from server.Port
        // for the players.
        server.Start(0, players);
        return Play([server.Port], players, seconds, clientThreads, arrivals);
    }

    /// <summary>The players' process (<see cref="Network.NetworkClients"/> with the servers' ports), its lines read back.</summary>
    private static Outcome? Play(int[] ports, int players, double seconds, int clientThreads, int arrivals)
    {
        // Started through the dotnet host, the process path is dotnet itself, which needs the
        // assembly as its first argument. Started from its own executable, the program needs only
        // the command and options.
        string self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(ClusterBench).Assembly.Location);
        // Numbers are written in the invariant culture, so 2.5 seconds is passed as "2.5" and not
        // "2,5" whatever the machine's locale.
        foreach (string arg in new[]
                 {
                     "network-clients", "--ports", string.Join(',', ports.Select(p => p.ToString(CultureInfo.InvariantCulture))),
                     "--players", players.ToString(CultureInfo.InvariantCulture), "--per-room", RoomSize.ToString(CultureInfo.InvariantCulture),
                     "--threads", clientThreads.ToString(CultureInfo.InvariantCulture), "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
                     "--arrivals", arrivals.ToString(CultureInfo.InvariantCulture),
                 })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        double[]? joins = null, figures = null;
        // Reading to the end of the output comes before WaitForExit; the other way round, a child
        // that filled the pipe would wait for a reader for ever. Lines with other prefixes are
        // dropped.
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("joins ", StringComparison.Ordinal))
                joins = Numbers(line["joins ".Length..]);
            else if (line.StartsWith("result ", StringComparison.Ordinal))
                figures = Numbers(line["result ".Length..]);
            else if (line.StartsWith("failed: ", StringComparison.Ordinal))
                Console.WriteLine($"    {line}");
        }
        process.WaitForExit();
        // The counts are the contract with the players' process: 7 numbers after "joins " and 12
        // after "result ". A missing line leaves null, which fails the pattern as well.
        if (joins is not { Length: 7 } || figures is not { Length: 12 })
            return null;
        // Only four of the twelve result figures are used: 0 and 1 for the round trip, 7 and 8 for
        // the states in and out.
        return new Outcome(joins[0], joins[1], joins[2], joins[3], (int)joins[4], (int)joins[5], (int)joins[6], figures[0], figures[1], figures[7], figures[8]);
    }

    /// <summary>
    /// Fields must be parted by exactly one space: "1.5 20 3" gives three numbers, while a double
    /// space gives an empty field, which throws.
    /// </summary>
    private static double[] Numbers(string text) => text.Split(' ').Select(f => double.Parse(f, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>redis-server's path, installing it first where the bench may (as root on Debian).</summary>
    private static string? RedisServer()
    {
        // A function and not a value, because the paths are looked at again after the install.
        string? Find() => RedisPaths.FirstOrDefault(File.Exists);
        if (Find() is { } found)
            return found;
        // Installing is tried only on Linux as root; anywhere else null sends Run to its error
        // message.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            return null;
        Console.WriteLine("cluster: installing redis-server (apt-get install -y redis-server)");
        using var install = Process.Start(new ProcessStartInfo("apt-get", ["install", "-y", "-qq", "redis-server"]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        install.StandardOutput.ReadToEnd();
        install.WaitForExit();
        // Success is judged by whether the binary now exists, not by the exit code of apt-get.
        return Find();
    }

    /// <summary>
    /// Starts Redis on loopback with its append-only log off, and returns only once it accepts
    /// connections, so callers can use the port at once.
    /// </summary>
    private static Process StartRedis(string executable, int port)
    {
        var process = Process.Start(new ProcessStartInfo(executable, ["--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        // No handler is attached; this only drains the output, since Redis would block once a
        // redirected pipe was full.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            try
            {
                // The connection is only a probe and is closed on return. A refused one throws
                // SocketException, which here means "not yet" and leads to another try after 50
                // ms, for about 10 s.
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return process;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        throw new InvalidOperationException($"redis-server did not start on port {port}");
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port. The listener is closed on return, so
    /// that the caller's own process can bind the number.
    /// </summary>
    private static int FreeTcpPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// TCP and UDP ports are separate sets, so a number found free for one says nothing of the
    /// other.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    /// <summary>
    /// The first field is the one-minute average: "0.52 0.58 0.59 ..." gives "0.52". Where the file
    /// does not exist the exception is an IOException too, and the heading says "unknown".
    /// </summary>
    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static string Option(string[] args, string name, string fallback) => Network.NetworkClients.Option(args, name, fallback);
}
