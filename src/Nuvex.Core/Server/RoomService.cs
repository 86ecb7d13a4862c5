using System.Diagnostics;
using Avtopark.Net.Protocol;
using Avtopark.Net.Protocol.Messages;
using LiteNetLib;

namespace Avtopark.Net.Server;

/// <summary>
/// Lobbies, rooms and everything that happens in them. Runs on the server's one thread; every request is
/// parsed and checked here, and a bad one is rejected with a logged reason before it changes anything.
/// </summary>
internal sealed class RoomService
{
    private readonly NuvexServerOptions _options;
    private readonly Func<long> _clock;
    private readonly Action<string> _log;
    private readonly Stopwatch _serverTime = Stopwatch.StartNew();
    private readonly WireWriter _w = new(2048);
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<LobbyKey, List<ServerRoom>> _lobbies = [];
    private readonly List<(string Key, byte[]? Value)> _pendingProperties = [];
    private readonly List<(string Key, byte[]? Value)> _expectedProperties = [];

    public RoomService(NuvexServerOptions options, Func<long> clock, Action<string> log, int maxRooms)
    {
        _options = options;
        _clock = clock;
        _log = log;
        MaxRooms = maxRooms;
    }

    public int MaxRooms { get; }
    public long MessagesSent { get; private set; }
    public long MessagesRejected { get; private set; }
    public int RoomCount => _rooms.Count;
    public int ActivePlayers => _rooms.Values.Sum(r => r.ActiveCount);

    /// <summary>Milliseconds since the server started; stamped on relayed RPCs and states.</summary>
    public int ServerTimestamp => (int)_serverTime.ElapsedMilliseconds;

    public IReadOnlyList<ServerRoomInfo> DescribeRooms() => _rooms.Values
        .Select(r => new ServerRoomInfo(r.Name, r.Lobby.Name, r.IsOpen, r.IsVisible, r.MaxPlayers, r.ActiveCount,
            r.Actors.Count - r.ActiveCount, r.MasterActor, r.Views.Count))
        .ToList();

