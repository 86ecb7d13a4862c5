/*
 * Takes a game from connection to its own card in a room, and records the callbacks on the way for
 * the tests to compare. Each step is started by the callback of the one before, so nothing here
 * waits or polls. It also acts as referee for the finish: on the master it decides who gets the
 * finish view.
 */
namespace Avtopark.Net.Tests.Front;

/// <summary>The race's room manager in miniature: connect, lobby "Online", random room or a new 2-player room, then the card.</summary>
public sealed class MatchmakerProbe : NuvexCallbacksBehaviour
{
    /// <summary>
    /// Both games give their finish object this id; it lies below 1001, the first player's card id.
    /// </summary>
    public const int FinishViewId = 999;

    public List<string> Events { get; } = [];
    public string CarPath { get; set; } = "Vehicles/Lada Niva";
    public GameObject? OwnCard { get; private set; }
    public int OwnCardIdSeenInAwake { get; private set; }
    public List<(int Actor, Dictionary<string, object?> Properties, int MasterThen)> Departures { get; } = [];
    public List<int> Transfers { get; } = [];

    public override void OnConnectedToMaster()
    {
        Events.Add("connected");
        Nuvex.JoinLobby(new TypedLobby("Online"));
    }

    public override void OnJoinedLobby() => Nuvex.JoinRandomRoom();

    public override void OnJoinRandomFailed(short returnCode, string message)
    {
        Events.Add($"random failed {returnCode}");
        // A successful create leads on to OnCreatedRoom and then OnJoinedRoom, so the card is made
        // in the same place for creator and joiner.
        Nuvex.CreateRoom(null, new RoomOptions { MaxPlayers = 2, PlayerTtl = 4000, EmptyRoomTtl = 5000 });
    }

    public override void OnCreatedRoom() => Events.Add("created");

    public override void OnJoinedRoom()
    {
        Events.Add("joined");
        // Properties first, then the card: every client knows the car before it builds the card.
        Nuvex.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["car_path"] = CarPath });
        // The actor number is used as x, so the cards stand apart: actor 2's is at (2, 0, 0).
        OwnCard = Nuvex.Instantiate(CardProbe.Resource, new Vector3(Nuvex.LocalPlayer.ActorNumber, 0, 0), Quaternion.Identity);
        // Copies what Awake stored, such as 2001 for actor 2; an id assigned only after Awake
        // would not show here.
        OwnCardIdSeenInAwake = OwnCard!.GetComponent<CardProbe>()!.AwakeViewId;
    }

    public override void OnPlayerEnteredRoom(Player newPlayer) => Events.Add("entered " + newPlayer.ActorNumber);

    public override void OnPlayerLeftRoom(Player otherPlayer)
    {
        Events.Add("left " + otherPlayer.ActorNumber);
        // Copies the properties, so the record does not change with the player object, and notes
        // who is master at this moment.
        Departures.Add((otherPlayer.ActorNumber, new Dictionary<string, object?>(otherPlayer.CustomProperties), Nuvex.CurrentRoom!.MasterClientId));
    }

    public override void OnMasterClientSwitched(Player newMasterClient) => Events.Add("master " + newMasterClient.ActorNumber);

    public override void OnLeftRoom() => Events.Add("left room");

    public override void OnDisconnected(DisconnectCause cause) => Events.Add("disconnected " + cause);

    // The race finish: the master grants the first request that finds the view without owner.
    public override void OnOwnershipRequest(NuvexView targetView, Player requestingPlayer)
    {
        // After the first grant Owner is no longer null, so a second request falls through without
        // an answer.
        if (Nuvex.IsMasterClient && targetView.ViewID == FinishViewId && targetView.Owner == null)
            targetView.TransferOwnership(requestingPlayer);
    }

    /// <summary>
    /// Records the new owner's number, not the previous one's.
    /// </summary>
    public override void OnOwnershipTransfered(NuvexView targetView, Player? previousOwner) => Transfers.Add(targetView.OwnerActorNr);
}
