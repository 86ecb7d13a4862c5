using System.Collections;
using Avtopark.Game.Arena;
using Avtopark.Game.Core;
using Avtopark.Game.Online;
using Avtopark.Net;

namespace Avtopark.Game.Play;

/// <summary>The online race's part of the play scene controller: the room's handlers, the start and the result.</summary>
public partial class GameScript
{
    /// <summary>What the race's winner takes home.</summary>
    public const int OnlineWinPrize = 2500;

    /// <summary>Seconds from the second player's arrival to the start event, and from the result to the garage.</summary>
    public const float OnlineStartDelay = 3f;

    /// <summary>The notice of the online games (the connection lost, a race called off), with its way back.</summary>
    public GameObject? noticePanel;
    public Text? noticeTitle;
    public Text? noticeMessage;

    public const string ConnectionLostTitle = "CONNECTION LOST";
    public const string ConnectionLostMessage = "Connection to the room server lost.";
    public const string CalledOffTitle = "RACE CALLED OFF";
    public const string CalledOffMessage = "Your opponent left before the race started.";

    /// <summary>Seconds the connection-lost notice waits before it takes the player to the garage by itself.</summary>
    public const float ConnectionLostReturnDelay = 10f;

    /// <summary>Seconds from the opponent's early leaving to the garage.</summary>
    public const float CalledOffReturnDelay = 3f;

    private bool leavingFromNotice;

    private void awakeOnlineMode()
    {
        var menu = GameMenuManager.instance;
        if (Object.Alive(menu) && menu.waitingForPLayers is not null) menu.waitingForPLayers.SetActive(true);
        GameManager.Instance.gameFinished = false;
        RaceStake.Begin();
        OnlineReport.Begin();
        StartCoroutine(wait(() =>
        {
            OnlineManager.onJoinedRoomEvent += setCustomProperties;
            OnlineManager.onJoinedRoomEvent += spawnNuvexCard;
            OnlineManager.ConnectToServer();
        }));
        OnlineManager.onPlayerEnteredRoomEvent += checkGameStartStatus;
        OnlineManager.onPlayerEnteredRoomEvent += putVehiclesInStartPos;
        OnlineFinish._show_win_lose_popups += showWinPopup;
    }

    private void teardownOnlineMode()
    {
        OnlineManager.onJoinedRoomEvent -= setCustomProperties;
        OnlineManager.onJoinedRoomEvent -= spawnNuvexCard;
        OnlineManager.onPlayerEnteredRoomEvent -= checkGameStartStatus;
        OnlineManager.onPlayerEnteredRoomEvent -= putVehiclesInStartPos;
        OnlineFinish._show_win_lose_popups -= showWinPopup;
    }

    /// <summary>Publishes the local player's car (its template path and four colours) for the other clients.</summary>
    public void setCustomProperties(int playerCount)
    {
        var game = GameManager.Instance;
        LocalVehicle.car = game.carDataHolder;
        if (game.isOnline && Nuvex.CurrentRoom is { PlayerCount: 2 }) closeInputs();
        else if (game.gameType == Enums.GameType.Arena)
        {
            LocalVehicle.setKills();
            LocalVehicle.setCarIconPath();
            LocalVehicle.setRobotsProperties();
        }
        LocalVehicle.setCarPath();
        LocalVehicle.setCarBodyColor();
        LocalVehicle.setCarGlassColor();
        LocalVehicle.setCarDiskColor();
        LocalVehicle.setCarCaliperColor();
        // The set-up of the car last driven must not dress the new one: its own follows once it is built.
        LocalVehicle.deleteCarSetup();
    }

