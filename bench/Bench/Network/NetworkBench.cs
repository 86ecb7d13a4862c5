using System.Diagnostics;
using System.Globalization;
using Avtopark.Net.Server;

namespace Avtopark.Bench.Network;

/// <summary>
/// The room server under a crowd of cars on loopback: each player streams a car state (packed as the game
/// packs it: a race car's in races, an arena car's in arenas) at 10 a second and pings twice a second.
/// Three cases: 3,000 players in two-player races and in six-player arenas, and 1,000 players in races on a
/// single room thread (what one core relays). The server gets a fixed number of threads (socket threads
/// sharing its port, room threads); the players run in a process of their own (<see cref="NetworkClients"/>),
/// each a real client with its own socket, dealt over a few threads. Each case runs three times; the medians
/// are printed beside the targets: the server's processor time per second of play (socket threads and room
/// threads), the bytes each player sends and receives a second, the round trip (client, server, client) and
/// the relay (player to player through the server) latency percentiles as the players see them, the server's
/// own relay latency, the players' turn (a part of every latency they see), the time each process spent
/// stopped for garbage collection, what the players allocate a second and how often they collect, and the states a second in and out.
/// </summary>
public static class NetworkBench
{
    private const int StatesPerSecond = NetworkClients.StatesPerSecond;
    private const int Runs = 3;

    private sealed record Case(string Name, int Players, int PlayersPerRoom, int SocketThreads, int RoomThreads, string Target, Func<Result, bool> Met);

    private sealed record Result(int Players, double SocketCpuMsPerSecond, double RoomCpuMsPerSecond, double UpPerPlayer, double DownPerPlayer,
        double RttP50, double RttP99, double RelayP50, double RelayP99, double ServerRelayP50, double ServerRelayP99, double StatesIn, double StatesOut,
        double ClientTurnP50, double ClientTurnP99, double ServerGcMsPerSecond, double ClientGcMsPerSecond, int Warnings,
        double ClientAllocatedMBPerSecond, double ClientCollections);

