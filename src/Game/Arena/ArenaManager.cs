using Avtopark.Game.Core;
using System.Collections;
using Avtopark.Game.Online;
using Avtopark.Game.Play;
using Avtopark.Net;
using Avtopark.Vehicles;

namespace Avtopark.Game.Arena;

/// <summary>
/// The room manager of the online arena, on the arena map: it joins the lobby "Arena" and a room of up to six
/// players, keeps the kill dashboard in step with players arriving and leaving, finds the robot's and the way
/// container's views, hands the robot to the next master client when its driver leaves, and ends the game for
/// the last player standing once the robot is gone.
/// </summary>
public class ArenaManager : NuvexCallbacksBehaviour
{
    public const string LobbyName = "Arena";

    /// <summary>View ids of the room objects the master client creates first: the way container, then the robot's card.</summary>
    public const int WaypointViewId = 1, RobotViewId = 2;

    public byte maxRoomPlayers = 6;

    /// <summary>Room size at which the arena room is closed for joining.</summary>
    public static int maxRoomPlayersCount => 6;

    private sealed class Events
    {
        public Action<int>? joinedRoom;
        public Action<int>? playerEntered;
    }

    private static Events Shared => ContextLocal<Events>.Get(() => new Events());

    /// <summary>Raised when this client has joined a room, with the room's player count.</summary>
    public static event Action<int>? onJoinedRoomEvent
    {
        add => Shared.joinedRoom += value;
        remove => Shared.joinedRoom -= value;
    }

    /// <summary>Declared for the room's arrivals; the arena's play needs nothing from it.</summary>
    public static event Action<int>? onPlayerEnteredRoomEvent
    {
        add => Shared.playerEntered += value;
        remove => Shared.playerEntered -= value;
    }

    public NuvexView? robotPV;
    public NuvexView? waypointPV;

    /// <summary>Where the robot can start.</summary>
    public Transform[] robotTransform = [];

    /// <summary>Whether this client was master client when it last looked.</summary>
    public bool isMasterClient;

    /// <summary>The master client's chooser of the robot's target.</summary>
    public LocalWayContainer? wayContainer;

    /// <summary>The scene's arena manager, looked up afresh each time.</summary>
    public static ArenaManager? Instance => Object.FindObjectOfType<ArenaManager>();

    /// <summary>Whether the robot is gone: the master client's "robot_destroyed" is absent or true.</summary>
    public static bool RobotIsDestroyed => RobotDestroyedOn(Nuvex.MasterClient);

    /// <summary>Whether <paramref name="master"/>'s properties say the robot is gone (no property counts as gone).</summary>
    public static bool RobotDestroyedOn(Player? master) =>
        master is null || !master.CustomProperties.TryGetValue("robot_destroyed", out var value) || value is not false;

    /// <summary>The behaviour on the robot's card when this client drives the robot.</summary>
    public LocalVehicle? localRobot => Object.Alive(robotPV) && robotPV.IsMine ? robotPV.GetComponent<LocalVehicle>() : null;

    public RoomOptions ArenaRoomOptions => new()
    {
        IsVisible = true,
        IsOpen = true,
        MaxPlayers = maxRoomPlayers,
        PlayerTtl = 4000,
        EmptyRoomTtl = 5000,
    };

    public static void ConnectToServer()
    {
        Show("Connecting to nuvex server");
        // The name goes with the connection, so every other player's dashboard has it from the first list.
        Nuvex.NickName = PlayerModel.instance.PlayerName;
        if (!Nuvex.IsConnectedAndReady) Nuvex.ConnectUsingSettings();
        else Debug.Log("Already connected to the nuvex server");
    }

    /// <summary>Leaves lobby and room (as inactive), clears the repair point and disconnects.</summary>
    public static void Disconnect()
    {
        if (Nuvex.InLobby) Nuvex.LeaveLobby();
        if (Nuvex.InRoom)
        {
            LocalVehicle.deleteCarRepairPosition();
            Nuvex.LeaveRoom(becomeInactive: true);
        }
        Nuvex.Disconnect();
    }

    protected override void Start()
    {
        if (GameManager.Instance.gameType == Enums.GameType.Arena) StartCoroutine(findViews());
    }

