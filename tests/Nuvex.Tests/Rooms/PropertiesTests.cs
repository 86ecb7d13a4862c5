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
    public void WritesMergeANullRemovesAndEveryClientEndsWithTheSameValues()
    {
        var me = _a.Client.LocalPlayer;
        Assert.True(me.SetCustomProperties(new Dictionary<string, object?> { ["Kills"] = 0, ["car_path"] = "Vehicles/Lada Niva" }));
        Assert.True(me.SetCustomProperties(new Dictionary<string, object?> { ["car_position"] = new Vector3(1, 2, 3), ["car_color_r"] = 0.5f }));
        // A write is readable on the writer at once, before any round trip.
        Assert.Equal("Vehicles/Lada Niva", me.CustomProperties["car_path"]);
        Assert.True(me.SetCustomProperties(new Dictionary<string, object?> { ["car_position"] = null, ["Kills"] = 2 }));

        var expected = new Dictionary<string, object?> { ["Kills"] = 2, ["car_path"] = "Vehicles/Lada Niva", ["car_color_r"] = 0.5f };
        Pump.Until(() => _b.PropertyEvents.Count == 3, "three property events", _a, _b);
        Assert.Equal(expected, _b.Room.GetPlayer(_a.Actor)!.CustomProperties);
        Pump.Until(() => _a.PropertyEvents.Count == 3, "the writer's own echoes", _a, _b);
        Assert.Equal(expected, me.CustomProperties);
        Assert.All(_b.PropertyEvents, e => Assert.Equal(_a.Actor, e.Actor));
        Assert.Null(_b.PropertyEvents[2].Changes["car_position"]);
    }

    [Fact]
    public void AnyPlayerMayWriteAnotherPlayersPropertiesAndConcurrentWritesConverge()
    {
        // Kills are credited by the victim's owner on the striker's player; here both credit the same striker.
        var striker = _b.Room.GetPlayer(_a.Actor)!;
        Assert.True(striker.SetCustomProperties(new Dictionary<string, object?> { ["Kills"] = 1 }));
        Assert.True(_a.Client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["Kills"] = 7 }));
        Pump.Until(() => _a.PropertyEvents.Count == 2 && _b.PropertyEvents.Count == 2, "both writes everywhere", _a, _b);
        Assert.Equal(_a.Client.LocalPlayer.CustomProperties["Kills"], _b.Room.GetPlayer(_a.Actor)!.CustomProperties["Kills"]);
    }

    [Fact]
    public void LocalPropertiesTravelIntoTheNextRoomAndCanBeClearedByOthers()
    {
        using var c = Pump.Connect(_server, "c", "Arena");
        c.Client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["destroyed"] = true });
        Pump.JoinOrCreate(c, TestRooms.Arena, _a, _b);
        Pump.Until(() => _a.Entered.Count == 2, "c to arrive", _a, _b, c);
        var newcomer = _a.Entered[^1];
        Assert.Equal(true, newcomer.CustomProperties["destroyed"]);

        // The arena clears a newcomer's stale "destroyed" on every client already in the room.
        newcomer.SetCustomProperties(new Dictionary<string, object?> { ["destroyed"] = null });
        Pump.Until(() => !c.Client.LocalPlayer.CustomProperties.ContainsKey("destroyed"), "the newcomer to see its property gone", _a, _b, c);
    }

    [Fact]
    public void UnsupportedValuesAreRefusedBeforeAnythingIsSent()
    {
        var error = Assert.Throws<NotSupportedException>(() =>
            _a.Client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["when"] = DateTime.Now }));
        Assert.Contains("\"when\"", error.Message);
        Assert.Contains("DateTime", error.Message);
        Assert.Empty(_a.Client.LocalPlayer.CustomProperties);
    }
}
