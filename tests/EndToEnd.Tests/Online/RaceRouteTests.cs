using System.Diagnostics;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Online;
using Avtopark.Game.Play;
using Avtopark.Net.Server;

using static Avtopark.EndToEnd.Tests.Online.RaceScripts;

namespace Avtopark.EndToEnd.Tests.Online;

/// <summary>
/// The race road as two headless players meet it: the walls that stop a car missing a corner, the
/// checkpoints, the boundary and the refresh that put a car back on the road, and a drive along the
/// route to the finish.
/// </summary>
[Collection(OnlineCollection.Name)]
public sealed class RaceRouteTests : IDisposable
{
    private readonly NuvexServer server = new(new NuvexServerOptions { Log = _ => { } });
    private readonly List<RaceGame> games = [];

    public RaceRouteTests() => server.Start(FreePort(), 8);

    public void Dispose()
    {
        foreach (var game in games) game.Dispose();
        server.Dispose();
    }

    private const string IntoTheRaceAndAway = RaceScripts.IntoTheRace + """

        wait-object Timer 300
        # The count-down takes 5 s; the controls open at its end.
        wait 5.5
        """;

    /// <summary>The checkpoints after the start in order, the last on the finish line, and on over it (the map is made from a fixed seed).</summary>
    private static string FollowTheRoute()
        => string.Join("\n", Enumerable.Range(1, 23).Select(i => $"drive-to Checkpoint_{i} 60")) + "\nkey W 4";

    private RaceGame Game(string name, string race, string end)
    {
        var game = new RaceGame(name, server.Port, IntoTheRaceAndAway + "\n" + race + "\n" + end);
        games.Add(game);
        return game;
    }

    private static string UntilTold => $"wait-object {RaceGame.QuitFlag} 600\nquit";

    private void Meet(RaceGame creator, RaceGame joiner)
    {
        creator.Start();
        Until(() => creator.StartPosition == 0, "the creator's car on its start position");
        joiner.Start();
        Until(() => creator.CountDownOver && joiner.CountDownOver, "the count-down on both games");
    }

    [Fact]
    public void A_car_held_on_W_stops_at_the_first_corner_and_is_put_back_at_its_last_checkpoint_by_the_boundary_and_by_R()
    {
        var a = Game("a", "key W 25", UntilTold);
        var b = Game("b", "key W 25", UntilTold);
        Meet(a, b);
        foreach (var game in games)
        {
            // Both screens draw the other car standing straight on its start place.
            Assert.True(game.OtherCarTurnAtStart < 3f, $"{game.Name} drew the other car turned {game.OtherCarTurnAtStart:0.0} degrees");
            Assert.True(game.OtherCarUpAtStart > 0.99f, $"{game.Name} drew the other car tilted (up {game.OtherCarUpAtStart:0.000})");
        }

        // 25 s of throttle run into the first corner's wall, which holds the car on the course.
        Until(() => games.All(g => g.Progress > 0.1f && g.Checkpoint >= 2), "both cars past the first checkpoints");
        Thread.Sleep(TimeSpan.FromSeconds(25 / 4.0 + 1));
        // Each screen draws the other car standing where and as it stands.
        foreach (var (game, other) in new[] { (a, b), (b, a) })
        {
            Assert.True(Vector3.Distance(game.OtherCarPosition, other.CarPosition) < 1f, $"{game.Name} draws {other.Name} at {game.OtherCarPosition}, it stands at {other.CarPosition}");
            float turn = MathF.Abs((game.OtherCarYaw - other.CarYaw + 540f) % 360f - 180f);
            Assert.True(turn < 3f, $"{game.Name} draws {other.Name} facing {game.OtherCarYaw:0}, it faces {other.CarYaw:0}");
        }
        foreach (var game in games)
        {
            Assert.True(game.OnCourse, $"{game.Name}'s car left the course: {game.CarPosition}");
            Assert.InRange(game.Progress, 0.1f, 0.3f);
            Assert.Equal(0, game.Resets);
            // A crash into a wall may bump the wheels off the road for a moment; no fall pays.
            Assert.InRange(game.Money - game.MoneyAfterCountDown, 0, 99);
        }

        // Dropped through the ground: back on the road at its last checkpoint within the boundary's 2 s, paid nothing.
        int money = a.Money, checkpoint = a.Checkpoint;
        a.Do(() =>
        {
            var car = RoomMode.Current!.localVehicle!;
            car.transform.position += new Vector3(0f, -60f, 0f);
        });
        Until(() => a.Resets == 1, "the boundary putting a's car back");
        Until(() => a.OnCourse && Vector3.Distance(a.CarPosition, a.CheckpointPosition) < 6f, "a's car standing at its checkpoint");
        Assert.Equal(checkpoint, a.Checkpoint);
        Thread.Sleep(1500);
        Assert.Equal(money, a.Money);

        // R does the same at once, wherever the car stands (here: pressed against the corner's wall).
        int bMoney = b.Money;
        b.Do(() => InputManager.registerTouch(new InputManager.ClickInfo { gameObjectName = HudNames.Refresh }));
        Until(() => b.Resets == 1, "R putting b's car back");
        Until(() => Vector3.Distance(b.CarPosition, b.CheckpointPosition) < 6f, "b's car standing at its checkpoint");
        Thread.Sleep(1500);
        Assert.True(b.OnCourse);
        Assert.Equal(bMoney, b.Money);

        foreach (var game in games) game.Quit();
        foreach (var game in games) game.Join();
        foreach (var game in games)
        {
            var online = game.Report.GetProperty("online");
            Assert.True(online.GetProperty("progress").GetSingle() > 0f);
            Assert.Equal(1, online.GetProperty("resets").GetInt32());
            Assert.InRange(online.GetProperty("racePosition").GetInt32(), 1, 2);
        }
    }

    [Fact]
    public void A_script_that_follows_the_route_reaches_the_finish_and_is_paid_the_win_once()
    {
        var driver = Game("driver", FollowTheRoute(), UntilBackInTheGarage);
        var waiter = Game("waiter", "wait-object LosePopup 600", UntilBackInTheGarage);
        Meet(driver, waiter);
        Until(() => driver.RacePosition == 1 && waiter.RacePosition == 2 && driver.Progress > 0.05f, "the driver leading on both screens");
        Until(() => driver.BackInGarage && waiter.BackInGarage, "both games back in the garage");
        foreach (var game in games) game.Join();
        Assert.True(driver.Won && !driver.Lost);
        Assert.True(waiter.Lost && !waiter.Won);
        Assert.Equal(OnlineRaceMode.OnlineWinPrize, driver.Prize);
        // Paid once: the bet out, the prize in, and at most a little stunt money on the way.
        Assert.InRange(driver.Money - (driver.MoneyAtStart - 500 + OnlineRaceMode.OnlineWinPrize), 0, 300);
        Assert.Equal(waiter.MoneyAfterCountDown, waiter.Money);
        Assert.Equal(1f, driver.Report.GetProperty("online").GetProperty("progress").GetSingle(), 2);
    }

    private void Until(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(240))
                Assert.Fail($"Timed out waiting for {what}: " + string.Join("; ", games.Select(g =>
                    $"{g.Name} room={g.InRoom} pos={g.StartPosition} car={g.CarPosition} cp={g.Checkpoint} progress={g.Progress} resets={g.Resets} money={g.MoneyAtStart}/{g.Money} won={g.Won} lost={g.Lost} garage={g.BackInGarage}\n{g.LogTail(25)}")));
            Thread.Sleep(20);
        }
    }

}
