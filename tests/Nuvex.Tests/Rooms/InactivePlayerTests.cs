/*
 * Tests what a room keeps after a player goes: the slot, objects and properties of an inactive
 * player, and the room itself once empty. Two players share a room, one leaves or drops, and a
 * manual clock is moved past or just short of the time to live, so expiry needs no real waiting.
 * Pumping the clients after each clock change lets the server act on it and the events arrive.
 */
using System.Numerics;
using Avtopark.Net.Tests.Support;

namespace Avtopark.Net.Tests.Rooms;

public sealed class InactivePlayerTests : ServerTest
{
    private readonly ManualClock _clock;

    public InactivePlayerTests() : this(new ManualClock()) { }

    /// <summary>
    /// The clock has to exist before the base constructor runs, because the server takes it there;
    /// the chained constructors let the same instance be kept here as well.
    /// </summary>
    private InactivePlayerTests(ManualClock clock) : base(new TestServer(clock: clock)) => _clock = clock;

    [Theory]
    [InlineData(true)] // left as inactive
    [InlineData(false)] // dropped: the connection closed without leaving
    public void An_inactive_player_keeps_its_slot_and_objects_for_its_time_to_live(bool leaveAsInactive)
    {
        // Joining order fixes the actor numbers: a is 1 and b is 2, which the GetPlayer(2) calls
        // below rely on.
        var a = Add(Pump.InRoom(_server, "a", "Online", TestRooms.Race));
        var b = Add(Pump.InRoom(_server, "b", "Online", TestRooms.Race, a));
        b.Client.Instantiate("ResponsibleCard", Vector3.Zero, Quaternion.Identity, false);
        Pump.Until(() => a.Instantiated.Count == 1, "b's card", a, b);
        string room = a.Room.Name;

        if (leaveAsInactive)
            Assert.True(b.Client.LeaveRoom(becomeInactive: true));
        else
            b.Client.Disconnect();
        // Leaving as inactive and dropping the connection look the same to a: one Left event for a
        // player marked inactive.
        Pump.Until(() => a.Left.Count == 1, "b to go inactive", a, b);
        Assert.True(a.Left[0].Player.IsInactive);
        // An inactive player is not counted, though its slot stays taken.
        Assert.Equal(1, a.Room.PlayerCount);
        Assert.NotNull(a.Room.GetPlayer(2, includeInactive: true));
        Assert.Single(a.Client.Objects);

        // The slot is still taken: a newcomer finds no room, and the room is not free for a random join.
        var c = Add(Pump.Connect(_server, "c", "Online"));
        Assert.True(c.Client.JoinRandomRoom());
        Pump.Until(() => c.Failures.Count == 1, "c's random join to fail", a, c);
        Assert.Equal(("random", ErrorCode.NoMatchFound), c.Failures[0]);

        // Just past the limit, so the slot and the card must expire together.
        _clock.Advance(TestRooms.PlayerTtl + 100);
        Pump.Until(() => a.Destroyed.Count == 1, "b's slot and card to expire", a, c);
        Assert.Null(a.Room.GetPlayer(2, includeInactive: true));
        Assert.Empty(a.Client.Objects);
        Assert.True(c.Client.JoinRandomRoom());
        Pump.Until(() => c.Client.InRoom, "c to take the freed slot", a, c);
        Assert.Equal(room, c.Room.Name);
        // The slot is free again but the number 2 is not reused, so c becomes actor 3.
        Assert.Equal(3, c.Actor);
    }

    [Fact]
    public void A_returning_player_takes_back_its_actor_number_and_its_objects()
    {
        var a = Add(Pump.InRoom(_server, "a", "Online", TestRooms.Race));
        var b = Add(Pump.InRoom(_server, "b", "Online", TestRooms.Race, a));
        b.Client.Instantiate("ResponsibleCard", Vector3.Zero, Quaternion.Identity, false);
        b.Client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["car_path"] = "Vehicles/Gaz-23" });
        string room = a.Room.Name;
        Assert.True(b.Client.LeaveRoom(becomeInactive: true));
        // Waits for b to be ready again, since the leave must be complete before b asks to join.
        Pump.Until(() => a.Left.Count == 1 && b.Client.IsConnectedAndReady, "b to leave", a, b);

        // Stops 500 short of the limit, so the slot is still held.
        _clock.Advance(TestRooms.PlayerTtl - 500);
        Assert.True(b.Client.JoinRoom(room));
        // The second entry in a.Entered is the return; the first was b's original arrival.
        Pump.Until(() => b.Client.InRoom && a.Entered.Count == 2, "b to return", a, b);
        Assert.Equal(2, b.Actor);
        // a keeps one player object for b across the absence, so references held to it stay valid.
        Assert.Same(a.Entered[0], a.Entered[1]);
        Assert.False(a.Entered[1].IsInactive);
        Assert.Equal(2, a.Room.PlayerCount);
        // Object numbering goes on where it stopped: b's card was 2001, so the next is 2002 and
        // cannot collide with it.
        Assert.Equal(2002, b.Client.Instantiate("Next", Vector3.Zero, Quaternion.Identity, false)!.ViewId);
        // b's own Instantiate calls raise no event for b, so the single one is the old card handed
        // back on return.
        Assert.Equal(2001, Assert.Single(b.Instantiated).ViewId);
        Assert.Equal("Vehicles/Gaz-23", b.Client.LocalPlayer.CustomProperties["car_path"]);
    }

    [Fact]
    public void An_empty_room_lives_for_its_time_to_live_then_no_longer()
    {
        var a = Add(Pump.InRoom(_server, "a", "Online", TestRooms.Race));
        string room = a.Room.Name;
        Assert.True(a.Client.LeaveRoom(becomeInactive: false));
        Pump.Until(() => a.Client.IsConnectedAndReady, "a to leave", a);
        // With nobody inside, the room is still listed until its own time to live runs out.
        Assert.Single(_server.Server.GetRooms());

        var b = Add(Pump.Connect(_server, "b", "Online"));
        _clock.Advance(TestRooms.EmptyRoomTtl + 100);
        Pump.Until(() => _server.Server.GetRooms().Count == 0, "the room to close", a, b);
        // True means just that the request went out; the refusal arrives later as a failure event.
        Assert.True(b.Client.JoinRoom(room));
        Pump.Until(() => b.Failures.Count == 1, "the join to fail", b);
        Assert.Equal(("join", ErrorCode.GameDoesNotExist), b.Failures[0]);
    }
}
