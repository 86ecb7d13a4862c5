/*
 * Tests what travels between players in one room: remote calls by target and the states of views.
 * The constructor puts three clients in the same room before each test, and b and c get their data
 * through the server, as a does. Checks that something did not arrive come after a flush, so that
 * a stray message has had time to show up.
 */
using System.Numerics;
using Avtopark.Net.Tests.Support;

namespace Avtopark.Net.Tests.Rooms;

public sealed class MessagingTests : ServerTest
{
    private readonly TestClient _a;
    private readonly TestClient _b;
    private readonly TestClient _c;

    public MessagingTests()
    {
        // The order matters: a enters first and so is actor 1 and master, b is 2 and c is 3.
        _a = Add(Pump.InRoom(_server, "a", "Arena", TestRooms.Arena));
        _b = Add(Pump.InRoom(_server, "b", "Arena", TestRooms.Arena, _a));
        _c = Add(Pump.InRoom(_server, "c", "Arena", TestRooms.Arena, _a, _b));
        // c knows the others from its own join, while a and b must still hear of c.
        Pump.Until(() => _a.Room.PlayerCount == 3 && _b.Room.PlayerCount == 3, "three players", _a, _b, _c);
    }

    [Fact]
    public void Rpcs_reach_their_targets_with_their_arguments_and_never_come_back_to_the_sender()
    {
        var card = _b.Client.Instantiate("ResponsibleCard", Vector3.Zero, Quaternion.Identity, false)!;
        // Even with All as target the server sends nothing back to b; the assertion on b's empty
        // list below depends on that.
        Assert.True(_b.Client.SendRpc(card.ViewId, "receiveDamageRPC", RpcTarget.All, [12.5f, 3]));
        Assert.True(_b.Client.SendRpc(card.ViewId, "showLosePopup", RpcTarget.Others, []));
        Assert.True(_b.Client.SendRpc(card.ViewId, "toMaster", RpcTarget.MasterClient, ["x"]));
        // a is both an other and the master, so it gets all three calls; c gets just the first
        // two.
        Pump.Until(() => _a.Rpcs.Count == 3 && _c.Rpcs.Count == 2, "the RPCs", _a, _b, _c);
        // The expected counts are reached, so this gives an unwanted extra call the chance to
        // arrive before the lists are checked.
        Pump.Flush(_a, _b, _c);

        Assert.Empty(_b.Rpcs);
        Assert.Equal(new[] { "receiveDamageRPC", "showLosePopup" }, _c.Rpcs.Select(r => r.Method));
        var damage = _a.Rpcs[0];
        Assert.Equal((card.ViewId, 2), (damage.ViewId, damage.Sender!.ActorNumber));
        Assert.Equal(new object?[] { 12.5f, 3 }, damage.Arguments);
        Assert.Equal("toMaster", _a.Rpcs[2].Method);
    }

    [Fact]
    public void States_of_a_controlled_view_reach_the_others_in_order_with_their_types()
    {
        var card = _a.Client.Instantiate("ResponsibleCard", Vector3.Zero, Quaternion.Identity, false)!;
        for (int i = 0; i < 5; i++)
        {
            // Each value depends on the round, apart from the rotation and the tag, so a lost or
            // reordered state is visible.
            var stream = new NuvexStream(isWriting: true);
            stream.SendNext((float)i);
            stream.SendNext(i);
            stream.SendNext(i % 2 == 0);
            stream.SendNext(new Vector3(i, 0, 0));
            stream.SendNext(Quaternion.Identity);
            stream.SendNext("tag");
            Assert.True(_a.Client.SendViewState(card.ViewId, stream));
            Pump.Settle(TimeSpan.FromMilliseconds(20), _a, _b, _c);
        }
        Pump.Until(() => _b.States.Count == 5 && _c.States.Count == 5, "the states", _a, _b, _c);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => (float)i), _b.States.Select(s => (float)s.Values[0]!));
        // For round 4 the float and int are 4, and 4 % 2 == 0 gives true.
        Assert.Equal(new object?[] { 4f, 4, true, new Vector3(4, 0, 0), Quaternion.Identity, "tag" }, _c.States[4].Values);
        Assert.All(_b.States, s => Assert.Equal((card.ViewId, _a.Actor), (s.View, s.Sender)));
        Assert.Empty(_a.States);
    }

    [Fact]
    public void A_state_from_a_client_that_does_not_control_the_view_is_dropped_and_logged()
    {
        var card = _a.Client.Instantiate("ResponsibleCard", Vector3.Zero, Quaternion.Identity, false)!;
        // b must know the view first, so that the refusal is about control and not about an
        // unknown view.
        Pump.Until(() => _b.Instantiated.Count == 1, "the card", _a, _b, _c);
        var forged = new NuvexStream(isWriting: true);
        forged.SendNext(1f);
        // The client sends the state without objecting; it is the server that checks who controls
        // the view.
        Assert.True(_b.Client.SendViewState(card.ViewId, forged));
        // A dropped state produces no event for any client, so the server's log is what shows that
        // it arrived and was refused.
        Pump.Until(() => _server.Logged($"state of view {card.ViewId} from actor {_b.Actor}, who does not control it"), "the rejection", _a, _b, _c);
        Pump.Flush(_a, _b, _c);
        Assert.Empty(_a.States);
        Assert.Empty(_c.States);
    }
}
