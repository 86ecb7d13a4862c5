using System.Diagnostics;
using System.Globalization;
using Avtopark.Net.Server;

namespace Avtopark.Bench.Network;

/// <summary>
/// Network cost of the room server: N rooms of 6 players, each streaming a car state of 70 values at 10 per
/// second, for N = 10, 50 and 100. Prints the server thread's processor time per second of play, the bytes
/// each player sends and receives per second, and the round-trip (client, server loop, client) and relay
/// (player to player through the server) latency percentiles on loopback. The players are real clients in
/// manual mode, pumped by a few threads of this process; the server runs on its own thread, whose time alone
/// is counted.
/// </summary>
public static class NetworkBench
{
    private static int PlayersPerRoom = 6;
    private const int StatesPerSecond = 10;

    public static int Run(string[] args)
    {
        var roomCounts = Option(args, "--rooms", "10,50,100").Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        double seconds = Math.Clamp(double.Parse(Option(args, "--seconds", "6"), CultureInfo.InvariantCulture), 1, 8);
        int workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        // 2 for the race, 6 for the arena.
        PlayersPerRoom = Math.Clamp(int.Parse(Option(args, "--players", "6"), CultureInfo.InvariantCulture), 2, 6);

        Console.WriteLine($"network: {PlayersPerRoom} players a room, a 70-value car state at {StatesPerSecond}/s each, {seconds:0.#} s measured per run, {workers} client threads");
        Console.WriteLine("  rooms players | server cpu  ms/s  %core | per player B/s   up   down | rtt ms p50  p90  p99 | relay ms p50  p90  p99 | states/s in   out");
        int failures = 0;
        foreach (int rooms in roomCounts)
        {
            var result = RunOnce(rooms, seconds, workers);
            if (result == null)
            {
                failures++;
                continue;
            }
            Console.WriteLine(result);
        }
        Console.WriteLine("  target: 1,000 players in 2-player rooms (--players 2 --rooms 500) at 10 states a second on one server core, relay p99 within 1 ms");
        if (ThreadCpuTimeUnavailable)
            Console.WriteLine("  (server cpu is 0: this platform does not report a thread's processor time)");
        return failures == 0 ? 0 : 1;
    }

    private static bool ThreadCpuTimeUnavailable { get; set; }

    private static string? RunOnce(int rooms, double seconds, int workers)
    {
        // Every simulated player comes from this machine's one address: lift the per-address quotas.
        using var server = new NuvexServer(new NuvexServerOptions
        {
            Log = _ => { },
            MaxPeersPerAddress = int.MaxValue,
            MaxRoomsPerAddress = int.MaxValue,
            RoomCreationsPerSecond = 1e6,
            RoomCreationBurst = 1e6,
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
            for (int p = 0; p < PlayersPerRoom; p++)
            {
                int slice = players.Count % workers;
                players.Add(new SimulatedPlayer($"bench-{r}", PlayersPerRoom, creates: p == 0, relayMs[slice], pingMs[slice], seed: players.Count));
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

            double cpuMsPerSecond = (after.LoopCpuTime - before.LoopCpuTime).TotalMilliseconds / elapsed;
            if (after.LoopCpuTime == TimeSpan.Zero)
                ThreadCpuTimeUnavailable = true;
            double upPerPlayer = (after.BytesReceived - before.BytesReceived) / elapsed / players.Count;
            double downPerPlayer = (after.BytesSent - before.BytesSent) / elapsed / players.Count;
            double statesIn = (players.Sum(p => p.StatesSent) - sentBefore) / elapsed;
            double statesOut = (players.Sum(p => p.StatesReceived) - receivedBefore) / elapsed;
            var rtt = pingMs.SelectMany(l => l).Order().ToArray();
            var relay = relayMs.SelectMany(l => l).Order().ToArray();
            int warnings = players.Sum(p => p.Warnings);
            string note = warnings > 0 ? $"  ({warnings} client warnings)" : "";
            return string.Create(CultureInfo.InvariantCulture,
                $"  {rooms,5} {players.Count,7} | {cpuMsPerSecond,15:0.0} {cpuMsPerSecond / 10,6:0.0} | {upPerPlayer,18:0} {downPerPlayer,6:0} | " +
                $"{P(rtt, 50),10:0.00} {P(rtt, 90),4:0.00} {P(rtt, 99),4:0.00} | {P(relay, 50),12:0.00} {P(relay, 90),4:0.00} {P(relay, 99),4:0.00} | " +
                $"{statesIn,12:0} {statesOut,5:0}{note}");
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
            if (deadline.Elapsed > TimeSpan.FromSeconds(30))
            {
                Console.WriteLine($"  {rooms,5}: only {players.Count(p => p.Ready)} of {players.Count} players got into their rooms in time");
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
