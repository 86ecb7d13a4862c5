/*
 * Runs client requests against rooms: Handle picks a handler by message type, which checks the
 * session and room, changes them, writes one event into the shared writer _w and hands that to
 * Send or Broadcast. A create or join may take a detour: with a cluster configured, AskCluster
 * keeps a copy of the request and HandleClusterAnswer finishes it later, and a join of another
 * worker's room sets s.Worker and returns false so that the message moves there. CreateRoom and
 * the join paths meet in Join, departures go through LeaveLocked or Housekeeping, and RemoveRoom
 * takes back what CreateRoom registered. The writer, the scratch lists and _own have no lock, so
 * the handlers must run on this service's own room thread, while room slots and the directory
 * change under the directory's Gate.
 */
using System.Buffers;
using System.Diagnostics;
using Avtopark.Net.Protocol;
using Avtopark.Net.Protocol.Messages;
using LiteNetLib;

namespace Avtopark.Net.Server;

/// <summary>
/// Lobbies, rooms and everything that happens in them, for the rooms of one room thread. Every request is
/// parsed and checked here, and a bad one is rejected with a logged reason before it changes anything.
/// What the threads share (room names, lobbies, quotas, a room's slots) is changed under the directory's lock.
/// </summary>
internal sealed class RoomService
{
    private readonly NuvexServerOptions _options;
    /// <summary>
    /// Measures time-to-live and the refill of creation quotas. Timestamps sent to clients come
    /// from _serverTime instead, so readings of the two must not be compared.
    /// </summary>
    private readonly Func<long> _clock;
    private readonly Action<string> _log;
    /// <summary>
    /// Starts with this instance, so ServerTimestamp counts from the moment the service was
    /// constructed.
    /// </summary>
    private readonly Stopwatch _serverTime = Stopwatch.StartNew();
    /// <summary>
    /// One buffer for every outgoing message. An event's Write fills it and Send or Broadcast reads
    /// it, so no other event may be written between the two, or the receivers would get the later
    /// message.
    /// </summary>
    private readonly WireWriter _w = new(2048);
    /// <summary>
    /// The room thread this service belongs to. Comparing it with a room's Worker tells whether
    /// that room may be changed from here.
    /// </summary>
    private readonly RoomWorker _worker;
    private readonly RoomDirectory _directory;
    /// <summary>
    /// Rooms created through this service, a subset of the directory's. Housekeeping walks it
    /// without a lock, which holds as long as CreateRoom and RemoveRoom run on this same thread.
    /// </summary>
    private readonly List<ServerRoom> _own = [];
    /// <summary>
    /// Scratch lists reused by SetProperties. What they hold means nothing after the call, so no
    /// reference to them may be kept; joins use a fresh list from ReadJoinProperties.
    /// </summary>
    private readonly List<(string Key, byte[]? Value)> _pendingProperties = [];
    private readonly List<(string Key, byte[]? Value)> _expectedProperties = [];
    private readonly LogDigest _digest;
    private long _messagesSent;
    private long _messagesRejected;

    public RoomService(RoomWorker worker, RoomDirectory directory, NuvexServerOptions options, Func<long> clock, Action<string> log, LogDigest digest)
    {
        _worker = worker;
        _directory = directory;
        _options = options;
        _clock = clock;
        _log = log;
        _digest = digest;
    }

    /// <summary>
    /// The limit covers the rooms of all workers together, since it is compared with the
    /// directory's count and not with _own.
    /// </summary>
    private int MaxRooms => _directory.MaxRooms;
    /// <summary>
    /// Other threads may read the counters while this one counts. Interlocked.Read keeps a 64-bit
    /// value from being seen half written on a 32-bit process.
    /// </summary>
    public long MessagesSent => Interlocked.Read(ref _messagesSent);
    public long MessagesRejected => Interlocked.Read(ref _messagesRejected);

    /// <summary>Rooms living on this thread.</summary>
    public int OwnRoomCount => Volatile.Read(ref _ownRoomCount);

    /// <summary>
    /// A copy of _own.Count for other threads, which could not read the list itself while this
    /// thread changes it. It has to be written again after each Add or Remove.
    /// </summary>
    private int _ownRoomCount;

    /// <summary>When the message being handled came in; relayed states count their latency from it.</summary>
    public long ReceivedAt { get; set; }

    /// <summary>
    /// Fed by ViewState alone, once a state has been handed to its receivers.
    /// </summary>
    public LatencyHistogram StateRelayLatency { get; } = new();

    /// <summary>The socket threads (their bits) with sends queued by this thread since it last woke them.</summary>
    public ulong PendingShards { get; set; }

    /// <summary>Milliseconds since the server started; stamped on relayed RPCs and states.</summary>
    public int ServerTimestamp => (int)_serverTime.ElapsedMilliseconds;

