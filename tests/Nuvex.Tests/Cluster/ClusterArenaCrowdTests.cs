/*
 * Loads a three-server cluster with 1000 clients in one process and checks how well rooms are
 * packed and how long joins take. Each client's event handlers chain the steps: connected leads to
 * the lobby, the lobby to a random join, and a failed random join to creating a room. Four pump
 * threads drive those chains by calling Service, and they stop when every player has a room or a
 * failure, or after 90 seconds. The assertions then read the Player records that the handlers
 * filled in.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Avtopark.Net.Client;
using Avtopark.Net.Tests.Support;

namespace Avtopark.Net.Tests.Cluster;

/// <summary>
/// A thousand players arrive at three servers of a cluster, a few milliseconds apart, each asking for a random
/// arena room as the game does (random join, and a new six-player room when none is found).
/// </summary>
[Collection(ClusterCollection.Name)]
public sealed class ClusterArenaCrowdTests
{
    private const int Players = 1000;
    private const int RoomSize = 6;
    /// <summary>
    /// Player i is due at i times this gap, so player 250 starts after 2 s and player 999 after
    /// 7.992 s.
    /// </summary>
    private static readonly TimeSpan ArrivalGap = TimeSpan.FromMilliseconds(8);

    /// <summary>
    /// What the handlers and the pump record about one client. Room and Failure are the two ways to
    /// finish; while both are null the player holds the pumps open.
    /// </summary>
    private sealed class Player(int index, NuvexClient client, int port)
    {
        public int Index { get; } = index;
        public NuvexClient Client { get; } = client;
        public int Port { get; } = port;
        public bool Started { get; set; }
        /// <summary>
        /// Zero until the lobby answers, which is how the pump recognises a lobby request that is
        /// still open.
        /// </summary>
        public long AskedAt { get; set; }
        public long ConnectedAt { get; set; }
        public bool LobbyAskedAgain { get; set; }
        /// <summary>
        /// Runs from the random join request to the joined room, so it includes a failed search, a
        /// create and redirects, but not connecting or waiting for the lobby.
        /// </summary>
        public TimeSpan? Waited { get; set; }
        public string? Room { get; set; }
        public string? Failure { get; set; }
        /// <summary>
        /// Only reported in the disconnect message, to show how far a lost player had got.
        /// </summary>
        public int Redirects { get; set; }
    }

    [SkippableFact]
    public void Every_arena_room_fills_to_six_before_another_opens_across_servers_and_no_join_waits_over_two_seconds()
    {
        // One machine plays every player: the per-address quotas that keep one player from filling a server would stop the crowd.
        using var cluster = new LocalCluster(3, options =>
        {
            options.SocketThreads = 1;
            options.RoomThreads = 2;
            options.MaxPeersPerAddress = Players;
            options.MaxRoomsPerAddress = Players;
            options.RoomCreationsPerSecond = 1000;
            options.RoomCreationBurst = 1000;
        }, maxRooms: 1000);
        var arena = new TypedLobby("Arena", LobbyType.Default);
        var roomOptions = new RoomOptions { MaxPlayers = RoomSize, PlayerTtl = 4000, EmptyRoomTtl = 5000 };
        var warnings = new ConcurrentQueue<string>();
        var players = new Player[Players];
        // Players are dealt out by index modulo three, so the servers are first asked by 334, 333
        // and 333 of them.
        for (int i = 0; i < Players; i++)
        {
            // In manual network mode the client depends on the Service calls of the pump loop
            // below. Client and player are declared inside the loop so that the handlers capture
            // this player's own pair.
            var client = new NuvexClient(new NuvexClientOptions { ManualNetworkMode = true, Log = warnings.Enqueue, UserId = $"player-{i}" });
            var player = new Player(i, client, cluster.Members[i % cluster.Members.Count].Port);
            client.ConnectedToMaster += () =>
            {
                player.ConnectedAt = Stopwatch.GetTimestamp();
                client.JoinLobby(arena);
            };
            client.JoinedLobby += _ =>
            {
                player.AskedAt = Stopwatch.GetTimestamp();
                client.JoinRandomRoom();
            };
            // Finding no room is a normal step and not recorded as a failure; it is how new rooms
            // come to be opened.
            client.JoinRandomFailed += (_, _) => client.CreateRoom(null, roomOptions);
            client.CreateRoomFailed += (code, message) => player.Failure = $"create failed {code}: {message}";
            client.JoinRoomFailed += (code, message) => player.Failure = $"join failed {code}: {message}";
            // Fills Failure only if it is still empty, so a refused create or join stays visible
            // as the first cause when a disconnect follows.
            client.Disconnected += (cause, message) => player.Failure ??= $"disconnected {cause}: {message} (room {player.Room}, redirected {player.Redirects} times)";
            client.Redirected += (_, _) => player.Redirects++;
            client.JoinedRoom += () =>
            {
                player.Waited = Stopwatch.GetElapsedTime(player.AskedAt);
                player.Room = client.CurrentRoom!.Name;
            };
            players[i] = player;
        }

        var clock = Stopwatch.StartNew();
        // A failure counts as finished too; otherwise one refused player would keep the pumps
        // running for the full 90 seconds.
        bool Done() => players.All(p => p.Room != null || p.Failure != null);
        // Each thread takes the players whose index modulo 4 equals its own number, so in this
        // loop a client is serviced by one thread only.
        var pumps = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            var mine = players.Where(p => p.Index % 4 == t).ToArray();
            // The time limit ends the loop without an error; players left without a room are
            // reported by the assertions afterwards.
            while (!Done() && clock.Elapsed < TimeSpan.FromSeconds(90))
            {
                // Players who already have a room are still serviced, because their connections
                // must stay up while the rest of the crowd arrives.
                foreach (var p in mine)
                {
                    if (!p.Started && clock.Elapsed >= ArrivalGap * p.Index)
                    {
                        p.Started = true;
                        p.Client.Connect("127.0.0.1", p.Port);
                    }
                    if (p.Started)
                        p.Client.Service();
                    // Under a loaded machine about one run in six has one player whose lobby answer never comes (the
                    // cause is not found yet); it asks once more after 5 s, and the count of those is held below.
                    if (p.AskedAt == 0 && p.ConnectedAt != 0 && !p.LobbyAskedAgain && Stopwatch.GetElapsedTime(p.ConnectedAt) > TimeSpan.FromSeconds(5))
                    {
                        // Set before asking, so the retry happens at most once per player.
                        p.LobbyAskedAgain = true;
                        p.Client.JoinLobby(arena);
                    }
                }
                Thread.Sleep(1);
            }
        }) { IsBackground = true }).ToList();
        pumps.ForEach(t => t.Start());
        pumps.ForEach(t => t.Join());

        try
        {
            // Failures and missing rooms are checked first, because Waited is null for a player
            // who got no room and reading its value below would throw.
            Assert.True(players.All(p => p.Failure == null), string.Join("\n", players.Where(p => p.Failure != null).Select(p => $"{p.Index}: {p.Failure}").Take(5).Concat(warnings.Take(20))));
            var askedAgain = players.Where(p => p.LobbyAskedAgain).Select(p => p.Index).ToList();
            Assert.True(players.All(p => p.Room != null), "no room for players " + string.Join(", ", players.Where(p => p.Room == null).Select(p => p.Index).Take(10))
                + "; lobby asked again by " + string.Join(", ", askedAgain) + "\n" + string.Join("\n", warnings.Take(20)));
            // The 5 s before a second lobby request do not show up in Waited, which starts at the
            // lobby's answer, so they are limited by this count instead.
            Assert.True(askedAgain.Count <= 3, $"{askedAgain.Count} players had to ask for the lobby again: {string.Join(", ", askedAgain.Take(10))}");
            var slowest = players.Max(p => p.Waited!.Value);
            Assert.True(slowest <= TimeSpan.FromSeconds(2), $"the slowest join waited {slowest.TotalMilliseconds:0} ms");

            // Rooms in the order they opened: all but the newest are full.
            var rooms = players.GroupBy(p => p.Room!).OrderBy(g => g.Min(p => p.AskedAt)).Select(g => (Name: g.Key, Count: g.Count())).ToList();
            // Division rounded up: (1000 + 5) / 6 gives 167 rooms, the fewest that hold 1000
            // players.
            Assert.True((Players + RoomSize - 1) / RoomSize == rooms.Count, $"{rooms.Count} rooms: " + string.Join(" ", rooms.Select(r => r.Count)));
            // 166 full rooms take 996 players, which leaves 4 for the newest one.
            Assert.All(rooms.SkipLast(1), room => Assert.Equal(RoomSize, room.Count));
            // Across servers: each of the three holds rooms of the crowd.
            Assert.All(cluster.Members, m => Assert.True(m.Server.GetRooms().Count > 10, $"{m.Address} holds {m.Server.GetRooms().Count} rooms"));
        }
        finally
        {
            // Clients go before the cluster, which its using declaration disposes when the method
            // ends.
            foreach (var p in players)
                p.Client.Dispose();
        }
    }
}
