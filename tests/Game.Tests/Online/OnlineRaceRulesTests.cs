/*
 * Runs the online play rules in a headless game, with one process acting both ends where a second
 * car is needed. The state tests build an owner's LocalVehicle and a RemoteVehicle copy, or just
 * the copy, and hand packed states over in a NuvexStream, while the set-up goes separately through
 * Apply. The race tests take their scene from Race, call raceMode, OnlineFinish or OnlineManager
 * directly, and then read the pop-ups, the money and OnlineReport. Objects are changed inside
 * host.Invoke, and frames advance with host.Step or RunSeconds. Models must be registered before
 * Car is used, and a win counts only once RaceStake.TakeBet has run.
 */
using Avtopark.Content.Models;
using Avtopark.Game.Core;
using Avtopark.Game.Online;
using Avtopark.Game.Play;
using Avtopark.Net;
using Avtopark.Net.Protocol;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Online;

/// <summary>The race's rules that need no second player: the car state's layout, the result pop-ups, a minimised window, a server timeout.</summary>
public class OnlineRaceRulesTests
{
    /// <summary>
    /// Builds each car from the same prefab, so a difference between owner and copy comes from what
    /// was sent. The load relies on ModelRegistrar having registered the models in the same host.
    /// </summary>
    private static GameObject Car(string name, Vector3 at)
    {
        var car = Object.Instantiate(Resources.Load<Prefab>("Vehicles/Lada Samara")!, at, Quaternion.Identity);
        car.name = name;
        return car;
    }

    /// <summary>
    /// Sends an owner's car to a copy by both routes, state through the stream and set-up through
    /// the player's properties, then sends a second state to a fresh copy.
    /// </summary>
    [Fact]
    public void A_car_state_and_its_set_up_with_four_wheels_read_back_whole_and_every_value_after_the_cambers_keeps_its_place()
    {
        using var host = new HeadlessHost();
        // NaN equals no expected gas value, so the check below fails if the second send is never
        // read.
        float gasSentNext = float.NaN;
        var (sent, copy, count) = host.Invoke(() =>
        {
            new ModelRegistrar().Register();
            var own = Car("Own", new Vector3(1, 2, 3));
            var controller = own.GetComponent<CarController>()!;
            var local = new GameObject("OwnCard").AddComponent<LocalVehicle>();
            var wheels = own.GetComponentsInChildren<VehicleWheel>(includeInactive: true);
            // The set-up is what the car has when it is built; the state what it does afterwards.
            for (int i = 0; i < wheels.Length; i++) wheels[i].camber = -1f - i;
            // The turbo flag is the last value of the set-up, well behind the cambers, so it
            // arrives right only if the wheel count was read correctly.
            controller.useTurbo = true;
            controller.physics = controller.physics with { topSpeedKmh = 123f };
            // Cambers, turbo and top speed have to be set before this call, while the inputs after
            // it belong to the state.
            local.Init(own, isBot: false);
            controller.gasInput = 0.75f;
            controller.ABS = true;
            controller._wheelTypeChoise = WheelType.AWD;
            controller.indicatorsOn = (IndicatorsOn)2;

            // Written out to bytes and read back below, so the test covers the wire encoding and
            // not just an object handed across.
            var stream = new NuvexStream(isWriting: true);
            local.OnNuvexSerializeView(stream, default);
            var w = new WireWriter();
            stream.WriteTo(w);

            var remote = new GameObject("OtherCard").AddComponent<RemoteVehicle>();
            remote.Init(Car("Other", Vector3.Zero), isBot: false);
            remote.OnNuvexSerializeView(NuvexStream.FromWire(new WireBytes(w.ToArray())), default);
            // The set-up travels once, as the owner's property.
            remote.Apply(CarSetup.Unpack((byte[])Nuvex.LocalPlayer.CustomProperties[CarSetup.Key]!));
            // Taken now, because the same stream is cleared and filled again further down.
            int sentCount = stream.Count;

            // The next send, through the same stream as every send, carries the car as it is by then.
            var next = new GameObject("NextCopy").AddComponent<RemoteVehicle>();
            // A fresh copy has no gas value left from the first send, so 0.25 can come only from
            // the second.
            next.Init(Car("Next", Vector3.Zero), isBot: false);
            controller.gasInput = 0.25f;
            // Without this the stream would still hold the first packet ahead of the new one, and
            // the reader would take the old 0.75.
            stream.ClearWritten();
            local.OnNuvexSerializeView(stream, default);
            var w2 = new WireWriter();
            stream.WriteTo(w2);
            next.OnNuvexSerializeView(NuvexStream.FromWire(new WireBytes(w2.ToArray())), default);
            gasSentNext = next.state.gasInput;
            return (local, remote, sentCount);
        });
        Assert.Equal(0.25f, gasSentNext);

        // The whole state is one packed value: no tag per value inside it.
        Assert.Equal(1, count);
        Assert.Equal(4, copy.wheelColliders.Length);
        // Wheel i was given -1 - i, so a swapped or repeated wheel shows up as a wrong number.
        Assert.Equal(new[] { -1f, -2f, -3f, -4f }, copy.wheelColliders.Select(w => w.camber));
        Assert.Equal(0.75f, copy.state.gasInput);
        Assert.Equal((IndicatorsOn)2, copy.state.indicatorsOn);
        Assert.Equal(WheelType.AWD, copy.state._wheelTypeChoise);
        Assert.True(copy.state.ABS && copy.carController!.useTurbo);
        Assert.Equal(123f, copy.carController.physics.topSpeedKmh);
        Assert.Equal(sent.state.correctPlayerPos, copy.state.correctPlayerPos);
        Assert.Equal(sent.state.correctPlayerRot, copy.state.correctPlayerRot);
    }

