/*
 * Records what a networked card sees at each stage, so that tests can assert on it afterwards.
 * Awake captures the view's id, ownership and car path, then adds the probe to the view's observed
 * components. From then on the serialisation callback sends or stores a speed, and the marked RPC
 * methods count or list their calls.
 */
namespace Avtopark.Net.Tests.Front;

/// <summary>A stand-in for the car card's behaviours: it streams a speed and receives the game's RPCs.</summary>
public sealed class CardProbe : Behaviour, INuvexObservable
{
    public const string Resource = "ResponsibleCard";

    public int AwakeViewId { get; private set; }
    public bool AwakeIsMine { get; private set; }
    public object? AwakeOwnerCarPath { get; private set; }
    public float Speed { get; set; }
    /// <summary>
    /// Starts at -1 so that a card which never read a stream differs from one that received a speed
    /// of 0.
    /// </summary>
    public float ReceivedSpeed { get; private set; } = -1;
    public int StartTimerCalls { get; private set; }
    public int LosePopupCalls { get; private set; }
    public List<(float Damage, int Striker, int Sender, NuvexView View)> Damage { get; } = [];

    /// <summary>The probe comes before the view, so its Awake reads the view before the view's own Awake ran.</summary>
    public static Prefab Register() => Resources.RegisterPrefab(Resource, () =>
    {
        var card = new GameObject("Card");
        card.AddComponent<CardProbe>();
        card.AddComponent<NuvexView>();
        return card;
    });

    protected override void Awake()
    {
        var view = GetComponent<NuvexView>()!;
        AwakeViewId = view.ViewID;
        AwakeIsMine = view.IsMine;
        AwakeOwnerCarPath = view.Owner?.CustomProperties.GetValueOrDefault("car_path");
        view.ObservedComponents.Add(this);
    }

    public void OnNuvexSerializeView(NuvexStream stream, NuvexMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(Speed);
            stream.SendNext(transform.position);
        }
        else
        {
            ReceivedSpeed = stream.ReceiveFloat();
            // The position is read and dropped because reads must mirror the writes: float first,
            // then vector.
            stream.ReceiveVector3();
        }
    }

    [NuvexRPC]
    private void startTimer() => StartTimerCalls++;

    [NuvexRPC]
    private void showLosePopup() => LosePopupCalls++;

    [NuvexRPC]
    private void receiveDamageRPC(float damage, int strikerId, NuvexMessageInfo info) =>
        Damage.Add((damage, strikerId, info.Sender!.ActorNumber, info.View));

    /// <summary>
    /// Carries no NuvexRPC attribute; adding 100 makes a wrongly dispatched call stand out in the
    /// count.
    /// </summary>
    private void notMarked() => StartTimerCalls += 100;
}
