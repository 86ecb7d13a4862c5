using Avtopark.Game.Core;
using Avtopark.Net;

namespace Avtopark.Game.Online;

/// <summary>
/// The "online" section of the run report: the server, the room and its players, whether this game is the
/// master client, the local car's start position and health, how the race stands (waiting, count-down,
/// racing, won, lost), in a race how far along it the car is (0 to 1 of the route, and the other car's),
/// its place, its last checkpoint and how often it was put back, and the dashboard rows. What was last seen in a room stays after it is left.
/// </summary>
public static class OnlineReport
{
    public const string Section = "online";

    private sealed class Seen
    {
        public string state = "waiting";
        public string? room;
        public bool master;
        public List<Dictionary<string, object?>> players = [];
        public int startPosition = -1;
        public float? health;
        public List<Dictionary<string, object?>> dashboard = [];
        public Dictionary<string, object?>? robot;
        public Dictionary<string, object?>? result;
        public float? progress, otherProgress;
        public int? racePosition, resets, checkpoint;
    }

    private static Seen Current => ContextLocal<Seen>.Get(() => new Seen());

    /// <summary>Starts the section for a new online game.</summary>
    public static void Begin()
    {
        ContextLocal<Seen>.Set(new Seen());
        ReportExtras.Set(Section, Describe);
    }

    /// <summary>How the race stands now: "waiting", "count-down", "racing", "won" or "lost".</summary>
    public static string state
    {
        get => Current.state;
        set
        {
            Look();
            Current.state = value;
        }
    }

    public static Dictionary<string, object?> Describe()
    {
        Look();
        var seen = Current;
        return new Dictionary<string, object?>
        {
            ["server"] = Nuvex.ServerAddress,
            ["room"] = seen.room,
            ["players"] = seen.players,
            ["masterClient"] = seen.master,
            ["startPosition"] = seen.startPosition,
            ["health"] = seen.health,
            ["state"] = seen.state,
            ["dashboard"] = seen.dashboard,
            ["robot"] = seen.robot,
            ["result"] = seen.result,
            ["progress"] = seen.progress,
            ["otherProgress"] = seen.otherProgress,
            ["racePosition"] = seen.racePosition,
            ["checkpoint"] = seen.checkpoint,
            ["resets"] = seen.resets,
        };
    }

    /// <summary>The arena's dashboard rows in rank order, the robot (health, who drives it) and the result pop-up.</summary>
    private static void LookAtArena(Seen seen, GameManager game)
    {
        if (game.gameType != Enums.GameType.Arena || !Object.Alive(game.gameScript)) return;
        var script = game.gameScript;
        if (script.arenaMode?.dashboardPlayers is { } rows)
            seen.dashboard = rows.Where(r => Object.Alive(r.Value)).OrderBy(r => r.Value.transform.GetSiblingIndex()).Select(r => new Dictionary<string, object?>
            {
                ["actor"] = r.Key,
                ["name"] = r.Value.playerName?.text,
                ["kills"] = r.Value.kills,
                ["robot"] = r.Value.isBot,
                ["struckThrough"] = r.Value.StruckThrough,
            }).ToList();
        var robotView = Nuvex.InRoom ? Nuvex.GetView(Arena.ArenaManager.RobotViewId) : null;
        var robot = Object.Alive(robotView) ? robotView.GetComponent<VehicleBehaviour>() : null;
        if (robot is not null)
            seen.robot = new Dictionary<string, object?>
            {
                ["health"] = robot.health,
                ["destroyed"] = robot.isDestroyed,
                ["drivenHere"] = robot is LocalVehicle,
                ["driver"] = robotView!.Controller?.NickName,
                ["driverActor"] = robotView.ControllerActorNr,
            };
        else if (seen.robot is { } last && Nuvex.InRoom && Arena.ArenaManager.RobotIsDestroyed) last["destroyed"] = true;
        var popUp = script.winLosePopUp;
        if (popUp is not null && popUp.gameObject.activeSelf)
            seen.result = new Dictionary<string, object?>
            {
                ["header"] = popUp.header?.text,
                ["kills"] = popUp.kills,
                ["money"] = popUp.earnedMoney,
            };
    }

    /// <summary>Takes what the room and the play scene show right now, while there is a room.</summary>
    private static void Look()
    {
        var seen = Current;
        var game = GameManager.Instance;
        if (Object.Alive(game.gameScript) && Object.Alive(RoomMode.Current?.localVehicle)) seen.startPosition = game.gameScript.roomMode?.startPosIndex ?? 0;
        if (RoomMode.Current?.playerRefference is { } own && Object.Alive(own)) seen.health = own.health;
        LookAtArena(seen, game);
        if (RaceTracker.Current is { } race)
        {
            seen.progress = race.progress;
            seen.otherProgress = race.otherProgress ?? seen.otherProgress;
            seen.racePosition = race.racePosition;
            seen.checkpoint = race.lastCheckpoint;
            seen.resets = race.resets;
        }
        if (Nuvex.CurrentRoom is not { } room) return;
        seen.room = room.Name;
        seen.master = Nuvex.IsMasterClient;
        seen.players = room.Players.Values.Select(p => new Dictionary<string, object?>
        {
            ["actor"] = p.ActorNumber,
            ["nickName"] = p.NickName,
            ["car"] = p.CustomProperties.GetValueOrDefault("car_path"),
            ["local"] = p.IsLocal,
        }).ToList();
    }
}
