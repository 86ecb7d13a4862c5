/*
 * Checks how networked objects get their ids, reach late joiners, disappear and change hands as
 * players come and go, using clients against one server. Join order drives the numbers: the first
 * client in is actor 1 and master, and a player's objects are numbered from its actor times 1000,
 * while room objects count up from 1. Each step changes something on one client, then waits in
 * Pump.Until for the effect on the others, because calls return before anyone else has heard of
 * them. The waits also fix the order in which the server sees the creations.
 */
using Avtopark.Net.Client;
using System.Numerics;
using Avtopark.Net.Tests.Support;

namespace Avtopark.Net.Tests.Rooms;

public sealed class ObjectsTests : ServerTest
{
    [Fact]
    public void A_late_joiner_builds_every_cached_object_with_its_view_id_in_creation_order()
    {
        // Join order decides the actor numbers, 1 for master and 2 for second, and the ids
        // expected below rest on them.
        var master = Add(Pump.InRoom(_server, "master", "Arena", TestRooms.Arena));
        var second = Add(Pump.InRoom(_server, "second", "Arena", TestRooms.Arena, master));
        // A player's id is its actor number times 1000 plus its own count, so actor 1 starts at
        // 1001. Room objects use a separate count, which gives 1 and then 2 whatever the player
        // has made.
        Assert.Equal(1001, master.Client.Instantiate("ResponsibleCard", new Vector3(1, 0, 2), Quaternion.Identity, false)!.ViewId);
        Assert.Equal(1, master.Client.Instantiate("WaypointsContainer", Vector3.Zero, Quaternion.Identity, true)!.ViewId);
        Assert.Equal(2, master.Client.Instantiate("ResponsibleBotCard", new Vector3(5, 0, 5), Quaternion.Identity, true)!.ViewId);
        // Only the master client creates room objects; elsewhere the call creates nothing.
        Assert.Null(second.Client.Instantiate("WaypointsContainer", Vector3.Zero, Quaternion.Identity, true));
        // The server's arrival order is the creation order; let each client's objects arrive in turn.
        Pump.Until(() => second.Instantiated.Count == 3, "the master's first objects", master, second);
        Assert.Equal(2001, second.Client.Instantiate("ResponsibleCard", Vector3.One, Quaternion.Identity, false)!.ViewId);
        // Instantiated records only objects made by others: the master has made three itself, yet
        // one is expected here.
        Pump.Until(() => master.Instantiated.Count == 1, "the second player's card", master, second);
        Assert.Equal(1002, master.Client.Instantiate("Extra", Vector3.Zero, Quaternion.Identity, false)!.ViewId);
        // This object exists only to be destroyed before the late client joins, so that the cache
        // can be seen to drop it.
        var destroyed = master.Client.Instantiate("Gone", Vector3.Zero, Quaternion.Identity, false)!;
        Assert.True(master.Client.Destroy(destroyed.ViewId));
        // Five arrivals are the first three plus "Extra" and "Gone"; a destroyed object stays in
        // the count. Waiting for the destruction here makes sure the server has handled it before
        // the next join.
        Pump.Until(() => second.Instantiated.Count == 5 && second.Destroyed.Count == 1, "the second player to see the objects", master, second);

        var late = Add(Pump.InRoom(_server, "late", "Arena", TestRooms.Arena, master, second));
        Pump.Until(() => late.Instantiated.Count == 5, "the cached objects", master, second, late);
        // The order is that of creation, not of ids: 2001 was made before 1002. Owner 0 marks a
        // room object.
        Assert.Equal(
            new[] { (1001, "ResponsibleCard", 1), (1, "WaypointsContainer", 0), (2, "ResponsibleBotCard", 0), (2001, "ResponsibleCard", 2), (1002, "Extra", 1) },
            late.Instantiated.Select(o => (o.ViewId, o.ResourceName, o.OwnerActor)));
        Assert.Equal(new Vector3(1, 0, 2), late.Instantiated[0].Position);
        Assert.True(late.Instantiated[1].IsRoomObject);
        // A later joiner's own ids continue from its actor number.
        Assert.Equal(3001, late.Client.Instantiate("ResponsibleCard", Vector3.Zero, Quaternion.Identity, false)!.ViewId);
    }