    /// <summary>Creates the local player's car card on the start position of its arrival (the first player 0, the second 1).</summary>
    public void spawnNuvexCard(int startPositionIndex)
    {
        int n = startPositionArray.Length;
        if (n < startPositionIndex)
        {
            startPosIndex = n;
            startPositionIndex = n;
        }
        int candidate = Math.Max(0, startPositionIndex - 1);
        var game = GameManager.Instance;
        bool arena = game.gameType == Enums.GameType.Arena;
        if (arena)
        {
            // A player who joins an existing arena room keeps the place of an earlier arena game.
            if (game.currentStartPosIndex != -1) candidate = game.currentStartPosIndex;
            startPosIndex = Math.Clamp(candidate, 0, Math.Max(0, n - 1));
            if (game.currentStartPosIndex == -1) game.currentStartPosIndex = startPosIndex;
        }
        else startPosIndex = candidate;
        if (n == 0)
        {
            Debug.LogError("The map has no start positions: no car card is made");
            return;
        }
        if (arena)
        {
            Nuvex.InstantiateRoomObject(WayContainerResponsible.Resource, Vector3.Zero, Quaternion.Identity);
            var robots = ArenaManager.Instance?.robotTransform ?? [];
            if (robots.Length > 0)
            {
                var spot = robots[Random.Range(0, robots.Length)];
                Nuvex.InstantiateRoomObject(InstantiationBotResponsibleScript.Resource, spot.position, spot.rotation);
            }
        }
        var start = startPositionArray[startPosIndex];
        var card = Nuvex.Instantiate(InstantiationResponsibleScript.Resource, start.position, start.rotation);
        if (arena && card?.GetComponent<InstantiationResponsibleScript>() is { } own) own.spawnPlatform = platformOfStart(startPosIndex);
    }

    /// <summary>The room creator's start: once this client has the second car, 3 s, then the start event.</summary>
    public void checkGameStartStatus(int playerCount)
    {
        if (startRoutine is not null) StopCoroutine(startRoutine);
        startRoutine = StartCoroutine(checkStatus());
    }

    private Coroutine? startRoutine;

    /// <summary>This client left its room for another before the race began: the start waits for the next room's second car.</summary>
    public void forgetRoom()
    {
        if (startRoutine is not null) StopCoroutine(startRoutine);
        startRoutine = null;
        startGameStatus = false;
    }

    private IEnumerator checkStatus()
    {
        // The room is full once this client has set up the second car; then the start may go.
        while (!startGameStatus) yield return null;
        closeInputs();
        yield return startGame();
    }

    private IEnumerator startGame()
    {
        yield return new WaitForSeconds(OnlineStartDelay);
        startTimer?.Invoke(Nuvex.CurrentRoom?.PlayerCount ?? 0);
    }

    /// <summary>Puts the local car back on start position 0, at rest (the creator may have driven while waiting).</summary>
    public void putVehiclesInStartPos(int playerCount)
    {
        var car = GameManager.Instance.localVehicle;
        if (!Object.Alive(car)) return;
        car.SetActive(false);
        startPosIndex = 0;
        if (startPositionArray.Length > 0)
        {
            PlaceOnStart(car, startPositionArray[0]);
            car.GetComponent<VehicleScript>()?.MarkPlaced();
            car.SetActive(true);
            var body = car.GetComponent<Rigidbody>();
            if (body is not null)
            {
                body.velocity = Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
            }
        }
        // The camera starts from no turn again; the all-zero quaternion the engine reads as that is no rotation
        // to draw with, so it is the identity here.
        var camera = Camera.main;
        if (camera is not null) camera.transform.rotation = Quaternion.Identity;
    }

    /// <summary>The race's count-down object wakes (it counts, opens the controls and takes the bet).</summary>
    public static void activateTimer()
    {
        var script = GameManager.Instance.gameScript;
        if (!Object.Alive(script) || script.Timer is null || script.Timer.activeSelf) return;
        script.Timer.SetActive(true);
        RaceStake.CountDownBegan = true;
        OnlineReport.state = "count-down";
    }

