using Avtopark.Net.Client;
using Avtopark.Net.Integration;

namespace Avtopark.Net;

/// <summary>
/// The network identity of an object: its view id, owner and controller, the components whose state it
/// streams, and the RPCs sent to it. Network-instantiated objects get their view from
/// <see cref="Nuvex.Instantiate"/>; a view placed in a map carries a <see cref="ViewID"/> set by the map's
/// builder (from 999 downward, clear of the room objects that count up from 1) and has no owner until
/// someone takes it over.
/// </summary>
public sealed class NuvexView : Behaviour
{
    private int _viewId;
    private bool _awake;

    /// <summary>The components whose state this view streams, called in this order on every client.</summary>
    public List<Component> ObservedComponents { get; } = [];

    public int ViewID
    {
        get
        {
            EnsureBound();
            return _viewId;
        }
        set
        {
            if (Network != null)
                throw new InvalidOperationException($"View {_viewId} of a network-instantiated object keeps its id");
            if (value == _viewId)
                return;
            Session.Unregister(this);
            _viewId = value;
            if (_awake && value != 0)
                Session.Register(this);
        }
    }

    /// <summary>The owning player; null for room objects and for views nobody has taken over.</summary>
    public Player? Owner => Session.Client.CurrentRoom?.GetPlayer(OwnerActorNr, includeInactive: true);

    public int OwnerActorNr => Session.Client.GetOwnerActor(ViewID);

    /// <summary>The player whose client writes the state and decides for this view: the owner while active, else the master client.</summary>
    public Player? Controller => Session.Client.CurrentRoom?.GetPlayer(ControllerActorNr);

    public int ControllerActorNr => Session.Client.GetControllerActor(ViewID);

    public bool IsMine => Session.Client.IsMine(ViewID);

    public int CreatorActorNr
    {
        get
        {
            EnsureBound();
            return Network?.CreatorActor ?? 0;
        }
    }

    /// <summary>Room objects and views placed in the map: they outlive any player.</summary>
    public bool IsRoomView
    {
        get
        {
            EnsureBound();
            return Network?.IsRoomObject ?? true;
        }
    }

    public bool IsSceneView
    {
        get
        {
            EnsureBound();
            return Network == null;
        }
    }

    internal NetworkObject? Network { get; private set; }

    private static NuvexSession Session => NuvexSession.Current;

    /// <summary>The view with that id on this client, if any.</summary>
    public static NuvexView? Find(int viewId) => Session.FindView(viewId);

    /// <summary>
    /// Calls the [NuvexRPC] methods named <paramref name="methodName"/> on this object's behaviours:
    /// here at once for <see cref="RpcTarget.All"/>, and on the other clients when the call arrives.
    /// </summary>
    public void RPC(string methodName, RpcTarget target, params object?[] parameters) =>
        Session.SendRpc(this, methodName, target, parameters ?? [null]);

    public void RequestOwnership() => Session.Client.RequestOwnership(ViewID);

    public void TransferOwnership(Player newOwner) => TransferOwnership(newOwner.ActorNumber);

    public void TransferOwnership(int newOwnerActorNr) => Session.Client.TransferOwnership(ViewID, newOwnerActorNr);

    protected override void Awake()
    {
        _awake = true;
        EnsureBound();
        if (_viewId != 0)
            Session.Register(this);
    }

    protected override void OnDestroy() => Session.Unregister(this);

    internal void Bind(NetworkObject network)
    {
        Network = network;
        _viewId = network.ViewId;
        Session.Register(this);
    }

    /// <summary>A view being built by a network instantiation learns its id before any Awake of the object can ask for it.</summary>
    private void EnsureBound()
    {
        if (Network == null && _viewId == 0)
            Session.TryClaimPendingInstantiation(this);
    }

    public override string ToString() => $"view {_viewId} of {name}";
}