    public void OnConnected(ClientSession s)
    {
        new WelcomeEvent(ProtocolConstants.Version, ServerTimestamp, s.UserId).Write(_w);
        Send(s, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>A lost connection counts as leaving the room as inactive: the player may come back within its time-to-live.</summary>
    public void OnDisconnected(ClientSession s)
    {
        if (s.Room != null)
            Leave(s, becomeInactive: true, explicitRequest: false);
    }

    public void Handle(ClientSession s, MessageType type, WireReader r)
    {
        switch (type)
        {
            case MessageType.JoinLobby: JoinLobby(s, JoinLobbyRequest.Read(r)); break;
            case MessageType.LeaveLobby: LeaveLobbyRequest.Read(r); LeaveLobby(s); break;
            case MessageType.CreateRoom: CreateRoom(s, CreateRoomRequest.Read(r)); break;
            case MessageType.JoinRoom: JoinRoom(s, JoinRoomRequest.Read(r)); break;
            case MessageType.JoinRandomRoom: JoinRandomRoom(s, JoinRandomRoomRequest.Read(r)); break;
            case MessageType.LeaveRoom: LeaveRoom(s, LeaveRoomRequest.Read(r)); break;
            case MessageType.SetProperties: SetProperties(s, SetPropertiesRequest.Read(r)); break;
            case MessageType.SetRoomFlags: SetRoomFlags(s, SetRoomFlagsRequest.Read(r)); break;
            case MessageType.SetNickName: SetNickName(s, SetNickNameRequest.Read(r)); break;
            case MessageType.Instantiate: Instantiate(s, InstantiateRequest.Read(r)); break;
            case MessageType.Destroy: Destroy(s, DestroyRequest.Read(r)); break;
            case MessageType.Rpc: Rpc(s, RpcRequest.Read(r)); break;
            case MessageType.ViewState: ViewState(s, ViewStateRequest.Read(r)); break;
            case MessageType.RequestOwnership: RequestOwnership(s, RequestOwnershipRequest.Read(r)); break;
            case MessageType.TransferOwnership: TransferOwnership(s, TransferOwnershipRequest.Read(r)); break;
            case MessageType.Ping: Ping(s, PingRequest.Read(r)); break;
            default: Reject(s, $"unknown message type {(byte)type}"); break;
        }
    }

    /// <summary>Logs why a message was refused and counts a strike against its sender.</summary>
    public void Reject(ClientSession s, string reason, double strikes = 1)
    {
        MessagesRejected++;
        s.Strikes += strikes;
        LogLimited(s, $"rejected from {s.Describe()}: {reason}");
    }

    /// <summary>Per-peer log budget, so that a hostile peer cannot flood the log either.</summary>
    public void LogLimited(ClientSession s, string line)
    {
        long now = _clock();
        if (!s.LogBudget.TryTake(1, now))
        {
            s.SuppressedLogLines++;
            return;
        }
        if (s.SuppressedLogLines > 0)
        {
            _log($"({s.SuppressedLogLines} similar line(s) about peer {s.Peer.Id} suppressed)");
            s.SuppressedLogLines = 0;
        }
        _log(line);
    }

    /// <summary>Expires inactive players and empty rooms whose time-to-live has run out.</summary>
    public void Housekeeping()
    {
        if (_rooms.Count == 0)
            return;
        long now = _clock();
        List<ServerRoom>? emptied = null;
        foreach (var room in _rooms.Values)
        {
            List<ServerActor>? expired = null;
            foreach (var actor in room.Actors.Values)
            {
                if (actor.IsInactive && now - actor.InactiveSinceMs >= room.PlayerTtlMs)
                    (expired ??= []).Add(actor);
            }
            if (expired != null)
            {
                foreach (var actor in expired)
                {
                    RemoveActor(room, actor);
                    new PlayerRemovedEvent(actor.Number).Write(_w);
                    Broadcast(room, null, DeliveryMethod.ReliableOrdered);
                    RemoveObjectsOf(room, actor.Number);
                }
            }
            if (room.ActiveCount == 0 && room.EmptySinceMs >= 0 && now - room.EmptySinceMs >= room.EmptyRoomTtlMs)
                (emptied ??= []).Add(room);
        }
        if (emptied != null)
        {
            foreach (var room in emptied)
                RemoveRoom(room, "its empty-room time-to-live ran out");
        }
    }

    private void JoinLobby(ClientSession s, JoinLobbyRequest request)
    {
        if (s.Room != null)
        {
            Fail(s, MessageType.JoinLobby, ErrorCode.InvalidOperation, "cannot join a lobby while in a room");
            return;
        }
        s.MatchLobby = new LobbyKey(request.LobbyName, request.LobbyType);
        s.InLobby = true;
        new LobbyJoinedEvent(request.LobbyName, request.LobbyType).Write(_w);
        Send(s, DeliveryMethod.ReliableOrdered);
    }

    private void LeaveLobby(ClientSession s)
    {
        if (!s.InLobby)
        {
            Reject(s, "LeaveLobby while not in a lobby", strikes: 0.2);
            return;
        }
        s.InLobby = false;
        s.MatchLobby = LobbyKey.Default;
        new LobbyLeftEvent().Write(_w);
        Send(s, DeliveryMethod.ReliableOrdered);
    }

    private void CreateRoom(ClientSession s, CreateRoomRequest request)
    {
        string? name = request.RoomName;
        var lobby = request.LobbyName != null ? new LobbyKey(request.LobbyName, request.LobbyType) : s.MatchLobby;
        var properties = ReadJoinProperties(request.Properties);

        if (s.Room != null)
        {
            Fail(s, MessageType.CreateRoom, ErrorCode.InvalidOperation, "already in a room");
            return;
        }
        if (name != null && _rooms.ContainsKey(name))
        {
            Fail(s, MessageType.CreateRoom, ErrorCode.GameIdAlreadyExists, $"a room named \"{name}\" exists");
            return;
        }
        if (_rooms.Count >= MaxRooms)
        {
            Fail(s, MessageType.CreateRoom, ErrorCode.ServerFull, $"the server holds its maximum of {MaxRooms} rooms");
            return;
        }
        name ??= Guid.NewGuid().ToString("N");
        var room = new ServerRoom(name, lobby, _clock())
        {
            IsVisible = request.IsVisible,
            IsOpen = request.IsOpen,
            MaxPlayers = request.MaxPlayers == 0 ? ProtocolConstants.MaxPlayersPerRoom : request.MaxPlayers,
            PlayerTtlMs = Math.Clamp(request.PlayerTtlMs, 0, ProtocolConstants.MaxTimeToLiveMs),
            EmptyRoomTtlMs = Math.Clamp(request.EmptyRoomTtlMs, 0, ProtocolConstants.MaxTimeToLiveMs),
        };
        _rooms.Add(name, room);
        if (!_lobbies.TryGetValue(room.Lobby, out var list))
            _lobbies[room.Lobby] = list = [];
        list.Add(room);
        _log($"room \"{name}\" created in {room.Lobby} by {s.Describe()}: max {room.MaxPlayers}, " +
             $"player ttl {room.PlayerTtlMs} ms, empty ttl {room.EmptyRoomTtlMs} ms");
        Join(s, room, properties, created: true);
    }

    private void JoinRoom(ClientSession s, JoinRoomRequest request)
    {
        string name = request.RoomName;
        var properties = ReadJoinProperties(request.Properties);
        if (s.Room != null)
        {
            Fail(s, MessageType.JoinRoom, ErrorCode.InvalidOperation, "already in a room");
            return;
        }
        if (!_rooms.TryGetValue(name, out var room))
        {
            Fail(s, MessageType.JoinRoom, ErrorCode.GameDoesNotExist, $"no room named \"{name}\"");
            return;
        }
        bool returning = room.Actors.Values.Any(a => a.IsInactive && a.UserId == s.UserId);
        if (!returning)
        {
            if (room.Actors.Values.Any(a => !a.IsInactive && a.UserId == s.UserId))
            {
                Fail(s, MessageType.JoinRoom, ErrorCode.AlreadyJoined, $"user \"{s.UserId}\" is already in room \"{name}\"");
                return;
            }
            if (!room.IsOpen)
            {
                Fail(s, MessageType.JoinRoom, ErrorCode.GameClosed, $"room \"{name}\" is closed");
                return;
            }
            if (room.Actors.Count >= room.MaxPlayers)
            {
                Fail(s, MessageType.JoinRoom, ErrorCode.GameFull, $"room \"{name}\" is full");
                return;
            }
        }
        Join(s, room, properties, created: false);
    }

    private void JoinRandomRoom(ClientSession s, JoinRandomRoomRequest request)
    {
        var properties = ReadJoinProperties(request.Properties);
        if (s.Room != null)
        {
            Fail(s, MessageType.JoinRandomRoom, ErrorCode.InvalidOperation, "already in a room");
            return;
        }
        // The oldest room first, so that waiting players are paired before newer rooms fill.
        var room = _lobbies.TryGetValue(s.MatchLobby, out var list)
            ? list.FirstOrDefault(room => room.IsOpen && room.IsVisible && room.Actors.Count < room.MaxPlayers &&
                                          !room.Actors.Values.Any(a => a.UserId == s.UserId))
            : null;
        if (room == null)
        {
            Fail(s, MessageType.JoinRandomRoom, ErrorCode.NoMatchFound, $"no open room with a free slot in {s.MatchLobby}");
            return;
        }
        Join(s, room, properties, created: false);
    }

    private void Join(ClientSession s, ServerRoom room, List<(string Key, byte[]? Value)> properties, bool created)
    {
        var actor = room.Actors.Values.FirstOrDefault(a => a.IsInactive && a.UserId == s.UserId);
        if (actor != null)
        {
            actor.IsInactive = false;
            actor.NickName = s.NickName;
        }
        else
        {
            actor = new ServerActor(room.NextActorNumber++, s.UserId, s.NickName);
            room.Actors.Add(actor.Number, actor);
        }
        foreach (var (key, value) in properties)
        {
            if (value == null)
                actor.Properties.Remove(key);
            else if (actor.Properties.Count < ProtocolConstants.MaxPropertiesPerPlayer || actor.Properties.ContainsKey(key))
                actor.Properties[key] = value;
        }
        actor.Session = s;
        room.ActiveCount++;
        room.EmptySinceMs = -1;
        s.Room = room;
        s.Actor = actor;
        s.InLobby = false;

        int previousMaster = room.MasterActor;
        if (previousMaster == 0 || !room.IsActiveActor(previousMaster))
            room.MasterActor = actor.Number;

        WriteRoomJoined(room, actor, created);
        Send(s, DeliveryMethod.ReliableOrdered);

        new PlayerEnteredEvent(DescribePlayer(actor)).Write(_w);
        Broadcast(room, s, DeliveryMethod.ReliableOrdered);
        if (room.MasterActor != previousMaster)
            BroadcastMasterChanged(room, previousMaster, except: s);
    }

    private void LeaveRoom(ClientSession s, LeaveRoomRequest request)
    {
        if (s.Room == null)
        {
            Reject(s, "LeaveRoom while not in a room", strikes: 0.2);
            return;
        }
        Leave(s, request.BecomeInactive, explicitRequest: true);
    }

    private void Leave(ClientSession s, bool becomeInactive, bool explicitRequest)
    {
        var room = s.Room!;
        var actor = s.Actor!;
        s.Room = null;
        s.Actor = null;
        room.ActiveCount--;
        bool inactive = becomeInactive && room.PlayerTtlMs > 0;
        if (inactive)
        {
            actor.Session = null;
            actor.IsInactive = true;
            actor.InactiveSinceMs = _clock();
        }
        else
        {
            RemoveActor(room, actor);
        }

        // The master role moves before the departure is announced: handlers of the departure already see the new master.
        if (room.MasterActor == actor.Number)
        {
            room.MasterActor = room.ActiveActors.Select(a => a.Number).DefaultIfEmpty(0).Min();
            BroadcastMasterChanged(room, actor.Number, except: null);
        }
        new PlayerLeftEvent(actor.Number, inactive).Write(_w);
        Broadcast(room, null, DeliveryMethod.ReliableOrdered);
        if (!inactive)
            RemoveObjectsOf(room, actor.Number);

        if (explicitRequest)
        {
            new RoomLeftEvent().Write(_w);
            Send(s, DeliveryMethod.ReliableOrdered);
        }
        if (room.ActiveCount == 0)
        {
            room.EmptySinceMs = _clock();
            if (room.EmptyRoomTtlMs == 0)
                RemoveRoom(room, "its last player left");
        }
    }

    private void SetProperties(ClientSession s, SetPropertiesRequest request)
    {
        int target = request.TargetActor;
        PropertyTable.DecodeRaw(request.Changes, _pendingProperties);
        PropertyTable.DecodeRaw(request.Expected, _expectedProperties);
        if (!RequireRoom(s, "SetProperties", out var room))
            return;
        // Any player may write any player's properties in the same room (kills are credited by the victim's owner).
        if (!room.Actors.TryGetValue(target, out var actor))
        {
            Reject(s, $"SetProperties for actor {target}, who is not in room \"{room.Name}\"");
            return;
        }
        int added = _pendingProperties.Count(p => p.Value != null && !actor.Properties.ContainsKey(p.Key));
        if (actor.Properties.Count + added > ProtocolConstants.MaxPropertiesPerPlayer)
        {
            Reject(s, $"SetProperties would give actor {target} more than {ProtocolConstants.MaxPropertiesPerPlayer} properties");
            return;
        }
        foreach (var (key, expected) in _expectedProperties)
        {
            bool matches = actor.Properties.TryGetValue(key, out byte[]? current)
                ? expected != null && current.AsSpan().SequenceEqual(expected)
                : expected == null;
            if (!matches)
            {
                // Not a fault: another client's write came first. The writer has that write already and may try again.
                new PropertiesNotSetEvent(target, request.Changes).Write(_w);
                Send(s, DeliveryMethod.ReliableOrdered);
                return;
            }
        }
        foreach (var (key, value) in _pendingProperties)
        {
            if (value == null)
                actor.Properties.Remove(key);
            else
                actor.Properties[key] = value;
        }
        new PropertiesChangedEvent(target, s.Actor!.Number, request.Changes).Write(_w);
        // The sender gets its own change back too: every client then applies the writes in the server's order.
        Broadcast(room, null, DeliveryMethod.ReliableOrdered);
    }

    private void SetRoomFlags(ClientSession s, SetRoomFlagsRequest request)
    {
        byte mask = request.Mask;
        if (mask is 0 or > 3)
        {
            Reject(s, $"SetRoomFlags with mask {mask}");
            return;
        }
        if (!RequireRoom(s, "SetRoomFlags", out var room))
            return;
        if ((mask & 1) != 0) room.IsOpen = request.IsOpen;
        if ((mask & 2) != 0) room.IsVisible = request.IsVisible;
        new RoomFlagsChangedEvent(room.IsOpen, room.IsVisible).Write(_w);
        Broadcast(room, null, DeliveryMethod.ReliableOrdered);
    }

    private void SetNickName(ClientSession s, SetNickNameRequest request)
    {
        string name = request.NickName;
        s.NickName = name;
        if (s.Room is not { } room)
            return;
        s.Actor!.NickName = name;
        new NickNameChangedEvent(s.Actor.Number, name).Write(_w);
        Broadcast(room, s, DeliveryMethod.ReliableOrdered);
    }

    private void Instantiate(ClientSession s, InstantiateRequest request)
    {
        int viewId = request.ViewId;
        bool roomObject = request.IsRoomObject;
        string resource = request.ResourceName;
        if (!RequireRoom(s, "Instantiate", out var room))
            return;
        var actor = s.Actor!;
        if (roomObject)
        {
            if (room.MasterActor != actor.Number)
            {
                Reject(s, $"room object \"{resource}\" instantiated by a client that is not the master", strikes: 0.2);
                return;
            }
            if (viewId != room.NextRoomViewId || viewId > ProtocolConstants.MaxRoomViewId)
            {
                Reject(s, $"room object \"{resource}\" with view id {viewId}; the next room view id is {room.NextRoomViewId}");
                return;
            }
            room.NextRoomViewId++;
        }
        else
        {
            int n = viewId - actor.Number * ProtocolConstants.ViewIdsPerActor;
            if (n < 1 || n >= ProtocolConstants.ViewIdsPerActor || room.ViewsById.ContainsKey(viewId))
            {
                Reject(s, $"\"{resource}\" with view id {viewId}, which is not a free id of actor {actor.Number}");
                return;
            }
            actor.NextViewNumber = Math.Max(actor.NextViewNumber, n + 1);
        }
        var view = new ServerView
        {
            ViewId = viewId,
            Creator = actor.Number,
            IsRoomObject = roomObject,
            ResourceName = resource,
            Position = request.Position,
            Rotation = request.Rotation,
            Owner = roomObject ? 0 : actor.Number,
        };
        room.Views.Add(view);
        room.ViewsById.Add(viewId, view);
        new InstantiatedEvent(DescribeObject(view)).Write(_w);
        Broadcast(room, s, DeliveryMethod.ReliableOrdered);
    }

    private void Destroy(ClientSession s, DestroyRequest request)
    {
        int viewId = request.ViewId;
        if (!RequireRoom(s, "Destroy", out var room))
            return;
        if (!room.ViewsById.TryGetValue(viewId, out var view))
        {
            Reject(s, $"Destroy of view {viewId}, which does not exist in room \"{room.Name}\"", strikes: 0.2);
            return;
        }
        int sender = s.Actor!.Number;
        if (room.ControllerOf(viewId) != sender && room.MasterActor != sender)
        {
            Reject(s, $"Destroy of view {viewId}, which actor {sender} does not control");
            return;
        }
        room.Views.Remove(view);
        room.ViewsById.Remove(viewId);
        new DestroyedEvent([viewId]).Write(_w);
        Broadcast(room, s, DeliveryMethod.ReliableOrdered);
    }

    private void Rpc(ClientSession s, RpcRequest request)
    {
        int viewId = request.ViewId;
        var target = request.Target;
        string method = request.Method;
        if (!RequireRoom(s, "Rpc", out var room))
            return;
        if (!room.IsAddressable(viewId))
        {
            Reject(s, $"RPC \"{method}\" on view {viewId}, which does not exist in room \"{room.Name}\"");
            return;
        }
        int sender = s.Actor!.Number;
        new RpcEvent(sender, ServerTimestamp, viewId, method, request.Arguments).Write(_w);
        if (target == RpcTarget.MasterClient)
        {
            if (room.MasterActor != sender && room.Actors.TryGetValue(room.MasterActor, out var master) && master.Session != null)
                Send(master.Session, DeliveryMethod.ReliableOrdered);
        }
        else
        {
            // "All" already ran on the sender when it called.
            Broadcast(room, s, DeliveryMethod.ReliableOrdered);
        }
    }

    private void ViewState(ClientSession s, ViewStateRequest request)
    {
        int viewId = request.ViewId;
        if (request.State.Length > ProtocolConstants.MaxViewStateBytes)
        {
            Reject(s, $"state of view {viewId} is {request.State.Length} bytes, more than {ProtocolConstants.MaxViewStateBytes}");
            return;
        }
        if (!RequireRoom(s, "ViewState", out var room))
            return;
        int sender = s.Actor!.Number;
        if (!room.IsAddressable(viewId))
        {
            Reject(s, $"state of view {viewId}, which does not exist in room \"{room.Name}\"", strikes: 0.2);
            return;
        }
        if (room.ControllerOf(viewId) != sender)
        {
            // Expected briefly after a hand-over, so it costs little; a peer that keeps doing it still runs out of strikes.
            Reject(s, $"state of view {viewId} from actor {sender}, who does not control it", strikes: 0.2);
            return;
        }
        new ViewStateEvent(sender, ServerTimestamp, viewId, request.State).Write(_w);
        Broadcast(room, s, DeliveryMethod.Sequenced);
    }

    private void RequestOwnership(ClientSession s, RequestOwnershipRequest request)
    {
        int viewId = request.ViewId;
        if (!RequireRoom(s, "RequestOwnership", out var room))
            return;
        if (!room.IsAddressable(viewId))
        {
            Reject(s, $"ownership request for view {viewId}, which does not exist in room \"{room.Name}\"");
            return;
        }
        new OwnershipRequestedEvent(viewId, s.Actor!.Number).Write(_w);
        Broadcast(room, null, DeliveryMethod.ReliableOrdered);
    }

    private void TransferOwnership(ClientSession s, TransferOwnershipRequest request)
    {
        int viewId = request.ViewId;
        int newOwner = request.NewOwner;
        int expectedOwner = request.ExpectedOwner;
        if (!RequireRoom(s, "TransferOwnership", out var room))
            return;
        int sender = s.Actor!.Number;
        if (!room.IsAddressable(viewId))
        {
            Reject(s, $"ownership transfer of view {viewId}, which does not exist in room \"{room.Name}\"");
            return;
        }
        if (newOwner != 0 && !room.IsActiveActor(newOwner))
        {
            Reject(s, $"ownership of view {viewId} given to actor {newOwner}, who is not active in room \"{room.Name}\"", strikes: 0.2);
            return;
        }
        int current = room.OwnerOf(viewId);
        if (current != expectedOwner)
        {
            // Two clients answered the same request, or two requests raced: the first transfer the server saw won.
            _log($"transfer of view {viewId} to actor {newOwner} by actor {sender} ignored: owner is {current}, not {expectedOwner}");
            return;
        }
        if (current != 0 && room.ControllerOf(viewId) != sender)
        {
            Reject(s, $"ownership transfer of view {viewId} by actor {sender}, who does not control it");
            return;
        }
        if (room.ViewsById.TryGetValue(viewId, out var view))
            view.Owner = newOwner;
        else if (newOwner == 0)
            room.SceneViewOwners.Remove(viewId);
        else
            room.SceneViewOwners[viewId] = newOwner;
        new OwnershipTransferredEvent(viewId, newOwner, current).Write(_w);
        Broadcast(room, null, DeliveryMethod.ReliableOrdered);
    }

    private void Ping(ClientSession s, PingRequest request)
    {
        new PongEvent(request.ClientTime, ServerTimestamp).Write(_w);
        Send(s, DeliveryMethod.Unreliable);
    }

    private bool RequireRoom(ClientSession s, string what, out ServerRoom room)
    {
        room = s.Room!;
        if (room != null)
            return true;
        Reject(s, $"{what} from a client that is not in a room");
        return false;
    }

    private static List<(string Key, byte[]? Value)> ReadJoinProperties(WireBytes table)
    {
        var properties = new List<(string Key, byte[]? Value)>();
        PropertyTable.DecodeRaw(table, properties);
        return properties;
    }

    private void RemoveActor(ServerRoom room, ServerActor actor)
    {
        room.Actors.Remove(actor.Number);
        actor.Session = null;
    }

    /// <summary>A player gone for good takes its objects along; objects it merely owned fall back to the master client.</summary>
    private void RemoveObjectsOf(ServerRoom room, int actorNumber)
    {
        List<int>? removed = null;
        for (int i = room.Views.Count - 1; i >= 0; i--)
        {
            var view = room.Views[i];
            if (view.Creator == actorNumber && !view.IsRoomObject)
            {
                room.Views.RemoveAt(i);
                room.ViewsById.Remove(view.ViewId);
                (removed ??= []).Add(view.ViewId);
            }
            else if (view.Owner == actorNumber)
            {
                view.Owner = 0;
            }
        }
        foreach (int sceneView in room.SceneViewOwners.Where(p => p.Value == actorNumber).Select(p => p.Key).ToList())
            room.SceneViewOwners.Remove(sceneView);
        if (removed == null)
            return;
        removed.Reverse();
        new DestroyedEvent(removed).Write(_w);
        Broadcast(room, null, DeliveryMethod.ReliableOrdered);
    }

    private void RemoveRoom(ServerRoom room, string why)
    {
        room.IsRemoved = true;
        _rooms.Remove(room.Name);
        if (_lobbies.TryGetValue(room.Lobby, out var list))
        {
            list.Remove(room);
            if (list.Count == 0)
                _lobbies.Remove(room.Lobby);
        }
        _log($"room \"{room.Name}\" closed: {why}");
    }

    private void Fail(ClientSession s, MessageType operation, short code, string message)
    {
        new OperationFailedEvent(operation, code, message).Write(_w);
        Send(s, DeliveryMethod.ReliableOrdered);
    }

    private void BroadcastMasterChanged(ServerRoom room, int previousMaster, ClientSession? except)
    {
        new MasterChangedEvent(room.MasterActor, previousMaster).Write(_w);
        Broadcast(room, except, DeliveryMethod.ReliableOrdered);
    }

    private void WriteRoomJoined(ServerRoom room, ServerActor actor, bool created)
    {
        new RoomJoinedEvent(room.Name, room.Lobby.Name, room.Lobby.Type, room.IsOpen, room.IsVisible, (byte)room.MaxPlayers,
            room.PlayerTtlMs, room.EmptyRoomTtlMs, actor.Number, room.MasterActor, created, room.NextRoomViewId, actor.NextViewNumber,
            room.Actors.Values.Select(DescribePlayer).ToList(),
            room.Views.Select(DescribeObject).ToList(),
            room.SceneViewOwners.Select(p => (p.Key, p.Value)).ToList()).Write(_w);
    }

    private static PlayerRecord DescribePlayer(ServerActor actor) =>
        new(actor.Number, actor.NickName, actor.UserId, actor.IsInactive, PropertyTable.EncodeRaw(actor.Properties));

    private static ObjectRecord DescribeObject(ServerView view) =>
        new(view.ViewId, view.Creator, view.Owner, view.IsRoomObject, view.ResourceName, view.Position, view.Rotation);

    private void Send(ClientSession s, DeliveryMethod method)
    {
        if (s.IsClosing)
            return;
        s.Peer.Send(_w.WrittenSpan, method);
        MessagesSent++;
    }

    private void Broadcast(ServerRoom room, ClientSession? except, DeliveryMethod method)
    {
        foreach (var actor in room.Actors.Values)
        {
            if (actor.Session is { } session && session != except)
                Send(session, method);
        }
    }
}