    public static int Run(string[] args)
    {
        double seconds = Math.Clamp(double.Parse(Option(args, "--seconds", "5"), CultureInfo.InvariantCulture), 1, 8);
        int players = Math.Clamp(int.Parse(Option(args, "--players", "3000"), CultureInfo.InvariantCulture), 12, 3000);
        int perCore = Math.Clamp(int.Parse(Option(args, "--per-core", "1000"), CultureInfo.InvariantCulture), 2, 3000);
        int runs = Math.Clamp(int.Parse(Option(args, "--runs", Runs.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture), 1, 5);
        // The server gets a fixed share of the machine: its socket threads and its room threads, one core each.
        int socketThreads = Math.Clamp(int.Parse(Option(args, "--socket-threads", "4"), CultureInfo.InvariantCulture), 1, 16);
        // --room-threads 0 keeps the rooms on the socket threads.
        int roomThreads = Math.Clamp(int.Parse(Option(args, "--room-threads", "4"), CultureInfo.InvariantCulture), 0, 64);
        int clientThreads = Math.Clamp(int.Parse(Option(args, "--client-threads", "6"), CultureInfo.InvariantCulture), 1, 64);
        var cases = new[]
        {
            new Case($"{players} players, 2 a room", players - players % 2, 2, socketThreads, roomThreads,
                "round trip p99 within 5 ms", r => r.RttP99 <= 5),
            new Case($"{players} players, 6 a room", players - players % 6, 6, socketThreads, roomThreads,
                "round trip p99 within 5 ms", r => r.RttP99 <= 5),
            new Case($"{perCore} players, 2 a room, 1 room thread", perCore - perCore % 2, 2, socketThreads, 1,
                "1,000 players on one core, server relay p99 within 1 ms", r => r.Players >= 1000 && r.ServerRelayP99 <= 1),
        };

        Console.WriteLine($"network: a packed car state at {StatesPerSecond}/s and 2 pings/s per player, {seconds:0.#} s measured per run, medians of {runs} runs, " +
                          $"{Environment.ProcessorCount} cores, load average {LoadAverage()}");
        Console.WriteLine($"  server: {socketThreads} socket thread(s) sharing the port + room threads as given per case (a core each); " +
                          $"players: {clientThreads} threads of a process of their own, each player a socket of its own");
        Console.WriteLine("  case                              | threads sock rooms | cpu ms/s socket  rooms | B/s per player up  down | rtt ms p50   p99 | relay ms p50   p99 | server relay p50   p99 | client turn p50  p99 | gc ms/s server clients | clients alloc MB/s  gcs | states/s in    out | target");
        int failures = 0;
        foreach (var c in cases)
        {
            var results = new List<Result>();
            for (int run = 0; run < runs; run++)
            {
                if (RunOnce(c, seconds, clientThreads) is { } result)
                    results.Add(result);
            }
            if (results.Count == 0)
            {
                failures++;
                continue;
            }
            var m = new Result(c.Players, Median(results, r => r.SocketCpuMsPerSecond), Median(results, r => r.RoomCpuMsPerSecond),
                Median(results, r => r.UpPerPlayer), Median(results, r => r.DownPerPlayer), Median(results, r => r.RttP50), Median(results, r => r.RttP99),
                Median(results, r => r.RelayP50), Median(results, r => r.RelayP99), Median(results, r => r.ServerRelayP50), Median(results, r => r.ServerRelayP99),
                Median(results, r => r.StatesIn), Median(results, r => r.StatesOut), Median(results, r => r.ClientTurnP50), Median(results, r => r.ClientTurnP99),
                Median(results, r => r.ServerGcMsPerSecond), Median(results, r => r.ClientGcMsPerSecond), results.Max(r => r.Warnings),
                Median(results, r => r.ClientAllocatedMBPerSecond), Median(results, r => r.ClientCollections));
            string note = m.Warnings > 0 ? $" ({m.Warnings} client warnings)" : "";
            string runsNote = results.Count < runs ? $" [{results.Count} of {runs} runs completed]" : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {c.Name,-33} | {c.SocketThreads,12} {c.RoomThreads,5} | {m.SocketCpuMsPerSecond,15:0} {m.RoomCpuMsPerSecond,6:0} | {m.UpPerPlayer,20:0} {m.DownPerPlayer,5:0} | " +
                $"{m.RttP50,10:0.00} {m.RttP99,5:0.00} | {m.RelayP50,12:0.00} {m.RelayP99,5:0.00} | {m.ServerRelayP50,16:0.00} {m.ServerRelayP99,5:0.00} | " +
                $"{m.ClientTurnP50,15:0.00} {m.ClientTurnP99,4:0.00} | {m.ServerGcMsPerSecond,15:0.0} {m.ClientGcMsPerSecond,7:0.0} | " +
                $"{m.ClientAllocatedMBPerSecond,20:0.0} {m.ClientCollections,4:0} | " +
                $"{m.StatesIn,12:0} {m.StatesOut,6:0} | " +
                $"{c.Target}: {(c.Met(m) ? "met" : "NOT met")}{note}{runsNote}"));
            if (c.RoomThreads == 1 && m.RoomCpuMsPerSecond > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"    one room thread relayed {m.StatesOut:0} states/s on {m.RoomCpuMsPerSecond:0} ms/s of processor time: about {m.StatesOut * 1000 / m.RoomCpuMsPerSecond:0} states/s " +
                    $"({m.StatesOut * 1000 / m.RoomCpuMsPerSecond / StatesPerSecond:0} players in races) a whole core, the socket thread's own work not counted"));
        }
        if (ThreadCpuTimeUnavailable)
            Console.WriteLine("  (server cpu is 0: this platform does not report a thread's processor time)");
        return failures == 0 ? 0 : 1;
    }

    private static double Median(List<Result> results, Func<Result, double> figure)
    {
        var sorted = results.Select(figure).Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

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

    private static bool ThreadCpuTimeUnavailable { get; set; }

    private static Result? RunOnce(Case c, double seconds, int clientThreads)
    {
        int rooms = c.Players / c.PlayersPerRoom;
        // The last run's server is garbage now: collect it here, not in this run's measured window.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Every simulated player comes from this machine's one address: lift the per-address quotas.
        using var server = new NuvexServer(new NuvexServerOptions
        {
            Log = _ => { },
            MaxPeersPerAddress = int.MaxValue,
            MaxRoomsPerAddress = int.MaxValue,
            RoomCreationsPerSecond = 1e6,
            RoomCreationBurst = 1e6,
            SocketThreads = c.SocketThreads,
            RoomThreads = c.RoomThreads,
            RoomsOnSocketThreads = c.RoomThreads == 0,
        });
        server.Start(0, rooms + 10);
        using var clients = StartClients(server.Port, c.Players, c.PlayersPerRoom, clientThreads, seconds);
        NuvexServerStatistics? before = null, after = null;
        Stopwatch? window = null;
        double elapsed = 0, serverGcMs = 0;
        var pausedBefore = TimeSpan.Zero;
        double[]? figures = null;
        while (clients.StandardOutput.ReadLine() is { } line)
        {
            if (line == "measuring")
            {
                before = server.GetStatistics();
                pausedBefore = GC.GetTotalPauseDuration();
                window = Stopwatch.StartNew();
            }
            else if (line == "done" && window != null)
            {
                elapsed = window.Elapsed.TotalSeconds;
                after = server.GetStatistics();
                serverGcMs = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds / elapsed;
            }
            else if (line.StartsWith("result ", StringComparison.Ordinal))
            {
                figures = line["result ".Length..].Split(' ').Select(f => double.Parse(f, CultureInfo.InvariantCulture)).ToArray();
            }
            else if (line.StartsWith("failed: ", StringComparison.Ordinal))
            {
                Console.WriteLine($"  {rooms,5} rooms: {line["failed: ".Length..]}");
            }
        }
        clients.WaitForExit();
        if (before == null || after == null || figures is not { Length: 12 })
            return null;

        if (after.LoopCpuTime == TimeSpan.Zero)
            ThreadCpuTimeUnavailable = true;
        var serverRelay = after.StateRelayLatency.Zip(before.StateRelayLatency, (a, b) => a - b).ToArray();
        return new Result(c.Players,
            (after.LoopCpuTime - before.LoopCpuTime).TotalMilliseconds / elapsed,
            (after.RoomThreadsCpuTime - before.RoomThreadsCpuTime).TotalMilliseconds / elapsed,
            (after.BytesReceived - before.BytesReceived) / elapsed / c.Players,
            (after.BytesSent - before.BytesSent) / elapsed / c.Players,
            figures[0], figures[1], figures[2], figures[3],
            LatencyHistogram.Percentile(serverRelay, 50), LatencyHistogram.Percentile(serverRelay, 99),
            figures[7], figures[8], figures[4], figures[5], serverGcMs, figures[6], (int)figures[9], figures[10], figures[11]);
    }

    /// <summary>Starts this program again as the players' process (<see cref="NetworkClients"/>), its output read line by line.</summary>
    private static Process StartClients(int port, int players, int perRoom, int threads, double seconds)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run through the dotnet host, the program is the assembly; run as its own executable, it is itself.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(NetworkClients).Assembly.Location);
        foreach (string arg in new[]
                 {
                     "network-clients", "--port", port.ToString(CultureInfo.InvariantCulture),
                     "--players", players.ToString(CultureInfo.InvariantCulture),
                     "--per-room", perRoom.ToString(CultureInfo.InvariantCulture),
                     "--threads", threads.ToString(CultureInfo.InvariantCulture),
                     "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
                 })
            start.ArgumentList.Add(arg);
        return Process.Start(start) ?? throw new InvalidOperationException($"cannot start the players' process {self}");
    }

    private static string Option(string[] args, string name, string fallback) => NetworkClients.Option(args, name, fallback);
}
