/*
 * Checks that player properties stay the same on every client through merged, refused, conditional
 * and rapid writes. The constructor puts two clients in an arena room; usually _a writes and _b
 * observes. A plain write changes the writer's copy at once and is confirmed or undone by the
 * server's answer, while a conditional one waits for that answer. The tests therefore check values
 * both right after a call and again after pumping. Each accepted write raises one property event
 * on every client, the writer included, and those counts serve as the signal to go on.
 */
using System.Numerics;
using Avtopark.Net.Tests.Support;

namespace Avtopark.Net.Tests.Rooms;

public sealed class PropertiesTests : ServerTest
{
    private readonly TestClient _a;
    private readonly TestClient _b;

    public PropertiesTests()
    {
        _a = Add(Pump.InRoom(_server, "a", "Arena", TestRooms.Arena));
        _b = Add(Pump.InRoom(_server, "b", "Arena", TestRooms.Arena, _a));
        Pump.Until(() => _a.Room.PlayerCount == 2, "both players in the room", _a, _b);
    }

    [Fact]
    public void Writes_merge_a_null_removes_and_every_client_ends_with_the_same_values()
    {
        var me = _a.Client.LocalPlayer;
        // This write and the next use different keys, so the final values show whether the second
        // merges with the first or replaces it.
        Assert.True(me.SetCustomProperties(new Dictionary<string, object?> { ["Kills"] = 0, ["car_path"] = "Vehicles/Lada Niva" }));
        Assert.True(me.SetCustomProperties(new Dictionary<string, object?> { ["car_position"] = new Vector3(1, 2, 3), ["car_color_r"] = 0.5f }));
        // A write is readable on the writer at once, before any round trip.
        Assert.Equal("Vehicles/Lada Niva", me.CustomProperties["car_path"]);
        // The null removes car_position and Kills goes from 0 to 2, while car_path and
        // car_color_r, not named here, must survive.
        Assert.True(me.SetCustomProperties(new Dictionary<string, object?> { ["car_position"] = null, ["Kills"] = 2 }));

        var expected = new Dictionary<string, object?> { ["Kills"] = 2, ["car_path"] = "Vehicles/Lada Niva", ["car_color_r"] = 0.5f };
        // One event per write: the three are not folded together, even though they were sent
        // without a pump between them.
        Pump.Until(() => _b.PropertyEvents.Count == 3, "three property events", _a, _b);
        Assert.Equal(expected, _b.Room.GetPlayer(_a.Actor)!.CustomProperties);
        // The first echo still carries Kills = 0. Comparing after all three shows that late echoes
        // leave the writer with the final values.
        Pump.Until(() => _a.PropertyEvents.Count == 3, "the writer's own echoes", _a, _b);
        Assert.Equal(expected, me.CustomProperties);
        Assert.All(_b.PropertyEvents, e => Assert.Equal(_a.Actor, e.Actor));
        // A removal reaches listeners as the key with a null value, so they can tell which
        // property went.
        Assert.Null(_b.PropertyEvents[2].Changes["car_position"]);
    }

