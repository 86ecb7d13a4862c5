using System.Diagnostics;
using Avtopark.Game.Arena;
using Avtopark.Game.Core;
using Avtopark.Game.Online;
using Avtopark.Net;
using Avtopark.Game.Play;
using Avtopark.Net.Server;
using Avtopark.Vehicles;

using static Avtopark.EndToEnd.Tests.Online.RaceScripts;

namespace Avtopark.EndToEnd.Tests.Online;

/// <summary>
/// Three headless games meet in one arena room through a room server, each from its own garage through the
/// ARENA button, and fight it out with each other and the robot.
/// </summary>
[Collection(OnlineCollection.Name)]
public sealed class ArenaTests : IDisposable
{
    private readonly NuvexServer server = new(new NuvexServerOptions { Log = _ => { } });
    private readonly List<ArenaGame> games = [];

    public ArenaTests() => server.Start(FreePort(), 8);

    public void Dispose()
    {
        foreach (var game in games) game.Quit();
        foreach (var game in games) game.Dispose();
        server.Dispose();
    }

    [Fact]
    public void Three_players_and_the_robot_ram_kill_hand_the_robot_over_and_the_last_one_standing_wins_once()
    {
        var (a, b, c) = ThreeInOneRoom();
        // Every dashboard names each player as that player's own profile does.
        var names = games.Select(g => g.PlayerName).Order(StringComparer.Ordinal).ToArray();
        foreach (var game in games)
            Assert.Equal(names, game.Ask(() => GameManager.Instance.gameScript!.arenaMode!.dashboardPlayers!
                .Where(r => r.Key != 0 && Object.Alive(r.Value)).Select(r => r.Value.playerName!.text).Order(StringComparer.Ordinal).ToArray()));
        // ... and draws each other player's car in the paint that player gave it.
        foreach (var game in games)
        {
            var seen = game.Ask(() => Object.FindObjectsOfType<RemoteVehicle>()
                .Where(r => !r.isBot && Object.Alive(r.synchronisableObject) && Object.Alive(r.nuvexView))
                .Select(r => (actor: r.nuvexView!.OwnerActorNr, paint: r.synchronisableObject!.GetComponent<Avtopark.Game.Garage.VehicleCustomizer>()!.bodyColorMaterial!.color))
                .ToArray());
            Assert.Equal(games.Where(g => g != game).Select(g => g.Actor).Order(), seen.Select(s => s.actor).Order());
            foreach (var (actor, paint) in seen)
            {
                var owner = games.Single(g => g.Actor == actor);
                Assert.True(MathF.Abs(owner.Paint.r - paint.r) + MathF.Abs(owner.Paint.g - paint.g) + MathF.Abs(owner.Paint.b - paint.b) < 1e-3f,
                    $"{game.Name} draws {owner.Name}'s car {paint}, painted {owner.Paint}");
            }
        }
        Assert.True(a.IsMaster && !b.IsMaster && !c.IsMaster);
        Assert.True(a.RobotDrivenHere && !b.RobotDrivenHere && !c.RobotDrivenHere);

        // The robot was parked the moment it appeared; it goes out of the way at 77 health, so that only the
        // scripted hits count.
        Assert.True(a.RobotDrivenWhenTaken);
        a.Ask(() =>
        {
            var robot = Nuvex.GetView(ArenaManager.RobotViewId)!.GetComponent<LocalVehicle>()!;
            var car = robot.synchronisableObject!;
            Assert.False(car.GetComponent<AIDriver>()!.enabled);
            Assert.True(car.GetComponent<Rigidbody>()!.isKinematic);
            car.transform.position = new Vector3(0f, 1f, 0f);
            robot.health = 77f;
            return true;
        });
        Until(() => b.RobotHealth == 77f && c.RobotHealth == 77f, "the robot's health on every client");

        // b rams c's back: c's own game takes the formula's damage, less its car's defence.
        var (defence, before) = c.Ask(() => (GameManager.Instance.carDataHolder?.defence ?? 0f, RoomMode.Current!.playerRefference!.health));
        float damage = Ram(b, c, 30000f);
        Assert.True(damage >= 26f, $"damage {damage}");
        float expected = before - damage * (1f - defence / 100f);
        Until(() => MathF.Abs(c.Health - expected) < 0.01f, $"c at {expected} health");

        // A hit that takes c below 0: it explodes, is struck through and b is credited, on every client.
        Ram(b, c, 400000f);
        Until(() => games.All(g => g.Rows.Any(r => r.actor == c.Actor && r.struck) && g.Kills.GetValueOrDefault(b.Actor) == 1), "c struck through and b's kill everywhere");
        Until(() => c.Header == ArenaWinLosePopUp.LoseHeader, "c's loss");
        Assert.Equal(0, c.PopUpMoney);
        Assert.Equal(0, c.Paid);
        Assert.True(c.Ask(() => RoomMode.Current!.playerRefference!.isDestroyed));
        // c's car exploded on every client, and the spent explosion goes from each scene while the wreck stays.
        int wreck = c.CarViewId;
        Until(() => games.All(g => g.Exploded.ContainsKey(wreck)), "c's explosion everywhere");
        Until(() => games.All(g => !g.Exploding.Contains(wreck)), "c's spent explosion gone everywhere");
        // The robot hunts on among the live: the master aims it, and tells the others to, at a car other than the wreck.
        Assert.True(a.Ask(() =>
        {
            var wreckCar = Nuvex.GetView(wreck)!.GetComponent<VehicleBehaviour>()!.synchronisableObject;
            var target = Nuvex.GetView(ArenaManager.WaypointViewId)!.GetComponent<AIWaypointsContainer>()!.target;
            return Object.Alive(wreckCar) && target is not null && target != wreckCar.transform
                && Nuvex.LocalPlayer.CustomProperties.GetValueOrDefault("target_id") is int id && id != wreck;
        }));

        // The master quits with the robot alive: the next master drives it on with its health.
        a.Quit();
        Until(() => b.IsMaster && b.RobotDrivenHere, "b driving the robot");
        Assert.Equal(77f, b.RobotHealthWhenTaken, 2);
        Assert.True(b.RobotDrivenWhenTaken);
        Until(() => new[] { b, c }.All(g => g.Rows.Length == 3 && g.Rows.Any(r => r.actor == 0) && !g.Rows.Any(r => r.actor == a.Actor)), "a's row gone and the robot's row kept on b and c");
        Assert.True(b.Ask(() => Nuvex.LocalPlayer.CustomProperties.GetValueOrDefault("robot_destroyed") is false
            && Nuvex.LocalPlayer.CustomProperties.ContainsKey("robot_name") && Nuvex.LocalPlayer.CustomProperties.ContainsKey("target_id")));

        // b destroys the robot: it goes from every client, b is credited, and b is the last one standing.
        RamRobot(b);
        Until(() => b.RobotCardGone && c.RobotCardGone, "the robot gone everywhere");
        Until(() => b.Header == ArenaWinLosePopUp.WinHeader, "b's win");
        Assert.Equal(2, b.PopUpKills);
        Assert.Equal(4000, b.PopUpMoney);
        Assert.Equal(4000, b.Paid);
        // Later dashboard updates show the result again but pay nothing more.
        Assert.Equal(0, b.Ask(() =>
        {
            int money = PlayerModel.instance.money;
            GameManager.Instance.gameScript!.arenaMode!.updateDashboard(ArenaManager.RoomPlayers);
            GameManager.Instance.gameScript!.arenaMode!.updateDashboard(ArenaManager.RoomPlayers);
            return PlayerModel.instance.money - money;
        }));

        // The winner quits first and its report is written before anyone else leaves: c's struck-through row
        // goes from a dashboard the moment c leaves the room.
        b.Quit();
        b.Join();
        foreach (var game in games.Where(g => g != b)) game.Quit();
        foreach (var game in games.Where(g => g != b)) game.Join();
        var report = b.Report.GetProperty("online");
        Assert.Equal("YOU WIN", report.GetProperty("result").GetProperty("header").GetString());
        Assert.Contains(report.GetProperty("dashboard").EnumerateArray(), row => row.GetProperty("struckThrough").GetBoolean());

        // The winner's game was recorded as it went on: its car, the two others and the robot, wrecks marked.
        var recording = Avtopark.Game.Replays.Replay.Load(b.Report.GetProperty("replay").GetProperty("path").GetString()!);
        Assert.Equal(("Arena", "Arena"), (recording.header.mode, recording.header.map));
        Assert.Equal(["Player", "Remote", "Remote", "Robot"], recording.header.cars.Select(c => c.role.ToString()).Order(StringComparer.Ordinal));
        Assert.All(recording.header.cars, c => Assert.NotEqual("", c.template));
        Assert.Equal("bot", recording.header.cars.Single(c => c.role == Avtopark.Game.Replays.ReplayCarRole.Robot).template);
        Assert.Contains(recording.tracks, t => t.car.role != Avtopark.Game.Replays.ReplayCarRole.Player && t.flags.Any(f => f.HasFlag(Avtopark.Game.Replays.ReplayCarFlags.Wreck)));
    }

