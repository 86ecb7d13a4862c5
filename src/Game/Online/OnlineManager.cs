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
        var script = GameManager.Instance.gameScript;
        if (!Object.Alive(script)) return;
        if (script.losePopup is null || !script.losePopup.activeSelf) script.showWinPopup(Nuvex.CurrentRoom?.PlayerCount ?? 0);
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        if (cause == DisconnectCause.ServerTimeout) return;
        if (cause == DisconnectCause.ServerUnreachable && Nuvex.CurrentRoom is null)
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
            if (Object.Alive(script)) script.showLosePopup();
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
        script.showLosePopup();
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
