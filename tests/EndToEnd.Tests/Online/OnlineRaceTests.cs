/*
 * Runs whole races between headless games and checks what each player ends up with: result, money,
 * notices, paint and recordings. A test builds its games with a script, starts them in a fixed
 * order, and polls their observed state with Until, since each game runs on its own thread. Join
 * then waits for a game to end and fails the test if it exited badly or reported errors. Peers
 * without a game stand in for players who leave early or never start. Most tests use the server
 * held in a field; the one that kills its server runs a separate process.
 */
using System.Diagnostics;
using Avtopark.Game.Online;
using Avtopark.Game.Play;
using Avtopark.Net;
using Avtopark.Net.Server;

using static Avtopark.EndToEnd.Tests.Online.RaceScripts;

namespace Avtopark.EndToEnd.Tests.Online;

/// <summary>
/// Two headless games race each other through a room server, each from its own garage through the
/// ONLINE button and the bet, as two players would.
/// </summary>
[Collection(OnlineCollection.Name)]
public sealed class OnlineRaceTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of this class for each test, so each test has its
    /// own server and an empty list of games.
    /// </summary>
    private readonly NuvexServer server = new(new NuvexServerOptions { Log = _ => { } });
    private readonly List<RaceGame> games = [];

    public OnlineRaceTests() => server.Start(FreePort(), 8);

    public void Dispose()
    {
        // Games go first: disposing one waits for its thread, which may still be talking to the
        // server.
        foreach (var game in games) game.Dispose();
        server.Dispose();
    }


    /// <summary>
    /// Wraps the test's own part of the script between the shared way into the race and the shared
    /// way back, and registers the game so that Dispose and the time-out message in Until cover it.
    /// </summary>
    private RaceGame Game(string name, string race)
    {
        var game = new RaceGame(name, server.Port, IntoTheRace + "\n" + race + "\n" + UntilBackInTheGarage);
        games.Add(game);
        return game;
    }

    /// <summary>The creator first, alone in its new room; then the joiner, once the creator waits.</summary>
    private void Meet(RaceGame creator, RaceGame joiner)
    {
        creator.Start();
        // Starting the joiner only now settles who gets which place: the creator has position 0
        // and the joiner 1. Started together, either could come first.
        Until(() => creator.StartPosition == 0, "the creator's car on its start position");
        joiner.Start();
        Until(() => creator.CountDownOver && joiner.CountDownOver, "the count-down on both games");
    }

    /// <summary>
    /// Paint channels are whole steps of 1/255, about 0.0039, so a tolerance of 0.001 absorbs
    /// rounding but still tells neighbouring colours apart.
    /// </summary>
    private static bool SamePaint(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 1e-3f && MathF.Abs(a.g - b.g) < 1e-3f && MathF.Abs(a.b - b.b) < 1e-3f && MathF.Abs(a.a - b.a) < 1e-3f;

    [Fact]
    public void The_first_car_through_the_finish_wins_2500_and_the_other_loses_and_both_return_to_the_garage()
    {
        var winner = Game("winner", "key W 10");
        // The loser's script only waits for its popup and presses no driving key, so the winner is
        // the one to reach the finish.
        var loser = Game("loser", "wait-object LosePopup 300");
        Meet(winner, loser);

        Assert.Equal(0, winner.StartPosition);
        Assert.Equal(1, loser.StartPosition);
        foreach (var game in games)
        {
            Assert.True(game.SawCountDown, $"{game.Name} saw no count-down");
            Assert.Equal(500, game.BetTaken);
            Assert.True(game.OtherCarSetUp, $"{game.Name}'s copy of the other car never got that car's set-up");
            // Each player sees his own car in his own paint, the other's in the other's, and the other's name.
            var other = game == winner ? loser : winner;
            Assert.True(SamePaint(game.Paint, game.OwnCarPaint), $"{game.Name}'s own car is drawn {game.OwnCarPaint}, painted {game.Paint}");
            Assert.True(SamePaint(other.Paint, game.OtherCarPaint), $"{game.Name} draws {other.Name}'s car {game.OtherCarPaint}, painted {other.Paint}");
            Assert.Contains(other.PlayerName.ToUpperInvariant(), game.Standings, StringComparison.Ordinal);
        }

        winner.PutBeforeTheFinish(12f);
        Until(() => winner.BackInGarage && loser.BackInGarage, "both games back in the garage");
        // Join comes before the checks on results and reports: once it returns, the game's thread
        // has ended and its values no longer change.
        foreach (var game in games) game.Join();
        Assert.True(winner.Won && !winner.Lost);
        Assert.True(loser.Lost && !loser.Won);
        Assert.Equal(2500, winner.Prize);
        // The bet was already gone when the count-down ended, so equal sums mean that losing cost
        // nothing more and paid nothing.
        Assert.Equal(loser.MoneyAfterCountDown, loser.Money);

        // Each game recorded the race with both cars; the winner's run became its car's ghost on the race map.
        foreach (var game in games)
        {
            var recording = game.Report.GetProperty("replay").GetProperty("path").GetString()!;
            var header = Avtopark.Game.Replays.ReplayFile.ReadHeader(recording);
            Assert.Equal(("Online", "Russian city"), (header.mode, header.map));
            // Roles are sorted by name so that the check does not depend on the order of cars in
            // the recording.
            Assert.Equal(["Player", "Remote"], header.cars.Select(c => c.role.ToString()).Order(StringComparer.Ordinal));
            Assert.All(header.cars, c => Assert.NotEqual("", c.template));
            var ghosts = Path.Combine(Path.GetDirectoryName(recording)!, "ghosts");
            // The winner must have exactly one ghost, with a score from 1 to 60. The loser may
            // have no ghost folder at all, so its existence is tested before its files are
            // counted.
            if (game == winner) Assert.InRange(Avtopark.Game.Replays.ReplayFile.ReadHeader(Assert.Single(Directory.GetFiles(ghosts))).score, 1f, 60f);
            else Assert.False(Directory.Exists(ghosts) && Directory.GetFiles(ghosts).Length > 0, "the loser's race became a ghost");
        }
    }

    [Fact]
    public void An_opponent_who_quits_mid_race_hands_the_win_to_the_one_who_stays()
    {
        var stayer = Game("stayer", "wait-object WinPopup 300");
        var quitter = Game("quitter", "wait-object Timer 300\nwait 8\nquit");
        Meet(stayer, quitter);
        // Only the stayer is awaited in the garage, because the other script quits during the
        // race. Both games must still end without errors in the Join below.
        Until(() => stayer.BackInGarage, "the stayer back in the garage");
        foreach (var game in games) game.Join();
        Assert.True(stayer.Won && !stayer.Lost);
        Assert.Equal(2500, stayer.Prize);
    }

    [Fact]
    public void Two_cars_reaching_the_finish_together_give_exactly_one_winner()
    {
        var a = Game("a", "key W 10");
        var b = Game("b", "key W 10");
        Meet(a, b);
        // Positions are read before either car is moved to the finish, so they can be compared
        // with where the other game shows the cars.
        var startA = a.CarPosition;
        var startB = b.CarPosition;
        // Each game shows the other car where it is, give or take the distance it covers while a state travels.
        Assert.True(Vector3.Distance(a.OtherCarPosition, startB) < 12f, $"a shows b at {a.OtherCarPosition}, b is at {startB}");
        Assert.True(Vector3.Distance(b.OtherCarPosition, startA) < 12f, $"b shows a at {b.OtherCarPosition}, a is at {startA}");
        // Both cars get the same distance to the finish but lanes 6 apart, which keeps them from
        // starting inside each other. Either may win, so the checks below do not name one.
        a.PutBeforeTheFinish(10f, lane: -3f);
        b.PutBeforeTheFinish(10f, lane: 3f);
        Until(() => a.BackInGarage && b.BackInGarage, "both games back in the garage");
        foreach (var game in games) game.Join();
        // Exclusive or fails both when the two games claim the win and when neither does.
        Assert.True(a.Won ^ b.Won, $"winners: a {a.Won}, b {b.Won}");
        Assert.True(a.Lost ^ b.Lost, $"losers: a {a.Lost}, b {b.Lost}");
        var (winner, loser) = a.Won ? (a, b) : (b, a);
        // The two checks above would pass if a had both won and lost and b had neither; this one
        // ties the loss to the game that did not win.
        Assert.True(loser.Lost);
        Assert.Equal(2500, winner.Prize);
    }

    [Fact]
    public void A_peer_who_joins_and_leaves_before_the_start_wins_nobody_anything_and_the_stayer_keeps_its_bet()
    {
        var stayer = Game("stayer", "wait-object OnlineNotice 300");
        stayer.Start();
        Until(() => stayer.StartPosition == 0, "the stayer waiting on its start position");
        using var farmer = new HostileClient(server.Port);
        Until(() => farmer.Connected, "the farmer's connection");
        // Each request runs later on the peer's own thread, so the test waits for its effect
        // before queuing the next one that depends on it.
        farmer.Do(c => c.JoinLobby(new TypedLobby(OnlineManager.LobbyName)));
        Until(() => farmer.InLobby, "the farmer in the lobby");
        farmer.Do(c => c.JoinRandomRoom());
        // The stayer is the only other player on this test's server, so a count of 2 proves that
        // the peer landed in its room.
        Until(() => farmer.InRoom && farmer.PlayerCount == 2, "the farmer in the stayer's room");
        Thread.Sleep(1000);
        farmer.Do(c => c.LeaveRoom(false));

        Until(() => stayer.BackInGarage, "the stayer back in the garage");
        stayer.Join();
        Assert.False(stayer.Won || stayer.Lost);
        Assert.Equal(OnlineRaceMode.CalledOffTitle, stayer.NoticeTitle);
        Assert.Contains(OnlineRaceMode.CalledOffMessage, stayer.NoticeMessage, StringComparison.Ordinal);
        NothingWonNorLost(stayer);
    }

    [Fact]
    public void A_room_whose_race_never_starts_is_left_for_another_and_two_players_race_there()
    {
        // A peer that makes a race room and does nothing in it: the oldest open room, where a random join lands.
        using var squatter = new HostileClient(server.Port);
        Until(() => squatter.Connected, "the squatter's connection");
        squatter.Do(c => c.JoinLobby(new TypedLobby(OnlineManager.LobbyName)));
        Until(() => squatter.InLobby, "the squatter in the lobby");
        // With room for two, the squatter leaves one free place, which a's random join takes.
        squatter.Do(c => c.CreateRoom(null, new RoomOptions { MaxPlayers = 2, PlayerTtl = 4000, EmptyRoomTtl = 5000 }));
        Until(() => squatter.InRoom, "the squatter's room");

        const string RaceThenLeave = "wait-object Timer 300\nwait 7\nquit";
        // These scripts end by quitting, without the shared return to the garage, so the games are
        // built directly and must be added to the list by hand.
        var a = new RaceGame("a", server.Port, IntoTheRace + "\n" + RaceThenLeave);
        var b = new RaceGame("b", server.Port, IntoTheRace + "\n" + RaceThenLeave);
        games.Add(a);
        games.Add(b);
        a.Start();
        Until(() => squatter.PlayerCount == 2, "a in the squatter's room");
        Until(() => a.SawNoStart, "a's waiting panel saying it looks for another room");
        // The room must be both closed and hidden before b starts, or b's random join could land
        // with the squatter instead of with a.
        Until(() => squatter.PlayerCount == 1 && squatter.RoomClosed, "a gone from the squatter's room, which no one else is sent to");
        Until(() => a.Rooms.Count == 2, "a waiting in a room of its own");
        b.Start();
        Until(() => a.CountDownOver && b.CountDownOver, "the count-down on both games");
        foreach (var game in games) game.Join();
        // Single also checks that b entered just one room, which must be the second of the two
        // that a went through.
        Assert.Equal(a.Rooms.Last(), b.Rooms.Single());
        Assert.Equal(500, a.BetTaken);
        Assert.Equal(500, b.BetTaken);
    }

    [Fact]
    public void A_server_killed_mid_race_ends_both_games_in_the_connection_lost_notice_with_the_bets_returned()
    {
        // This server needs a process of its own, because the one in the field lives inside the
        // test process and cannot be killed alone.
        int port = FreePort();
        var dll = Path.Combine(AppContext.BaseDirectory, "avtopark.dll");
        var start = new ProcessStartInfo("dotnet", ["exec", dll, "server", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Gives the server a fresh folder for user data instead of that of whoever runs the tests.
        start.Environment["XDG_DATA_HOME"] = Directory.CreateTempSubdirectory("avtopark-server-").FullName;
        using var process = Process.Start(start)!;
        try
        {
            // The games start only after a peer has connected, which shows that the new process is
            // listening.
            using (var probe = new HostileClient(port))
                Until(() => probe.Connected, "the server process answering");
            var a = new RaceGame("a", port, IntoTheRace + "\nwait-object OnlineNotice 300\n" + UntilBackInTheGarage);
            var b = new RaceGame("b", port, IntoTheRace + "\nwait-object OnlineNotice 300\n" + UntilBackInTheGarage);
            games.Add(a);
            games.Add(b);
            Meet(a, b);
            // The bet must have been taken before the kill, or its return would prove nothing.
            Assert.Equal(500, a.BetTaken);

            process.Kill();
            // Nobody taps: each notice takes its game back to the garage by itself.
            Until(() => a.BackInGarage && b.BackInGarage, "both games back in the garage from the notice");
            foreach (var game in games) game.Join();
            foreach (var game in games)
            {
                Assert.False(game.Won || game.Lost, $"{game.Name} has a result");
                Assert.Equal(RoomMode.ConnectionLostTitle, game.NoticeTitle);
                Assert.Equal($"{RoomMode.ConnectionLostMessage} Your bet of 500 is returned.", game.NoticeMessage);
                NothingWonNorLost(game);
            }
        }
        finally
        {
            // Reached with the process still running when a step before the kill failed; otherwise
            // it would outlive the test.
            if (!process.HasExited) process.Kill();
        }
    }

    /// <summary>The game ends with the money it came with: no prize, no bet kept (a little stunt money from the start drop aside).</summary>
    private static void NothingWonNorLost(RaceGame game) =>
        Assert.True(game.Money - game.MoneyAtStart is >= 0 and < 100, $"{game.Name} came with {game.MoneyAtStart} and has {game.Money}");

    /// <summary>
    /// Polls until the condition holds, and after 240 seconds fails with the state and last log
    /// lines of each registered game. The conditions read values that the game and peer threads
    /// update, so they must be cheap and free of side effects.
    /// </summary>
    private void Until(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(240))
                Assert.Fail($"Timed out waiting for {what}: " + string.Join("; ", games.Select(g =>
                    $"{g.Name} room={g.InRoom} pos={g.StartPosition} car={g.CarPosition} money={g.MoneyAtStart}/{g.Money} countdown={g.SawCountDown}/{g.CountDownOver} won={g.Won} lost={g.Lost} garage={g.BackInGarage}\n{g.LogTail(25)}")));
            Thread.Sleep(20);
        }
    }

}
