using Avtopark.Game.Core;
using Avtopark.Net;

namespace Avtopark.Game.Online;

/// <summary>
/// The race finish. The first car through it makes its client ask for the finish's network view; the
/// service gives the view to the first asker only, on every client alike, and the client that holds it
/// has won: it raises <see cref="_show_win_lose_popups"/> (its win pop-up, and the "you lost" message to
/// the others). The master client answers the requests. The barrier behind the line opens at the first contact.
/// </summary>
public class OnlineFinish : NuvexCallbacksBehaviour
{
    /// <summary>Players a race needs for the finish to decide it.</summary>
    public const int RacePlayers = 2;

    private sealed class Events
    {
        public Action<int>? showWinLosePopups;
    }

    /// <summary>Raised on the winner's client with the room's player count.</summary>
    public static event Action<int>? _show_win_lose_popups
    {
        add => ContextLocal<Events>.Get(() => new Events()).showWinLosePopups += value;
        remove => ContextLocal<Events>.Get(() => new Events()).showWinLosePopups -= value;
    }

    /// <summary>The finish's own view, placed in the map, without an owner until someone wins.</summary>
    public NuvexView? attachedNuvexView;

    /// <summary>The barrier past the line, switched off at the first contact.</summary>
    public BoxCollider? noWay;

    /// <summary>The trigger of the line itself.</summary>
    public BoxCollider? trigger;

    protected override void Awake() => trigger ??= GetComponent<BoxCollider>();

    protected override void OnTriggerEnter(Collider other)
    {
        // Only this client's own car asks: a copy of the other car crossing here is that car's client's business.
        var own = RoomMode.Current?.localVehicle;
        bool ownCar = Object.Alive(own) && other.attachedRigidbody is { } body && body.gameObject == own;
        // Nobody wins before the count-down has ended and the bets are taken.
        if (ownCar && RaceStake.Started && Nuvex.CurrentRoom is { PlayerCount: RacePlayers } && Object.Alive(attachedNuvexView))
        {
            attachedNuvexView.RequestOwnership();
            if (GameManager.Instance.gameScript?.roomMode is { } room) room.gameFinished = true;
            if (trigger is not null) trigger.enabled = false;
        }
        if (noWay is not null) noWay.enabled = false;
    }

    /// <summary>The master client gives the finish to its first asker; the server takes a view nobody owns from no one else.</summary>
    public override void OnOwnershipRequest(NuvexView targetView, Player requestingPlayer)
    {
        if (Nuvex.IsMasterClient && targetView == attachedNuvexView && targetView.OwnerActorNr == 0)
            targetView.TransferOwnership(requestingPlayer);
    }

    public override void OnOwnershipTransfered(NuvexView targetView, Player? previousOwner)
    {
        if (targetView != attachedNuvexView) return;
        int winner = targetView.OwnerActorNr;
        foreach (var view in Object.FindObjectsOfType<NuvexView>())
        {
            if (view == targetView || view.OwnerActorNr == 0 || view.OwnerActorNr != winner) continue;
            if (targetView.IsMine) raiseShowWinLosePopups(Nuvex.CurrentRoom?.PlayerCount ?? 0);
            Object.Destroy(targetView);
            Object.Destroy(this);
            return;
        }
    }

    /// <summary>Tells the listeners of <see cref="_show_win_lose_popups"/> that this client won.</summary>
    public static void raiseShowWinLosePopups(int playerCount) => ContextLocal<Events>.Peek()?.showWinLosePopups?.Invoke(playerCount);
}