    [Fact]
    public void A_write_of_another_players_properties_is_refused_with_its_code_and_changes_nothing_anywhere()
    {
        // A peer that sets someone else's kills (or strikes someone else's car) would drain or farm their money.
        Assert.True(_a.Client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["Kills"] = 2 }));
        Pump.Until(() => _b.PropertyEvents.Count == 1, "a's own write", _a, _b);
        var refusals = new List<short>();
        _b.Client.SetPropertiesFailed += (code, _) => refusals.Add(code);
        // This is b's copy of player a, so writes through it are sent by b but aimed at a.
        var victim = _b.Room.GetPlayer(_a.Actor)!;
        // True means only that the write was sent; the server refuses it later. This plain write
        // and the increment below bring one refusal each.
        Assert.True(victim.SetCustomProperties(new Dictionary<string, object?> { ["Kills"] = -1000, ["destroyed"] = true }));
        Assert.True(victim.AddToCustomProperty("Kills", 5));
        Pump.Until(() => refusals.Count == 2, "both refusals", _a, _b);
        Pump.Flush(_a, _b);

        Assert.All(refusals, code => Assert.Equal(ErrorCode.NotYourProperties, code));
        var expected = new Dictionary<string, object?> { ["Kills"] = 2 };
        Assert.Equal(expected, _a.Client.LocalPlayer.CustomProperties);
        // The writer's copy, changed at once by its plain write, is put back to what the server holds.
        Assert.Equal(expected, victim.CustomProperties);
        // The single event is a's own first write; neither refused write was relayed.
        Assert.Single(_a.PropertyEvents);
        Assert.True(_server.Logged($"SetProperties by actor {_b.Actor} for actor {_a.Actor}: a player writes only its own properties"));
    }

    [Fact]
    public void Local_properties_travel_into_the_next_room_where_only_their_owner_clears_them()
    {
        using var c = Pump.Connect(_server, "c", "Arena");
        // Set while c is connected but in no room, so the value can reach the others only by
        // travelling with the join.
        c.Client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["destroyed"] = true });
        Pump.JoinOrCreate(c, TestRooms.Arena, _a, _b);
        // The first entry in a's list is b, from the constructor; c is the second and therefore
        // the last.
        Pump.Until(() => _a.Entered.Count == 2, "c to arrive", _a, _b, c);
        var newcomer = _a.Entered[^1];
        Assert.Equal(true, newcomer.CustomProperties["destroyed"]);

        // The arena's newcomer clears its own stale "destroyed" on joining; no one else may.
        c.Client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["destroyed"] = null });
        // The player object taken from Entered is live, not a snapshot, so the later removal shows
        // up in it.
        Pump.Until(() => !newcomer.CustomProperties.ContainsKey("destroyed"), "every client to see the property gone", _a, _b, c);
    }

    [Fact]
    public void Unsupported_values_are_refused_before_anything_is_sent()
    {
        // The exception comes from the call itself, with no pumping. Its message must name both
        // the key and the type, and the local copy must stay empty.
        var error = Assert.Throws<NotSupportedException>(() =>
            _a.Client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["when"] = DateTime.Now }));
        Assert.Contains("\"when\"", error.Message);
        Assert.Contains("DateTime", error.Message);
        Assert.Empty(_a.Client.LocalPlayer.CustomProperties);
    }

    [Fact]
    public void A_conditional_write_on_a_stale_value_is_refused_and_changes_nothing()
    {
        var me = _a.Client.LocalPlayer;
        var refused = new List<IReadOnlyDictionary<string, object?>>();
        _a.Client.PlayerPropertiesNotSet += (_, changes) => refused.Add(changes);
        me.SetCustomProperties(new Dictionary<string, object?> { ["Kills"] = 4 });
        Pump.Until(() => _b.PropertyEvents.Count == 1, "the plain write", _a, _b);

        // The second dictionary holds the values the server must find for the write to apply.
        // Kills is 4, not 0, so this one fails; robot_name does not exist, so expecting "y" fails
        // too.
        Assert.True(me.SetCustomProperties(new Dictionary<string, object?> { ["Kills"] = 1 }, new Dictionary<string, object?> { ["Kills"] = 0 }));
        Assert.True(me.SetCustomProperties(new Dictionary<string, object?> { ["robot_name"] = "x" }, new Dictionary<string, object?> { ["robot_name"] = "y" }));
        // A conditional write is applied only when the server says so, never ahead of it.
        Assert.Equal(4, me.CustomProperties["Kills"]);
        Pump.Until(() => refused.Count == 2, "both refusals", _a, _b);
        // The handler receives the changes that were refused, not the values held: 1 is what the
        // first write tried to set.
        Assert.Equal(1, refused[0]["Kills"]);

        // The expected 4 is what the server holds, so this write goes through and Kills becomes 5.
        Assert.True(me.SetCustomProperties(new Dictionary<string, object?> { ["Kills"] = 5 }, new Dictionary<string, object?> { ["Kills"] = 4 }));
        // Two events in all, the plain write and this one; the refused writes raised none on b.
        Pump.Until(() => _b.PropertyEvents.Count == 2, "the write on the right value", _a, _b);
        Pump.Flush(_a, _b);
        Assert.Equal(5, _b.Room.GetPlayer(_a.Actor)!.CustomProperties["Kills"]);
        Assert.Equal(5, me.CustomProperties["Kills"]);
        Assert.False(_b.Room.GetPlayer(_a.Actor)!.CustomProperties.ContainsKey("robot_name"));
        Assert.Equal(2, refused.Count);
    }

    [Fact]
    public void Increments_made_faster_than_the_server_answers_all_count()
    {
        // Kills come in while the last one is still on its way: one conditional write at a time, none lost.
        var me = _a.Client.LocalPlayer;
        var onB = _b.Room.GetPlayer(_a.Actor)!;
        // Nothing is pumped inside the loop, so 50 increments pile up before any answer is read.
        // Their sum is 25 × (1 + 2) = 75, counted from a property that does not exist yet.
        for (int i = 0; i < 25; i++)
        {
            Assert.True(me.AddToCustomProperty("Kills", 1));
            Assert.True(me.AddToCustomProperty("Kills", 2));
        }
        // Until the first increment lands, the lookup gives null, which Equals simply treats as
        // different from 75.
        Pump.Until(() => Equals(me.CustomProperties.GetValueOrDefault("Kills"), 75) &&
                         Equals(onB.CustomProperties.GetValueOrDefault("Kills"), 75), "all 75 kills on both clients", _a, _b);
        // An increment applied twice would push the total past 75 after the wait had ended, so the
        // value is read again once traffic has settled.
        Pump.Flush(_a, _b);
        Assert.Equal(75, me.CustomProperties["Kills"]);
    }
}
