using System.Numerics;
using Avtopark.Net.Tests.Support;

namespace Avtopark.Net.Tests.Server;

/// <summary>Rooms spread over several room threads, with players whose connections start on other threads than their rooms.</summary>
public sealed class RoomThreadsTests
{
    [Fact]
    public void Players_of_rooms_on_different_threads_hear_only_their_room_in_order()
    {
        using var server = new TestServer(configure: o => o.RoomThreads = 3);
        var clients = new List<TestClient>();
        try
        {
            // Eight players pair up into four races; connections and rooms are dealt over the threads in turn,
            // so most joiners live on another thread than the room they join.
            for (int i = 0; i < 8; i++)
                clients.Add(Pump.InRoom(server, $"p{i}", "Online", TestRooms.Race, [.. clients]));
            var all = clients.ToArray();
            Pump.Until(() => clients.All(c => c.Room.PlayerCount == 2), "four full races", all);
            Assert.Equal(4, server.Server.GetStatistics().Rooms);
            Assert.Equal(3, server.Server.GetStatistics().RoomThreads);

            var cards = clients.Select(c => c.Client.Instantiate("ResponsibleCard", Vector3.Zero, Quaternion.Identity, false)!).ToList();
            Pump.Until(() => clients.All(c => c.Instantiated.Count == 1), "every card", all);
            const int Calls = 30;
            for (int n = 0; n < Calls; n++)
            {
                for (int i = 0; i < clients.Count; i++)
                    Assert.True(clients[i].Client.SendRpc(cards[i].ViewId, "lap", RpcTarget.Others, [i, n]));
                Pump.Settle(TimeSpan.FromMilliseconds(2), all);
            }
            Pump.Until(() => clients.All(c => c.Rpcs.Count >= Calls), "every call", all);
            Pump.Flush(all);

            for (int i = 0; i < clients.Count; i++)
            {
                int mate = i ^ 1;
                Assert.Equal(Enumerable.Range(0, Calls).Select(n => new object?[] { mate, n }), clients[i].Rpcs.Select(r => r.Arguments));
            }

            // A player who leaves joins a room of another thread by its name and plays on there.
            var leaver = clients[0];
            string otherRoom = clients[6].Room.Name;
            Assert.True(clients[7].Client.LeaveRoom(becomeInactive: false));
            Assert.True(leaver.Client.LeaveRoom(becomeInactive: false));
            // The room has a free seat once the server let its player go, which its mate hears of (a client
            // counts itself out as soon as it asks to leave).
            Pump.Until(() => leaver.Client.IsConnectedAndReady && !leaver.Client.InRoom && !clients[7].Client.InRoom && clients[6].Room.PlayerCount == 1, "two players to leave", all);
            Assert.True(leaver.Client.JoinRoom(otherRoom));
            Pump.Until(() => leaver.Client.InRoom && clients[6].Room.PlayerCount == 2, "the join on another thread", all);
            var card = leaver.Client.Instantiate("ResponsibleCard", Vector3.Zero, Quaternion.Identity, false)!;
            Assert.True(leaver.Client.SendRpc(card.ViewId, "lap", RpcTarget.Others, [0, Calls]));
            Pump.Until(() => clients[6].Rpcs.Count == Calls + 1, "the call in the new room", all);
            Pump.Flush(all);
            Assert.Equal(Calls, clients[1].Rpcs.Count);
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }
}
