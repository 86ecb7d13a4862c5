using System.Numerics;
using Avtopark.Net.Server;
using Avtopark.Net.Tests.Support;

namespace Avtopark.Net.Tests.Server;

/// <summary>A server whose socket threads share its port: players dealt to different sockets still play together.</summary>
public sealed class SocketThreadsTests
{
    /// <summary>With room threads of their own, and with the rooms on the socket threads.</summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Players_on_different_sockets_meet_in_one_room_and_hear_each_other_in_order(bool roomsOnSocketThreads)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "sockets share a port on Linux only");
        using var server = new TestServer(configure: o => { o.SocketThreads = 4; o.RoomThreads = 2; o.RoomsOnSocketThreads = roomsOnSocketThreads; });
        Assert.Equal(4, server.Server.GetStatistics().SocketThreads);
        var clients = new List<TestClient>();
        try
        {
            // The system deals connections over the sockets by address and port: pair players up until a race
            // has its two players on two sockets (each new pair does with a chance of three in four).
            TestClient[]? pair = null;
            for (int i = 0; i < 20 && pair == null; i++)
            {
                var a = Pump.InRoom(server, $"a{i}", "Online", TestRooms.Race, [.. clients]);
                clients.Add(a);
                var b = Pump.InRoom(server, $"b{i}", "Online", TestRooms.Race, [.. clients]);
                clients.Add(b);
                Pump.Until(() => a.Room.PlayerCount == 2 && b.Room.PlayerCount == 2, "the race to fill", a, b);
                var sockets = server.Server.SocketThreadsOf(a.Room.Name);
                if (sockets.Length == 2 && sockets[0] != sockets[1])
                    pair = [a, b];
            }
            Assert.NotNull(pair);
            var all = clients.ToArray();

            var cards = pair.Select(c => c.Client.Instantiate("ResponsibleCard", Vector3.Zero, Quaternion.Identity, false)!).ToArray();
            Pump.Until(() => pair.All(c => c.Instantiated.Count == 1), "both cards", all);
            const int Count = 40;
            for (int n = 0; n < Count; n++)
            {
                for (int i = 0; i < 2; i++)
                {
                    Assert.True(pair[i].Client.SendRpc(cards[i].ViewId, "lap", RpcTarget.Others, [i, n]));
                    var state = new NuvexStream(isWriting: true);
                    state.SendNext(n);
                    Assert.True(pair[i].Client.SendViewState(cards[i].ViewId, state));
                }
                Pump.Settle(TimeSpan.FromMilliseconds(2), all);
            }
            Pump.Until(() => pair.All(c => c.Rpcs.Count == Count), "every call", all);
            Pump.Flush(all);

            for (int i = 0; i < 2; i++)
            {
                var mate = pair[i ^ 1];
                Assert.Equal(Enumerable.Range(0, Count).Select(n => new object?[] { i ^ 1, n }), pair[i].Rpcs.Select(r => r.Arguments));
                // States are sequenced: none comes twice or out of order, and the last one sent arrives.
                var states = pair[i].States.Where(s => s.View == cards[i ^ 1].ViewId).Select(s => (int)s.Values[0]!).ToList();
                Assert.Equal(states.Order().Distinct(), states);
                Assert.Equal(Count - 1, states[^1]);
                Assert.All(pair[i].States, s => Assert.Equal(mate.Actor, s.Sender));
            }
            // No other race heard this one.
            Assert.All(clients.Except(pair), c => Assert.Empty(c.Rpcs));
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    [SkippableFact]
    public void Connection_limits_count_every_socket()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "sockets share a port on Linux only");
        using var server = new TestServer(configure: o => { o.SocketThreads = 4; o.MaxPeers = 3; });
        var clients = new List<TestClient>();
        try
        {
            for (int i = 0; i < 3; i++)
                clients.Add(Pump.Connect(server, $"p{i}"));
            Assert.Equal(3, server.Server.GetStatistics().Peers);
            Assert.Equal(3, server.Server.PeersFrom(System.Net.IPAddress.Loopback));

            var refused = new TestClient("refused");
            clients.Add(refused);
            Assert.True(refused.Client.Connect("127.0.0.1", server.Port));
            Pump.Until(() => refused.Disconnects.Count == 1, "the refusal", [.. clients]);
            Assert.Equal(DisconnectCause.ServerFull, refused.Disconnects[0]);

            // A player who leaves frees its place, whichever socket the next one comes to.
            clients[0].Client.Disconnect();
            Pump.Until(() => server.Server.GetStatistics().Peers == 2, "the leaver to go", [.. clients]);
            var late = new TestClient("late");
            clients.Add(late);
            Assert.True(late.Client.Connect("127.0.0.1", server.Port));
            Pump.Until(() => late.Client.IsConnectedAndReady, "the late player to connect", [.. clients]);
            Assert.Equal(3, server.Server.PeersFrom(System.Net.IPAddress.Loopback));
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    /// <summary>Sockets that share a port would let a second server in beside the first, to take half its players.</summary>
    [SkippableTheory]
    [InlineData(4, 4)]
    [InlineData(4, 1)]
    [InlineData(1, 4)]
    public void A_second_server_cannot_share_the_first_ones_port(int firstSockets, int secondSockets)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "sockets share a port on Linux only");
        using var first = new TestServer(configure: o => o.SocketThreads = firstSockets);
        using var second = new NuvexServer(new NuvexServerOptions { Log = _ => { }, SocketThreads = secondSockets });
        Assert.Throws<InvalidOperationException>(() => second.Start(first.Port, 10));

        // The first still holds every player: one who connects now reaches it.
        using var player = Pump.Connect(first, "player");
        Assert.Equal(1, first.Server.GetStatistics().Peers);
    }

    [SkippableFact]
    public void A_stopped_server_lets_its_port_go()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "sockets share a port on Linux only");
        int port;
        using (var first = new TestServer(configure: o => o.SocketThreads = 4))
        {
            port = first.Port;
            first.Server.Stop();
            Assert.True(first.Logged($"stopped listening on port {port}"));
        }
        using var second = new NuvexServer(new NuvexServerOptions { Log = _ => { }, SocketThreads = 4 });
        second.Start(port, 10);
        Assert.Equal(port, second.Port);
        Assert.Equal(4, second.GetStatistics().SocketThreads);
    }
}
