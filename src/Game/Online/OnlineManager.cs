using Avtopark.Game.Core;
using Avtopark.Game.Play;
using Avtopark.Net;
using Avtopark.Vehicles;

namespace Avtopark.Game.Online;

/// <summary>
/// The room manager of the online race, on the race map: it connects to the room server, joins the lobby
/// "Online", joins a random room or creates a 2-player one, and tells the play scene when this client has
/// joined and when the opponent arrives. It also ends the race from the network's side: the one who stays
/// wins when the opponent leaves, and a dropped connection or a minimised window loses.
/// </summary>
public class OnlineManager : NuvexCallbacksBehaviour
{
    public const string LobbyName = "Online";

    /// <summary>The service's code for a room that does not exist.</summary>
    public const short RoomDoesNotExist = 32758;

    /// <summary>First and longest wait before the join and create loop or the connection is tried again.</summary>
    public const float FirstRetryDelay = 0.25f;
    public const float MaxRetryDelay = 2f;

    /// <summary>Players of a room this manager creates.</summary>
    public byte maxRoomPlayers = 2;

    /// <summary>
    /// Seconds a race may take to start once the room holds two players; a room whose other player does
    /// nothing (no car, no start) is left after that for another one.
    /// </summary>
    public const float StartWithin = 30f;

    public const string WaitingText = "WAITING FOR PLAYERS";
    public const string NoStartText = "NO START IN THAT ROOM\nLOOKING FOR ANOTHER";

    /// <summary>Seconds the waiting panel tells of a room left for want of a start.</summary>
    public const float NoStartTextSeconds = 4f;

    /// <summary>Whether this client has been in a room since the race map loaded (a lost connection then ends the race).</summary>
    public bool joinedRoom;

    /// <summary>Rooms left for want of a start; a random join that lands in one again leaves it for a room of its own.</summary>
    public readonly HashSet<string> leftRooms = [];

    /// <summary>When this client first saw its room with two players (unscaled seconds), -1 while it has not.</summary>
    private float fullSince = -1f;

    /// <summary>Room size at which the race is full.</summary>
    public static int maxRoomPlayersCount => 2;

    private sealed class Events
    {
        public Action<int>? joinedRoom;
        public Action<int>? playerEntered;
        public float retryDelay = FirstRetryDelay;
    }

    private static Events Shared => ContextLocal<Events>.Get(() => new Events());

    /// <summary>Raised when this client has joined a room, with the room's player count.</summary>
    public static event Action<int>? onJoinedRoomEvent
    {
        add => Shared.joinedRoom += value;
        remove => Shared.joinedRoom -= value;
    }

    /// <summary>Raised when another player has entered the room, with the room's player count.</summary>
    public static event Action<int>? onPlayerEnteredRoomEvent
    {
        add => Shared.playerEntered += value;
        remove => Shared.playerEntered -= value;
    }

    /// <summary>The options of every room the race creates.</summary>
    public RoomOptions RaceRoomOptions => new()
    {
        IsVisible = true,
        IsOpen = true,
        MaxPlayers = maxRoomPlayers,
        PlayerTtl = 4000,
        EmptyRoomTtl = 5000,
    };

    /// <summary>Starts a fresh connection to the room server.</summary>
    public static void ConnectToServer()
    {
        Show("Connecting to nuvex server");
        // The other player's card is named after this one, and the run report lists players by it.
        Nuvex.NickName = PlayerModel.instance.PlayerName;
        if (Nuvex.IsConnectedAndReady) Nuvex.Disconnect();
        Nuvex.ConnectUsingSettings();
    }

    /// <summary>Leaves lobby and room (as inactive, so the slot waits a moment), clears the repair point and disconnects.</summary>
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

    public override void OnConnectedToMaster()
    {
        Debug.Log("OnConnectedToMaster");
        Nuvex.JoinLobby(new TypedLobby(LobbyName, LobbyType.Default));
    }

    public override void OnJoinedLobby()
    {
        Show("Joined Lobby");
        Nuvex.JoinRandomRoom();
    }

    public override void OnLeftLobby() => Debug.Log("OnLeftLobby");

    public override void OnJoinRandomFailed(short returnCode, string message)
    {
        Show("Joining to random room has failed!, Creating new room...");
        Nuvex.CreateRoom(null, RaceRoomOptions);
    }

    public override void OnCreateRoomFailed(short returnCode, string message)
    {
        Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Creating room was failed {0} :: {1}", returnCode, message));
        // Not at once: a server that refuses rooms is asked again after a growing pause, not flooded.
        Invoke(() => { if (Nuvex.IsConnectedAndReady && !Nuvex.InRoom) Nuvex.JoinRandomRoom(); }, NextRetryDelay());
    }

    public override void OnJoinRoomFailed(short returnCode, string message)
    {
        Debug.Log($"OnJoinRoomFailed {returnCode} {message}");
        if (returnCode == RoomDoesNotExist) Nuvex.CreateRoom(null, RaceRoomOptions);
    }

