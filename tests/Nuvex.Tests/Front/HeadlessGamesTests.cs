/*
 * Plays two headless games against each other and checks that both see the same room: cards, state
 * streams, RPCs, ownership and the change of master. TwoGames supplies the pair, and MeetInOneRoom
 * comes first in each test because the later steps rely on actors 1 and 2 having their cards.
 * Invoke runs code inside one game, while Until and Run let time pass for messages to cross. The
 * callbacks recorded by each game's MatchmakerProbe serve as evidence.
 */
namespace Avtopark.Net.Tests.Front;

public sealed class HeadlessGamesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each starts with a fresh pair of
    /// games and Dispose ends it.
    /// </summary>
    private readonly TwoGames _games = new();

    public void Dispose() => _games.Dispose();

    [Fact]
    public void Two_games_meet_through_the_embedded_server_and_build_each_others_cards_with_the_same_ids()
    {
        _games.MeetInOneRoom();

        // The first game finds no room and creates one; the second finds that room, so its list
        // has no failure and no creation.
        Assert.Equal(new[] { "connected", $"random failed {ErrorCode.NoMatchFound}", "created", "joined", "entered 2" }, _games.FirstManager.Events);
        Assert.Equal(new[] { "connected", "joined" }, _games.SecondManager.Events);
        foreach (var game in new[] { _games.First, _games.Second })
        {
            var cards = _games.CardsOn(game);
            // Card 1001 belongs to actor 1 and 2001 to actor 2, and both games must agree on these
            // ids for streams and RPCs to reach the right copy.
            Assert.Equal(new[] { 1001, 2001 }, cards.Select(c => c.AwakeViewId));
            // The path was read in the card's Awake, so this also proves that the owner's
            // properties arrived before its card was built.
            Assert.Equal(new object[] { "Vehicles/Lada Niva", "Vehicles/Gaz-23" }, cards.Select(c => c.AwakeOwnerCarPath!));
        }
        // The card's own Awake ran inside Instantiate and already knew its id and that it is the local card.
        Assert.Equal(2001, _games.SecondManager.OwnCardIdSeenInAwake);
        Assert.True(_games.Card(_games.Second, 2001).AwakeIsMine);
        Assert.False(_games.Card(_games.First, 2001).AwakeIsMine);
        // The probe places a card at x equal to its owner's actor number, so actor 2's copy stands
        // at 2.
        Assert.Equal(new Vector3(2, 0, 0), _games.First.Invoke(() => _games.Card(_games.First, 2001).transform.position));
        Assert.Empty(_games.First.Errors.Concat(_games.Second.Errors));
    }

    [Fact]
    public void States_flow_from_the_owners_card_to_its_copies_at_the_serialisation_rate()
    {
        _games.MeetInOneRoom();
        _games.First.Invoke(() => _games.Card(_games.First, 1001).Speed = 42f);
        _games.Second.Invoke(() => _games.Card(_games.Second, 2001).Speed = 7f);
        // Waits for both directions: 42 from the first game's card to its copy, and 7 the other
        // way.
        _games.Until(() => _games.Card(_games.Second, 1001).ReceivedSpeed == 42f && _games.Card(_games.First, 2001).ReceivedSpeed == 7f, "the speeds to cross");
        // Nobody reads its own card's stream.
        Assert.Equal(-1, _games.Card(_games.First, 1001).ReceivedSpeed);
        // -1 means that no speed was received; by now streams have crossed both ways, so an echo
        // to the owner had its chance to show.
        Assert.Equal(-1, _games.Card(_games.Second, 2001).ReceivedSpeed);
    }

    [Fact]
    public void Rpcs_to_all_run_at_once_locally_and_rpcs_to_others_never_run_locally()
    {
        _games.MeetInOneRoom();
        _games.Second.Invoke(() =>
        {
            var view = Nuvex.GetView(2001)!;
            view.RPC("startTimer", RpcTarget.All);
            view.RPC("showLosePopup", RpcTarget.Others);
            view.RPC("receiveDamageRPC", RpcTarget.All, 12.5f, 0);
        });
        var own = _games.Card(_games.Second, 2001);
        // No wait lies between the call and this check, so the local run must have happened inside
        // RPC itself.
        Assert.Equal(1, own.StartTimerCalls);
        Assert.Single(own.Damage);

        var copy = _games.Card(_games.First, 2001);
        // Damage was sent last, so once it has arrived the two earlier RPCs are expected to have
        // run as well.
        _games.Until(() => copy.Damage.Count == 1, "the RPCs on the other game");
        Assert.Equal(1, copy.StartTimerCalls);
        Assert.Equal(1, copy.LosePopupCalls);
        var (damage, striker, sender, view) = copy.Damage[0];
        // Damage and striker arrive as sent, and the sender is actor 2.
        Assert.Equal((12.5f, 0, 2), (damage, striker, sender));
        Assert.Same(_games.First.Invoke(() => Nuvex.GetView(2001)), view);
        // Gives a late echo from the server time to show up as a second timer call or a popup on
        // the sender.
        _games.Run(TimeSpan.FromMilliseconds(200));
        Assert.Equal(0, own.LosePopupCalls);
        Assert.Equal(1, own.StartTimerCalls);
        // Must stay ahead of the next step, which causes an error on purpose.
        Assert.Empty(_games.First.Errors.Concat(_games.Second.Errors));

        // An RPC with no receiver of that name and signature is an error on the receiving side, not a crash.
        _games.Second.Invoke(() => Nuvex.GetView(2001)!.RPC("notMarked", RpcTarget.Others));
        _games.Until(() => _games.First.Errors.Any(e => e.Contains("notMarked", StringComparison.Ordinal)), "the missing receiver to be reported");
        Assert.Equal(1, copy.StartTimerCalls);
    }

    [Fact]
    public void The_finish_line_is_won_by_exactly_one_game_when_both_reach_it_together()
    {
        _games.MeetInOneRoom();
        // Each game makes its own finish object under the same id, and neither owns it yet.
        foreach (var game in new[] { _games.First, _games.Second })
            game.Invoke(() => new GameObject("Finish").AddComponent<NuvexView>().ViewID = MatchmakerProbe.FinishViewId);
        // Both requests go out before any wait. The master's probe grants the first and ignores
        // the second, because the view then has an owner.
        foreach (var game in new[] { _games.First, _games.Second })
            game.Invoke(() => Nuvex.GetView(MatchmakerProbe.FinishViewId)!.RequestOwnership());

        _games.Until(() => _games.FirstManager.Transfers.Count == 1 && _games.SecondManager.Transfers.Count == 1, "the finish to be taken");
        // Leaves time for a wrong second transfer to arrive before the counts are checked.
        _games.Run(TimeSpan.FromMilliseconds(300));
        Assert.Single(_games.FirstManager.Transfers);
        // The entries are the new owner's actor number, so equal lists mean that both games name
        // the same winner.
        Assert.Equal(_games.FirstManager.Transfers, _games.SecondManager.Transfers);
        bool firstWon = _games.First.Invoke(() => Nuvex.GetView(MatchmakerProbe.FinishViewId)!.IsMine);
        bool secondWon = _games.Second.Invoke(() => Nuvex.GetView(MatchmakerProbe.FinishViewId)!.IsMine);
        Assert.True(firstWon ^ secondWon);
    }

    [Fact]
    public void When_the_creator_leaves_its_card_goes_the_room_object_stays_and_the_other_game_becomes_master()
    {
        _games.MeetInOneRoom();
        _games.First.Invoke(() =>
        {
            Resources.RegisterPrefab("WaypointsContainer", () => { var go = new GameObject("Ways"); go.AddComponent<NuvexView>(); return go; });
            Assert.NotNull(Nuvex.InstantiateRoomObject("WaypointsContainer", Vector3.Zero, Quaternion.Identity));
        });
        // The second game needs the prefab to build its copy, and having it also rules out a
        // missing prefab as the reason for the null below.
        _games.Second.Invoke(() => Resources.RegisterPrefab("WaypointsContainer", () => { var go = new GameObject("Ways"); go.AddComponent<NuvexView>(); return go; }));
        // The second game is not the master yet, so it gets no room object.
        Assert.Null(_games.Second.Invoke(() => Nuvex.InstantiateRoomObject("WaypointsContainer", Vector3.Zero, Quaternion.Identity)));
        // The room object has id 1, outside the ids of the players' cards.
        _games.Until(() => _games.Second.Invoke(() => Nuvex.GetView(1) != null), "the room object on the second game");
        // Fetched before the departure, so that the test can still ask this very object whether it
        // is alive.
        var firstCardOnSecond = _games.Card(_games.Second, 1001);

        _games.First.Invoke(() => Nuvex.LeaveRoom(becomeInactive: false));
        _games.Until(() => _games.SecondManager.Departures.Count == 1 && !firstCardOnSecond.IsAlive, "the departure");

        // The change of master is reported before the departure, which is why the departure record
        // already shows 2 as master.
        Assert.Equal(new[] { "master 2", "left 1" }, _games.SecondManager.Events.TakeLast(2));
        var (actor, properties, masterThen) = _games.SecondManager.Departures[0];
        Assert.Equal((1, 2), (actor, masterThen));
        Assert.Equal("Vehicles/Lada Niva", properties["car_path"]);
        // The room object outlives its creator and passes to the new master.
        Assert.True(_games.Second.Invoke(() => Nuvex.IsMasterClient && Nuvex.GetView(1)!.IsMine));
        // The leaver hears of its own departure when the server answers, which may come after the other game's news.
        _games.Until(() => _games.FirstManager.Events.Contains("left room"), "the leaver to hear it left");
        _games.Until(() => _games.CardsOn(_games.First).Count == 0, "the first game's copies to go with its room");
    }
}