    private IEnumerator findViews()
    {
        while ((waypointPV = Nuvex.GetView(WaypointViewId)) is null) yield return null;
        while ((robotPV = Nuvex.GetView(RobotViewId)) is null) yield return null;
        if (robotPV.IsMine && wayContainer is not null)
        {
            var robot = localRobot;
            wayContainer.robotTransform = robot is not null && Object.Alive(robot.synchronisableObject) ? robot.synchronisableObject.transform : null;
            wayContainer.found = true;
        }
    }

    public override void OnConnectedToMaster()
    {
        Debug.Log("OnConnectedToMaster");
        string lobby = GameManager.Instance.gameType.ToString();
        name = lobby;
        Nuvex.JoinLobby(new TypedLobby(lobby, LobbyType.Default));
    }

    public override void OnJoinedLobby()
    {
        Show("Joined Lobby");
        Nuvex.JoinRandomRoom();
    }

    public override void OnLeftLobby() => Debug.Log("Lefting lobby");

    public override void OnJoinRandomFailed(short returnCode, string message)
    {
        Show("Joining to random room has failed!, Creating new room...");
        GameManager.Instance.currentStartPosIndex = -1;
        Nuvex.CreateRoom(null, ArenaRoomOptions);
    }

    public override void OnCreateRoomFailed(short returnCode, string message)
    {
        Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Creating room was failed {0} :: {1}", returnCode, message));
        // Not at once: a server that refuses rooms is asked again after a pause, not flooded.
        Invoke(() => { if (Nuvex.IsConnectedAndReady && !Nuvex.InRoom) Nuvex.JoinRandomRoom(); }, 1f);
    }

    public override void OnJoinRoomFailed(short returnCode, string message)
    {
        Debug.Log($"OnJoinRoomFailed {returnCode} {message}");
        if (returnCode == OnlineManager.RoomDoesNotExist) Nuvex.CreateRoom(null, ArenaRoomOptions);
    }

    /// <summary>Whether this client has been in a room since the arena map loaded.</summary>
    public bool joinedRoom;

    public override void OnDisconnected(DisconnectCause cause)
    {
        if (cause == DisconnectCause.DisconnectByClientLogic) return;
        // The server went away under the game: say so and offer the garage (the kills so far are paid on the way),
        // unless the result is in already.
        if (joinedRoom && !ArenaPurse.Paid && Script is { } script) script.roomMode?.connectionLost();
        if (cause != DisconnectCause.ServerTimeout) Nuvex.Disconnect();
    }

