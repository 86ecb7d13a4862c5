using System.Diagnostics;
using System.Globalization;
using Avtopark.Net.Server;

namespace Avtopark.Bench.Network;

/// <summary>
/// The room server under a crowd of cars on loopback: each player streams a car state of 70 values at 10 a
/// second and pings twice a second. Three cases: 3,000 players in two-player races and in six-player arenas
/// with the rooms spread over the room threads, and 1,000 players in races on a single room thread (what one
/// core relays). Each case runs three times; the medians are printed beside the targets. Prints the server's
/// processor time per second of play (socket thread and room threads), the bytes each player sends and
/// receives a second, the round trip (client, server, client) and the relay (player to player through the
/// server) latency percentiles, and the states a second in and out. The players are real clients in manual
/// mode, pumped by a few threads of this process, so their own turns are part of every latency.
/// </summary>
public static class NetworkBench
{
    private const int StatesPerSecond = 10;
    private const int Runs = 3;

    private sealed record Case(string Name, int Players, int PlayersPerRoom, int RoomThreads, string Target, Func<Result, bool> Met);

    private sealed record Result(int Players, double SocketCpuMsPerSecond, double RoomCpuMsPerSecond, double UpPerPlayer, double DownPerPlayer,
        double RttP50, double RttP99, double RelayP50, double RelayP99, double ServerRelayP50, double ServerRelayP99, double StatesIn, double StatesOut, int Warnings);