    [Fact]
    public void A_hit_of_negative_damage_heals_no_one_the_robot_s_kills_are_its_own_and_a_player_who_kills_it_is_credited()
    {
        var (a, b, c) = ThreeInOneRoom();
        Assert.True(a.RobotDrivenHere && !b.IsMaster);

        // b tells c of a hit of -50, then rams it: c's health only ever goes down, by the ram.
        var (defence, before) = c.Ask(() => (GameManager.Instance.carDataHolder?.defence ?? 0f, RoomMode.Current!.playerRefference!.health));
        int victim = c.CarViewId;
        b.Ask(() =>
        {
            Nuvex.GetView(victim)!.RPC("receiveDamageRPC", RpcTarget.All, -50f, Nuvex.LocalPlayer.ActorNumber);
            return true;
        });
        float damage = Ram(b, c, 30000f);
        Until(() => c.Health != before, "c's health to change");
        Assert.Equal(before - damage * (1f - defence / 100f), c.Health, 2);

        // The robot rams c to death: the robot's own count goes up on every dashboard, no player's does.
        Assert.True(a.Ask(() =>
        {
            var robot = (VehicleBehaviour)Nuvex.GetView(ArenaManager.RobotViewId)!.GetComponent<LocalVehicle>()!;
            var target = Nuvex.GetView(victim)!.GetComponent<VehicleBehaviour>()!.synchronisableObject!;
            robot.playerScript!.collistionPoint = ArenaPlayerScript.BackZone;
            return robot.playerScript.hit(new Collision { collider = Body(target), impulse = new Vector3(0f, 0f, 900000f) });
        }) > 0f);
        Until(() => games.All(g => g.Rows.Any(r => r.actor == c.Actor && r.struck)), "c struck through everywhere");
        Until(() => games.All(g => g.Rows.Any(r => r.actor == 0 && r.kills == 1)), "the robot's kill on every dashboard", seconds: 20);
        Assert.All(games, g => Assert.All(g.Kills.Values, kills => Assert.Equal(0, kills)));

        // b, who is not the master, destroys the robot: the kill is b's, not the master's that drove it.
        RamRobot(b);
        Until(() => a.RobotCardGone && b.RobotCardGone, "the robot gone");
        Until(() => games.All(g => g.Kills.GetValueOrDefault(b.Actor) == 1), "b's kill everywhere", seconds: 20);
        Assert.All(games, g => Assert.Equal(0, g.Kills.GetValueOrDefault(a.Actor)));
    }