    public override void OnJoinedRoom()
    {
        Debug.Log("OnJoinedRoom");
        joinedRoom = true;
        isMasterClient = Nuvex.IsMasterClient;
        Nuvex.NickName = PlayerModel.instance.PlayerName;
        Shared.joinedRoom?.Invoke(Nuvex.CurrentRoom?.PlayerCount ?? 0);
        Nuvex.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["destroyed"] = null });
        Script?.arenaMode?.initDashboard(RoomPlayers);
    }

    public override void OnPlayerEnteredRoom(Player newPlayer)
    {
        Debug.Log("OnPlayerEnteredRoom");
        // A newcomer's stale "destroyed" is cleared by the newcomer itself as it joins: only a player writes its own.
        var script = Script;
        script?.arenaMode?.initDashboard(RoomPlayers);
        script?.arenaMode?.updateDashboard(RoomPlayers);
    }

    public override void OnPlayerPropertiesUpdate(Player targetPlayer, IReadOnlyDictionary<string, object?> changedProps)
    {
        // Kills are counted by the striker's client and may land after the victim's dashboard message.
        // Before the robot's properties are there, nothing is decided yet.
        if (Nuvex.MasterClient is not { } master || !master.CustomProperties.ContainsKey("robot_destroyed")) return;
        if (!changedProps.Keys.Any(k => k is "Kills" or "destroyed" or "robot_kills" or "robot_destroyed" or "robot_name")) return;
        var script = Script;
        // A new master's copy of the robot's properties brings the robot's row back where it had gone.
        if (!RobotDestroyedOn(master)) script?.arenaMode?.initDashboard(RoomPlayers);
        script?.arenaMode?.updateDashboard(RoomPlayers);
    }

    public override void OnPlayerLeftRoom(Player otherPlayer)
    {
        int actor = otherPlayer.ActorNumber;
        var game = GameManager.Instance;
        if (game.gameType != Enums.GameType.Arena) return;
        if (!isMasterClient && Nuvex.IsMasterClient)
        {
            if (otherPlayer.CustomProperties.TryGetValue("robot_destroyed", out var destroyed) && destroyed is false)
            {
                getRobotCustomProps(otherPlayer);
                takeControlOnRobot();
            }
            isMasterClient = true;
        }
        var script = Script;
        if ((Nuvex.CurrentRoom?.PlayerCount ?? 0) < 2 && !(script?.roomMode?.gameFinished ?? false) && RobotIsDestroyed && script?.winLosePopUp is not null)
        {
            bool destroyedHere = Nuvex.LocalPlayer.CustomProperties.ContainsKey("destroyed");
            script.winLosePopUp.initPopUp(!destroyedHere, LocalOwner);
        }
        script?.arenaMode?.deleteFromDashboard(actor, RoomPlayers);
    }

    /// <summary>The departed master's robot properties move to this client, and the robot aims at this client's car.</summary>
    public void getRobotCustomProps(Player otherPlayer)
    {
        var me = Nuvex.LocalPlayer;
        var props = otherPlayer.CustomProperties;
        foreach (var key in new[] { "robot_icon_path", "robot_destroyed", "robot_kills", "robot_name" })
            me.SetCustomProperties(new Dictionary<string, object?> { [key] = props.TryGetValue(key, out var v) ? v : null });
        var own = RoomMode.Current?.playerRefference?.nuvexView;
        if (Object.Alive(own)) me.SetCustomProperties(new Dictionary<string, object?> { ["target_id"] = own.ViewID });
    }

    /// <summary>This client drives the robot on from where it is, with the health it has.</summary>
    public void takeControlOnRobot()
    {
        if (!Object.Alive(robotPV)) return;
        var remote = robotPV.ObservedComponents.OfType<RemoteVehicle>().FirstOrDefault() ?? robotPV.GetComponent<RemoteVehicle>();
        if (remote is null || !Object.Alive(remote.synchronisableObject)) return;
        var car = remote.synchronisableObject;
        float health = remote.health;
        remote.synchronisableObject = null;
        Object.DestroyImmediate(remote);
        var driver = car.GetComponent<AIDriver>();
        if (driver is not null)
        {
            AIConfiguration(driver);
            driver.waypointsContainer ??= waypointPV?.GetComponent<AIWaypointsContainer>();
            driver.enabled = true;
        }
        robotPV.ObservedComponents.Clear();
        var local = robotPV.gameObject.AddComponent<LocalVehicle>();
        local.initOnNewMaster(car, true, health);
        robotPV.ObservedComponents.Add(local);
        // The copy was carried by the network; from here on this client's physics drives it.
        var body = car.GetComponent<Rigidbody>();
        if (body is not null) body.isKinematic = false;
        if (Object.Alive(waypointPV))
        {
            var follower = waypointPV.GetComponent<RemoteWayContainer>();
            if (follower is not null) Object.DestroyImmediate(follower);
        }
        ConfigureWayContainer(car.transform);
        Debug.Log($"This client drives the robot on with {health:0.#} health");
    }

    public void AIConfiguration(AIDriver driver)
    {
        driver.barrierCollision = false;
        driver.collisionPoint = "";
        driver.targetsInZone = new List<Transform>();
    }

    public void ConfigureWayContainer(Transform robot)
    {
        if (!Object.Alive(waypointPV)) return;
        var chooser = waypointPV.gameObject.AddComponent<LocalWayContainer>();
        wayContainer = chooser;
        chooser.robotTransform = robot;
        chooser.found = true;
    }

    /// <summary>Minimising or restoring the window ends the arena for this player as a loss.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        Disconnect();
        var owner = LocalOwner;
        Script?.winLosePopUp?.initPopUp(false, owner);
    }

    /// <summary>The room's active players by actor number.</summary>
    public static IReadOnlyDictionary<int, Player> RoomPlayers => Nuvex.CurrentRoom?.Players ?? new Dictionary<int, Player>();

    /// <summary>The owner of the local car's view (this client's player), or the local player before the car exists.</summary>
    public static Player? LocalOwner
    {
        get
        {
            var view = RoomMode.Current?.playerRefference?.nuvexView;
            return Object.Alive(view) && view.Owner is { } owner ? owner : Nuvex.LocalPlayer;
        }
    }

    private static GameScript? Script => Object.Alive(GameManager.Instance.gameScript) ? GameManager.Instance.gameScript : null;

    private static void Show(string message) => InfoLabel.Show(message);
}