    public void OnConnected(ClientSession s)
    {
        // Tells the client the protocol version, the server's present timestamp and its user id.
        // That id later decides which kept slot the player may claim and whether it counts as
        // already being in a room.
        new WelcomeEvent(ProtocolConstants.Version, ServerTimestamp, s.UserId).Write(_w);
        Send(s, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>A lost connection counts as leaving the room as inactive: the player may come back within its time-to-live.</summary>
    public void OnDisconnected(ClientSession s)
    {
        // As this is not an explicit request, no RoomLeftEvent goes to the lost connection. In a
        // room whose player time-to-live is 0 the slot is removed at once in spite of
        // becomeInactive.
        if (s.Room != null)
            Leave(s, becomeInactive: true, explicitRequest: false);
    }

    /// <summary>Handles one message; false when it is about a room of another thread, to which <paramref name="s"/> now moves with the message unhandled.</summary>
    public bool Handle(ClientSession s, MessageType type, WireReader r)
    {
        // The two joins are the cases that can return false, because the room they want may live
        // on another worker. A create never moves: the new room belongs to the worker that handles
        // the request.
        switch (type)
        {
            case MessageType.JoinRoom: return JoinRoom(s, JoinRoomRequest.Read(r), r);
            case MessageType.JoinRandomRoom: return JoinRandomRoom(s, JoinRandomRoomRequest.Read(r), r);
            case MessageType.JoinLobby: JoinLobby(s, JoinLobbyRequest.Read(r)); break;
            case MessageType.LeaveLobby: LeaveLobbyRequest.Read(r); LeaveLobby(s); break;
            case MessageType.CreateRoom: CreateRoom(s, CreateRoomRequest.Read(r), r); break;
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
        return true;
    }

    /// <summary>Logs why a message was refused (as a count, when many are) and counts strikes against its sender.</summary>
    public void Reject(ClientSession s, string reason, double strikes = 1, string kind = "rejected message(s)")
    {
        Interlocked.Increment(ref _messagesRejected);
        // Strikes weigh the offence. At 0.2, used for what an honest client can do in a race, five
        // messages cost as much as one ordinary rejection; 0 logs and counts the refusal without
        // charging the sender.
        s.Strikes += strikes;
        _digest.Report(kind, $"rejected from {s.Describe()}: {reason}", s.Id);
    }

    /// <summary>A line about a peer that the log takes at most once a second per kind.</summary>
    public void LogLimited(ClientSession s, string kind, string line) => _digest.Report(kind, line, s.Id);

    /// <summary>Expires inactive players and empty rooms whose time-to-live has run out.</summary>
    public void Housekeeping()
    {
        if (_own.Count == 0)
            return;
        long now = _clock();
        // Rooms and actors to remove are collected first and removed after the loop, because
        // RemoveRoom changes _own and RemoveActor changes room.Actors, and neither may change
        // while it is being enumerated.
        List<ServerRoom>? emptied = null;
        foreach (var room in _own)
        {
            List<ServerActor>? expired = null;
            // Walking the slots allocates; a room whose players are all active has nothing to expire.
            if (room.Actors.Count != room.ActiveCount)
            {
                foreach (var actor in room.Actors.Values)
                {
                    // The limit itself counts as expired: with a time-to-live of 5,000 ms, a
                    // player inactive since 1,000 goes at 6,000. With 0 a slot is not kept to
                    // begin with, see LeaveLocked.
                    if (actor.IsInactive && now - actor.InactiveSinceMs >= room.PlayerTtlMs)
                        (expired ??= []).Add(actor);
                }
            }
            if (expired != null)
            {
                foreach (var actor in expired)
                {
                    // The lock covers just the change of slots. The announcements need no lock, as
                    // this thread owns the room and its member list.
                    lock (_directory.Gate)
                        RemoveActor(room, actor);
                    // Players hear of the removed slot first and of its destroyed objects second,
                    // the same order as in LeaveLocked.
                    new PlayerRemovedEvent(actor.Number).Write(_w);
                    Broadcast(room, null, DeliveryMethod.ReliableOrdered);
                    RemoveObjectsOf(room, actor.Number);
                }
            }
            // EmptySinceMs is -1 while somebody is active. A room without active players goes when
            // its own time runs out, even if inactive players still have time left on their slots,
            // and those slots go with it.
            if (room.ActiveCount == 0 && room.EmptySinceMs >= 0 && now - room.EmptySinceMs >= room.EmptyRoomTtlMs)
                (emptied ??= []).Add(room);
        }
        if (emptied != null)
        {
            lock (_directory.Gate)
            {
                foreach (var room in emptied)
                    RemoveRoom(room, "its empty-room time-to-live ran out");
            }
        }
    }

    private void JoinLobby(ClientSession s, JoinLobbyRequest request)
    {
        if (s.Room != null)
        {
            Fail(s, MessageType.JoinLobby, ErrorCode.InvalidOperation, "cannot join a lobby while in a room");
            return;
        }
        // A second JoinLobby simply replaces the lobby; no leave is needed in between. MatchLobby
        // is where later creates without a lobby name and random joins take place.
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
        // Outside a lobby the client still matches, in the default one. Entering a room clears
        // InLobby but leaves MatchLobby alone, so after the room the player's next random join
        // searches the same lobby as before.
        s.MatchLobby = LobbyKey.Default;
        new LobbyLeftEvent().Write(_w);
        Send(s, DeliveryMethod.ReliableOrdered);
    }

    private void CreateRoom(ClientSession s, CreateRoomRequest request, WireReader message)
    {
        string? name = request.RoomName;
        // A lobby named in the request wins over the one the session last joined. It is settled
        // here, before the cluster's question captures it, so the cluster is asked about the lobby
        // in force when the request came.
        var lobby = request.LobbyName != null ? new LobbyKey(request.LobbyName, request.LobbyType) : s.MatchLobby;

        if (s.Room != null)
        {
            Fail(s, MessageType.CreateRoom, ErrorCode.InvalidOperation, "already in a room");
            return;
        }
        if (_options.Cluster is { } cluster)
        {
            // Without a ticket the cluster is asked first. With one, the cluster has already
            // placed the room, and the ticket must match the purpose, the room name and the user
            // before the room is made here.
            if (request.Ticket.Length == 0)
            {
                // The cluster places the room (perhaps on another server) and claims its name over all servers.
                AskCluster(s, MessageType.CreateRoom, message,
                    () => cluster.PlaceRoomAsync(name, lobby.Name, lobby.Type, request.MaxPlayers == 0 ? ProtocolConstants.MaxPlayersPerRoom : request.MaxPlayers, s.UserId));
                return;
            }
            // A ticket is checked against a room name, so a ticketed create without a name is
            // refused as well.
            if (name == null || !cluster.CheckTicket(request.Ticket, TicketPurpose.Create, name, s.UserId))
            {
                Reject(s, $"CreateRoom of \"{name}\" with a ticket that is not the cluster's for it", kind: "refused ticket(s)");
                Fail(s, MessageType.CreateRoom, ErrorCode.InvalidOperation, "the ticket is not valid on this server");
                return;
            }
        }
        // The properties are decoded before the lock is taken, which keeps the lock, shared by all
        // room threads, short.
        var properties = ReadJoinProperties(request.Properties);
        lock (_directory.Gate)
            CreateRoom(s, request, name, lobby, properties);
    }

    /// <summary>
    /// Asks the cluster about a create or a join, off this thread. The request's bytes are kept, and come back
    /// with the answer into the connection's inbox, so the request is finished on a room thread in its order.
    /// </summary>
    private void AskCluster(ClientSession s, MessageType operation, WireReader message, Func<Task<ClusterAnswer>> question)
    {
        // One question at a time per connection, since s.ClusterAnswer has room for a single
        // answer. HandleClusterAnswer clears the flag once the operation is over.
        if (s.AwaitsCluster)
        {
            Reject(s, $"{operation} while another create or join is under way", strikes: 0.5);
            Fail(s, operation, ErrorCode.InvalidOperation, "a create or join is already under way");
            return;
        }
        s.AwaitsCluster = true;
        int length = message.Length;
        // Rent may return an array longer than asked for, so the true length travels along with
        // it. The array goes on with the work item and is not returned to the pool here.
        var copy = ArrayPool<byte>.Shared.Rent(length);
        message.CopyTo(copy);
        _ = AnswerLater(s, copy, length, question);
    }

    /// <summary>
    /// Runs away from the room thread, so it must not touch _w or any room. It stores the answer
    /// and queues a work item, nothing more.
    /// </summary>
    private static async Task AnswerLater(ClientSession s, byte[] request, int length, Func<Task<ClusterAnswer>> question)
    {
        ClusterAnswer answer;
        try
        {
            // Task.Run also moves the part of the question before its first await off the room
            // thread, and brings an exception thrown there into the same catch.
            answer = await Task.Run(question).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // A failure becomes an ordinary answer, so the work item is still delivered. Without
            // it AwaitsCluster would stay set and every later create or join of this connection
            // would be refused.
            answer = ClusterAnswer.Fail(ErrorCode.InternalServerError, $"the cluster did not answer: {e.GetType().Name}");
        }
        // Stored before the delivery, so that the thread taking the work item finds the answer
        // there.
        s.ClusterAnswer = answer;
        SocketShard.Deliver(s, new WorkItem(WorkKind.ClusterAnswer, s, request, length));
    }

    /// <summary>Finishes a create or join with the cluster's answer; false when the room lives on another room thread, where it goes on.</summary>
    public bool HandleClusterAnswer(ClientSession s, WireReader r)
    {
        var answer = s.ClusterAnswer ?? ClusterAnswer.Fail(ErrorCode.InternalServerError, "no answer");
        // The kept copy starts with the message type byte, which has to be read before the
        // request's own Read can parse the rest.
        var type = (MessageType)r.ReadByte();
        bool done = true;
        // Checked again although the request was checked when it came in: time has passed since,
        // and the session's state now is what counts.
        if (s.Room != null)
        {
            Fail(s, type, ErrorCode.InvalidOperation, "already in a room");
        }
        else if (answer.Verdict == ClusterVerdict.Failed)
        {
            Fail(s, type, answer.Code, answer.Message);
        }
        else if (answer.Verdict == ClusterVerdict.Elsewhere)
        {
            // Nothing is created or joined here. The client gets the other server's address, the
            // room name and a ticket to present there.
            new RedirectEvent(type, answer.Host, (ushort)answer.Port, answer.RoomName, answer.Ticket).Write(_w);
            Send(s, DeliveryMethod.ReliableOrdered);
            _digest.Report("redirect(s)", $"{type} of {s.Describe()} sent to {answer.Host}:{answer.Port} for room \"{answer.RoomName}\"");
        }
        else
        {
            switch (type)
            {
                case MessageType.CreateRoom:
                {
                    var request = CreateRoomRequest.Read(r);
                    var lobby = request.LobbyName != null ? new LobbyKey(request.LobbyName, request.LobbyType) : s.MatchLobby;
                    var properties = ReadJoinProperties(request.Properties);
                    // The room takes the name from the answer, not from the request, whose name
                    // may be null when the client left the choice open.
                    lock (_directory.Gate)
                        CreateRoom(s, request, answer.RoomName, lobby, properties);
                    break;
                }
                case MessageType.JoinRoom:
                    // Goes straight to JoinRoomHere. JoinRoom would put the question to the
                    // cluster again if the room is not on this server.
                    done = JoinRoomHere(s, JoinRoomRequest.Read(r));
                    break;
                case MessageType.JoinRandomRoom:
                    done = JoinRandomHere(s, JoinRandomRoomRequest.Read(r), answer.RoomName);
                    break;
                default:
                    Fail(s, type, ErrorCode.InternalServerError, "the cluster answered a request it was not asked");
                    break;
            }
        }
        // When the room belongs to another worker, the answer and the flag stay set: that worker
        // runs this method again from the start and needs the same answer.
        if (done)
        {
            s.ClusterAnswer = null;
            s.AwaitsCluster = false;
        }
        return done;
    }

    /// <summary>
    /// Joins the room a random join found (none: no match). Called under the directory's lock; a room of another
    /// room thread hands the message there, which looks again, since by then the room may be full.
    /// </summary>
    private bool JoinRandomFound(ClientSession s, ServerRoom? room, List<(string Key, byte[]? Value)> properties)
    {
        if (room == null)
        {
            Fail(s, MessageType.JoinRandomRoom, ErrorCode.NoMatchFound, $"no open room with a free slot in {s.MatchLobby}");
            return true;
        }
        // A room's slots may be changed by its own worker alone, so the session is pointed at that
        // worker and nothing else is touched before returning false.
        if (room.Worker != _worker)
        {
            s.Worker = room.Worker;
            return false;
        }
        // No actor is passed, because a random join always takes a new slot and so starts from no
        // stored properties.
        if (PropertiesProblem(room, null, properties) is { } tooLarge)
        {
            Fail(s, MessageType.JoinRandomRoom, ErrorCode.PropertiesTooLarge, tooLarge);
            return true;
        }
        Join(s, room, properties, created: false, slot: null);
        return true;
    }

    /// <summary>The room the cluster picked for a random join, on this server; it may have filled meanwhile.</summary>
    private bool JoinRandomHere(ClientSession s, JoinRandomRoomRequest request, string name)
    {
        var properties = ReadJoinProperties(request.Properties);
        lock (_directory.Gate)
        {
            // Applies the tests of RoomDirectory.FindRandom to this one room, plus that it is in
            // the session's lobby. If any fails, the null leads to NoMatchFound, and no other room
            // is tried.
            var room = _directory.Rooms.TryGetValue(name, out var named) && named.Lobby == s.MatchLobby && named.IsOpen && named.IsVisible
                && named.Actors.Count < named.MaxPlayers && !named.HasSlotOf(s.UserId) ? named : null;
            return JoinRandomFound(s, room, properties);
        }
    }

    /// <summary>
    /// Call with the Gate held: the name check, the room limit and the registration below must be
    /// one step, or two workers could register the same name.
    /// </summary>
    private void CreateRoom(ClientSession s, CreateRoomRequest request, string? name, LobbyKey lobby, List<(string Key, byte[]? Value)> properties)
    {
        if (name != null && _directory.Rooms.ContainsKey(name))
        {
            Fail(s, MessageType.CreateRoom, ErrorCode.GameIdAlreadyExists, $"a room named \"{name}\" exists");
            return;
        }
        if (_directory.Rooms.Count >= MaxRooms)
        {
            Fail(s, MessageType.CreateRoom, ErrorCode.ServerFull, $"the server holds its maximum of {MaxRooms} rooms");
            return;
        }
        if (PropertiesProblem(null, null, properties) is { } tooLarge)
        {
            Fail(s, MessageType.CreateRoom, ErrorCode.PropertiesTooLarge, tooLarge);
            return;
        }
        // Comes last of the checks because it spends creation tokens. A request refused for its
        // name, a full server or its properties costs none.
        if (!TakeRoomQuota(s))
            return;
        // A room without a name gets 32 hexadecimal digits, and the snapshot tells its creator
        // which.
        name ??= Guid.NewGuid().ToString("N");
        // Limits are applied by cutting, not by refusing. An empty-room time of 60,000 ms becomes
        // 30,000 under the default options, or less if the protocol's maximum is lower; a negative
        // time becomes 0, and MaxPlayers 0 means the protocol's most.
        var room = new ServerRoom(name, lobby, _clock(), _worker)
        {
            IsVisible = request.IsVisible,
            IsOpen = request.IsOpen,
            MaxPlayers = request.MaxPlayers == 0 ? ProtocolConstants.MaxPlayersPerRoom : request.MaxPlayers,
            PlayerTtlMs = Math.Clamp(request.PlayerTtlMs, 0, ProtocolConstants.MaxTimeToLiveMs),
            EmptyRoomTtlMs = Math.Clamp(request.EmptyRoomTtlMs, 0, Math.Min(_options.MaxEmptyRoomTtlMs, ProtocolConstants.MaxTimeToLiveMs)),
            Creator = s,
            CreatorAddress = s.Address,
        };
        // Both counts, the connection's and the address's, are lowered again in RemoveRoom. A room
        // counts against its creator for as long as it exists, even after the creator has left it.
        s.RoomsHeld++;
        Quota(s.Address).RoomsHeld++;
        _directory.Rooms.Add(name, room);
        if (!_directory.Lobbies.TryGetValue(room.Lobby, out var list))
            _directory.Lobbies[room.Lobby] = list = [];
        // Appending keeps the list oldest first, the order in which FindRandom looks for a free
        // slot.
        list.Add(room);
        _own.Add(room);
        Volatile.Write(ref _ownRoomCount, _own.Count);
        _digest.Report("room(s) created", $"room \"{name}\" created in {room.Lobby} by {s.Describe()}: max {room.MaxPlayers}, " +
                                         $"player ttl {room.PlayerTtlMs} ms, empty ttl {room.EmptyRoomTtlMs} ms");
        // The room is registered before its creator joins, so a failed Join must be followed by
        // RemoveRoom to free the name, the quotas and the lobby entry. Join has then already told
        // the client, and the cluster hears just of rooms that stand.
        if (!Join(s, room, properties, created: true, slot: null))
            RemoveRoom(room, "its creator's join did not fit");
        else
            _options.Cluster?.RoomCreated(name, lobby.Name, lobby.Type, s.UserId);
    }

    /// <summary>
    /// Rooms held by the connection and by its address, and the pace of creations: a client that creates
    /// and leaves rooms in a loop runs into these long before it fills the server.
    /// </summary>
    private bool TakeRoomQuota(ClientSession s)
    {
        // Needs the Gate, as the address's quota is shared by the connections of all workers. The
        // defaults allow 3 rooms to a connection and 16 to an address.
        var quota = Quota(s.Address);
        string? problem =
            s.RoomsHeld >= _options.MaxRoomsPerConnection ? $"this connection holds {s.RoomsHeld} rooms, its most at once"
            : quota.RoomsHeld >= _options.MaxRoomsPerAddress ? $"connections from {s.Address} hold {quota.RoomsHeld} rooms, the most for one address"
            : null;
        long now = _clock();
        // Tokens are drawn once the room counts are fine, first the connection's and then the
        // address's. A connection that is out of tokens therefore takes none from the others at
        // its address.
        if (problem == null && (!s.RoomCreations.TryTake(1, now) || !quota.Creations.TryTake(1, now)))
            problem = "rooms are created faster than the server allows";
        if (problem == null)
            return true;
        // Half a strike for the pace, and a separate failure event so that the client learns why
        // its create did not happen.
        Reject(s, "CreateRoom refused: " + problem, strikes: 0.5, kind: "refused room creation(s)");
        Fail(s, MessageType.CreateRoom, ErrorCode.TooManyRooms, problem);
        return false;
    }

    private RoomDirectory.AddressQuota Quota(System.Net.IPAddress address)
    {
        // Made on first use. With the default options an address gets 0.5 * 5 = 2.5 creations a
        // second after a burst of max(3, 16) = 16. Call with the Gate held.
        if (!_directory.Addresses.TryGetValue(address, out var quota))
            _directory.Addresses[address] = quota = new RoomDirectory.AddressQuota(new TokenBucket(_options.RoomCreationsPerSecond * 5, Math.Max(_options.RoomCreationBurst, _options.MaxRoomsPerAddress), _clock()));
        return quota;
    }

    private bool JoinRoom(ClientSession s, JoinRoomRequest request, WireReader message)
    {
        if (s.Room == null && _options.Cluster is { } cluster)
        {
            bool here;
            // A room found on this server is joined without asking the cluster, ticket or not. The
            // lock is released before any question is asked, so this is a hint, and JoinRoomHere
            // looks again.
            lock (_directory.Gate)
                here = _directory.Rooms.ContainsKey(request.RoomName);
            // A ticket of the cluster says the room was here a moment ago: no need to ask again.
            if (!here && (request.Ticket.Length == 0 || !cluster.CheckTicket(request.Ticket, TicketPurpose.Join, request.RoomName, s.UserId)))
            {
                // A ticket that does not fit costs half a strike, but the join goes on as if none
                // had been given. That differs from CreateRoom, where it ends the request.
                if (request.Ticket.Length > 0)
                    Reject(s, $"JoinRoom of \"{request.RoomName}\" with a ticket that is not the cluster's for it", strikes: 0.5, kind: "refused ticket(s)");
                AskCluster(s, MessageType.JoinRoom, message, () => cluster.FindRoomAsync(request.RoomName, s.UserId));
                return true;
            }
        }
        return JoinRoomHere(s, request);
    }

    private bool JoinRoomHere(ClientSession s, JoinRoomRequest request)
    {
        string name = request.RoomName;
        var properties = ReadJoinProperties(request.Properties);
        if (s.Room != null)
        {
            Fail(s, MessageType.JoinRoom, ErrorCode.InvalidOperation, "already in a room");
            return true;
        }
        // Held from the lookup to the end of the join, so the room cannot be removed or filled by
        // another thread in between. A room gone since the cluster's answer ends in
        // GameDoesNotExist.
        lock (_directory.Gate)
        {
            if (!_directory.Rooms.TryGetValue(name, out var room))
            {
                Fail(s, MessageType.JoinRoom, ErrorCode.GameDoesNotExist, $"no room named \"{name}\"");
                return true;
            }
            if (room.Worker != _worker)
            {
                // The target worker handles the whole message anew, including the decoding of its
                // properties, so nothing of the work done here has to be carried over.
                s.Worker = room.Worker;
                return false;
            }
            JoinRoom(s, request, room, properties);
            return true;
        }
    }

    /// <summary>
    /// Call on the room's own worker with the Gate held. Each refusal below comes before the first
    /// change, so a failed join leaves the room as it was.
    /// </summary>
    private void JoinRoom(ClientSession s, JoinRoomRequest request, ServerRoom room, List<(string Key, byte[]? Value)> properties)
    {
        string name = room.Name;
        // Looks for a slot this user left as inactive. With the right token it is taken up again
        // under the same actor number, properties included.
        var slot = room.Actors.Values.FirstOrDefault(a => a.IsInactive && a.UserId == s.UserId);
        bool returning = slot != null && TokenMatches(slot, request.RejoinToken);
        if (slot != null && !returning)
        {
            // Anyone in the room can learn a user id; the slot goes back only to the one who holds its token.
            Reject(s, $"JoinRoom for the kept slot of user \"{s.UserId}\" in room \"{name}\" without its rejoin token", kind: "refused slot claim(s)");
            Fail(s, MessageType.JoinRoom, ErrorCode.SlotKept, $"the slot of user \"{s.UserId}\" in room \"{name}\" is kept for its player");
            return;
        }
        // A returning player passes a closed or full room, since its slot is already counted. With
        // MaxPlayers 4, three active players and one kept slot, Actors.Count is 4: a newcomer is
        // refused, the slot's holder gets in.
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
        // For a returning player the new values are weighed against those its slot still holds; a
        // newcomer starts from zero.
        if (PropertiesProblem(room, returning ? slot : null, properties) is { } tooLarge)
        {
            Fail(s, MessageType.JoinRoom, ErrorCode.PropertiesTooLarge, tooLarge);
            return;
        }
        Join(s, room, properties, created: false, returning ? slot : null);
    }

    /// <summary>
    /// The comparison takes the same time wherever the tokens first differ, so its duration tells
    /// nothing about how much of a guess was right. Lengths are compared first.
    /// </summary>
    private static bool TokenMatches(ServerActor slot, string token) =>
        token.Length == slot.RejoinToken.Length &&
        System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(token), System.Text.Encoding.ASCII.GetBytes(slot.RejoinToken));

    private bool JoinRandomRoom(ClientSession s, JoinRandomRoomRequest request, WireReader message)
    {
        if (s.Room != null)
        {
            Fail(s, MessageType.JoinRandomRoom, ErrorCode.InvalidOperation, "already in a room");
            return true;
        }
        if (_options.Cluster is { } cluster)
        {
            // The lobby is copied to a local because the question runs on another thread, where
            // s.MatchLobby could have changed by then.
            var lobby = s.MatchLobby;
            AskCluster(s, MessageType.JoinRandomRoom, message, () => cluster.FindRandomRoomAsync(lobby.Name, lobby.Type, s.UserId));
            return true;
        }
        var properties = ReadJoinProperties(request.Properties);
        // Finding the room and joining it happen under one lock, so the free slot that was found
        // is still free when the join takes it.
        lock (_directory.Gate)
        {
            // The oldest room first, so that waiting players are paired before newer rooms fill.
            return JoinRandomFound(s, _directory.FindRandom(s.MatchLobby, s.UserId), properties);
        }
    }

    /// <summary>
    /// Puts the player in the room (a new slot, or its own kept <paramref name="slot"/>) and sends it the
    /// room's snapshot. The snapshot is written before anyone hears of the newcomer: one too large to send
    /// undoes the join and fails it with <see cref="ErrorCode.RoomTooLarge"/>, so no player is ever
    /// reported in a room it never arrived in.
    /// </summary>
    private bool Join(ClientSession s, ServerRoom room, List<(string Key, byte[]? Value)> properties, bool created, ServerActor? slot)
    {
        // The new actor borrows the next number without advancing it. The counter moves after the
        // snapshot has passed its size check, so an undone join uses up no number.
        var actor = slot ?? new ServerActor(room.NextActorNumber, s.UserId, s.NickName);
        // A copy of the kept properties for the undo below. A new slot needs none, since undoing
        // it removes the whole actor.
        var before = slot == null ? null : new Dictionary<string, byte[]>(slot.Properties, StringComparer.Ordinal);
        string previousNick = actor.NickName;
        int previousMaster = room.MasterActor;
        if (slot == null)
            room.Actors.Add(actor.Number, actor);
        // Set before the snapshot is written, so that the player appears as active in its own
        // player list.
        actor.IsInactive = false;
        actor.NickName = s.NickName;
        foreach (var (key, value) in properties)
        {
            // Once the player holds the most properties allowed, further new keys are skipped
            // without an error, while removals and new values for existing keys still go through.
            if (value == null || actor.Properties.Count < ProtocolConstants.MaxPropertiesPerPlayer || actor.Properties.ContainsKey(key))
                SetProperty(room, actor, key, value);
        }
        // In a new room the master is 0 and the creator takes the role. Decided before the
        // snapshot, which carries the master's number.
        if (previousMaster == 0 || !room.IsActiveActor(previousMaster))
            room.MasterActor = actor.Number;

        WriteRoomJoined(room, actor, created);
        if (_w.Length > ProtocolConstants.MaxJoinSnapshotBytes)
        {
            int size = _w.Length;
            // From here the join is undone: the master, then the slot or its former properties,
            // state and name. Session, ActiveCount and the number counter have not been touched
            // yet and need no undo.
            room.MasterActor = previousMaster;
            if (slot == null)
            {
                RemoveActor(room, actor);
            }
            else
            {
                // The properties are cleared and set again through SetProperty, which brings the
                // byte counts of player and room back too. Keys are listed first because the
                // dictionary changes in the loop.
                foreach (var key in actor.Properties.Keys.ToList())
                    SetProperty(room, actor, key, null);
                foreach (var (key, value) in before!)
                    SetProperty(room, actor, key, value);
                // InactiveSinceMs was not touched, so the slot's time-to-live keeps running from
                // the player's departure and a failed return does not extend it.
                actor.IsInactive = true;
                actor.NickName = previousNick;
            }
            Reject(s, $"the snapshot of room \"{room.Name}\" is {size} bytes, more than {ProtocolConstants.MaxJoinSnapshotBytes}", strikes: 0, kind: "join(s) too large to send");
            Fail(s, created ? MessageType.CreateRoom : MessageType.JoinRoom, ErrorCode.RoomTooLarge, $"room \"{room.Name}\" is too large to join");
            return false;
        }
        // Sent before the player becomes a member, and _w still holds the snapshot. On the ordered
        // channel it thus comes ahead of every room event that follows.
        Send(s, DeliveryMethod.ReliableOrdered);

        if (slot == null)
            room.NextActorNumber++;
        // The session has to be set before MembersChanged, since broadcasts go to the sessions in
        // room.Members.
        actor.Session = s;
        room.MembersChanged();
        s.Worker = _worker;
        room.ActiveCount++;
        // Marks the room as in use, so Housekeeping does not count its empty time.
        room.EmptySinceMs = -1;
        s.Room = room;
        s.Actor = actor;
        s.InLobby = false;

        // The newcomer is left out here and in the master's announcement, because its snapshot
        // already told it both.
        new PlayerEnteredEvent(DescribePlayer(actor)).Write(_w);
        Broadcast(room, s, DeliveryMethod.ReliableOrdered);
        if (room.MasterActor != previousMaster)
            BroadcastMasterChanged(room, previousMaster, except: s);
        return true;
    }

    /// <summary>Sets (or with null removes) one property, keeping the player's and the room's byte counts.</summary>
    private static void SetProperty(ServerRoom room, ServerActor actor, string key, byte[]? value)
    {
        // The difference between new and old entry size goes to both counts. An entry growing from
        // 40 to 55 bytes adds 15, removing it takes 55 off, and removing an absent key changes
        // nothing. Properties must not be changed any other way, or the limits would be checked
        // against wrong totals.
        int delta = 0;
        if (actor.Properties.TryGetValue(key, out var old))
            delta -= PropertySizes.Entry(key, old.Length);
        if (value == null)
        {
            actor.Properties.Remove(key);
        }
        else
        {
            actor.Properties[key] = value;
            delta += PropertySizes.Entry(key, value.Length);
        }
        actor.PropertyBytes += delta;
        room.PropertyBytes += delta;
    }

    /// <summary>Why <paramref name="changes"/> would take a value, the player or the room over its size limit; null when they fit.</summary>
    private static string? PropertiesProblem(ServerRoom? room, ServerActor? actor, List<(string Key, byte[]? Value)> changes)
    {
        int delta = 0;
        // Remembers the size a key has after the changes so far, so a key named twice counts once.
        // An entry stored at 20 bytes, changed to 30 and then to 25, gives +10 and -5, in all +5.
        var sizes = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, value) in changes)
        {
            if (value != null && value.Length > ProtocolConstants.MaxPropertyValueBytes)
                return $"property \"{key}\" is {value.Length} bytes, more than {ProtocolConstants.MaxPropertyValueBytes}";
            int old = sizes.TryGetValue(key, out var pending) ? pending
                : actor != null && actor.Properties.TryGetValue(key, out var stored) ? PropertySizes.Entry(key, stored.Length) : 0;
            int now = value == null ? 0 : PropertySizes.Entry(key, value.Length);
            delta += now - old;
            sizes[key] = now;
        }
        // Without an actor the player starts at 0, and below, without a room, so does the room:
        // the cases of a newcomer and of a room being created. Nothing is changed here; callers
        // apply the values afterwards.
        int player = (actor?.PropertyBytes ?? 0) + delta;
        if (player > ProtocolConstants.MaxPlayerPropertyBytes)
            return $"the player's properties would take {player} bytes, more than {ProtocolConstants.MaxPlayerPropertyBytes}";
        int total = (room?.PropertyBytes ?? 0) + delta;
        if (total > ProtocolConstants.MaxRoomPropertyBytes)
            return $"the room's properties would take {total} bytes, more than {ProtocolConstants.MaxRoomPropertyBytes}";
        return null;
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
        // Takes the lock for the whole departure, as slots, the master and perhaps the room itself
        // change together.
        lock (_directory.Gate)
            LeaveLocked(s, becomeInactive, explicitRequest);
    }

