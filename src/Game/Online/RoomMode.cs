using System.Collections;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Play;
using Avtopark.Net;

namespace Avtopark.Game.Online;

/// <summary>
/// What the online race and the arena share in the play scene: the local player's published car, its card
/// on a start position, and the notice shown when the room server goes away (or a race is called off),
/// with its way back to the garage.
/// </summary>
public abstract class RoomMode(GameScript script) : PlayMode(script)
{
    public const string ConnectionLostTitle = "CONNECTION LOST";
    public const string ConnectionLostMessage = "Connection to the room server lost.";

    /// <summary>Seconds the connection-lost notice waits before it takes the player to the garage by itself.</summary>
    public const float ConnectionLostReturnDelay = 10f;

    /// <summary>The health a local car starts with.</summary>
    public const float FullHealth = 100f;

    /// <summary>The online mode of the running play scene; null outside the race and the arena.</summary>
    public static RoomMode? Current => GameManager.Instance.gameScript is { } script && Object.Alive(script) ? script.roomMode : null;

    /// <summary>The local player's car object, once its card has built it.</summary>
    public GameObject? localVehicle;

    /// <summary>The networked behaviour of the local player's own car (not the robot's), once it is set up.</summary>
    public AbstractBehaviourScript? playerRefference;

    /// <summary>The local car's health, kept from its every send: a car set up again in this game starts from it.</summary>
    public float health = FullHealth;

    /// <summary>The start position of the local player's car card.</summary>
    public int startPosIndex;

    /// <summary>Set when this client's car reaches the race's finish with both players in the room, and when the local car is destroyed.</summary>
    public bool gameFinished;

    private bool leavingFromNotice;

    /// <summary>Whether the game has its end: the notice is up or the player is on the way out through it.</summary>
    protected virtual bool decided => (script.noticePanel is not null && script.noticePanel.activeSelf) || leavingFromNotice;

    public override void Update()
    {
        var notice = script.noticePanel;
        if (InputManager.getSingleTouchBool(HudNames.NoticeGarage) && notice is not null && notice.activeSelf) leaveFromNotice();
    }

    /// <summary>Publishes the local player's car (its template path and four colours) for the other clients.</summary>
    public void setCustomProperties(int playerCount)
    {
        LocalVehicle.car = GameManager.Instance.carDataHolder;
        publishModeProperties();
        LocalVehicle.setCarPath();
        LocalVehicle.setCarBodyColor();
        LocalVehicle.setCarGlassColor();
        LocalVehicle.setCarDiskColor();
        LocalVehicle.setCarCaliperColor();
        // The set-up of the car last driven must not dress the new one: its own follows once it is built.
        LocalVehicle.deleteCarSetup();
    }

    /// <summary>What the mode publishes (or does) on joining, before the car's path and colours.</summary>
    protected abstract void publishModeProperties();

    /// <summary>Creates the local player's car card on the start position of its arrival (the first player 0, the second 1).</summary>
    public void spawnNuvexCard(int startPositionIndex)
    {
        var starts = script.startPositionArray;
        int n = starts.Length;
        if (n < startPositionIndex)
        {
            startPosIndex = n;
            startPositionIndex = n;
        }
        startPosIndex = chooseStart(Math.Max(0, startPositionIndex - 1), n);
        if (n == 0)
        {
            Debug.LogError("The map has no start positions: no car card is made");
            return;
        }
        spawnRoomObjects();
        var start = starts[startPosIndex];
        var card = Nuvex.Instantiate(InstantiationResponsibleScript.Resource, start.position, start.rotation);
        if (card?.GetComponent<InstantiationResponsibleScript>() is { } own) onOwnCard(own);
    }

    /// <summary>The start position of the card from the one its arrival gives, with <paramref name="count"/> positions on the map.</summary>
    protected virtual int chooseStart(int candidate, int count) => candidate;

    /// <summary>The room's own objects this client makes before its card.</summary>
    protected virtual void spawnRoomObjects()
    {
    }

    /// <summary>The local player's card was made.</summary>
    protected virtual void onOwnCard(InstantiationResponsibleScript card)
    {
    }

    /// <summary>
    /// The room server went away under this game: a notice says so and offers the garage (it goes there by
    /// itself after 10 s).
    /// </summary>
    public void connectionLost()
    {
        if (decided) return;
        int returned = refundOnConnectionLost();
        OnlineReport.state = "connection lost";
        showNotice(ConnectionLostTitle, ConnectionLostMessage + (returned > 0 ? $" Your bet of {returned} is returned." : ""), ConnectionLostReturnDelay);
    }

    /// <summary>The money the lost connection gives back (a race's bet without a result); nothing by default.</summary>
    protected virtual int refundOnConnectionLost() => 0;

    protected void showNotice(string title, string message, float returnAfter)
    {
        GameScript.closeInputs();
        var menu = GameMenuManager.instance;
        if (script.Timer is { } timer && timer.activeSelf) timer.SetActive(false);
        if (Object.Alive(menu) && menu.waitingForPLayers is not null) menu.waitingForPLayers.SetActive(false);
        if (script.noticeTitle is not null) script.noticeTitle.text = title;
        if (script.noticeMessage is not null) script.noticeMessage.text = message;
        script.noticePanel?.SetActive(true);
        Debug.Log($"{title}: {message}");
        stopNetworkViews();
        script.StartCoroutine(leaveAfter(returnAfter));
    }

    /// <summary>No more network traffic from this game: every network view in the scene goes.</summary>
    protected static void stopNetworkViews()
    {
        foreach (var view in Object.FindObjectsOfType<NuvexView>())
            if (Object.Alive(view)) Object.Destroy(view);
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
}