    public static int Run(string[] args)
    {
        double seconds = Math.Clamp(double.Parse(Option(args, "--seconds", "5"), CultureInfo.InvariantCulture), 1, 8);
        int players = Math.Clamp(int.Parse(Option(args, "--players", "3000"), CultureInfo.InvariantCulture), 12, 3000);
        int perCore = Math.Clamp(int.Parse(Option(args, "--per-core", "1000"), CultureInfo.InvariantCulture), 2, 3000);
        int runs = Math.Clamp(int.Parse(Option(args, "--runs", Runs.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture), 1, 5);
        int clientThreads = int.Parse(Option(args, "--client-threads", Math.Clamp(Environment.ProcessorCount / 3, 1, 6).ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);
        int roomThreads = Math.Clamp(Environment.ProcessorCount - clientThreads - 1, 1, 64);
        var cases = new[]
        {
            new Case($"{players} players, 2 a room, {roomThreads} room threads", players - players % 2, 2, roomThreads,
                "round trip p99 within 5 ms", r => r.RttP99 <= 5),
            new Case($"{players} players, 6 a room, {roomThreads} room threads", players - players % 6, 6, roomThreads,
                "round trip p99 within 5 ms", r => r.RttP99 <= 5),
            new Case($"{perCore} players, 2 a room, 1 room thread", perCore - perCore % 2, 2, 1,
                "1,000 players on one core, server relay p99 within 1 ms", r => r.Players >= 1000 && r.ServerRelayP99 <= 1),
        };

        Console.WriteLine($"network: a 70-value car state at {StatesPerSecond}/s per player, {seconds:0.#} s measured per run, medians of {runs} runs, " +
                          $"{clientThreads} client threads, {Environment.ProcessorCount} cores, load average {LoadAverage()}");
        Console.WriteLine("  case                                          | cpu ms/s socket  rooms | B/s per player up  down | rtt ms p50   p99 | relay ms p50   p99 | server relay p50   p99 | states/s in    out | target");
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
                Median(results, r => r.StatesIn), Median(results, r => r.StatesOut),
                results.Max(r => r.Warnings));
            string note = m.Warnings > 0 ? $" ({m.Warnings} client warnings)" : "";
            string runsNote = results.Count < runs ? $" [{results.Count} of {runs} runs completed]" : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {c.Name,-45} | {m.SocketCpuMsPerSecond,15:0} {m.RoomCpuMsPerSecond,6:0} | {m.UpPerPlayer,20:0} {m.DownPerPlayer,5:0} | " +
                $"{m.RttP50,10:0.00} {m.RttP99,5:0.00} | {m.RelayP50,12:0.00} {m.RelayP99,5:0.00} | {m.ServerRelayP50,16:0.00} {m.ServerRelayP99,5:0.00} | " +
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

    private static Result? RunOnce(Case c, double seconds, int workers)
    {
        int rooms = c.Players / c.PlayersPerRoom;
        // Every simulated player comes from this machine's one address: lift the per-address quotas.
        using var server = new NuvexServer(new NuvexServerOptions
        {
            Log = _ => { },
            MaxPeersPerAddress = int.MaxValue,
            MaxRoomsPerAddress = int.MaxValue,
            RoomCreationsPerSecond = 1e6,
            RoomCreationBurst = 1e6,
            RoomThreads = c.RoomThreads,
        });
        server.Start(0, rooms + 10);
        var relayMs = new List<double>[workers];
        var pingMs = new List<double>[workers];
        for (int w = 0; w < workers; w++)
        {
            relayMs[w] = [];
            pingMs[w] = [];
        }
        var players = new List<SimulatedPlayer>();
        for (int r = 0; r < rooms; r++)
        {
            for (int p = 0; p < c.PlayersPerRoom; p++)
            {
                int slice = players.Count % workers;
                players.Add(new SimulatedPlayer($"bench-{r}", c.PlayersPerRoom, creates: p == 0, relayMs[slice], pingMs[slice], seed: players.Count));
            }
        }
        var slices = Enumerable.Range(0, workers).Select(w => players.Where((_, i) => i % workers == w).ToArray()).ToArray();
        try
        {
            if (!Setup(server, players, slices, rooms))
                return null;

            // Warm up, then measure a window of steady play.
            RunPlayers(slices, TimeSpan.FromSeconds(1), measuring: false);
            var before = server.GetStatistics();
            long sentBefore = players.Sum(p => p.StatesSent);
            long receivedBefore = players.Sum(p => p.StatesReceived);
            var watch = Stopwatch.StartNew();
            RunPlayers(slices, TimeSpan.FromSeconds(seconds), measuring: true);
            double elapsed = watch.Elapsed.TotalSeconds;
            var after = server.GetStatistics();

            if (after.LoopCpuTime == TimeSpan.Zero)
                ThreadCpuTimeUnavailable = true;
            var rtt = pingMs.SelectMany(l => l).Order().ToArray();
            var serverRelay = after.StateRelayLatency.Zip(before.StateRelayLatency, (a, b) => a - b).ToArray();
            var relay = relayMs.SelectMany(l => l).Order().ToArray();
            return new Result(players.Count,
                (after.LoopCpuTime - before.LoopCpuTime).TotalMilliseconds / elapsed,
                (after.RoomThreadsCpuTime - before.RoomThreadsCpuTime).TotalMilliseconds / elapsed,
                (after.BytesReceived - before.BytesReceived) / elapsed / players.Count,
                (after.BytesSent - before.BytesSent) / elapsed / players.Count,
                P(rtt, 50), P(rtt, 99), P(relay, 50), P(relay, 99),
                LatencyHistogram.Percentile(serverRelay, 50), LatencyHistogram.Percentile(serverRelay, 99),
                (players.Sum(p => p.StatesSent) - sentBefore) / elapsed,
                (players.Sum(p => p.StatesReceived) - receivedBefore) / elapsed,
                players.Sum(p => p.Warnings));
        }
        finally
        {
            players.ForEach(p => p.Dispose());
        }
    }

    /// <summary>Connects everyone: each room's first player creates it, the others join it by name once it exists.</summary>
    private static bool Setup(NuvexServer server, List<SimulatedPlayer> players, SimulatedPlayer[][] slices, int rooms)
    {
        foreach (var player in players)
            player.Client.Connect("127.0.0.1", server.Port);
        var deadline = Stopwatch.StartNew();
        while (!players.All(p => p.Ready))
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(players.Count > 100 ? 60 : 10))
            {
                Console.WriteLine($"  {rooms,5}: only {players.Count(p => p.Ready)} of {players.Count} players got into their rooms in time");
                foreach (var p in players.Where(p => !p.Ready).Take(3))
                    Console.WriteLine($"    {p.Room}: connected {p.Client.IsConnectedAndReady}, in room {p.Client.InRoom}, card {p.Card}, objects {string.Join(" ", p.Client.Objects.Select(o => o.ViewId))} of {p.Client.CurrentRoom?.PlayerCount} players, last warning {p.LastWarning}");
                return false;
            }
            var roomsUp = server.GetRooms().Select(r => r.Name).ToHashSet();
            foreach (var player in players)
            {
                if (!player.Creates && !player.JoinPending && player.Client.IsConnectedAndReady && !player.Client.InRoom && roomsUp.Contains(player.Room))
                    player.JoinPending = player.Client.JoinRoom(player.Room);
            }
            RunPlayers(slices, TimeSpan.FromMilliseconds(20), measuring: false);
        }
        return true;
    }

    private static void RunPlayers(SimulatedPlayer[][] slices, TimeSpan duration, bool measuring)
    {
        var threads = slices.Select(slice => new Thread(() =>
        {
            foreach (var player in slice)
                player.Measuring = measuring;
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < duration)
            {
                long now = Stopwatch.GetTimestamp();
                foreach (var player in slice)
                    player.Tick(now, StatesPerSecond);
                Thread.Sleep(1);
            }
            foreach (var player in slice)
                player.Measuring = false;
        }) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
    }

    private static double P(double[] sorted, int percentile) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * percentile / 100.0))];

    private static string Option(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}
