using System.Diagnostics;
using System.Globalization;

namespace Avtopark.Bench.Network;

/// <summary>
/// The players of <see cref="NetworkBench"/>, in a process of their own so that their work (and their
/// garbage collections) never stops the server's threads: each player is a real client with a socket of
/// its own, the players are dealt over a few threads, and the process talks to the bench through lines on
/// its standard output: "ready" once every player is in its room with its card, "measuring" when the
/// measured window starts, "done" when it ends, then "result" and the figures.
/// </summary>
public static class NetworkClients
{
    public const int StatesPerSecond = 10;

    public static int Run(string[] args)
    {
        int port = int.Parse(Option(args, "--port", "0"), CultureInfo.InvariantCulture);
        // --ports a,b,c deals the players over several servers, where each asks for a random room (the cluster bench).
        int[] ports = Option(args, "--ports", "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        int count = int.Parse(Option(args, "--players", "2"), CultureInfo.InvariantCulture);
        int perRoom = int.Parse(Option(args, "--per-room", "2"), CultureInfo.InvariantCulture);
        int threads = Math.Clamp(int.Parse(Option(args, "--threads", "6"), CultureInfo.InvariantCulture), 1, 64);
        double seconds = double.Parse(Option(args, "--seconds", "5"), CultureInfo.InvariantCulture);

        var relayMs = new List<double>[threads];
        var pingMs = new List<double>[threads];
        var turnMs = new List<double>[threads];
        // The lists are made big enough for the window up front: growing one mid-window would copy it into
        // a larger array, and the large ones are what makes the collector go over the whole heap.
        int perThread = count / threads + 1;
        for (int t = 0; t < threads; t++)
        {
            relayMs[t] = new List<double>((int)(perThread * (perRoom - 1) * StatesPerSecond * seconds * 1.25));
            pingMs[t] = new List<double>((int)(perThread * 2 * seconds * 1.25));
            turnMs[t] = new List<double>((int)(seconds * 5000));
        }
        var players = new List<SimulatedPlayer>();
        for (int i = 0; ports.Length > 0 && i < count; i++)
            players.Add(SimulatedPlayer.RandomJoiner(perRoom, relayMs[i % threads], pingMs[i % threads], seed: i));
        for (int r = 0; ports.Length == 0 && r < count / perRoom; r++)
        {
            for (int p = 0; p < perRoom; p++)
            {
                int slice = players.Count % threads;
                players.Add(new SimulatedPlayer($"bench-{r}", perRoom, creates: p == 0, relayMs[slice], pingMs[slice], seed: players.Count));
            }
        }
        var slices = Enumerable.Range(0, threads).Select(t => players.Where((_, i) => i % threads == t).ToArray()).ToArray();
        try
        {
            double arrivals = double.Parse(Option(args, "--arrivals", "0"), CultureInfo.InvariantCulture);
            if (!Setup(ports.Length > 0 ? ports : [port], players, slices, arrivals))
                return 1;
            if (ports.Length > 0)
            {
                var joins = players.Select(p => p.JoinMs!.Value).Order().ToArray();
                double span = Stopwatch.GetElapsedTime(players.Min(p => p.AskedAt), players.Max(p => p.JoinedAt)).TotalSeconds;
                int rooms = players.Select(p => p.Client.CurrentRoom!.Name).Distinct().Count();
                int full = players.GroupBy(p => p.Client.CurrentRoom!.Name).Count(g => g.Count() == perRoom);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"joins {P(joins, 50):R} {P(joins, 99):R} {joins[^1]:R} {players.Count / span:R} {rooms} {full} {players.Count(p => p.Client.ServerAddress != null && !p.Client.ServerAddress.EndsWith(":" + ports[players.IndexOf(p) % ports.Length], StringComparison.Ordinal))}"));
            }
            Console.WriteLine("ready");

            // Warm up, then measure a window of steady play.
            RunPlayers(slices, TimeSpan.FromSeconds(1), null);
            long sentBefore = players.Sum(p => p.StatesSent);
            long receivedBefore = players.Sum(p => p.StatesReceived);
            var pausedBefore = GC.GetTotalPauseDuration();
            long allocatedBefore = GC.GetTotalAllocatedBytes();
            int collectionsBefore = GC.CollectionCount(0);
            Console.WriteLine("measuring");
            var watch = Stopwatch.StartNew();
            RunPlayers(slices, TimeSpan.FromSeconds(seconds), turnMs);
            double elapsed = watch.Elapsed.TotalSeconds;
            Console.WriteLine("done");

            var rtt = pingMs.SelectMany(l => l).Order().ToArray();
            var relay = relayMs.SelectMany(l => l).Order().ToArray();
            var turns = turnMs.SelectMany(l => l).Order().ToArray();
            double[] figures =
            [
                P(rtt, 50), P(rtt, 99), P(relay, 50), P(relay, 99), P(turns, 50), P(turns, 99),
                (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds / elapsed,
                (players.Sum(p => p.StatesSent) - sentBefore) / elapsed,
                (players.Sum(p => p.StatesReceived) - receivedBefore) / elapsed,
                players.Sum(p => p.Warnings),
                (GC.GetTotalAllocatedBytes() - allocatedBefore) / elapsed / 1e6,
                GC.CollectionCount(0) - collectionsBefore,
            ];
            Console.WriteLine("result " + string.Join(' ', figures.Select(f => f.ToString("R", CultureInfo.InvariantCulture))));
            return 0;
        }
        finally
        {
            players.ForEach(p => p.Dispose());
        }
    }

