using System.Collections.Concurrent;
using Avtopark.Game.Arena;
using Avtopark.Game.Core;
using Avtopark.Game.Online;
using Avtopark.Net;
using Avtopark.Vehicles;

namespace Avtopark.EndToEnd.Tests.Online;

/// <summary>
/// One headless game in the online arena, on its own thread and data folder against a given server. Each
/// frame it notes what its player sees (its car, the kill dashboard, the robot, the result pop-up, the money)
/// and runs what the test asks of it inside its own game. It quits when the test says so.
/// </summary>
internal sealed class ArenaGame : HeadlessOnlineGame
{
    public const string QuitFlag = "ArenaTestQuit";

    private const string Script = """
        wait-object Start_Button 30
        wait 2
        tap Start_Button
        wait-object Multiplier_Button 5
        wait 0.5
        tap Multiplier_Button
        wait-object Start_Arena 5
        wait 0.5
        tap Start_Arena
        wait-scene Arena 60
        wait-object ArenaTestQuit 3600
        quit
        """;

    public ArenaGame(string name, int port) : base("arena", name, port, Script, TimeSpan.FromSeconds(120)) { }

    public volatile int Actor = -1;
    public volatile int CarViewId = -1;
    public volatile bool IsMaster;
    public volatile bool CarReady;
    public volatile int MoneyAtStart = -1;
    public volatile int Money = -1;
    public volatile string? Header;
    public volatile int PopUpKills = -1;
    public volatile int PopUpMoney = -1;
    public volatile bool RobotAlive;
    public volatile bool RobotDrivenHere;
    public volatile bool RobotCardGone;
    private bool robotSeen;

    /// <summary>Money the frame of the first result pop-up brought.</summary>
    public volatile int Paid = -1;
    public float RobotHealth = float.NaN;
    public float Health = float.NaN;

    /// <summary>Dashboard rows in rank order: (actor, kills, struck through); actor 0 is the robot.</summary>
    public (int actor, int kills, bool struck)[] Rows = [];

    /// <summary>Each player's "Kills" as this game sees them, by actor.</summary>
    public Dictionary<int, int> Kills = new();

    /// <summary>
    /// Parks the robot (driver off, body held still where it is) in the very frame this game starts driving
    /// it, so that on a slow machine it rams no one before the test has set the scene; what it was like when
    /// this game took it is noted first.
    /// </summary>
    public volatile bool ParkRobot;

    /// <summary>The robot's health, and whether its driver was at the wheel, in the first frame this game drove it.</summary>
    public float RobotHealthWhenTaken = float.NaN;
    public volatile bool RobotDrivenWhenTaken;
    private bool robotTaken;

    /// <summary>The view ids of the cars this game has seen explode, and of those whose explosion is in the scene now.</summary>
    public readonly ConcurrentDictionary<int, bool> Exploded = new();
    public int[] Exploding = [];

    public void Quit() => Do(() => _ = new GameObject(QuitFlag));

    /// <summary>Runs <paramref name="func"/> inside the game and waits for its answer.</summary>
    public T Ask<T>(Func<T> func)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Do(() =>
        {
            try { done.SetResult(func()); }
            catch (Exception e) { done.SetException(e); }
        });
        Assert.True(done.Task.Wait(TimeSpan.FromSeconds(60)), $"{Name} did not answer");
        return done.Task.Result;
    }

    public override string ToString() =>
        $"{Name} actor={Actor} master={IsMaster} car={CarReady} health={Health} rows=[{string.Join(" ", Rows.Select(r => $"{r.actor}:{r.kills}{(r.struck ? "x" : "")}"))}] robot={RobotAlive}/{RobotHealth}/{(RobotDrivenHere ? "here" : "remote")} popup={Header}/{PopUpKills}/{PopUpMoney} money={MoneyAtStart}/{Money}";

    protected override void OnFrameEnded()
    {
        var game = GameManager.Instance;
        int before = Money;
        Money = PlayerModel.instance.money;
        if (game.gameType != Enums.GameType.Arena || !Object.Alive(game.gameScript) || !Nuvex.InRoom) return;
        if (MoneyAtStart < 0) MoneyAtStart = Money;
        var script = game.gameScript;
        Actor = Nuvex.LocalPlayer.ActorNumber;
        IsMaster = Nuvex.IsMasterClient;
        var own = RoomMode.Current?.playerRefference;
        if (own is not null && Object.Alive(own) && Object.Alive(own.nuvexView))
        {
            CarReady = true;
            CarViewId = own.nuvexView.ViewID;
            Health = own.health;
        }
        if (script.arenaMode?.dashboardPlayers is { } rows)
            Rows = rows.Where(r => Object.Alive(r.Value)).OrderBy(r => r.Value.transform.GetSiblingIndex())
                .Select(r => (r.Key, r.Value.kills, r.Value.StruckThrough)).ToArray();
        Kills = Nuvex.CurrentRoom!.Players.ToDictionary(p => p.Key, p => ArenaPurse.KillsOf(p.Value));
        var robotView = Nuvex.GetView(ArenaManager.RobotViewId);
        var robot = Object.Alive(robotView) ? robotView.GetComponent<VehicleBehaviour>() : null;
        if (robot is not null) robotSeen = true;
        RobotAlive = robot is not null && !robot.isDestroyed;
        if (RobotAlive)
        {
            RobotHealth = robot!.health;
            RobotDrivenHere = robot is LocalVehicle;
        }
        RobotCardGone = robotSeen && !Object.Alive(robotView);
        if (robot is LocalVehicle driven && !robotTaken && Object.Alive(driven.synchronisableObject))
        {
            robotTaken = true;
            var car = driven.synchronisableObject;
            var driver = car.GetComponent<AIDriver>();
            var body = car.GetComponent<Rigidbody>();
            RobotHealthWhenTaken = driven.health;
            RobotDrivenWhenTaken = driver is { enabled: true } && body is { isKinematic: false };
            if (ParkRobot)
            {
                if (driver is not null) driver.enabled = false;
                if (body is not null) body.isKinematic = true;
            }
        }
        var exploding = new List<int>();
        foreach (var car in Object.FindObjectsOfType<VehicleBehaviour>())
            if (Object.Alive(car.nuvexView) && car.playerScript?.particlePos is { } bay && bay.Children.Any(t => t.name.Contains("Explosion", StringComparison.Ordinal)))
                exploding.Add(car.nuvexView.ViewID);
        foreach (int id in exploding) Exploded[id] = true;
        Exploding = exploding.ToArray();
        var popUp = script.winLosePopUp;
        if (popUp is not null && popUp.gameObject.activeSelf)
        {
            if (Header is null) Paid = Money - before;
            Header = popUp.header?.text;
            PopUpKills = popUp.kills ?? -1;
            PopUpMoney = popUp.earnedMoney ?? -1;
        }
    }
}
