using System.Net;
using System.Net.Sockets;
using Avtopark.Net.Protocol;
using Avtopark.Net.Protocol.Messages;
using Avtopark.Net.Tests.Support;

namespace Avtopark.Net.Tests.Server;

/// <summary>Attacks on the room server, each played against a server on loopback.</summary>
public sealed class AttackTests
{
    internal static CreateRoomRequest HiddenClosedRoom(int emptyTtlMs = 300_000) =>
        new(null, IsVisible: false, IsOpen: false, MaxPlayers: 1, PlayerTtlMs: 0, EmptyRoomTtlMs: emptyTtlMs, "Online", 0, PropertyTable.Empty);

    /// <summary>Creates a room and leaves it; the failure code when the server refused it, or null.</summary>
    internal static short? CreateAndLeave(RawPeer peer, CreateRoomRequest request)
    {
        int joined = peer.Count(MessageType.RoomJoined), failed = peer.Count(MessageType.OperationFailed);
        peer.Send(request);
        peer.Until(() => peer.Count(MessageType.RoomJoined) > joined || peer.Count(MessageType.OperationFailed) > failed, "the room's answer");
        if (peer.Count(MessageType.OperationFailed) > failed)
            return peer.Last(MessageType.OperationFailed, OperationFailedEvent.Read).Code;
        int left = peer.Count(MessageType.RoomLeft);
        peer.Send(new LeaveRoomRequest(false));
        peer.Until(() => peer.Count(MessageType.RoomLeft) > left, "leaving the room");
        return null;
    }

    /// <summary>
    /// Waits until the server has answered two requests of <paramref name="peer"/> sent one after the other: the
    /// turn that answered the first also did its housekeeping, at the clock's time, before the second was read.
    /// </summary>
    private static void Turned(RawPeer peer)
    {
        for (int i = 0; i < 2; i++)
        {
            int failed = peer.Count(MessageType.OperationFailed);
            peer.Send(new JoinRoomRequest("no such room", PropertyTable.Empty));
            peer.Until(() => peer.Count(MessageType.OperationFailed) > failed, "the server's answer");
        }
    }

    [Fact]
    public void Rooms_created_and_left_in_a_loop_cannot_fill_the_server_and_empty_ones_go_within_their_cap()
    {
        var clock = new ManualClock();
        // One room thread: a turn it has served for one peer is a turn for every room.
        using var server = new TestServer(maxRooms: 40, clock, o => o.RoomThreads = 1);
        var attackers = Enumerable.Range(0, 8).Select(_ => new RawPeer(server.Port)).ToList();
        try
        {
            var codes = new List<short?>();
            foreach (var attacker in attackers)
            {
                attacker.ConnectAndWait();
                for (int i = 0; i < 6; i++)
                    codes.Add(CreateAndLeave(attacker, HiddenClosedRoom()));
            }

            // Three held rooms per connection, sixteen per address; the rest refused with their own code.
            int rooms = server.Server.GetStatistics().Rooms;
            Assert.Equal(16, rooms);
            Assert.Equal(16, codes.Count(c => c is null));
            Assert.All(codes.Where(c => c is not null), c => Assert.Equal(ErrorCode.TooManyRooms, c));

            // A player on another machine still gets a room of its own.
            using var honest = new RawPeer(server.Port, from: "127.0.0.2");
            honest.ConnectAndWait();
            Assert.Null(CreateAndLeave(honest, TestRooms.Race is var race
                ? new CreateRoomRequest(null, true, true, 2, race.PlayerTtl, race.EmptyRoomTtl, "Online", 0, PropertyTable.Empty)
                : default));

            // Asked for 300 s, the empty rooms live for the server's cap of 30 s and no longer.
            clock.Advance(29_000);
            Turned(honest);
            Assert.Equal(16, server.Server.GetStatistics().Rooms);
            clock.Advance(1_100);
            Pump.Until(() => server.Server.GetStatistics().Rooms == 0, "the empty rooms to expire");
            Assert.Contains(server.Log, line => line.Contains("empty ttl 30000 ms", StringComparison.Ordinal));

            // Rooms that go the moment they empty hold no quota, but the pace of creations still holds.
            using var hurried = new RawPeer(server.Port, from: "127.0.0.4");
            hurried.ConnectAndWait();
            var gone = HiddenClosedRoom(emptyTtlMs: 0);
            Assert.Equal([null, null, null, ErrorCode.TooManyRooms], Enumerable.Range(0, 4).Select(_ => CreateAndLeave(hurried, gone)));
            clock.Advance(2_100);
            Assert.Null(CreateAndLeave(hurried, gone));
        }
        finally
        {
            attackers.ForEach(a => a.Dispose());
        }
    }