    private void LeaveLocked(ClientSession s, bool becomeInactive, bool explicitRequest)
    {
        var room = s.Room!;
        var actor = s.Actor!;
        // The session is detached first; the rest works on the local room and actor. The caller
        // must have made sure that s.Room is set.
        s.Room = null;
        s.Actor = null;
        room.ActiveCount--;
        // A room with a player time-to-live of 0 keeps no slots, so there a leave is final
        // whatever was asked.
        bool inactive = becomeInactive && room.PlayerTtlMs > 0;
        if (inactive)
        {
            actor.Session = null;
            // Rebuilding the members after Session is cleared takes the leaver out, so the
            // broadcasts below reach just those who stay.
            room.MembersChanged();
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
            // The lowest number among the remaining active players takes over: of actors 1, 2 and
            // 5, when 1 leaves, 2 becomes master. With nobody active the master is 0, and the next
            // one to join gets the role.
            room.MasterActor = room.ActiveActors.Select(a => a.Number).DefaultIfEmpty(0).Min();
            BroadcastMasterChanged(room, actor.Number, except: null);
        }
        new PlayerLeftEvent(actor.Number, inactive).Write(_w);
        Broadcast(room, null, DeliveryMethod.ReliableOrdered);
        // An inactive player's objects stay in the room for its return; Housekeeping removes them
        // if its slot expires.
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
            // A time-to-live of 0 closes the room here. Otherwise EmptySinceMs starts the wait
            // that Housekeeping ends, unless a join comes first. Slots kept for inactive players
            // do not hold the room.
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
        if (!room.Actors.TryGetValue(target, out var actor))
        {
            Reject(s, $"SetProperties for actor {target}, who is not in room \"{room.Name}\"");
            return;
        }
        // A player's properties are its own: what it drives, its kills, its wreck, and on the master the robot's.
        // A write of another player's would let any peer set someone's kills or strike someone's car.
        if (target != s.Actor!.Number)
        {
            Reject(s, $"SetProperties by actor {s.Actor.Number} for actor {target}: a player writes only its own properties", kind: "refused property write(s)");
            Fail(s, MessageType.SetProperties, ErrorCode.NotYourProperties, $"actor {s.Actor.Number} may not write the properties of actor {target}");
            // An expected table of at most two bytes is taken as holding no conditions, which
            // makes this a plain write. A conditional write gets the failure and no stored values.
            if (request.Expected.Span.Length <= 2)
                SendStoredValues(s, actor, _pendingProperties);
            return;
        }
        // Counts the keys that would be new. Replacing an existing value adds nothing, and keys
        // removed by the same request are not subtracted.
        int added = _pendingProperties.Count(p => p.Value != null && !actor.Properties.ContainsKey(p.Key));
        if (actor.Properties.Count + added > ProtocolConstants.MaxPropertiesPerPlayer)
        {
            Reject(s, $"SetProperties would give actor {target} more than {ProtocolConstants.MaxPropertiesPerPlayer} properties");
            return;
        }
        if (PropertiesProblem(room, actor, _pendingProperties) is { } problem)
        {
            Reject(s, $"SetProperties for actor {target}: {problem}", kind: "refused property write(s)");
            Fail(s, MessageType.SetProperties, ErrorCode.PropertiesTooLarge, problem);
            // A plain write was applied at once on the writer's side; the server's own values of those keys
            // put its copy back in step with everyone else's.
            if (request.Expected.Span.Length <= 2)
                SendStoredValues(s, actor, _pendingProperties);
            return;
        }
        // All conditions are checked before the first value is written, so the request applies as
        // a whole or not at all.
        foreach (var (key, expected) in _expectedProperties)
        {
            // An expected null means that the key must be absent; otherwise the stored bytes must
            // be equal, byte for byte.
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
        // Changed without the Gate: other workers look at a room's slots and flags but not at its
        // properties, which belong to the room's own thread.
        foreach (var (key, value) in _pendingProperties)
            SetProperty(room, actor, key, value);
        new PropertiesChangedEvent(target, s.Actor!.Number, request.Changes).Write(_w);
        // The sender gets its own change back too: every client then applies the writes in the server's order.
        Broadcast(room, null, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Tells <paramref name="s"/> alone what the server holds for those keys (absent ones as removals), sent as from nobody.</summary>
    private void SendStoredValues(ClientSession s, ServerActor actor, List<(string Key, byte[]? Value)> keys)
    {
        // A key the player does not have is sent as a single null tag, so the receiver drops its
        // own value for it.
        var stored = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (key, _) in keys)
            stored[key] = actor.Properties.TryGetValue(key, out var value) ? value : [(byte)ValueTag.Null];
        new PropertiesChangedEvent(actor.Number, 0, PropertyTable.EncodeRaw(stored)).Write(_w);
        Send(s, DeliveryMethod.ReliableOrdered);
    }

    private void SetRoomFlags(ClientSession s, SetRoomFlagsRequest request)
    {
        byte mask = request.Mask;
        // Bit 1 selects the open flag and bit 2 the visible flag, so 1, 2 and 3 are the masks that
        // ask for something.
        if (mask is 0 or > 3)
        {
            Reject(s, $"SetRoomFlags with mask {mask}");
            return;
        }
        if (!RequireRoom(s, "SetRoomFlags", out var room))
            return;
        // Random joins on other workers read these flags under the same lock.
        lock (_directory.Gate)
        {
            if ((mask & 1) != 0) room.IsOpen = request.IsOpen;
            if ((mask & 2) != 0) room.IsVisible = request.IsVisible;
        }
        // Carries both flags as they now stand, including one that the mask left alone.
        new RoomFlagsChangedEvent(room.IsOpen, room.IsVisible).Write(_w);
        Broadcast(room, null, DeliveryMethod.ReliableOrdered);
    }

    private void SetNickName(ClientSession s, SetNickNameRequest request)
    {
        string name = request.NickName;
        // Kept on the session even outside a room, where Join later copies it into the slot.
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
        if (room.Views.Count >= ProtocolConstants.MaxViewsPerRoom)
        {
            Reject(s, $"\"{resource}\" instantiated in room \"{room.Name}\", which holds its most of {ProtocolConstants.MaxViewsPerRoom} objects");
            return;
        }
        if (roomObject)
        {
            // One client, the master, numbers the room objects, and strictly in sequence: when the
            // next id is 5, just 5 is accepted, and then 6. A new master can go on from there, as
            // the snapshot carries NextRoomViewId.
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
            // Each actor owns a block of ids starting at its number times ViewIdsPerActor, whose
            // first id is not used. For actor 3, an id 5 past the start of its block gives n = 5
            // and is accepted if free; an id from actor 4's block gives n too large.
            int n = viewId - actor.Number * ProtocolConstants.ViewIdsPerActor;
            if (n < 1 || n >= ProtocolConstants.ViewIdsPerActor || room.ViewsById.ContainsKey(viewId))
            {
                Reject(s, $"\"{resource}\" with view id {viewId}, which is not a free id of actor {actor.Number}");
                return;
            }
            // Stays past the highest number used, even if ids come out of order: after 7 and then
            // 4 it is 8. The snapshot hands it to a returning player, who then does not reuse the
            // ids of objects still in the room.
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
        // The list keeps creation order for the snapshot and the dictionary finds a view by id. A
        // view must be in both or in neither, as Destroy and RemoveObjectsOf also assume.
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
        // Just instantiated objects are in ViewsById, so a view that belongs to the map cannot be
        // destroyed.
        if (!room.ViewsById.TryGetValue(viewId, out var view))
        {
            Reject(s, $"Destroy of view {viewId}, which does not exist in room \"{room.Name}\"", strikes: 0.2);
            return;
        }
        int sender = s.Actor!.Number;
        // The master may remove any instantiated object, not just those it controls.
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
            // Nothing is sent if the master itself called, or if the room has no connected master
            // at the moment. The call is not kept for a later one.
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
        // Sequenced delivery does not resend a lost state and drops one that arrives after a newer
        // one, which suits values that the next state replaces anyway.
        Broadcast(room, s, DeliveryMethod.Sequenced);
        // A ReceivedAt of 0 means that no arrival time is known, so nothing is recorded. The
        // measurement comes after the broadcast and includes handing out all the copies.
        if (ReceivedAt != 0)
            StateRelayLatency.Record(ReceivedAt);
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
        // Changes no ownership. It announces the wish to everyone, the asker included, and the
        // owner changes when a TransferOwnership is accepted.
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
        // A new owner of 0 gives the view up to nobody; any other must be an active player, since
        // an absent one could not control it.
        if (newOwner != 0 && !room.IsActiveActor(newOwner))
        {
            Reject(s, $"ownership of view {viewId} given to actor {newOwner}, who is not active in room \"{room.Name}\"", strikes: 0.2);
            return;
        }
        int current = room.OwnerOf(viewId);
        // The sender names the owner it believes in. If actor 2 owns the view and two transfers
        // both expect 2, the first, to actor 3, succeeds, and the second finds 3 instead of 2 and
        // is ignored.
        if (current != expectedOwner)
        {
            // Two clients answered the same request, or two requests raced: the first transfer the server saw won.
            // That costs little; a client that keeps naming the wrong owner still runs out of strikes.
            Reject(s, $"transfer of view {viewId} to actor {newOwner} by actor {sender} ignored: owner is {current}, not {expectedOwner}",
                strikes: 0.2, kind: "ignored ownership transfer(s)");
            return;
        }
        // An owned view is given away by whoever controls it; a room object or a map view nobody owns yet only
        // by the master client, who decides such things for the room (the race's finish goes to its first asker).
        if (current != 0 ? room.ControllerOf(viewId) != sender : room.MasterActor != sender)
        {
            Reject(s, current != 0
                ? $"ownership transfer of view {viewId} by actor {sender}, who does not control it"
                : $"ownership transfer of unowned view {viewId} by actor {sender}, who is not the master client");
            return;
        }
        // Instantiated objects carry their owner themselves. For other views SceneViewOwners holds
        // an entry only while someone owns them, so a release removes the entry instead of storing
        // 0.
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
        // The client's time is echoed unchanged, so it can work out the round trip by its own
        // clock. The answer goes unreliable because a resent one would make the trip look longer.
        new PongEvent(request.ClientTime, ServerTimestamp).Write(_w);
        Send(s, DeliveryMethod.Unreliable);
    }

    private bool RequireRoom(ClientSession s, string what, out ServerRoom room)
    {
        // The out value may be null when the result is false, so callers must return at once. The
        // rejection has been logged by then, and no failure event is sent.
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

    private static void RemoveActor(ServerRoom room, ServerActor actor)
    {
        // The bytes are subtracted just when the slot was really there, so a repeated call does
        // not count them twice. ActiveCount is left alone: a caller removing an active player
        // lowers it itself.
        if (room.Actors.Remove(actor.Number))
            room.PropertyBytes -= actor.PropertyBytes;
        actor.Session = null;
        room.MembersChanged();
    }

    /// <summary>A player gone for good takes its objects along; objects it merely owned fall back to the master client.</summary>
    private void RemoveObjectsOf(ServerRoom room, int actorNumber)
    {
        List<int>? removed = null;
        // Goes backwards so that RemoveAt does not shift entries still to be visited.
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
        // The ids are copied to a list first, as the dictionary changes in the loop.
        foreach (int sceneView in room.SceneViewOwners.Where(p => p.Value == actorNumber).Select(p => p.Key).ToList())
            room.SceneViewOwners.Remove(sceneView);
        if (removed == null)
            return;
        // The backward walk collected the ids last to first; objects 4, 7 and 9 were noted as 9,
        // 7, 4 and are announced as 4, 7, 9.
        removed.Reverse();
        new DestroyedEvent(removed).Write(_w);
        Broadcast(room, null, DeliveryMethod.ReliableOrdered);
    }

    private void RemoveRoom(ServerRoom room, string why)
    {
        // Call with the Gate held and not from inside a loop over _own. It undoes each
        // registration CreateRoom made: the name, this worker's list and count, both quotas and
        // the lobby entry.
        room.IsRemoved = true;
        _directory.Rooms.Remove(room.Name);
        _own.Remove(room);
        Volatile.Write(ref _ownRoomCount, _own.Count);
        if (room.Creator is { } creator)
            creator.RoomsHeld--;
        if (room.CreatorAddress is { } address && _directory.Addresses.TryGetValue(address, out var quota) && --quota.RoomsHeld <= 0)
            _directory.Addresses.Remove(address);
        if (_directory.Lobbies.TryGetValue(room.Lobby, out var list))
        {
            list.Remove(room);
            // An empty lobby is dropped, or the dictionary would keep growing with the lobby names
            // clients choose. CreateRoom makes the entry again when needed.
            if (list.Count == 0)
                _directory.Lobbies.Remove(room.Lobby);
        }
        _digest.Report("room(s) closed", $"room \"{room.Name}\" closed: {why}");
    }

    private void Fail(ClientSession s, MessageType operation, short code, string message)
    {
        // Overwrites _w, so a caller must be done with whatever message it had written there. It
        // counts no strike; callers add a Reject where one is due.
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
        // Written after the player has been put in its slot, so the list includes it. Next ids for
        // room objects and for the player's own, and its rejoin token, go along, so that it can
        // create objects and later reclaim its slot.
        new RoomJoinedEvent(room.Name, room.Lobby.Name, room.Lobby.Type, room.IsOpen, room.IsVisible, (byte)room.MaxPlayers,
            room.PlayerTtlMs, room.EmptyRoomTtlMs, actor.Number, room.MasterActor, created, room.NextRoomViewId, actor.NextViewNumber,
            room.Actors.Values.Select(DescribePlayer).ToList(),
            room.Views.Select(DescribeObject).ToList(),
            room.SceneViewOwners.Select(p => (p.Key, p.Value)).ToList(), actor.RejoinToken).Write(_w);
    }

    private static PlayerRecord DescribePlayer(ServerActor actor) =>
        new(actor.Number, actor.NickName, actor.UserId, actor.IsInactive, PropertyTable.EncodeRaw(actor.Properties));

    private static ObjectRecord DescribeObject(ServerView view) =>
        new(view.ViewId, view.Creator, view.Owner, view.IsRoomObject, view.ResourceName, view.Position, view.Rotation);

    private void Send(ClientSession s, DeliveryMethod method)
    {
        // A closing connection is passed over without an error, so callers need not check.
        if (s.IsClosing)
            return;
        s.Peer.Send(_w.WrittenSpan, method);
        // Notes which socket thread has something to send, so that it can be woken once for many
        // queued messages.
        PendingShards |= s.Shard.Bit;
        _messagesSent++;
    }

    private void Broadcast(ServerRoom room, ClientSession? except, DeliveryMethod method)
    {
        // The event is encoded once, and the same bytes in _w go to each member. With a null
        // except the sender gets its copy too, if it is still a member.
        foreach (var session in room.Members)
        {
            if (session != except)
                Send(session, method);
        }
    }
}
