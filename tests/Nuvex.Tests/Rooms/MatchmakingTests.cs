/*
 * Tests how players find and open rooms: by random join with a fallback to creation, by name, and
 * by creating under a given name. Clients connect to an in-process server, send a request, and are
 * pumped until the expected event or failure arrives. A request that returns true has merely been
 * sent, so each refusal is read from the client's Failures list, which grows in order of arrival.
 */
using Avtopark.Net.Tests.Support;

namespace Avtopark.Net.Tests.Rooms;

public sealed class MatchmakingTests : ServerTest
{
    [Fact]
    public void Two_players_meet_in_lobby_and_a_third_opens_a_new_room_when_the_first_is_full()
    {
        var first = Add(Pump.Connect(_server, "first", "Online"));
        Pump.JoinOrCreate(first, TestRooms.Race);
        Assert.Contains(("random", ErrorCode.NoMatchFound), first.Failures);
        // Fixes the whole order of events: the random join fails before the room is created, and
        // creation is reported before joining.
        Assert.Equal(new[] { "connected", "lobby Online", $"random failed {ErrorCode.NoMatchFound}", "created", "joined " + first.Room.Name }, first.Events);
        Assert.Equal(1, first.Actor);
        Assert.True(first.Client.LocalPlayer.IsMasterClient);
        // Entering a room takes the client out of the lobby.
        Assert.False(first.Client.InLobby);

        var second = Add(Pump.Connect(_server, "second", "Online"));
        Pump.JoinOrCreate(second, TestRooms.Race, first);
        // No failure means that the random join succeeded at once and the fallback was not used.
        Assert.Empty(second.Failures);
        Assert.Equal(first.Room.Name, second.Room.Name);
        Assert.Equal(2, second.Actor);
        Assert.Equal(2, second.Room.PlayerCount);
        Assert.Equal(1, second.Room.MasterClientId);
        // The second player's join can complete before the first hears of it, so both are pumped
        // until the event arrives.
        Pump.Until(() => first.Entered.Count == 1, "the first player to see the second", first, second);
        Assert.Equal("second", first.Entered[0].NickName);
        Assert.Equal(2, first.Room.PlayerCount);

        var third = Add(Pump.Connect(_server, "third", "Online"));
        Pump.JoinOrCreate(third, TestRooms.Race, first, second);
        // Two players fill the race room, so the third is offered nothing and opens its own.
        Assert.Contains(("random", ErrorCode.NoMatchFound), third.Failures);
        Assert.NotEqual(first.Room.Name, third.Room.Name);
        // Actor numbers are counted per room, so they start again at 1.
        Assert.Equal(1, third.Actor);
        Assert.Equal(2, _server.Server.GetRooms().Count);
    }

    [Fact]
    public void Random_join_stays_inside_the_lobby_and_skips_closed_and_hidden_rooms()
    {
        // Three rooms exist and each is ruled out for a different reason: this one by its lobby,
        // the next as hidden, the last as closed.
        var race = Add(Pump.InRoom(_server, "race", "Online", TestRooms.Race));
        var hidden = Add(Pump.Connect(_server, "hidden", "Arena"));
        // Six places leave room for more players, so it is the visibility flag and not a full room
        // that keeps others out.
        Assert.True(hidden.Client.CreateRoom("hidden", new RoomOptions { MaxPlayers = 6, IsVisible = false }));
        var closed = Add(Pump.Connect(_server, "closed", "Arena"));
        Assert.True(closed.Client.CreateRoom("closed", new RoomOptions { MaxPlayers = 6, IsOpen = false }));
        Pump.Until(() => hidden.Client.InRoom && closed.Client.InRoom, "the arena rooms", race, hidden, closed);

        var arena = Add(Pump.Connect(_server, "arena", "Arena"));
        Assert.True(arena.Client.JoinRandomRoom());
        Pump.Until(() => arena.Failures.Count == 1, "the random join to fail", arena, race, hidden, closed);
        Assert.Equal(("random", ErrorCode.NoMatchFound), arena.Failures[0]);

        // A hidden room is still joinable by name; a closed one is not.
        Assert.True(arena.Client.JoinRoom("closed"));
        // Failures are kept, so the second refusal brings the count to 2 and sits at index 1.
        Pump.Until(() => arena.Failures.Count == 2, "the closed room to refuse", arena);
        Assert.Equal(("join", ErrorCode.GameClosed), arena.Failures[1]);
        Assert.True(arena.Client.JoinRoom("hidden"));
        Pump.Until(() => arena.Client.InRoom, "joining the hidden room by name", arena, hidden);
        Assert.Equal("hidden", arena.Room.Name);
    }

    /// <summary>
    /// The same room is set up for both rows: "full" names it, and "missing" names a room that was
    /// not created.
    /// </summary>
    [Theory]
    [InlineData("missing", ErrorCode.GameDoesNotExist)]
    [InlineData("full", ErrorCode.GameFull)]
    public void Joining_a_room_by_name_fails_with_the_code_the_game_handles(string roomName, short expectedCode)
    {
        var a = Add(Pump.Connect(_server, "a", "Online"));
        // With a limit of 1 the creator alone fills the room.
        Assert.True(a.Client.CreateRoom("full", new RoomOptions { MaxPlayers = 1 }));
        Pump.Until(() => a.Client.InRoom, "room creation", a);

        var b = Add(Pump.Connect(_server, "b", "Online"));
        Assert.True(b.Client.JoinRoom(roomName));
        Pump.Until(() => b.Failures.Count == 1, "the join to fail", a, b);
        Assert.Equal(("join", expectedCode), b.Failures[0]);
        // A refused join leaves the connection usable, so the player can try another room.
        Assert.True(b.Client.IsConnectedAndReady);
        Assert.False(b.Client.InRoom);
    }

    [Fact]
    public void Creating_fails_for_a_taken_name_and_beyond_the_room_limit()
    {
        // Needs its own server, as the limit of one room would get in the way of the other tests.
        using var small = new TestServer(maxRooms: 1);
        var a = Add(Pump.Connect(small, "a"));
        Assert.True(a.Client.CreateRoom("only", null));
        Pump.Until(() => a.Client.InRoom, "room creation", a);

        var b = Add(Pump.Connect(small, "b"));
        // The server is already at its limit here too, yet the answer is the taken name: that
        // check wins over the room limit.
        Assert.True(b.Client.CreateRoom("only", null));
        Pump.Until(() => b.Failures.Count == 1, "a taken name", a, b);
        // Without a name there is nothing to clash with, so the room limit is what refuses.
        Assert.True(b.Client.CreateRoom(null, null));
        Pump.Until(() => b.Failures.Count == 2, "the room limit", a, b);
        Assert.Equal(new[] { ("create", ErrorCode.GameIdAlreadyExists), ("create", ErrorCode.ServerFull) }, b.Failures);
    }
}
