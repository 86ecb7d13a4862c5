using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Avtopark.Net.Server;

namespace Avtopark.EndToEnd.Tests.Online;

/// <summary>
/// Two headless games race each other through a room server, each from its own garage through the
/// ONLINE button and the bet, as two players would.
/// </summary>
[Collection(OnlineCollection.Name)]
public sealed class OnlineRaceTests : IDisposable
{
    private readonly NuvexServer server = new(new NuvexServerOptions { Log = _ => { } });
    private readonly List<RaceGame> games = [];

    public OnlineRaceTests() => server.Start(FreePort(), 8);

    public void Dispose()
    {
        foreach (var game in games) game.Dispose();
        server.Dispose();
    }

    /// <summary>From the garage into the race: the garage's ONLINE button, the bet, and the race map.</summary>
    private const string IntoTheRace = """
        wait-object Online_Button 30
        wait 2
        tap Online_Button
        wait-object PayMoney 10
        wait 0.5
        tap PayMoney
        wait-scene Russian city 60
        """;

    private const string UntilBackInTheGarage = """
        wait-object Online_Button 300
        wait 1
        quit
        """;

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
        Until(() => creator.StartPosition == 0, "the creator's car on its start position");
        joiner.Start();
        Until(() => creator.CountDownOver && joiner.CountDownOver, "the count-down on both games");
    }

    [Fact]
    public void The_first_car_through_the_finish_wins_2500_and_the_other_loses_and_both_return_to_the_garage()
    {
        var winner = Game("winner", "key W 10");
        var loser = Game("loser", "wait-object LosePopup 300");
        Meet(winner, loser);

        Assert.Equal(0, winner.StartPosition);
        Assert.Equal(1, loser.StartPosition);
        foreach (var game in games)
        {
            Assert.True(game.SawCountDown, $"{game.Name} saw no count-down");
            Assert.Equal(500, game.BetTaken);
        }

        winner.PutBeforeTheFinish(12f);
        Until(() => winner.BackInGarage && loser.BackInGarage, "both games back in the garage");
        foreach (var game in games) game.Join();
        Assert.True(winner.Won && !winner.Lost);
        Assert.True(loser.Lost && !loser.Won);
        Assert.Equal(2500, winner.Prize);
        Assert.Equal(loser.MoneyAfterCountDown, loser.Money);

        // Each game recorded the race with both cars; the winner's run became its car's ghost on the race map.
        foreach (var game in games)
        {
            var recording = game.Report.GetProperty("replay").GetProperty("path").GetString()!;
            var header = Avtopark.Game.Replays.ReplayFile.ReadHeader(recording);
            Assert.Equal(("Online", "Russian city"), (header.mode, header.map));
            Assert.Equal(["Player", "Remote"], header.cars.Select(c => c.role.ToString()).Order(StringComparer.Ordinal));
            Assert.All(header.cars, c => Assert.NotEqual("", c.template));
            var ghosts = Path.Combine(Path.GetDirectoryName(recording)!, "ghosts");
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
        var startA = a.CarPosition;
        var startB = b.CarPosition;
        // Each game shows the other car where it is, give or take the distance it covers while a state travels.
        Assert.True(Vector3.Distance(a.OtherCarPosition, startB) < 12f, $"a shows b at {a.OtherCarPosition}, b is at {startB}");
        Assert.True(Vector3.Distance(b.OtherCarPosition, startA) < 12f, $"b shows a at {b.OtherCarPosition}, a is at {startA}");
        a.PutBeforeTheFinish(10f, lane: -3f);
        b.PutBeforeTheFinish(10f, lane: 3f);
        Until(() => a.BackInGarage && b.BackInGarage, "both games back in the garage");
        foreach (var game in games) game.Join();
        Assert.True(a.Won ^ b.Won, $"winners: a {a.Won}, b {b.Won}");
        Assert.True(a.Lost ^ b.Lost, $"losers: a {a.Lost}, b {b.Lost}");
        var (winner, loser) = a.Won ? (a, b) : (b, a);
        Assert.True(loser.Lost);
        Assert.Equal(2500, winner.Prize);
    }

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

    private static int FreePort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
