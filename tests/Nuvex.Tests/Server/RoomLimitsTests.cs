using Avtopark.Net.Protocol;
using Avtopark.Net.Protocol.Messages;
using Avtopark.Net.Tests.Support;

namespace Avtopark.Net.Tests.Server;

/// <summary>
/// The server's room limits, each right at its edge: what the limit allows is kept, one more is refused. Raw
/// peers talk to the server directly, so it is the server's own check that is tested, not the client's.
/// </summary>
public sealed class RoomLimitsTests
{
    private static CreateRoomRequest Room(byte maxPlayers = 8, int playerTtlMs = TestRooms.PlayerTtl, int emptyTtlMs = TestRooms.EmptyRoomTtl) =>
        new(null, IsVisible: false, IsOpen: true, maxPlayers, playerTtlMs, emptyTtlMs, "Arena", 0, PropertyTable.Empty);

    private static int peers;

    private static RawPeer Peer(TestServer server)
    {
        var peer = new RawPeer(server.Port);
        peer.ConnectAndWait("peer" + Interlocked.Increment(ref peers));
        return peer;
    }

    private static RoomJoinedEvent Create(RawPeer peer, CreateRoomRequest request)
    {
        peer.Send(request);
        peer.Until(() => peer.Count(MessageType.RoomJoined) > 0, "the room");
        return peer.Last(MessageType.RoomJoined, RoomJoinedEvent.Read);
    }

    private static int Join(RawPeer peer, string room)
    {
        peer.Send(new JoinRoomRequest(room, PropertyTable.Empty));
        peer.Until(() => peer.Count(MessageType.RoomJoined) > 0, "the join");
        return peer.Last(MessageType.RoomJoined, RoomJoinedEvent.Read).LocalActor;
    }

    private static WireBytes Table(IEnumerable<KeyValuePair<string, object?>> changes)
    {
        var w = new WireWriter();
        ValueCodec.WriteTable(w, changes);
        return new WireBytes(w.ToArray());
    }

    private static int marks;

    /// <summary>
    /// Sends <paramref name="changes"/> for the peer's own player, then a write of its key "m" whose echo shows
    /// that the server has dealt with the first; true when the server kept the changes and told the room.
    /// </summary>
    private static bool Kept(RawPeer peer, int actor, Dictionary<string, object?> changes)
    {
        int from = peer.Messages.Count;
        int mark = Interlocked.Increment(ref marks);
        peer.Send(new SetPropertiesRequest(actor, Table(changes), PropertyTable.Empty));
        peer.Send(new SetPropertiesRequest(actor, Table(new Dictionary<string, object?> { ["m"] = mark }), PropertyTable.Empty));
        bool Own(byte[] m, out Dictionary<string, object?> table)
        {
            table = [];
            if ((MessageType)m[0] != MessageType.PropertiesChanged) return false;
            var e = Read(m, PropertiesChangedEvent.Read);
            if (e.TargetActor != actor || e.Sender != actor) return false;
            table = PropertyTable.Decode(e.Changes);
            return true;
        }
        peer.Until(() => peer.Messages.Skip(from).Any(m => Own(m, out var t) && t.TryGetValue("m", out var v) && v is int n && n == mark), "the marker's echo");
        var since = peer.Messages.Skip(from).ToList();
        return !since.Any(m => (MessageType)m[0] == MessageType.OperationFailed)
            && since.Any(m => Own(m, out var t) && t.Keys.SequenceEqual(changes.Keys));
    }

    private static T Read<T>(byte[] message, Func<WireReader, T> read)
    {
        var r = new WireReader();
        r.Reset(message, 1, message.Length - 1);
        return read(r);
    }

    [Fact]
    public void A_connection_holds_three_rooms_at_once_and_another_connection_from_its_address_more()
    {
        var clock = new ManualClock();
        using var server = new TestServer(clock: clock);
        using var peer = Peer(server);
        var codes = new List<short?>();
        for (int i = 0; i < 4; i++)
        {
            // Slowly enough that the pace of creations never refuses one: only the rooms held count.
            codes.Add(AttackTests.CreateAndLeave(peer, AttackTests.HiddenClosedRoom()));
            clock.Advance(5_000);
        }
        Assert.Equal([null, null, null, ErrorCode.TooManyRooms], codes);
        Assert.True(server.Logged("this connection holds 3 rooms"));
        using var second = Peer(server);
        Assert.Null(AttackTests.CreateAndLeave(second, AttackTests.HiddenClosedRoom()));
    }