    [Fact]
    public void A_hostile_room_member_can_neither_drain_a_victim_nor_farm_kills_nor_seize_the_room_s_objects()
    {
        var a = Game("a");
        var b = Game("b");
        foreach (var game in games) game.ParkRobot = true;
        a.Start();
        Until(() => a.CarReady && a.RobotAlive, "the creator's car and the robot");
        b.Start();
        Until(() => games.All(g => g.CarReady && g.Rows.Length == 3), "two cars and the robot on both dashboards");
        using var hostile = new HostileClient(server.Port);
        Until(() => hostile.Connected, "the hostile peer's connection");
        hostile.Do(c => c.JoinLobby(new TypedLobby(ArenaManager.LobbyName)));
        Until(() => hostile.InLobby, "the hostile peer in the lobby");
        hostile.Do(c => c.JoinRandomRoom());
        Until(() => hostile.InRoom && games.All(g => g.Ask(() => Nuvex.CurrentRoom!.PlayerCount) == 3), "the hostile peer in the arena room");
        int victim = b.Actor, victimCard = b.CarViewId;
        int moneyBefore = b.Money;

        hostile.Do(c =>
        {
            int me = c.LocalPlayer.ActorNumber;
            // The victim's kills far below nothing and its car struck through, written on the victim.
            c.CurrentRoom!.GetPlayer(victim)!.SetCustomProperties(new Dictionary<string, object?> { ["Kills"] = -1000, ["destroyed"] = true });
            // A thousand kills of its own, with no death seen anywhere.
            c.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["Kills"] = 1000 });
            // A hit no car can deal, from a striker with no car, on the victim's card.
            c.SendRpc(victimCard, "receiveDamageRPC", RpcTarget.All, [99999f, me]);
            // The room's own objects taken over: the way container and the robot's card.
            c.TransferOwnership(ArenaManager.WaypointViewId, me);
            c.TransferOwnership(ArenaManager.RobotViewId, me);
            c.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["done"] = true });
        });
        Until(() => hostile.Refusals.Contains(ErrorCode.NotYourProperties), "the server's refusal of the write on the victim");
        int hostileActor = hostile.Actor;
        Until(() => games.All(g => g.Ask(() => Nuvex.CurrentRoom!.GetPlayer(hostileActor)?.CustomProperties.ContainsKey("done") == true)), "everything the hostile peer sent to have arrived");

        foreach (var game in games)
        {
            var (kills, struck, hostileKills, rawHostileKills, owners) = game.Ask(() =>
            {
                var room = Nuvex.CurrentRoom!;
                var target = room.GetPlayer(victim)!;
                var attacker = room.GetPlayer(hostileActor)!;
                return (ArenaPurse.KillsOf(target), target.CustomProperties.ContainsKey("destroyed"), ArenaPurse.KillsOf(attacker),
                    attacker.CustomProperties.GetValueOrDefault("Kills"),
                    (Nuvex.GetView(ArenaManager.WaypointViewId)!.OwnerActorNr, Nuvex.GetView(ArenaManager.RobotViewId)!.OwnerActorNr));
            });
            Assert.Equal(0, kills);
            Assert.False(struck, $"{game.Name} shows the victim struck through");
            Assert.Equal(1000, rawHostileKills);
            Assert.Equal(0, hostileKills);
            Assert.Equal((0, 0), owners);
        }
        Assert.Equal(100f, b.Health);
        Assert.False(b.Ask(() => RoomMode.Current!.playerRefference!.isDestroyed));
        Assert.True(a.RobotDrivenHere);
        Assert.DoesNotContain(b.Rows, r => r.actor == hostileActor && r.kills != 0);

        // The victim leaves through the menu: its game pays what it earned (nothing) and its money is whole.
        b.Ask(() =>
        {
            GameMenuManager.instance!.Garage();
            return true;
        });
        Until(() => b.Ask(() => SceneManager.GetActiveScene().name) == "Garage", "the victim back in the garage");
        Assert.Equal(moneyBefore, b.Ask(() => PlayerModel.instance.money));
    }

    /// <summary>
    /// Three games meet in one room, a first (it creates the room and drives the robot, parked), then b, then c,
    /// until every dashboard shows the three of them and the robot.
    /// </summary>
    private (ArenaGame a, ArenaGame b, ArenaGame c) ThreeInOneRoom()
    {
        var a = Game("a");
        var b = Game("b");
        var c = Game("c");
        foreach (var game in games) game.ParkRobot = true;
        a.Start();
        Until(() => a.CarReady && a.RobotAlive, "the creator's car and the robot");
        b.Start();
        Until(() => b.CarReady, "the second car");
        c.Start();
        Until(() => games.All(g => g.CarReady && g.Rows.Length == 4 && g.Rows.Any(r => r.actor == 0)), "three rows and the robot on every dashboard");
        return (a, b, c);
    }

    /// <summary>The striker's game reports a hit of its car on the victim's car at its back, with the given impulse.</summary>
    private static float Ram(ArenaGame striker, ArenaGame victim, float impulse)
    {
        int viewId = victim.CarViewId;
        return striker.Ask(() =>
        {
            var own = (VehicleBehaviour)RoomMode.Current!.playerRefference!;
            own.rigid!.velocity = new Vector3(0f, 0f, 10f);
            var target = Nuvex.GetView(viewId)!.GetComponent<VehicleBehaviour>()!.synchronisableObject!;
            own.playerScript!.collistionPoint = ArenaPlayerScript.BackZone;
            return own.playerScript.hit(new Collision { collider = Body(target), impulse = new Vector3(0f, 0f, impulse) });
        });
    }

    private static void RamRobot(ArenaGame striker) => Assert.True(striker.Ask(() =>
    {
        var own = (VehicleBehaviour)RoomMode.Current!.playerRefference!;
        own.rigid!.velocity = new Vector3(0f, 0f, 10f);
        var robot = Nuvex.GetView(ArenaManager.RobotViewId)!.GetComponent<VehicleBehaviour>()!.synchronisableObject!;
        own.playerScript!.collistionPoint = ArenaPlayerScript.BackZone;
        return own.playerScript.hit(new Collision { collider = Body(robot), impulse = new Vector3(0f, 0f, 900000f) });
    }) > 0f);

    private static BoxCollider Body(GameObject car) => car.GetComponentsInChildren<BoxCollider>().First(c => !c.isTrigger);

    private ArenaGame Game(string name)
    {
        var game = new ArenaGame(name, server.Port);
        games.Add(game);
        return game;
    }

    /// <summary>Waits for <paramref name="condition"/>; generous by default, as a machine under heavy load may take minutes for a step.</summary>
    private void Until(Func<bool> condition, string what, int seconds = 300)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(seconds))
                Assert.Fail($"Timed out waiting for {what}:\n" + string.Join("\n", games.Select(g => g + "\n" + g.LogTail(15))));
            Thread.Sleep(20);
        }
    }

}
