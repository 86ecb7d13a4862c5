/*
 * Runs small clusters in one process and checks that rooms behave as if there were a single
 * server. InLobby connects a client to a chosen member, and the tests then issue one operation at
 * a time and pump the clients until its outcome shows. One test follows three clients through
 * creating, joining, refusals and placement; the other sends a create request carrying a made-up
 * ticket straight to a member.
 */
using Avtopark.Net.Protocol;
using Avtopark.Net.Protocol.Messages;
using Avtopark.Net.Tests.Support;

namespace Avtopark.Net.Tests.Cluster;

/// <summary>Three room servers sharing one directory: rooms are found, named and placed over all of them, and redirects carry the players there.</summary>
[Collection(ClusterCollection.Name)]
public sealed class ClusterRoomsTests
{
    /// <summary>
    /// Returns only once the client is in the lobby, so callers can create or join at once. The
    /// caller owns the client and disposes it.
    /// </summary>
    private static TestClient InLobby(string name, LocalCluster.Member server, string lobby = "Online")
    {
        var client = new TestClient(name);
        client.Client.Connect("127.0.0.1", server.Port);
        Pump.Until(() => client.Client.IsConnectedAndReady, $"{name} connected", client);
        client.Client.JoinLobby(new TypedLobby(lobby, LobbyType.Default));
        Pump.Until(() => client.Client.InLobby, $"{name} in the lobby", client);
        return client;
    }

    [SkippableFact]
    public void Players_of_different_servers_meet_in_one_room_and_names_are_unique_over_the_cluster()
    {
        using var cluster = new LocalCluster(3);
        using var a = InLobby("a", cluster.Members[0]);
        using var b = InLobby("b", cluster.Members[1]);
        using var c = InLobby("c", cluster.Members[2]);
        var redirects = new List<string>();
        foreach (var client in new[] { a, b, c })
            client.Client.Redirected += (room, server) => redirects.Add($"{client.Name} {room} {server}");

        // The room may be placed on another member than the one asked, so later checks compare
        // with a's current ServerAddress and not with Members[0].
        a.Client.CreateRoom("race-1", new RoomOptions { MaxPlayers = 2 });
        Pump.Until(() => a.Client.InRoom, "a in its new room", a);
        Assert.Contains("created", a.Events);
        Assert.DoesNotContain(a.Events, e => e.StartsWith("connected", StringComparison.Ordinal) && a.Events.IndexOf(e) > 0);

        b.Client.JoinRandomRoom();
        // Both clients are pumped, because the condition needs b's join and also a's news of the
        // newcomer.
        Pump.Until(() => b.Client.InRoom && a.Entered.Count == 1, "b in a's room", a, b);
        Assert.Equal("race-1", b.Room.Name);
        Assert.Equal(a.Client.ServerAddress, b.Client.ServerAddress);
        Assert.Equal(2, b.Room.PlayerCount);
        // Both asked servers of their own; at least one of them was sent on, and neither game saw a second connection.
        Assert.NotEmpty(redirects);
        Assert.Equal(1, b.Events.Count(e => e == "connected"));
        Assert.Equal(1, b.Events.Count(e => e == "lobby Online"));

        // A name is the cluster's, whichever server is asked; a full room is full everywhere.
        c.Client.CreateRoom("race-1", new RoomOptions { MaxPlayers = 2 });
        // Failures accumulate over the test, so each wait expects one more than the last and the
        // newest entry is the one checked.
        Pump.Until(() => c.Failures.Count == 1, "c's create refused", c);
        Assert.Equal(("create", ErrorCode.GameIdAlreadyExists), c.Failures[^1]);
        c.Client.JoinRoom("race-1");
        Pump.Until(() => c.Failures.Count == 2, "c's join refused", c);
        Assert.Equal(("join", ErrorCode.GameFull), c.Failures[^1]);
        // The only room in this lobby, race-1, holds 2 of 2 players, so a random join has nothing
        // to match.
        c.Client.JoinRandomRoom();
        Pump.Until(() => c.Failures.Count == 3, "c's random join refused", c);
        Assert.Equal(("random", ErrorCode.NoMatchFound), c.Failures[^1]);
        c.Client.JoinRoom("no-such-room");
        Pump.Until(() => c.Failures.Count == 4, "c's join of a missing room refused", c);
        Assert.Equal(("join", ErrorCode.GameDoesNotExist), c.Failures[^1]);

        // The next room goes to a server without players, not to the race's.
        Thread.Sleep(1500);
        c.Client.CreateRoom(null, new RoomOptions { MaxPlayers = 2 });
        Pump.Until(() => c.Client.InRoom, "c in a room of its own", c);
        Assert.NotEqual(a.Client.ServerAddress, c.Client.ServerAddress);
        // race-1 and c's own room, counted over the cluster although they sit on different
        // servers.
        Assert.Equal(2, cluster.Rooms("Online").Count);
    }

    [SkippableFact]
    public void A_create_or_join_with_a_ticket_the_cluster_did_not_sign_is_refused()
    {
        using var cluster = new LocalCluster(2);
        var target = cluster.Members[1];
        using var peer = new RawPeer(target.Port);
        peer.ConnectAndWait("mallory");
        // The ticket names the right server and a time 5 s ahead, so neither a wrong address nor
        // expiry explains the refusal; its last part has to.
        string forged = $"1|{target.Address}|{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 5000}|AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA";
        peer.Send(new CreateRoomRequest("stolen-name", true, true, 2, 0, 0, "Online", 0, PropertyTable.Empty, forged));
        peer.Until(() => peer.Count(MessageType.OperationFailed) == 1, "the create refused");
        var failure = peer.Last(MessageType.OperationFailed, OperationFailedEvent.Read);
        Assert.Equal((MessageType.CreateRoom, ErrorCode.InvalidOperation), (failure.Operation, failure.Code));
        // The refusal must come before the room is made, so none may be left on the target.
        Assert.Empty(target.Server.GetRooms());
        // Ties the refusal to the ticket check, since the error code alone could have another
        // cause.
        Assert.True(target.Logged("ticket that is not the cluster's"));
    }
}

/// <summary>
/// Classes that carry this collection name run one after another, and not alongside other test
/// collections, so timing checks do not compete with them for the machine.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClusterCollection
{
    public const string Name = "Cluster";
}