    [Fact]
    public void A_player_s_property_count_counts_new_keys_and_a_full_player_may_still_change_its_own_or_make_room()
    {
        using var server = new TestServer();
        using var peer = Peer(server);
        int actor = Create(peer, Room()).LocalActor;
        // "m" and 255 more: as many properties as a player may have.
        Assert.True(Kept(peer, actor, new() { ["m"] = 0 }));
        for (int batch = 0; batch < 4; batch++)
            Assert.True(Kept(peer, actor, Enumerable.Range(1 + batch * 64, batch == 3 ? 63 : 64).ToDictionary(i => "p" + i, i => (object?)i)));

        Assert.False(Kept(peer, actor, new() { ["p1"] = -1, ["new"] = 1 }));
        Assert.True(Kept(peer, actor, new() { ["p1"] = -1 }));
        Assert.True(Kept(peer, actor, new() { ["p2"] = null }));
        Assert.True(Kept(peer, actor, new() { ["new"] = 1 }));
        Assert.False(Kept(peer, actor, new() { ["another"] = 1 }));
    }

    [Fact]
    public void The_room_s_property_bytes_count_what_its_players_hold_already()
    {
        using var server = new TestServer();
        var peers = Enumerable.Range(0, 7).Select(_ => Peer(server)).ToList();
        try
        {
            var room = Create(peers[0], Room());
            var actors = new List<int> { room.LocalActor };
            actors.AddRange(peers.Skip(1).Select(p => Join(p, room.RoomName)));
            // Each player holds 15 KB, under its own 16 KB; seven of them are more than the room's 96 KB.
            var refusedBy = new List<int>();
            for (int p = 0; p < peers.Count; p++)
                for (int k = 0; k < 5; k++)
                    if (!Kept(peers[p], actors[p], new() { ["k" + k] = new byte[3000] }))
                        refusedBy.Add(p);
            Assert.NotEmpty(refusedBy);
            Assert.All(refusedBy, p => Assert.Equal(6, p));
            Assert.True(server.Logged("the room's properties would take"));
        }
        finally
        {
            peers.ForEach(p => p.Dispose());
        }
    }

    [Fact]
    public void A_room_holds_1024_objects_and_the_next_is_refused()
    {
        // A rate limit that lets the whole room be built at once.
        using var server = new TestServer(configure: o => o.MessagesPerSecond = o.MessageBurst = 10_000);
        using var master = Peer(server);
        using var watcher = Peer(server);
        var room = Create(master, Room());
        int actor = room.LocalActor;
        Join(watcher, room.RoomName);
        var at = System.Numerics.Vector3.Zero;
        var turn = System.Numerics.Quaternion.Identity;
        // Room objects take ids 1 to 999, the master's own 25 more.
        var ids = Enumerable.Range(1, ProtocolConstants.MaxRoomViewId).Select(id => (id, room: true))
            .Concat(Enumerable.Range(1, ProtocolConstants.MaxViewsPerRoom - ProtocolConstants.MaxRoomViewId + 1).Select(n => (id: actor * ProtocolConstants.ViewIdsPerActor + n, room: false)))
            .ToList();
        foreach (var (id, roomObject) in ids)
            master.Send(new InstantiateRequest(id, roomObject, "Card", at, turn));
        Assert.True(Kept(master, actor, new() { ["done"] = true }));
        watcher.Until(() => watcher.Count(MessageType.PropertiesChanged) >= 2, "the master's writes");
        Assert.Equal(ProtocolConstants.MaxViewsPerRoom, watcher.Count(MessageType.Instantiated));
        Assert.True(server.Logged($"which holds its most of {ProtocolConstants.MaxViewsPerRoom} objects"));
    }

    [Theory]
    // Asked for (player, empty room) time-to-live: what the room gets. A player's slot is kept at most 5 minutes,
    // an empty room lives at most the server's 30 s.
    [InlineData(4000, 5000, 4000, 5000)]
    [InlineData(300_000, 30_000, 300_000, 30_000)]
    [InlineData(300_001, 30_001, 300_000, 30_000)]
    [InlineData(int.MaxValue, int.MaxValue, 300_000, 30_000)]
    [InlineData(-1, -1, 0, 0)]
    public void A_room_s_times_to_live_are_capped(int playerTtl, int emptyTtl, int grantedPlayer, int grantedEmpty)
    {
        using var server = new TestServer();
        using var peer = Peer(server);
        var room = Create(peer, Room(playerTtlMs: playerTtl, emptyTtlMs: emptyTtl));
        Assert.Equal((grantedPlayer, grantedEmpty), (room.PlayerTtlMs, room.EmptyRoomTtlMs));
    }
}
