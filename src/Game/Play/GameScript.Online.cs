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

    private void awakeOnlineMode()
    {
        var menu = GameMenuManager.instance;
        if (Object.Alive(menu) && menu.waitingForPLayers is not null) menu.waitingForPLayers.SetActive(true);
        GameManager.Instance.gameFinished = false;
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
    public void checkGameStartStatus(int playerCount) => StartCoroutine(checkStatus());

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
        OnlineReport.state = "count-down";
    }

    /// <summary>This client won: the prize, no more network traffic, and the garage 3 s later.</summary>
    public void showWinPopup(int playerCount)
    {
        if (winPopup is null || winPopup.activeSelf || RaceDecided) return;
        closeInputs();
        winPopup.SetActive(true);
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
        OnlineReport.state = "lost";
        EndRace();
    }

    /// <summary>A race shows one result: after a win a late loss message (or the other way round) changes nothing.</summary>
    private bool RaceDecided => (winPopup is not null && winPopup.activeSelf) || (losePopup is not null && losePopup.activeSelf);

    private void EndRace()
    {
        foreach (var view in Object.FindObjectsOfType<NuvexView>())
            if (Object.Alive(view)) Object.Destroy(view);
        StartCoroutine(goToGarage());
    }
}