    [Fact]
    public void Oversized_properties_are_refused_before_anything_is_applied_and_a_newcomer_still_joins()
    {
        using var server = new TestServer();
        var options = TestRooms.Arena;
        using var a = Pump.InRoom(server, "a", "Arena", options);
        using var b = Pump.InRoom(server, "b", "Arena", options, a);
        var refusals = new List<short>();
        a.Client.SetPropertiesFailed += (code, _) => refusals.Add(code);

        // The client refuses values of 5,000 bytes itself: its own copy never holds what nobody else has.
        object[] tooLargeValues = [new int[1250], new string('x', 5000), new byte[5000]];
        foreach (var value in tooLargeValues)
            Assert.False(a.Client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["car"] = value }));
        Assert.Equal([ErrorCode.PropertiesTooLarge, ErrorCode.PropertiesTooLarge, ErrorCode.PropertiesTooLarge], refusals);
        Assert.False(a.Client.LocalPlayer.CustomProperties.ContainsKey("car"));

        // Raw peers take the room's free slots but one and write past every limit; none of it is kept or relayed.
        var hostile = Enumerable.Range(0, 3).Select(_ => new RawPeer(server.Port)).ToList();
        try
        {
            var join = new JoinRoomRequest(a.Room.Name, PropertyTable.Empty);
            foreach (var peer in hostile)
            {
                peer.ConnectAndWait("hostile" + hostile.IndexOf(peer), a, b);
                peer.Send(join);
                peer.Until(() => peer.Count(MessageType.RoomJoined) == 1, "the hostile peer's join", a, b);
            }
            var tooLarge = new WireWriter();
            ValueCodec.WriteTable(tooLarge, [new("blob", new int[1200])]);
            int first = hostile[0].Last(MessageType.RoomJoined, RoomJoinedEvent.Read).LocalActor;
            hostile[0].Send(new SetPropertiesRequest(first, new WireBytes(tooLarge.ToArray()), PropertyTable.Empty));
            hostile[0].Until(() => hostile[0].Count(MessageType.OperationFailed) == 1, "the refusal", a, b);
            Assert.Equal(ErrorCode.PropertiesTooLarge, hostile[0].Last(MessageType.OperationFailed, OperationFailedEvent.Read).Code);
            // The writer alone is told what the server holds for that key (nothing), as from no player.
            hostile[0].Until(() => hostile[0].Count(MessageType.PropertiesChanged) > 0, "the stored values", a, b);
            var restore = hostile[0].Last(MessageType.PropertiesChanged, PropertiesChangedEvent.Read);
            Assert.Equal((first, 0), (restore.TargetActor, restore.Sender));
            Assert.Equal(new Dictionary<string, object?> { ["blob"] = null }, PropertyTable.Decode(restore.Changes));

            // Then they fill their own properties with values of 3 KB, as many as each may hold and more.
            int refused = 0;
            foreach (var peer in hostile)
            {
                int actor = peer.Last(MessageType.RoomJoined, RoomJoinedEvent.Read).LocalActor;
                for (int i = 0; i < 8; i++)
                {
                    var w = new WireWriter();
                    ValueCodec.WriteTable(w, [new("k" + i, new byte[3000])]);
                    int failed = peer.Count(MessageType.OperationFailed);
                    int changed = peer.Count(MessageType.PropertiesChanged);
                    peer.Send(new SetPropertiesRequest(actor, new WireBytes(w.ToArray()), PropertyTable.Empty));
                    peer.Until(() => peer.Count(MessageType.OperationFailed) > failed || peer.Count(MessageType.PropertiesChanged) > changed, "an answer", a, b);
                    if (peer.Count(MessageType.OperationFailed) > failed)
                        refused++;
                }
            }
            Assert.True(refused > 0, "no write was refused");
            Assert.DoesNotContain(b.PropertyEvents, e => e.Changes.ContainsKey("blob"));

            // A newcomer joins the room, properties and all, and every player hears of it.
            using var c = Pump.Connect(server, "c", "Arena");
            Assert.True(c.Client.JoinRoom(a.Room.Name));
            Pump.Until(() => c.Client.InRoom && b.Entered.Any(p => p.ActorNumber == c.Actor), "the newcomer's join", a, b, c);
            var perPlayer = c.Room.Players.Values.Select(p => PropertySizes.Table(p.CustomProperties)).ToList();
            Assert.All(perPlayer, bytes => Assert.InRange(bytes, 0, ProtocolConstants.MaxPlayerPropertyBytes));
            Assert.InRange(perPlayer.Sum(), 3 * 12_000, ProtocolConstants.MaxRoomPropertyBytes);
        }
        finally
        {
            hostile.ForEach(p => p.Dispose());
        }
    }

    [Fact]
    public void A_kept_slot_goes_back_only_to_the_player_with_its_token()
    {
        using var server = new TestServer();
        var options = TestRooms.Race;
        using var a = Pump.InRoom(server, "a", "Online", options);
        using var b = Pump.InRoom(server, "b", "Online", options, a);
        string room = a.Room.Name;
        int bActor = b.Actor;
        Pump.Until(() => a.Room.Players.ContainsKey(bActor), "a to see b", a, b);
        string bUser = a.Room.Players[bActor].UserId;

        b.Client.Disconnect();
        Pump.Until(() => a.Left.Any(l => l.Player.ActorNumber == bActor), "b's departure", a, b);

        // Another client knows b's user id, as everyone in the room does, and asks for b's slot.
        using var thief = new TestClient("thief", new Client.NuvexClientOptions { UserId = bUser });
        Assert.True(thief.Client.Connect("127.0.0.1", server.Port));
        Pump.Until(() => thief.Client.IsConnectedAndReady, "the thief's connection", a, thief);
        Assert.True(thief.Client.JoinRoom(room));
        Pump.Until(() => thief.Failures.Count > 0, "the thief's refusal", a, thief);
        Assert.Equal(("join", ErrorCode.SlotKept), thief.Failures[0]);
        Assert.DoesNotContain(a.Entered, p => p.NickName == "thief");

        // b comes back with its token and takes its own slot.
        Assert.True(b.Client.Connect("127.0.0.1", server.Port));
        Pump.Until(() => b.Client.IsConnectedAndReady, "b's reconnection", a, b);
        Assert.True(b.Client.JoinRoom(room));
        Pump.Until(() => b.Client.InRoom, "b's return", a, b);
        Assert.Equal(bActor, b.Actor);
    }

    [Fact]
    public void Floods_are_logged_as_counts_and_wrong_transfers_cost_strikes()
    {
        using var server = new TestServer();
        var options = TestRooms.Race;
        using var a = Pump.InRoom(server, "a", "Online", options);
        var card = a.Client.Instantiate("ResponsibleCard", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, false)!;
        using var raw = new RawPeer(server.Port);
        raw.ConnectAndWait(a);
        raw.Send(new JoinRoomRequest(a.Room.Name, PropertyTable.Empty));
        raw.Until(() => raw.Count(MessageType.RoomJoined) == 1, "the raw peer's join", a);
        int before = server.Log.Count;

        // 3,000 transfers naming the wrong owner: a handful of lines, and the sender is shown the door.
        for (int i = 0; i < 3000 && raw.IsConnected; i++)
        {
            raw.Send(new TransferOwnershipRequest(card.ViewId, NewOwner: 2, ExpectedOwner: 7));
            if (i % 100 == 0)
                raw.Poll();
        }
        raw.Until(() => !raw.IsConnected, "the raw peer to be disconnected", a);
        Assert.Equal(RejectReason.TooManyInvalidMessages, raw.Disconnections[^1].Refusal);
        var transferLines = server.Log.Skip(before).Count(l => l.Contains("ignored", StringComparison.Ordinal));
        Assert.InRange(transferLines, 1, 5);

        // 20,000 junk datagrams at the port from outside the protocol: a few lines, and the room plays on.
        using (var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            var rng = new System.Random(7);
            var junk = new byte[64];
            var target = new IPEndPoint(IPAddress.Loopback, server.Port);
            for (int i = 0; i < 20_000; i++)
            {
                rng.NextBytes(junk);
                udp.Send(junk, rng.Next(1, junk.Length), target);
            }
        }
        Pump.Settle(TimeSpan.FromMilliseconds(1200), a);
        Assert.True(server.Log.Count - before < 40, string.Join("\n", server.Log.Skip(before)));
        Assert.True(server.Server.IsRunning);
        Assert.True(a.Client.InRoom);
    }

    [Fact]
    public void Connections_from_one_address_are_capped()
    {
        using var server = new TestServer(configure: o => o.MaxPeersPerAddress = 5);
        var peers = Enumerable.Range(0, 8).Select(_ => new RawPeer(server.Port)).ToList();
        try
        {
            peers.ForEach(p => p.Connect());
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!peers.All(p => p.IsConnected || p.Disconnections.Count > 0))
            {
                Assert.True(watch.Elapsed < Pump.Timeout, "every peer's answer");
                peers.ForEach(p => p.Poll());
                Thread.Sleep(2);
            }
            Assert.Equal(5, peers.Count(p => p.IsConnected));
            Assert.All(peers.Where(p => !p.IsConnected), p => Assert.Equal(RejectReason.ServerFull, p.Disconnections[0].Refusal));

            using var other = new RawPeer(server.Port, from: "127.0.0.3");
            other.ConnectAndWait();
            Assert.True(other.IsConnected);
        }
        finally
        {
            peers.ForEach(p => p.Dispose());
        }
    }
}
