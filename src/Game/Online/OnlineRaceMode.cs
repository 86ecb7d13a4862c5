using System.Collections;
using Avtopark.Game.Core;
using Avtopark.Game.Play;
using Avtopark.Net;

namespace Avtopark.Game.Online;

/// <summary>
/// The two-player online race in the play scene: the room's handlers, the start 3 s after the second car
/// is in, the result pop-ups (one result per race), the race called off and the way back to the garage.
/// </summary>
public sealed class OnlineRaceMode(GameScript script) : RoomMode(script)
{
    /// <summary>What the race's winner takes home.</summary>
    public const int OnlineWinPrize = 2500;

    /// <summary>Seconds from the second player's arrival to the start event, and from the result to the garage.</summary>
    public const float OnlineStartDelay = 3f;

    public const string CalledOffTitle = "RACE CALLED OFF";
    public const string CalledOffMessage = "Your opponent left before the race started.";

    /// <summary>Seconds from the opponent's early leaving to the garage.</summary>
    public const float CalledOffReturnDelay = 3f;

    /// <summary>Set once this client has set up the second car: the room creator's start may go.</summary>
    public bool startGameStatus;

    private Coroutine? startRoutine;

    public override Enums.GameType gameType => Enums.GameType.Online;

    public override void Begin()
    {
        var menu = GameMenuManager.instance;
        if (Object.Alive(menu) && menu.waitingForPLayers is not null) menu.waitingForPLayers.SetActive(true);
        RaceStake.Begin();
        OnlineReport.Begin();
        script.StartCoroutine(script.wait(() =>
        {
            OnlineManager.onJoinedRoomEvent += setCustomProperties;
            OnlineManager.onJoinedRoomEvent += spawnNuvexCard;
            OnlineManager.ConnectToServer();
        }));
        OnlineManager.onPlayerEnteredRoomEvent += checkGameStartStatus;
        OnlineManager.onPlayerEnteredRoomEvent += putVehiclesInStartPos;
        OnlineFinish._show_win_lose_popups += showWinPopup;
    }

    public override void End()
    {
        OnlineManager.onJoinedRoomEvent -= setCustomProperties;
        OnlineManager.onJoinedRoomEvent -= spawnNuvexCard;
        OnlineManager.onPlayerEnteredRoomEvent -= checkGameStartStatus;
        OnlineManager.onPlayerEnteredRoomEvent -= putVehiclesInStartPos;
        OnlineFinish._show_win_lose_popups -= showWinPopup;
    }

    /// <summary>The second player of the room closes the controls until the count-down opens them.</summary>
    protected override void publishModeProperties()
    {
        if (Nuvex.CurrentRoom is { PlayerCount: 2 }) GameScript.closeInputs();
    }

    /// <summary>The room creator's start: once this client has the second car, 3 s, then the start event.</summary>
    public void checkGameStartStatus(int playerCount)
    {
        if (startRoutine is not null) script.StopCoroutine(startRoutine);
        startRoutine = script.StartCoroutine(checkStatus());
    }

    /// <summary>This client left its room for another before the race began: the start waits for the next room's second car.</summary>
    public void forgetRoom()
    {
        if (startRoutine is not null) script.StopCoroutine(startRoutine);
        startRoutine = null;
        startGameStatus = false;
    }

    private IEnumerator checkStatus()
    {
        // The room is full once this client has set up the second car; then the start may go.
        while (!startGameStatus) yield return null;
        GameScript.closeInputs();
        yield return startGame();
    }

    private IEnumerator startGame()
    {
        yield return new WaitForSeconds(OnlineStartDelay);
        script.startTimer?.Invoke(Nuvex.CurrentRoom?.PlayerCount ?? 0);
    }

    /// <summary>Puts the local car back on start position 0, at rest (the creator may have driven while waiting).</summary>
    public void putVehiclesInStartPos(int playerCount)
    {
        var car = localVehicle;
        if (!Object.Alive(car)) return;
        car.SetActive(false);
        startPosIndex = 0;
        if (script.startPositionArray.Length > 0)
        {
            GameScript.PlaceOnStart(car, script.startPositionArray[0]);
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
        var winPopup = script.winPopup;
        if (winPopup is null || winPopup.activeSelf || decided) return;
        if (!RaceStake.Started)
        {
            Debug.LogWarning("No win before the count-down has ended and the bet is taken");
            return;
        }
        GameScript.closeInputs();
        winPopup.SetActive(true);
        RaceStake.Settle();
        PlayerModel.instance.money += OnlineWinPrize;
        OnlineReport.state = "won";
        EndRace();
    }

    /// <summary>This client lost: no more network traffic, and the garage 3 s later.</summary>
    public void showLosePopup()
    {
        var losePopup = script.losePopup;
        if (losePopup is null || losePopup.activeSelf || decided) return;
        GameScript.closeInputs();
        losePopup.SetActive(true);
        RaceStake.Settle();
        OnlineReport.state = "lost";
        EndRace();
    }

    /// <summary>A race shows one result: after a win a late loss message (or the other way round) changes nothing.</summary>
    protected override bool decided => (script.winPopup is not null && script.winPopup.activeSelf)
        || (script.losePopup is not null && script.losePopup.activeSelf) || base.decided;

    /// <summary>
    /// The opponent left the race: after the start (both bets taken) that is this player's win; before it the
    /// race is called off, the bet goes back and both are back in the garage.
    /// </summary>
    public void opponentLeft(Player opponent)
    {
        if (decided) return;
        if (RaceStake.BothBetsTaken(opponent))
        {
            showWinPopup(Nuvex.CurrentRoom?.PlayerCount ?? 0);
            return;
        }
        int returned = RaceStake.Refund();
        OnlineReport.state = "called off";
        showNotice(CalledOffTitle, CalledOffMessage + (returned > 0 ? $" Your bet of {returned} is returned." : " No bet was taken."), CalledOffReturnDelay);
    }

    /// <summary>A race that never got its result gives the bet back.</summary>
    protected override int refundOnConnectionLost() => RaceStake.Refund();

    private void EndRace()
    {
        stopNetworkViews();
        script.StartCoroutine(script.goToGarage());
    }
}