    /// <summary>
    /// Four ways for a packet to miss the layout. Each must raise ProtocolException and leave the
    /// copy untouched, with no value applied from the part that could still be read.
    /// </summary>
    [Theory]
    [InlineData("another format")]
    [InlineData("cut short")]
    [InlineData("one byte too many")]
    [InlineData("an arena car's state")]
    public void A_car_state_that_does_not_fit_the_layout_is_refused_whole_and_the_copy_keeps_its_values(string damage)
    {
        using var host = new HeadlessHost();
        var (error, copy) = host.Invoke(() =>
        {
            new ModelRegistrar().Register();
            var local = new GameObject("OwnCard").AddComponent<LocalVehicle>();
            local.Init(Car("Own", new Vector3(1, 2, 3)), isBot: false);
            // Differs from the copy's 0, so a partly applied packet would be seen in the last
            // check.
            local.carController!.gasInput = 0.75f;
            var stream = new NuvexStream(isWriting: true);
            local.OnNuvexSerializeView(stream, default);
            var w = new WireWriter();
            stream.WriteTo(w);
            // Takes the packed bytes out of a genuine send, so that the damage is the only thing
            // wrong with them.
            byte[] packed = NuvexStream.FromWire(new WireBytes(w.ToArray())).ReceiveNext<byte[]>();
            // A race state is 109 bytes: cut short it is 108, with one too many 110, and an arena
            // state has 113. The first case keeps the length and changes only the format byte.
            packed = damage switch
            {
                "another format" => [(byte)(CarState.Format + 1), .. packed[1..]],
                "cut short" => packed[..^1],
                "one byte too many" => [.. packed, 0],
                _ => (CarState.Initial with { gasInput = 0.75f }).Pack(arena: true, robot: false),
            };

            var remote = new GameObject("OtherCard").AddComponent<RemoteVehicle>();
            remote.Init(Car("Other", Vector3.Zero), isBot: false);
            // The exception is caught as a value so that the copy can be returned and inspected as
            // well.
            var error = Record.Exception(() => remote.OnNuvexSerializeView(new NuvexStream(isWriting: false, [packed]), default));
            return (error, remote);
        });

        Assert.IsType<ProtocolException>(error);
        Assert.Equal(0f, copy.state.gasInput);
    }