    [Fact]
    public void When_the_master_leaves_its_objects_go_room_objects_stay_and_the_lowest_actor_takes_over()
    {
        var one = Add(Pump.InRoom(_server, "one", "Arena", TestRooms.Arena));
        var two = Add(Pump.InRoom(_server, "two", "Arena", TestRooms.Arena, one));
        var three = Add(Pump.InRoom(_server, "three", "Arena", TestRooms.Arena, one, two));
        // Set only so that the departure notification has properties to carry.
        one.Client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["robot_destroyed"] = false, ["robot_kills"] = 3 });
        one.Client.Instantiate("ResponsibleCard", Vector3.Zero, Quaternion.Identity, false);
        one.Client.Instantiate("WaypointsContainer", Vector3.Zero, Quaternion.Identity, true);
        one.Client.Instantiate("ResponsibleBotCard", Vector3.Zero, Quaternion.Identity, true);
        three.Client.Instantiate("ResponsibleCard", Vector3.Zero, Quaternion.Identity, false);
        // Client two expects all four objects; client three expects three, since its own card is
        // not reported to it.
        Pump.Until(() => two.Instantiated.Count == 4 && three.Instantiated.Count == 3, "all objects everywhere", one, two, three);

        Assert.True(one.Client.LeaveRoom(becomeInactive: false));
        // The leaver is still pumped, as its own "left room" event is part of the condition.
        Pump.Until(() => one.Events.Contains("left room") && two.Left.Count == 1 && three.Left.Count == 1, "the departure", one, two, three);

        foreach (var stayer in new[] { two, three })
        {
            Assert.Equal(2, stayer.Room.MasterClientId);
            var (player, properties, masterThen) = stayer.Left[0];
            Assert.Equal(1, player.ActorNumber);
            // The departure notification still carries the leaver's properties, and the master role has already moved.
            Assert.Equal(false, properties["robot_destroyed"]);
            Assert.Equal(3, properties["robot_kills"]);
            Assert.Equal(2, masterThen);
            Assert.True(stayer.Events.IndexOf("master 2") < stayer.Events.IndexOf("left 1"));
            Assert.Equal(2, stayer.Room.PlayerCount);
        }
        // The removal of the leaver's objects is waited for separately from the departure itself.
        Pump.Until(() => two.Destroyed.Count == 1 && three.Destroyed.Count == 1, "the leaver's card to go", one, two, three);
        Assert.Equal(1001, three.Destroyed.Single());
        // Only 1001 belonged to the leaver. The ids are sorted so that the check does not depend
        // on the order of Objects.
        Assert.Equal(new[] { 1, 2, 3001 }, three.Client.Objects.Select(o => o.ViewId).Order());
        // Room objects follow the master client.
        Assert.True(two.Client.IsMine(1));
        Assert.False(three.Client.IsMine(1));
        Assert.True(three.Client.IsMine(3001));
        // Ids 1 and 2 came from the old master, so the new one must carry the room's count on to 3
        // rather than start again and collide.
        Assert.Equal(3, two.Client.Instantiate("Another", Vector3.Zero, Quaternion.Identity, true)!.ViewId);
    }

    [Fact]
    public void A_client_with_no_object_listeners_still_knows_every_object_and_who_controls_it()
    {
        // A dedicated tool or the benchmark's players listen to nothing; their copy of the room must be whole anyway.
        var master = Add(Pump.InRoom(_server, "master", "Online", TestRooms.Race));
        using var bare = new NuvexClient(new NuvexClientOptions { Log = _ => { } });
        // The handlers form a chain, attached before Connect so that no step is missed: connected,
        // join the lobby, join a random room, create a card. The lobby name must match the
        // master's for its room to be found.
        bare.JoinedRoom += () => bare.Instantiate("ResponsibleCard", Vector3.Zero, Quaternion.Identity, false);
        bare.ConnectedToMaster += () => bare.JoinLobby(new TypedLobby("Online"));
        bare.JoinedLobby += _ => bare.JoinRandomRoom();
        bare.Connect("127.0.0.1", _server.Port);
        // The bare client is no TestClient and cannot be handed to Pump, so the condition itself
        // services it at each check.
        Pump.Until(() => { bare.Service(); return master.Instantiated.Count == 1; }, "the bare client's card on the master", master);
        master.Client.Instantiate("ResponsibleCard", Vector3.One, Quaternion.Identity, false);
        // Objects includes the client's own card as well as the master's, hence two.
        Pump.Until(() => { bare.Service(); return bare.Objects.Count == 2; }, "the master's card in the bare client's room", master);
        Assert.False(bare.IsMine(1001));
        Assert.True(bare.IsMine(2001));
    }
}