    /// <summary>This client won: the prize, no more network traffic, and the garage 3 s later. Nobody wins a race that has not started.</summary>
    public void showWinPopup(int playerCount)
    {
        if (winPopup is null || winPopup.activeSelf || RaceDecided) return;
        if (!RaceStake.Started)
        {
            Debug.LogWarning("No win before the count-down has ended and the bet is taken");
            return;
        }
        closeInputs();
        winPopup.SetActive(true);
        RaceStake.Settle();
        PlayerModel.instance.money += OnlineWinPrize;
        OnlineReport.state = "won";
        EndRace();
    }

    /// <summary>This client lost: no more network traffic, and the garage 3 s later.</summary>
    public void showLosePopup()
    {
        if (losePopup is null || losePopup.activeSelf || RaceDecided) return;
        closeInputs();
        losePopup.SetActive(true);
        RaceStake.Settle();
        OnlineReport.state = "lost";
        EndRace();
    }

    /// <summary>A race shows one result: after a win a late loss message (or the other way round) changes nothing.</summary>
    private bool RaceDecided => (winPopup is not null && winPopup.activeSelf) || (losePopup is not null && losePopup.activeSelf)
        || (noticePanel is not null && noticePanel.activeSelf) || leavingFromNotice;

    /// <summary>
    /// The opponent left the race: after the start (both bets taken) that is this player's win; before it the
    /// race is called off, the bet goes back and both are back in the garage.
    /// </summary>
    public void opponentLeft(Player opponent)
    {
        if (RaceDecided) return;
        if (RaceStake.BothBetsTaken(opponent))
        {
            showWinPopup(Nuvex.CurrentRoom?.PlayerCount ?? 0);
            return;
        }
        int returned = RaceStake.Refund();
        OnlineReport.state = "called off";
        showNotice(CalledOffTitle, CalledOffMessage + (returned > 0 ? $" Your bet of {returned} is returned." : " No bet was taken."), CalledOffReturnDelay);
    }

    /// <summary>
    /// The room server went away under this game: a notice says so and offers the garage (it goes there by
    /// itself after 10 s); a race that never got its result gives the bet back. An arena game keeps its kills,
    /// paid on the way out as when leaving through the menu.
    /// </summary>
    public void connectionLost()
    {
        if (RaceDecided) return;
        bool race = GameManager.Instance.gameType == Enums.GameType.Online;
        int returned = race ? RaceStake.Refund() : 0;
        OnlineReport.state = "connection lost";
        showNotice(ConnectionLostTitle, ConnectionLostMessage + (returned > 0 ? $" Your bet of {returned} is returned." : ""), ConnectionLostReturnDelay);
    }

    private void showNotice(string title, string message, float returnAfter)
    {
        closeInputs();
        var menu = GameMenuManager.instance;
        if (Timer is not null && Timer.activeSelf) Timer.SetActive(false);
        if (Object.Alive(menu) && menu.waitingForPLayers is not null) menu.waitingForPLayers.SetActive(false);
        if (noticeTitle is not null) noticeTitle.text = title;
        if (noticeMessage is not null) noticeMessage.text = message;
        noticePanel?.SetActive(true);
        Debug.Log($"{title}: {message}");
        foreach (var view in Object.FindObjectsOfType<NuvexView>())
            if (Object.Alive(view)) Object.Destroy(view);
        StartCoroutine(leaveAfter(returnAfter));
    }

    private IEnumerator leaveAfter(float seconds)
    {
        float until = Time.unscaledTime + seconds;
        while (Time.unscaledTime < until) yield return null;
        leaveFromNotice();
    }

    /// <summary>Back to the garage from the notice, once.</summary>
    private void leaveFromNotice()
    {
        if (leavingFromNotice) return;
        leavingFromNotice = true;
        var menu = GameMenuManager.instance;
        if (Object.Alive(menu)) menu.Garage();
    }

    private void EndRace()
    {
        foreach (var view in Object.FindObjectsOfType<NuvexView>())
            if (Object.Alive(view)) Object.Destroy(view);
        StartCoroutine(goToGarage());
    }
}