    public override void OnJoinedRoom()
    {
        Debug.Log("OnJoinedRoom");
        joinedRoom = true;
        fullSince = -1f;
        if (Nuvex.CurrentRoom is { } again && leftRooms.Contains(again.Name))
        {
            // The room given up on is open again: a room of this player's own instead.
            Debug.Log($"Random join landed in room {again.Name} again, which never started; making a room instead");
            creatingAfterLeave = true;
            Nuvex.LeaveRoom(becomeInactive: false);
            return;
        }
        Shared.retryDelay = FirstRetryDelay;
        int players = Nuvex.CurrentRoom?.PlayerCount ?? 0;
        if (players == 2) GameScript.closeInputs();
        Shared.joinedRoom?.Invoke(players);
    }

    public override void OnPlayerEnteredRoom(Player newPlayer)
    {
        Debug.Log("OnPlayerEnteredRoom");
        GameScript.closeInputs();
        Shared.playerEntered?.Invoke(Nuvex.CurrentRoom?.PlayerCount ?? 0);
    }

    public override void OnPlayerLeftRoom(Player otherPlayer)
    {
        LocalVehicle.deleteCarRepairPosition();
        fullSince = -1f;
        var script = GameManager.Instance.gameScript;
        if (!Object.Alive(script)) return;
        // After the start the one who stays wins; before it the race is called off and the bet goes back.
        if (script.losePopup is null || !script.losePopup.activeSelf) script.raceMode?.opponentLeft(otherPlayer);
    }

    private bool creatingAfterLeave;
    private bool leavingForAnother;

    /// <summary>A room whose race does not start within <see cref="StartWithin"/> of its second player is left for another.</summary>
    protected override void Update()
    {
        if (leavingForAnother || !Nuvex.InRoom || Nuvex.CurrentRoom is not { } room || RaceStake.CountDownBegan) return;
        if (room.PlayerCount < OnlineFinish.RacePlayers)
        {
            fullSince = -1f;
            return;
        }
        if (fullSince < 0f) fullSince = Time.unscaledTime;
        if (Time.unscaledTime - fullSince < StartWithin) return;
        Debug.LogWarning($"The race in room {room.Name} did not start within {StartWithin:0} s of its second player; looking for another room");
        leftRooms.Add(room.Name);
        leavingForAnother = true;
        // Nobody else is sent into a room that does not start.
        room.IsOpen = false;
        room.IsVisible = false;
        var script = GameManager.Instance.gameScript;
        if (Object.Alive(script)) script.raceMode?.forgetRoom();
        SetWaitingText(NoStartText);
        Invoke(() => SetWaitingText(WaitingText), NoStartTextSeconds);
        Nuvex.LeaveRoom(becomeInactive: false);
    }

    public override void OnLeftRoom()
    {
        fullSince = -1f;
        if (!leavingForAnother && !creatingAfterLeave) return;
        bool create = creatingAfterLeave;
        leavingForAnother = false;
        creatingAfterLeave = false;
        if (!Nuvex.IsConnectedAndReady) return;
        if (create) Nuvex.CreateRoom(null, RaceRoomOptions);
        else Nuvex.JoinRandomRoom();
    }

    private static void SetWaitingText(string text)
    {
        var menu = GameMenuManager.instance;
        if (!Object.Alive(menu) || menu.waitingForPLayers is not { } panel) return;
        if (GameManager.Instance.gameScript is { } script && Object.Alive(script) && script.raceMode is { startGameStatus: true }) return;
        panel.SetActive(true);
        var label = panel.GetComponentInChildren<Text>();
        if (label is not null) label.text = text;
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        // This game's own leaving (the garage, a minimised window) says nothing more.
        if (cause == DisconnectCause.DisconnectByClientLogic) return;
        if (joinedRoom)
        {
            // The server went away (or dropped this client) under a room: the race cannot go on.
            var lost = GameManager.Instance.gameScript;
            if (Object.Alive(lost)) lost.roomMode?.connectionLost();
            return;
        }
        if (cause is DisconnectCause.ServerUnreachable or DisconnectCause.ServerTimeout or DisconnectCause.NetworkError)
        {
            // Nothing answered: say so, and ask again after a growing pause until a server is there.
            float delay = NextRetryDelay();
            Show($"The nuvex server at {Nuvex.Settings.ServerAddress} cannot be reached; trying again in {delay:0.#} s");
            Invoke(() => { if (!Nuvex.IsConnected) ConnectToServer(); }, delay);
            return;
        }
        if (Nuvex.CurrentRoom is { PlayerCount: 1 })
        {
            var script = GameManager.Instance.gameScript;
            if (Object.Alive(script)) script.raceMode?.showLosePopup();
        }
        Nuvex.Disconnect();
    }

    /// <summary>The window was minimised or restored: the race is over for this player.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        Disconnect();
        var script = GameManager.Instance.gameScript;
        if (!Object.Alive(script)) return;
        var menu = GameMenuManager.instance;
        if (script.Timer is not null && script.Timer.activeSelf) script.Timer.SetActive(false);
        else if (Object.Alive(menu) && menu.waitingForPLayers is not null && menu.waitingForPLayers.activeSelf) menu.waitingForPLayers.SetActive(false);
        script.raceMode?.showLosePopup();
    }

    private static float NextRetryDelay()
    {
        var shared = Shared;
        float delay = shared.retryDelay;
        shared.retryDelay = MathF.Min(MaxRetryDelay, shared.retryDelay * 2f);
        return delay;
    }

    private static void Show(string message) => InfoLabel.Show(message);
}
