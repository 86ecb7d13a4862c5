using Avtopark.Game.Core;
using Avtopark.Game.Play;
using Avtopark.Net;

namespace Avtopark.Game.Online;

/// <summary>
/// The networked behaviour of a car in an online room, on the car's card (the network-instantiated object
/// that carries its view). The card's view observes exactly one of these: a <see cref="LocalVehicle"/> on
/// the client that controls the car, a <see cref="RemoteVehicle"/> on every other client. In a race each
/// one answers the start and the finish for its car; in the arena it carries health, damage and death.
/// </summary>
public abstract class AbstractBehaviourScript : Behaviour, INuvexObservable
{
    public float health = 100f;
    public bool isDestroyed;

    /// <summary>
    /// Whether the car is a wreck: destroyed here, or struck through for its owner (whose "destroyed" property
    /// may arrive before the death itself).
    /// </summary>
    public bool IsWreck => isDestroyed || (Object.Alive(nuvexView) && nuvexView.Owner is { } owner && owner.CustomProperties.ContainsKey("destroyed"));

    /// <summary>Game time at which the car was destroyed (its explosion started); meaningless while it is not.</summary>
    public float destroyedAt;

    /// <summary>The card's network view.</summary>
    public NuvexView? nuvexView;

    /// <summary>The car object this behaviour drives; it goes when the behaviour goes.</summary>
    public GameObject? synchronisableObject;

    private GameScript? subscribedTo;

    protected static bool IsRace => GameManager.Instance.gameType == Enums.GameType.Online;

    protected static bool IsArena => GameManager.Instance.gameType == Enums.GameType.Arena;

    protected override void Awake()
    {
        if (IsRace)
        {
            var script = GameManager.Instance.gameScript;
            if (Object.Alive(script))
            {
                script.startTimer += runTimer;
                subscribedTo = script;
            }
            OnlineFinish._show_win_lose_popups += showLosePopup;
        }
        nuvexView = GetComponent<NuvexView>();
    }

    protected override void OnDestroy()
    {
        // The finish's event outlives the scene: a car that is gone must not answer it in the next race.
        if (subscribedTo is not null) subscribedTo.startTimer -= runTimer;
        OnlineFinish._show_win_lose_popups -= showLosePopup;
        Debug.Log((synchronisableObject is not null ? synchronisableObject.name : name) + " Abstract");
        if (Object.Alive(synchronisableObject)) Object.Destroy(synchronisableObject);
    }

    /// <summary>The race's start event: no driving yet, and every client is told to run its count-down.</summary>
    public void runTimer(int playerCount)
    {
        GameScript.closeInputs();
        if (Object.Alive(nuvexView)) nuvexView.RPC(nameof(LocalVehicle.startTimer), RpcTarget.All);
    }

    /// <summary>The finish's win event on the winner's client: the other clients are told they lost.</summary>
    public void showLosePopup(int playerCount)
    {
        GameScript.closeInputs();
        if (Object.Alive(nuvexView)) nuvexView.RPC(nameof(RemoteVehicle.showLosePopup), RpcTarget.Others);
    }

    public virtual void receiveDamage(float damage, int strikerId, NuvexMessageInfo info)
    {
    }

    public virtual void clearVehicleFromScene()
    {
        if (Object.Alive(synchronisableObject)) Object.Destroy(synchronisableObject);
    }

    public virtual void doDeath(int strikerId, NuvexMessageInfo info)
    {
        isDestroyed = true;
        destroyedAt = Time.time;
    }

    public virtual void OnNuvexSerializeView(NuvexStream stream, NuvexMessageInfo info)
    {
    }

    [NuvexRPC]
    public void receiveDamageRPC(float damage, int strikerId, NuvexMessageInfo info)
    {
        if (!IsArena || info.View != nuvexView) return;
        if (!DamageSenderHolds(strikerId, info.Sender?.ActorNumber ?? -1, info.Sender?.IsMasterClient ?? false))
        {
            Debug.LogWarning($"Damage on view {info.View.ViewID} dropped: striker {strikerId} sent by {info.Sender?.ToString() ?? "an unknown player"}");
            return;
        }
        if (AcceptedDamage(damage, ArenaPlayerScript.MostDamage()) is not { } hit)
        {
            Debug.LogWarning($"Damage on view {info.View.ViewID} dropped: {damage} from striker {strikerId} is not a hit");
            return;
        }
        if (hit < damage)
            Debug.LogWarning($"Damage on view {info.View.ViewID} of {damage} from striker {strikerId} cut to {hit:0.#}, the most one hit deals");
        if (!StrikerHasCar(strikerId))
        {
            Debug.LogWarning($"Damage on view {info.View.ViewID} dropped: striker {strikerId} has no car in this game");
            return;
        }
        receiveDamage(hit, strikerId, info);
    }

