/*
 * Wraps one game client and turns its callbacks into lists that a test can check afterwards. The
 * constructor fills in the options, creates the client and subscribes before any connection is
 * made, so the first events are caught too. Events holds a readable line for connection, lobby,
 * room and player changes in the order they came, while the typed lists keep the details,
 * including those of objects, calls and view states. The client has to be serviced by the test,
 * which the Pump helpers do in their loops.
 */
using System.Collections.Concurrent;
using Avtopark.Net.Client;

namespace Avtopark.Net.Tests.Support;

/// <summary>A headless client that records every event it receives, in order.</summary>
public sealed class TestClient : IDisposable
{
    public TestClient(string name, NuvexClientOptions? options = null)
    {
        Name = name;
        options ??= new NuvexClientOptions();
        // A log set by the caller is kept, and Warnings then stays empty.
        options.Log ??= Warnings.Enqueue;
        // Caps the retries so a failing connect ends quickly: 10 attempts become 5, while 2 stay
        // 2. The caller's own options object is changed by this.
        options.ConnectAttempts = Math.Min(options.ConnectAttempts, 5);
        options.ConnectAttemptDelayMs = Math.Min(options.ConnectAttemptDelayMs, 100);
        Client = new NuvexClient(options);
        Client.LocalPlayer.NickName = name;
        Client.ConnectedToMaster += () => Events.Add("connected");
        Client.Disconnected += (cause, _) => { Disconnects.Add(cause); Events.Add("disconnected " + cause); };
        Client.JoinedLobby += lobby => Events.Add("lobby " + lobby.Name);
        Client.LeftLobby += () => Events.Add("left lobby");
        Client.CreatedRoom += () => Events.Add("created");
        Client.JoinedRoom += () => Events.Add("joined " + Client.CurrentRoom!.Name);
        Client.LeftRoom += () => Events.Add("left room");
        // The three failure handlers share one list, and Pump.JoinOrCreate watches its count to
        // see that a random join was turned down.
        Client.CreateRoomFailed += (code, _) => { Failures.Add(("create", code)); Events.Add("create failed " + code); };
        Client.JoinRoomFailed += (code, _) => { Failures.Add(("join", code)); Events.Add("join failed " + code); };
        Client.JoinRandomFailed += (code, _) => { Failures.Add(("random", code)); Events.Add("random failed " + code); };
        Client.PlayerEntered += p => { Entered.Add(p); Events.Add("entered " + p.ActorNumber); };
        Client.PlayerLeft += p =>
        {
            // The properties are copied and the master's number is read during the event, so the
            // record shows that moment even if the player or room changes later.
            Left.Add((p, new Dictionary<string, object?>(p.CustomProperties), Client.CurrentRoom!.MasterClientId));
            Events.Add("left " + p.ActorNumber);
        };
        Client.MasterClientSwitched += p => Events.Add("master " + p.ActorNumber);
        Client.PlayerPropertiesChanged += (p, changes) => PropertyEvents.Add((p.ActorNumber, new Dictionary<string, object?>(changes)));
        Client.ObjectInstantiated += obj => Instantiated.Add(obj);
        Client.ObjectDestroyed += id => Destroyed.Add(id);
        Client.RpcReceived += call => Rpcs.Add(call);
        Client.ViewStateReceived += (view, sender, _, stream) =>
        {
            // Leaves before a list is allocated or the stream read, so a test that measures
            // receiving does not measure the recording.
            if (!RecordStates)
                return;
            var values = new List<object?>();
            // Reads until the stream is empty, since the number of values differs from view to
            // view.
            while (stream.Remaining > 0)
                values.Add(stream.ReceiveNext());
            // A missing sender is recorded as 0; the ownership transfers below do the same for a
            // missing owner.
            States.Add((view, sender?.ActorNumber ?? 0, values));
        };
        Client.OwnershipRequested += (view, requester) => OwnershipRequests.Add((view, requester.ActorNumber));
        Client.OwnershipTransferred += (view, owner, previous) => Transfers.Add((view, owner?.ActorNumber ?? 0, previous?.ActorNumber ?? 0));
    }

    public string Name { get; }
    public NuvexClient Client { get; }
    public List<string> Events { get; } = [];
    /// <summary>
    /// A concurrent queue, unlike the plain lists, so log lines may come from another thread while
    /// the test reads.
    /// </summary>
    public ConcurrentQueue<string> Warnings { get; } = new();
    public List<DisconnectCause> Disconnects { get; } = [];
    public List<(string Operation, short Code)> Failures { get; } = [];
    public List<Player> Entered { get; } = [];
    public List<(Player Player, Dictionary<string, object?> Properties, int MasterAtThatMoment)> Left { get; } = [];
    public List<(int Actor, Dictionary<string, object?> Changes)> PropertyEvents { get; } = [];
    public List<NetworkObject> Instantiated { get; } = [];
    public List<int> Destroyed { get; } = [];
    public List<RpcCall> Rpcs { get; } = [];
    public List<(int View, int Sender, List<object?> Values)> States { get; } = [];

    /// <summary>Whether <see cref="States"/> records what arrives; off where a test counts what receiving costs.</summary>
    public bool RecordStates { get; set; } = true;
    public List<(int View, int Requester)> OwnershipRequests { get; } = [];
    public List<(int View, int NewOwner, int Previous)> Transfers { get; } = [];

    public int Actor => Client.LocalPlayer.ActorNumber;

    /// <summary>
    /// Fails with the client's name when it is in no room, which tells more than a null reference
    /// in a test with several clients.
    /// </summary>
    public Room Room => Client.CurrentRoom ?? throw new InvalidOperationException($"{Name} is not in a room");

    public void Dispose() => Client.Dispose();

    /// <summary>
    /// Pump.Until puts this in its timeout message, so a failed wait shows what each client had
    /// seen.
    /// </summary>
    public override string ToString() => $"{Name}: {string.Join(", ", Events)}";
}