    /// <summary>Connects everyone: each room's first player creates it, the others join it by name, again until it exists.</summary>
    private static bool Setup(int[] ports, List<SimulatedPlayer> players, SimulatedPlayer[][] slices, double arrivalsPerSecond = 0)
    {
        // Players arrive at the given pace (0: all at once), each at the next server in turn.
        int arrived = 0;
        var deadline = Stopwatch.StartNew();
        void Arrive()
        {
            int due = arrivalsPerSecond <= 0 ? players.Count : Math.Min(players.Count, (int)(deadline.Elapsed.TotalSeconds * arrivalsPerSecond) + 1);
            for (; arrived < due; arrived++)
                players[arrived].Client.Connect("127.0.0.1", ports[arrived % ports.Length]);
        }
        Arrive();
        while (!players.All(p => p.Ready))
        {
            Arrive();
            if (deadline.Elapsed > TimeSpan.FromSeconds((players.Count > 100 ? 60 : 10) + (arrivalsPerSecond > 0 ? players.Count / arrivalsPerSecond : 0)))
            {
                Console.WriteLine($"failed: only {players.Count(p => p.Ready)} of {players.Count} players got into their rooms in time");
                foreach (var p in players.Where(p => !p.Ready).Take(3))
                    Console.WriteLine($"failed: {p.Room}: connected {p.Client.IsConnectedAndReady}, in room {p.Client.InRoom}, card {p.Card}, objects {string.Join(" ", p.Client.Objects.Select(o => o.ViewId))} of {p.Client.CurrentRoom?.PlayerCount} players, last warning {p.LastWarning}");
                return false;
            }
            foreach (var player in players)
            {
                if (!player.RandomJoin && !player.Creates && !player.JoinPending && player.Client.IsConnectedAndReady && !player.Client.InRoom)
                    player.JoinPending = player.Client.JoinRoom(player.Room);
            }
            RunPlayers(slices, TimeSpan.FromMilliseconds(arrivalsPerSecond > 0 ? 10 : 50), null);
        }
        return true;
    }

    /// <summary>
    /// Each client thread goes over its players in turns: a player sends what is due, then receives and
    /// flushes, so a state or a ping goes out in the turn it was made and an answer waits at most a turn
    /// (plus the short nap between turns) to be seen. A turn's length is part of every client-side latency.
    /// </summary>
    private static void RunPlayers(SimulatedPlayer[][] slices, TimeSpan duration, List<double>[]? turnMs)
    {
        var threads = slices.Select((slice, index) => new Thread(() =>
        {
            bool measuring = turnMs != null;
            foreach (var player in slice)
                player.Measuring = measuring;
            var turns = turnMs?[index];
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < duration)
            {
                long now = Stopwatch.GetTimestamp();
                foreach (var player in slice)
                    player.Tick(now, StatesPerSecond);
                turns?.Add(Stopwatch.GetElapsedTime(now).TotalMilliseconds);
                Nap();
            }
            foreach (var player in slice)
                player.Measuring = false;
        }) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
    }

    /// <summary>A fifth of a millisecond between turns where the system offers such a nap (Linux), a millisecond elsewhere.</summary>
    private static void Nap()
    {
        if (OperatingSystem.IsLinux())
        {
            var time = new TimeSpec { Seconds = 0, Nanoseconds = 200_000 };
            nanosleep(in time, IntPtr.Zero);
        }
        else
        {
            Thread.Sleep(1);
        }
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = false)]
    private static extern int nanosleep(in TimeSpec request, IntPtr remaining);

    private static double P(double[] sorted, int percentile) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * percentile / 100.0))];

    internal static string Option(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}