    /// <summary>
    /// The same damage done to the set-up, where Unpack is called directly and no car is needed.
    /// </summary>
    [Theory]
    [InlineData("another format")]
    [InlineData("cut short")]
    [InlineData("one byte too many")]
    public void A_car_set_up_that_does_not_fit_is_refused_whole(string damage)
    {
        byte[] packed = new CarSetup(false, [-2f, -2f, -2f, -2f], true, 0.5f, 150f, 2200f, 800f, 6500f, 0.15f, true, false, true,
            20f, 100f, 1000f, 1000f, 500f, 160f, 1f, 5, 0.3f, 0.8f, 0.25f, false, false).Pack();
        // Proves the undamaged bytes can be read, so the refusal below is due to the damage. The
        // fourth camber starts at byte 15: format, one bool, the count, then three floats.
        Assert.Equal(-2f, CarSetup.Unpack(packed).cambers[3]);
        packed = damage switch
        {
            "another format" => [(byte)(CarSetup.Format + 1), .. packed[1..]],
            "cut short" => packed[..^1],
            _ => [.. packed, 0],
        };
        Assert.Throws<ProtocolException>(() => CarSetup.Unpack(packed));
    }

    /// <summary>
    /// The game type decides which damage component is in charge of the car, and that component
    /// must point back to the vehicle that owns it.
    /// </summary>
    [Theory]
    [InlineData(Enums.GameType.Online)]
    [InlineData(Enums.GameType.Arena)]
    public void A_race_car_carries_the_race_s_damage_component_and_an_arena_car_the_arena_s(Enums.GameType game)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            new ModelRegistrar().Register();
            // Set before Init, which fits the car out for the current game type.
            GameManager.Instance.gameType = game;
            var own = new GameObject("OwnCard").AddComponent<LocalVehicle>();
            own.Init(Car("Own", Vector3.Zero), isBot: false);
            var car = own.synchronisableObject!;
            var race = car.GetComponent<PlayerScript>();
            // PlayerScript is itself an ArenaPlayerScript, so a race car returns both from this
            // query; the filter leaves the plain arena one, and Single insists there is just one.
            var arena = car.GetComponents<ArenaPlayerScript>().Single(s => s is not PlayerScript);
            if (game == Enums.GameType.Arena)
            {
                Assert.Null(race);
                Assert.Same(own, arena.vehicleBehaviour);
                Assert.True(arena.enabled);
                return;
            }
            Assert.NotNull(race);
            Assert.Same(own, race.vehicleBehaviour);
            Assert.True(race.enabled);
            // In a race the arena component stays on the car but is switched off, so that only one
            // of the two acts.
            Assert.False(arena.enabled);
            Assert.NotNull(race.bodyRenderer);
            // Both components refer to the same death object, so the race one has taken it over
            // from the arena one.
            Assert.Same(arena.death, race.death);
        });
    }

    /// <summary>
    /// Here the layout is right but one value is not finite. Unlike a wrong layout this must not
    /// throw: the whole packet is dropped and a warning names the field.
    /// </summary>
    [Theory]
    [InlineData("health")]
    [InlineData("steerInput")]
    [InlineData("correctPlayerPos")]
    [InlineData("currentVelocity")]
    [InlineData("cambers")]
    public void A_peer_s_car_state_holding_a_value_that_is_no_number_is_dropped_with_a_warning(string poisoned)
    {
        using var host = new HeadlessHost();
        var warnings = new List<string>();
        host.Context.Log.AddSink((level, line) => { if (level == LogLevel.Warning) warnings.Add(line); });
        var (error, copy) = host.Invoke(() =>
        {
            new ModelRegistrar().Register();
            // Health travels only in the arena, so the health case needs this game type.
            GameManager.Instance.gameType = Enums.GameType.Arena;
            var remote = new GameObject("OtherCard").AddComponent<RemoteVehicle>();
            remote.Init(Car("Other", Vector3.Zero), isBot: false);
            // Gives the cambers a known value, so that one applied from the refused set-up would
            // show.
            foreach (var wheel in remote.wheelColliders) wheel.camber = 0f;
            // The good values differ from what the copy holds, so applying them next to the bad
            // one would be noticed.
            var state = CarState.Initial with { health = 0.5f, steerInput = 0.5f, correctPlayerPos = new Vector3(7f, 0f, 7f) };
            // Infinity is refused like NaN, and one bad component out of three is enough.
            var notANumber = new Vector3(1f, float.PositiveInfinity, 0f);
            state = poisoned switch
            {
                "health" => state with { health = float.NaN },
                "steerInput" => state with { steerInput = float.NaN },
                "correctPlayerPos" => state with { correctPlayerPos = notANumber },
                "currentVelocity" => state with { currentVelocity = notANumber },
                _ => state,
            };
            // The cambers travel in the set-up, once.
            var error = Record.Exception(() =>
            {
                // Three of the four cambers are fine; the bad one must keep the others from being
                // applied too.
                if (poisoned == "cambers") remote.Apply(remote.CaptureSetup() with { cambers = [float.NaN, -1f, -1f, -1f] });
                else remote.OnNuvexSerializeView(new NuvexStream(isWriting: false, [state.Pack(arena: true, robot: false)]), default);
            });
            return (error, remote);
        });

        Assert.Null(error);
        // The copy's own health from before the packet; the 0.5 that was sent must not show.
        Assert.Equal(100f, copy.health);
        Assert.Equal(0f, copy.state.steerInput);
        Assert.Equal(Vector3.Zero, copy.state.correctPlayerPos);
        Assert.All(copy.wheelColliders, w => Assert.Equal(0f, w.camber));
        // The warning has to carry the field's name, so a log tells which value was bad.
        Assert.Contains(warnings, w => w.Contains("dropped", StringComparison.Ordinal) && w.Contains(poisoned, StringComparison.Ordinal));
    }

    [Fact]
    public void A_copy_passing_at_speed_moves_on_every_drawn_frame_and_not_only_at_the_physics_steps()
    {
        // 60 frames a second over 50 physics steps: one frame in six has no step of its own.
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var car = host.Invoke(() =>
        {
            new ModelRegistrar().Register();
            var remote = new GameObject("OtherCard").AddComponent<RemoteVehicle>();
            var car = Car("Other", new Vector3(0f, 0.5f, 0f));
            car.SetActive(true);
            remote.Init(car, isBot: false);
            // The only state the copy gets: with no later packet, its movement has to come from
            // this velocity.
            remote.state = remote.state with { correctPlayerPos = new Vector3(0f, 0.5f, 0f), currentVelocity = new Vector3(0f, 0f, 20f) };
            // Marks the state as received just now, so its age starts at zero.
            remote.updateTime = Time.time;
            return remote.synchronisableObject!.transform;
        });
        // Lets the copy get up to its steady pace, so that the start does not count in the
        // measured frames.
        host.RunSeconds(1f);
        var moves = new List<float>();
        float last = host.Invoke(() => car.position.Z);
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            float z = host.Invoke(() => car.position.Z);
            // Measured frame by frame, because an average would hide a stop. Drawn at the body
            // alone, a frame with a step would move 20 / 50 = 0.4 m and the sixth 0 m, so the
            // lower bound is the one that catches it.
            moves.Add(z - last);
            last = z;
        }

        // 20 m/s is a third of a metre a frame; a copy drawn only where its body stands would stand still in every sixth frame.
        Assert.All(moves, m => Assert.InRange(m, 0.25f, 0.42f));
    }

    [Fact]
    public void A_copy_asked_to_write_while_its_owner_is_away_writes_nothing_and_does_not_throw()
    {
        using var host = new HeadlessHost();
        int written = host.Invoke(() =>
        {
            new ModelRegistrar().Register();
            var remote = new GameObject("OtherCard").AddComponent<RemoteVehicle>();
            remote.Init(Car("Other", Vector3.Zero), isBot: false);
            // A writing stream given to a component that otherwise reads: it must leave the stream
            // empty, without even a blank state.
            var stream = new NuvexStream(isWriting: true);
            remote.OnNuvexSerializeView(stream, default);
            return stream.Count;
        });
        Assert.Equal(0, written);
    }

    /// <summary>A race's play scene controller with its count-down, pop-ups and waiting panel, and the race map's room manager.</summary>
    private static (GameScript Script, OnlineManager Manager, GameObject Waiting) Race(HeadlessHost host) => host.Invoke(() =>
    {
        // Set before the objects below are activated, so that they start up as an online race.
        GameManager.Instance.gameType = Enums.GameType.Online;
        var menuObject = new GameObject("GameMenuManager");
        // Kept inactive while its fields are filled, so the component does not start without its
        // panel; the script object below is treated the same way.
        menuObject.SetActive(false);
        var menu = menuObject.AddComponent<GameMenuManager>();
        menu.waitingForPLayers = new GameObject("WaitingForPlayers");
        var scriptObject = new GameObject("GameScript");
        scriptObject.SetActive(false);
        var script = scriptObject.AddComponent<GameScript>();
        script.Timer = new GameObject("Timer");
        // The timer and both pop-ups start hidden, so one found active later was shown by the
        // race.
        script.Timer.SetActive(false);
        script.winPopup = new GameObject("WinPopup");
        script.winPopup.SetActive(false);
        script.losePopup = new GameObject("LosePopup");
        script.losePopup.SetActive(false);
        // Both objects go live only now, with their panels in place.
        menuObject.SetActive(true);
        scriptObject.SetActive(true);
        var manager = new GameObject("OnlineManager").AddComponent<OnlineManager>();
        return (script, manager, menu.waitingForPLayers);
    });

    [Fact]
    public void The_win_pays_2500_once_and_a_later_win_or_loss_changes_nothing()
    {
        using var host = new HeadlessHost();
        var (script, _, _) = Race(host);
        // Without a bet taken the win would not count and the checks would find nothing paid.
        host.Invoke(() => RaceStake.TakeBet(CountDownTimer.OnlineBet));
        // Read after the bet was taken, so the only difference left is the prize.
        int before = host.Invoke(() => PlayerModel.instance.money);
        host.Invoke(() =>
        {
            script.raceMode!.showWinPopup(2);
            // The first result stands: neither a second win nor a loss may pay again, swap the
            // pop-up or change the report.
            script.raceMode!.showWinPopup(1);
            script.raceMode!.showLosePopup();
        });
        Assert.Equal(before + OnlineRaceMode.OnlineWinPrize, host.Invoke(() => PlayerModel.instance.money));
        Assert.True(host.Invoke(() => script.winPopup!.activeSelf));
        Assert.False(host.Invoke(() => script.losePopup!.activeSelf));
        Assert.Equal("won", host.Invoke(() => OnlineReport.state));
    }

    [Fact]
    public void A_second_race_after_the_first_scene_went_hears_the_finish_once()
    {
        using var host = new HeadlessHost();
        var (first, _, _) = Race(host);
        host.Invoke(() => Object.Destroy(first.gameObject));
        // Destroy takes effect with the frame, so one has to pass before the first controller is
        // gone.
        host.Step();
        var (second, _, _) = Race(host);
        host.Invoke(() => RaceStake.TakeBet(CountDownTimer.OnlineBet));
        // Read after the bet, so a second payment from a handler left behind would show up as one
        // prize too many.
        int before = host.Invoke(() => PlayerModel.instance.money);
        // The last race's controller left no handler behind: the finish pays this race's winner once.
        host.Invoke(() => OnlineFinish.raiseShowWinLosePopups(2));
        Assert.Equal(before + OnlineRaceMode.OnlineWinPrize, host.Invoke(() => PlayerModel.instance.money));
        Assert.True(host.Invoke(() => second.winPopup!.activeSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Minimising_the_window_during_the_count_down_or_the_wait_hides_it_and_loses(bool duringCountDown)
    {
        using var host = new HeadlessHost();
        var (script, _, waiting) = Race(host);
        // One frame for the scene to start before the panels are set as the case needs them.
        host.Step();
        host.Invoke(() =>
        {
            // Shown in both cases, so the check can tell which of the two panels was hidden.
            waiting.SetActive(true);
            if (duringCountDown) script.Timer!.SetActive(true);
        });
        // Stands for minimising the window; the game takes notice during the next step.
        host.Headless.Paused = true;
        host.Step();

        Assert.False(host.Invoke(() => script.Timer!.activeSelf));
        // During the count-down the waiting panel is not the one that is hidden.
        Assert.Equal(duringCountDown, host.Invoke(() => waiting.activeSelf));
        Assert.True(host.Invoke(() => script.losePopup!.activeSelf));
        Assert.False(host.Invoke(() => script.winPopup!.activeSelf));
    }

    /// <summary>
    /// No bet is taken here, so the win must be ignored: no pop-up and no money.
    /// </summary>
    [Fact]
    public void Nobody_wins_before_the_count_down_has_ended_and_the_bet_is_taken()
    {
        using var host = new HeadlessHost();
        var (script, _, _) = Race(host);
        int before = host.Invoke(() => PlayerModel.instance.money);
        host.Invoke(() => script.raceMode!.showWinPopup(2));
        Assert.False(host.Invoke(() => script.winPopup!.activeSelf));
        Assert.Equal(before, host.Invoke(() => PlayerModel.instance.money));
    }

    /// <summary>How the opponent's leaving ends the race: (this player's count-down over, the opponent's bet in) → won.</summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void An_opponent_leaving_before_both_bets_are_in_calls_the_race_off_and_gives_the_bet_back(bool ownBet, bool opponentBet, bool won)
    {
        using var host = new HeadlessHost();
        var (script, manager, _) = Race(host);
        var notice = host.Invoke(() => script.noticePanel = new GameObject("OnlineNotice"));
        host.Invoke(() => notice.SetActive(false));
        // Read before the bet, so a race called off must bring the money back to exactly this
        // figure.
        int before = host.Invoke(() => PlayerModel.instance.money);
        host.Invoke(() =>
        {
            if (ownBet) RaceStake.TakeBet(CountDownTimer.OnlineBet);
            // Out of a room the local player object stands in for the departed opponent, with its last properties.
            var opponent = Nuvex.LocalPlayer;
            // The other player's bet is known only by this property, so leaving it out stands for
            // an opponent whose bet is not in.
            if (opponentBet) opponent.SetCustomProperties(new Dictionary<string, object?> { [RaceStake.BetKey] = CountDownTimer.OnlineBet });
            manager.OnPlayerLeftRoom(opponent);
        });
        Assert.Equal(won, host.Invoke(() => script.winPopup!.activeSelf));
        Assert.Equal(!won, host.Invoke(() => notice.activeSelf));
        // A win keeps the bet and adds the prize; called off, the bet is either returned or was
        // never taken, and both end at the starting sum.
        int expected = won ? before - CountDownTimer.OnlineBet + OnlineRaceMode.OnlineWinPrize : before;
        Assert.Equal(expected, host.Invoke(() => PlayerModel.instance.money));
        Assert.Equal(won ? "won" : "called off", host.Invoke(() => OnlineReport.state));
        // The next race starts with no bet said to be taken.
        host.Invoke(RaceStake.Begin);
        // A bet left marked from this race would let the next one be won before its own count-down
        // ends.
        Assert.False(host.Invoke(() => RaceStake.HasBet(Nuvex.LocalPlayer)));
    }

    /// <summary>The connection lost under a room: the notice, the bet back once; this game's own leaving or a loss before any room says nothing.</summary>
    [Theory]
    [InlineData(DisconnectCause.ServerTimeout, true, true)]
    [InlineData(DisconnectCause.DisconnectByServer, true, true)]
    [InlineData(DisconnectCause.DisconnectByClientLogic, true, false)]
    [InlineData(DisconnectCause.ServerTimeout, false, false)]
    public void A_connection_lost_mid_race_shows_the_notice_and_gives_the_bet_back(DisconnectCause cause, bool inRoom, bool notice)
    {
        using var host = new HeadlessHost();
        var (script, manager, waiting) = Race(host);
        var panel = host.Invoke(() => script.noticePanel = new GameObject("OnlineNotice"));
        host.Invoke(() =>
        {
            panel.SetActive(false);
            waiting.SetActive(true);
            // Tells a connection lost under a room from one lost before any was joined, for which
            // nothing is shown or paid.
            manager.joinedRoom = inRoom;
            // Taken in each case, so the cases without a refund show that the money really stays
            // away.
            RaceStake.TakeBet(CountDownTimer.OnlineBet);
        });
        int before = host.Invoke(() => PlayerModel.instance.money);
        host.Invoke(() => manager.OnDisconnected(cause));
        // The loss is reported twice, and the bet may come back only once.
        host.Invoke(() => manager.OnDisconnected(cause));
        host.Step();
        Assert.Equal(notice, host.Invoke(() => panel.activeSelf));
        // The notice takes the place of the waiting panel; without a notice the panel stays as it
        // was.
        Assert.Equal(!notice, host.Invoke(() => waiting.activeSelf));
        Assert.Equal(notice ? before + CountDownTimer.OnlineBet : before, host.Invoke(() => PlayerModel.instance.money));
        // A lost connection is neither a win nor a loss, whatever its cause.
        Assert.False(host.Invoke(() => script.losePopup!.activeSelf || script.winPopup!.activeSelf));
    }
}
