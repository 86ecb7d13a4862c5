/*
 * Checks who may change the owner of a view: the master client for a view nobody owns, the
 * controller for one that is owned. The constructor puts two clients in a room and gives both the
 * same granting rule; xUnit builds the class anew for each case, so every case starts with a new
 * pair. A call that returns true has only sent its request, so the tests look for the verdict in
 * the transfers both clients record or in the server's log.
 */
using System.Numerics;
using Avtopark.Net.Tests.Support;

namespace Avtopark.Net.Tests.Rooms;

public sealed class OwnershipTests : ServerTest
{
    /// <summary>
    /// Joins first, so it is actor 1 and the master client; the tests rely on this to create room
    /// objects and grant requests.
    /// </summary>
    private readonly TestClient _a;
    private readonly TestClient _b;

    public OwnershipTests()
    {
        _a = Add(Pump.InRoom(_server, "a", "Online", TestRooms.Race));
        _b = Add(Pump.InRoom(_server, "b", "Online", TestRooms.Race, _a));
        // The second client's join can finish before the first has heard of it.
        Pump.Until(() => _a.Room.PlayerCount == 2, "both players", _a, _b);
        // The race finish's rule: the master client grants a request for a view without owner.
        foreach (var client in new[] { _a, _b })
        {
            var c = client.Client;
            c.OwnershipRequested += (view, requester) =>
            {
                // Both clients run this handler, but only the master's copy acts. Owner 0 means
                // nobody owns the view, so a request that finds an owner gets no grant.
                if (c.LocalPlayer.IsMasterClient && c.GetOwnerActor(view) == 0)
                    c.TransferOwnership(view, requester.ActorNumber);
            };
        }
    }

    [Theory]
    [InlineData(999)] // a view placed in the map, such as the finish line
    [InlineData(1)] // a room object
    public void Requests_made_by_two_clients_at_once_are_granted_to_exactly_one(int viewId)
    {
        // View 999 needs no setup, as it is never instantiated. The first room object gets id 1,
        // which matches the other case.
        if (viewId == 1)
        {
            _a.Client.Instantiate("Finish", Vector3.Zero, Quaternion.Identity, true);
            Pump.Until(() => _b.Instantiated.Count == 1, "the room object", _a, _b);
        }
        // Both requests go out before the next pump, so neither client can know of the other's
        // when it asks.
        Assert.True(_a.Client.RequestOwnership(viewId));
        Assert.True(_b.Client.RequestOwnership(viewId));
        // A requester also receives its own request, so each side counts two.
        Pump.Until(() => _a.OwnershipRequests.Count == 2 && _b.OwnershipRequests.Count == 2, "both requests everywhere", _a, _b);
        Pump.Until(() => _a.Transfers.Count == 1 && _b.Transfers.Count == 1, "the transfer", _a, _b);
        // The wait above ends at the first transfer; the flush gives a wrong second one time to
        // show up before the counts are checked.
        Pump.Flush(_a, _b);

        Assert.Single(_a.Transfers);
        Assert.Single(_b.Transfers);
        Assert.Equal(_a.Transfers[0], _b.Transfers[0]);
        int winner = _a.Transfers[0].NewOwner;
        // Which client wins is left open: it is whoever's request arrived first.
        Assert.Equal(_a.OwnershipRequests[0].Requester, winner);
        Assert.Equal(winner, _a.Client.GetOwnerActor(viewId));
        Assert.Equal(winner, _b.Client.GetOwnerActor(viewId));
        Assert.True(_a.Client.IsMine(viewId) ^ _b.Client.IsMine(viewId));
    }

    [Fact]
    public void An_owned_view_can_only_be_given_away_by_its_controller()
    {
        var card = _a.Client.Instantiate("ResponsibleCard", Vector3.Zero, Quaternion.Identity, false)!;
        Pump.Until(() => _b.Instantiated.Count == 1, "the card", _a, _b);
        // The call returns true although the transfer will be refused; the refusal is made on the
        // server and seen in its log.
        Assert.True(_b.Client.TransferOwnership(card.ViewId, _b.Actor));
        Pump.Until(() => _server.Logged($"ownership transfer of view {card.ViewId} by actor {_b.Actor}, who does not control it"), "the refusal", _a, _b);

        Assert.True(_a.Client.TransferOwnership(card.ViewId, _b.Actor));
        Pump.Until(() => _a.Transfers.Count == 1 && _b.Transfers.Count == 1, "the transfer", _a, _b);
        // The order is view, new owner, previous owner: here 1001, 2, 1.
        Assert.Equal((card.ViewId, _b.Actor, _a.Actor), _b.Transfers[0]);
        Assert.True(_b.Client.IsMine(card.ViewId));
        Assert.False(_a.Client.IsMine(card.ViewId));
    }

    [Theory]
    [InlineData(999)] // a view placed in the map, such as the finish line
    [InlineData(1)] // a room object, such as the arena's way container
    public void A_view_nobody_owns_cannot_be_seized_by_a_player_who_is_not_the_master(int viewId)
    {
        if (viewId == 1)
        {
            _a.Client.Instantiate("WaypointsContainer", Vector3.Zero, Quaternion.Identity, true);
            Pump.Until(() => _b.Instantiated.Count == 1, "the room object", _a, _b);
        }
        Assert.True(_b.Client.TransferOwnership(viewId, _b.Actor));
        Pump.Until(() => _server.Logged($"ownership transfer of unowned view {viewId} by actor {_b.Actor}, who is not the master client"), "the refusal", _a, _b);
        // Without the flush, the empty lists below could just mean that a transfer had not arrived
        // yet.
        Pump.Flush(_a, _b);
        Assert.Empty(_a.Transfers);
        Assert.Empty(_b.Transfers);
        // Checked on both sides, since the asking client must not believe in its own refused
        // transfer either.
        Assert.Equal(0, _a.Client.GetOwnerActor(viewId));
        Assert.Equal(0, _b.Client.GetOwnerActor(viewId));
    }
}