    /// <summary>
    /// What a peer's hit of <paramref name="damage"/> counts for: nothing (null) when it is no number or below 0,
    /// and at most <paramref name="most"/>, the hardest hit the game's cars can deal at their top speed.
    /// </summary>
    public static float? AcceptedDamage(float damage, float most) =>
        !float.IsFinite(damage) || damage < 0f ? null : Math.Min(damage, most);

    /// <summary>Whether the striker has a car here to hit with: a player's card with its car, or the robot's (striker 0).</summary>
    public static bool StrikerHasCar(int strikerId)
    {
        foreach (var car in Object.FindObjectsOfType<VehicleBehaviour>())
        {
            if (!Object.Alive(car.synchronisableObject) || !Object.Alive(car.nuvexView)) continue;
            if (strikerId == 0 ? car.isBot : !car.isBot && car.nuvexView.OwnerActorNr == strikerId) return true;
        }
        return false;
    }

    /// <summary>A hit is told by the striker's own client, or, for the robot (striker 0), by the master client that drives it.</summary>
    public static bool DamageSenderHolds(int strikerId, int senderActor, bool senderIsMaster) =>
        senderActor > 0 && (strikerId == senderActor || (strikerId == 0 && senderIsMaster));

    /// <summary>A car's death is told by the client that controls its view, and no other.</summary>
    public static bool DeathSenderHolds(int ownerActor, int controllerActor, int senderActor) =>
        senderActor > 0 && (senderActor == ownerActor || senderActor == controllerActor);

    [NuvexRPC]
    public void doDeathRPC(int strikerId, NuvexMessageInfo info)
    {
        if (!IsArena || info.View != nuvexView) return;
        if (!DeathSenderHolds(info.View.OwnerActorNr, info.View.ControllerActorNr, info.Sender?.ActorNumber ?? -1))
        {
            Debug.LogWarning($"Death of view {info.View.ViewID} dropped: sent by {info.Sender?.ToString() ?? "an unknown player"}, not its owner");
            return;
        }
        bool alive = !isDestroyed;
        doDeath(strikerId, info);
        if (alive && isDestroyed) noteDeath(strikerId, info.View);
    }

    /// <summary>Whether this is the robot's car.</summary>
    protected virtual bool IsRobot => false;

    /// <summary>
    /// A car died: every client notes it (kills are believed only up to the deaths a game has seen), and the
    /// striker's own client counts the kill on itself; the robot's kills are counted by the master client,
    /// which holds the robot's properties. Nobody writes another player's kills.
    /// </summary>
    private void noteDeath(int strikerId, NuvexView view)
    {
        int victim = IsRobot ? 0 : view.OwnerActorNr;
        Avtopark.Game.Arena.ArenaPurse.RecordDeath(victim);
        if (!Nuvex.InRoom) return;
        var me = Nuvex.LocalPlayer;
        if (strikerId != 0 && strikerId == me.ActorNumber && victim != strikerId) me.AddToCustomProperty("Kills", 1);
        else if (strikerId == 0 && victim != 0 && Nuvex.IsMasterClient) me.AddToCustomProperty("robot_kills", 1);
    }

    /// <summary>A car died somewhere: every client rebuilds its kill dashboard.</summary>
    [NuvexRPC]
    public void updateDashboardRPC()
    {
        if (!IsArena) return;
        Debug.Log("Received RPC UPDATEDASHBOARD " + name);
        var script = GameManager.Instance.gameScript;
        if (Object.Alive(script)) script.arenaMode?.updateDashboard(Avtopark.Game.Arena.ArenaManager.RoomPlayers);
    }

    [NuvexRPC]
    public void clearFromScene(NuvexMessageInfo info)
    {
        if (info.View == nuvexView) clearVehicleFromScene();
    }
}
