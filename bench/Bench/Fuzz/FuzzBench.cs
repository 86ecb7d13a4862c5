/*
 * Checks that a room server keeps a running game intact, stays quiet in its log and holds its
 * memory under a flood of bad traffic. Server, two Player clients and the HostilePeer connections
 * share one process, and Run pumps the clients and peers from a single thread, so nothing on the
 * client side advances unless the loop services it. Run sets up the race, takes baselines,
 * alternates barrage and race traffic, then lets the race catch up and compares what arrived with
 * its own counters. Those counters (states, rpcs, ticks) are the expected values, so each must
 * change only together with a send.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Avtopark.Net;
using Avtopark.Net.Client;
using Avtopark.Net.Protocol;
using Avtopark.Net.Protocol.Messages;
using Avtopark.Net.Server;
using LiteNetLib;

namespace Avtopark.Bench.Fuzz;

/// <summary>
/// A bounded barrage of random and mutated messages at a room server on loopback while two players play a
/// race in it: junk datagrams from outside the protocol, random bytes and mutated valid messages from
/// connected peers that reconnect when they are thrown out, and well-formed but hostile requests (room
/// floods, oversized properties, slot claims, wrong ownership transfers). Prints what was sent, the kicks,
/// the log lines the server wrote, the memory before and after, and whether the room kept every state:
/// its players, master, objects, the last property value and every RPC and the last streamed state.
/// </summary>
public static class FuzzBench
{
    /// <summary>
    /// Returns 0 when the room was kept, the log stayed under 100 lines and memory moved by at most
    /// 20%, 1 when one of these failed and 2 for bad arguments.
    /// </summary>
    public static int Run(string[] args)
    {
        int total = 1_000_000, peers = 12;
        double seconds = 240;
        for (int i = 0; i < args.Length; i++)
        {
            // Each option consumes its value by advancing i; an unknown name or an option with no
            // value falls through to the usage message. Peers are held to 1 to 28 and seconds to 5
            // to 600.
            if (args[i] == "--messages" && i + 1 < args.Length) total = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--peers" && i + 1 < args.Length) peers = Math.Clamp(int.Parse(args[++i], CultureInfo.InvariantCulture), 1, 28);
            else if (args[i] == "--seconds" && i + 1 < args.Length) seconds = Math.Clamp(double.Parse(args[++i], CultureInfo.InvariantCulture), 5, 600);
            else
            {
                Console.Error.WriteLine("usage: Bench fuzz [--messages N] [--peers N] [--seconds S]");
                return 2;
            }
        }

        long logLines = 0;
        var lastLines = new Queue<string>();
        var options = new NuvexServerOptions
        {
            Log = line =>
            {
                // The callback may run on a server thread while this one reads, hence the
                // interlocked counter and the lock around the queue.
                Interlocked.Increment(ref logLines);
                lock (lastLines)
                {
                    lastLines.Enqueue(line);
                    // Keeps only the latest eight lines, so a flood of log output can't grow the
                    // memory being measured.
                    if (lastLines.Count > 8) lastLines.Dequeue();
                }
            },
        };
        using var server = new NuvexServer(options);
        // Port 0 lets the system pick a free port; the real number is read back from the server.
        server.Start(0, 1000);
        int port = server.Port;

        // Two places, both taken by a and b before the barrage starts, so a hostile join finds the
        // room full.
        var race = new RoomOptions { MaxPlayers = 2, PlayerTtl = 4000, EmptyRoomTtl = 5000 };
        using var a = new Player("a", port);
        using var b = new Player("b", port);
        a.Client.CreateRoom(null, race, new TypedLobby("Online"));
        // Player b is passed along so that it is serviced while a waits; otherwise its connection
        // would stand still.
        a.Until(() => a.Client.InRoom, "a's room", b);
        string room = a.Client.CurrentRoom!.Name;
        b.Client.JoinRoom(room);
        a.Until(() => b.Client.InRoom && a.Client.CurrentRoom!.PlayerCount == 2, "b's join", b);
        // The race's states and RPCs are addressed to this one object, and the hostile requests
        // aim at its view id as well.
        var card = a.Client.Instantiate("ResponsibleCard", Vector3.Zero, Quaternion.Identity, false)!;
        a.Until(() => b.Objects.Contains(card.ViewId), "the card on b", b);
        int master = a.Client.CurrentRoom!.MasterClientId;

        // Baselines taken after the set-up, so that lines and kicks from building the race aren't
        // charged to the barrage.
        long linesBefore = Interlocked.Read(ref logLines);
        long kicksBefore = server.Kicks;

        // A fixed seed repeats the sequence of draws from run to run; how the draws fall on peers
        // still depends on connection timing.
        var rng = new System.Random(20261224);
        var hostile = Enumerable.Range(0, peers).Select(i => new HostilePeer(port, "fuzz" + i)).ToList();
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var target = new IPEndPoint(IPAddress.Loopback, port);
        var junk = new byte[512];
        // Built from the live room's name and the card's id, so the requests hit things that
        // really exist on the server.
        var valid = ValidMessages(room, card.ViewId);
        long junkSent = 0, randomSent = 0, mutatedSent = 0, hostileSent = 0, connections = 0;
        int states = 0, rpcs = 0, ticks = 0;
        var watch = Stopwatch.StartNew();
        long sent = 0;
        // A twentieth of the messages, at most 50,000: a run of 200,000 measures its baseline
        // after 10,000, the default million after 50,000.
        long warmUp = Math.Min(total / 20, 50_000), memoryBefore = 0, heapBefore = 0;
        bool measured = false;
        // Ends at the message count or the time limit, whichever comes first, so a slow machine
        // may send fewer than asked.
        while (sent < total && watch.Elapsed.TotalSeconds < seconds)
        {
            foreach (var peer in hostile)
            {
                // Polling first delivers pending connects and disconnects, so the check below sees
                // the current state.
                peer.Poll();
                if (!peer.IsConnected)
                {
                    if (!peer.IsConnecting)
                    {
                        // About one attempt in ten opens with 1 to 40 random bytes in place of a
                        // proper handshake, which exercises the server's acceptance step as well.
                        peer.Connect(rng.Next(10) == 0 ? RandomBytes(rng, 1, 40) : null);
                        connections++;
                    }
                    continue;
                }
                // At most 40 messages per peer and pass, so no peer starves the others or the
                // race; sent advances here and in the datagram loop, as the total covers both.
                for (int i = 0; i < 40 && sent < total; i++, sent++)
                {
                    // The draw splits the traffic: 0 to 2 random bytes (30%), 3 to 7 mutated
                    // messages (50%), 8 and 9 unaltered hostile requests (20%).
                    int kind = rng.Next(10);
                    if (kind < 3)
                    {
                        peer.Send(RandomBytes(rng, 1, 300), rng.Next(2) == 0 ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
                        randomSent++;
                    }
                    else if (kind < 8)
                    {
                        peer.Send(Mutate(rng, valid[rng.Next(valid.Count)]), DeliveryMethod.ReliableOrdered);
                        mutatedSent++;
                    }
                    else
                    {
                        peer.Send(valid[rng.Next(valid.Count)], DeliveryMethod.ReliableOrdered);
                        hostileSent++;
                    }
                }
                peer.Flush();
            }
            // Datagrams from outside the protocol, straight at the port.
            for (int i = 0; i < 200 && sent < total; i++, sent++, junkSent++)
            {
                // The upper bound is exclusive, so datagrams are 1 to 511 bytes long; the buffer
                // is reused and only its first part is sent.
                int length = rng.Next(1, junk.Length);
                rng.NextBytes(junk.AsSpan(0, length));
                udp.Send(junk, length, target);
            }

            // The race goes on: a streamed state, now and then an RPC and a property write.
            var stream = new NuvexStream(isWriting: true);
            // The number sent is the count before the increment, so states begin at 0 and the
            // latest one sent is states - 1. Player reads just this first item back.
            stream.SendNext(states++);
            stream.SendNext(new Vector3(states, 0, 0));
            a.Client.SendViewState(card.ViewId, stream);
            // Sent by b to the others, so a is the one who counts it; with one state per pass this
            // comes on every fourth pass.
            if (states % 4 == 0)
            {
                b.Client.SendRpc(card.ViewId, "receiveDamageRPC", RpcTarget.Others, [1.5f, rpcs++]);
            }
            // The value sent equals the new count, which lets the final check compare b's stored
            // tick directly with ticks.
            if (states % 8 == 0)
                a.Client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["tick"] = ++ticks });
            a.Client.Service();
            b.Client.Service();
            // Runs once. Until then memoryBefore is 0, and the growth would have nothing to be
            // measured against.
            if (!measured && sent >= warmUp)
            {
                // Measured once the barrage is under way, so the transport's pools and the runtime have grown to their working size.
                memoryBefore = SettledMemory(out heapBefore);
                measured = true;
            }
        }
        double attackSeconds = watch.Elapsed.TotalSeconds;
        // A run stopped by its time limit before the warm-up count still needs a baseline.
        if (!measured)
            memoryBefore = SettledMemory(out heapBefore);

        // The race plays on for a moment: streamed states may be lost on the way like any datagram (the
        // socket had a flood to drain), so the last of them, sent once the barrage is over, must arrive.
        for (int i = 0; i < 25; i++)
        {
            var tail = new NuvexStream(isWriting: true);
            tail.SendNext(states++);
            tail.SendNext(new Vector3(states, 0, 0));
            a.Client.SendViewState(card.ViewId, tail);
            // A condition that never holds turns the wait into a timed pump: both clients are
            // serviced for about 20 ms, which spreads the 25 states over half a second.
            a.TryUntil(() => false, TimeSpan.FromMilliseconds(20), b);
        }
        var lastState = states - 1;
        // The RPC test is for equality, not a minimum: a lost RPC leaves a's count short, and a
        // hostile one that got through to a pushes it over. The same holds for the property, where
        // a foreign value would differ from ticks.
        bool caughtUp = a.TryUntil(() => b.LastState == lastState && a.RpcsReceived == rpcs && b.Tick(a.Client.LocalPlayer.ActorNumber) == ticks, TimeSpan.FromSeconds(20), b);
        if (!caughtUp)
            Console.WriteLine($"  (last state {b.LastState} of {lastState}, RPCs {a.RpcsReceived} of {rpcs}, property {b.Tick(a.Client.LocalPlayer.ActorNumber)} of {ticks})");
        var roomA = a.Client.CurrentRoom;
        var roomB = b.Client.CurrentRoom;
        // Both clients must agree on the room's name, its two players and the original master, b
        // must know the card and no other object, and neither may have been disconnected even
        // once.
        bool kept = caughtUp && roomA != null && roomB != null && roomA.Name == room && roomB.Name == room
                    && roomA.PlayerCount == 2 && roomB.PlayerCount == 2
                    && roomA.MasterClientId == master && roomB.MasterClientId == master
                    && b.Objects.SetEquals([card.ViewId]) && a.Disconnects == 0 && b.Disconnects == 0;
        if (caughtUp && !kept)
            Console.WriteLine($"  (rooms {roomA?.Name}/{roomB?.Name}, players {roomA?.PlayerCount}/{roomB?.PlayerCount}, master {roomA?.MasterClientId}/{roomB?.MasterClientId} of {master}, objects {string.Join(",", b.Objects)}, disconnects {a.Disconnects}/{b.Disconnects})");

        // Empty rooms the barrage made expire within the server's cap; then memory is measured again.
        var wait = Stopwatch.StartNew();
        // The peers are polled but no longer reconnect or send, while servicing a and b keeps the
        // race's connections alive during the wait.
        while (wait.ElapsedMilliseconds < options.MaxEmptyRoomTtlMs + 500)
        {
            hostile.ForEach(p => p.Poll());
            a.Client.Service();
            b.Client.Service();
            Thread.Sleep(20);
        }
        // Taken before the hostile peers are disposed, because the baseline included them too.
        long memoryAfter = SettledMemory(out long heapAfter);
        hostile.ForEach(p => p.Dispose());
        long lines = Interlocked.Read(ref logLines) - linesBefore;
        var stats = server.GetStatistics();
        // A signed fraction of the baseline: 200 MB growing to 230 MB is 0.15. The target uses its
        // absolute value, so shrinking by more than a fifth misses it as well.
        double growth = (memoryAfter - memoryBefore) / (double)memoryBefore;

        Console.WriteLine($"fuzz: {sent:N0} messages in {attackSeconds:0.0} s at a server on loopback with a live two-player race (memory first measured after {Math.Min(warmUp, sent):N0})");
        Console.WriteLine($"  sent        | {junkSent:N0} junk datagrams, {randomSent:N0} random messages, {mutatedSent:N0} mutated valid messages, {hostileSent:N0} valid hostile requests; {connections:N0} connection attempts from {peers} peers");
        Console.WriteLine($"  server      | {stats.MessagesRejected:N0} rejected, {stats.MessagesThrottled:N0} over the rate limit, {server.Kicks - kicksBefore:N0} kicks, {stats.Rooms} rooms left, still running: {server.IsRunning}");
        Console.WriteLine($"  log         | {lines:N0} lines written ({server.LogCounts.Events:N0} events reported)     target: under 100: {(lines < 100 ? "met" : "MISSED")}");
        Console.WriteLine($"  memory      | process {Mb(memoryBefore)} MB before, {Mb(memoryAfter)} MB after ({growth:+0%;-0%}); managed heap {Mb(heapBefore)} -> {Mb(heapAfter)} MB    target: within 20%: {(Math.Abs(growth) <= 0.2 ? "met" : "MISSED")}");
        Console.WriteLine($"  live room   | {states:N0} states, {rpcs:N0} RPCs, {ticks:N0} property writes; every one arrived and the room kept its players, master and objects: {(kept ? "yes" : "NO")}");
        // The server is still running and may log at this moment, so the queue is read under the
        // same lock the callback takes.
        lock (lastLines)
            foreach (var line in lastLines) Console.WriteLine("  last log    | " + line);
        return kept && lines < 100 && Math.Abs(growth) <= 0.2 ? 0 : 1;
    }

    /// <summary>The process's resident memory once garbage is collected (the whole server, transport buffers included), and the managed heap.</summary>
    private static long SettledMemory(out long heap)
    {
        // The first collection queues unreachable objects with finalizers, the wait lets those
        // run, and the second collection frees what they released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        // Covers the entire process, so the race clients and hostile peers count along with the
        // server.
        return self.WorkingSet64;
    }

    private static string Mb(long bytes) => (bytes / 1024.0 / 1024.0).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>Well-formed requests a hostile client might send: each is refused or harmless, and each is a seed for mutation.</summary>
    private static List<byte[]> ValidMessages(string room, int viewId)
    {
        var list = new List<byte[]>();
        // Serialises a message through its own Write, so the list holds the bytes the protocol
        // would send, without a connection.
        void Add<T>(T message) where T : IWireMessage<T>
        {
            var w = new WireWriter();
            message.Write(w);
            list.Add(w.ToArray());
        }
        Add(new JoinLobbyRequest("Online", 0));
        Add(new CreateRoomRequest(null, false, false, 1, 0, 300_000, "Online", 0, PropertyTable.Empty));
        Add(new JoinRoomRequest(room, PropertyTable.Empty));
        Add(new JoinRoomRequest(room, PropertyTable.Empty, "00112233445566778899AABBCCDDEEFF"));
        Add(new JoinRandomRoomRequest(PropertyTable.Empty));
        Add(new LeaveRoomRequest(true));
        // An array of 1,200 integers makes the oversized property.
        var big = new WireWriter();
        ValueCodec.WriteTable(big, [new("blob", new int[1200])]);
        Add(new SetPropertiesRequest(1, new WireBytes(big.ToArray()), PropertyTable.Empty));
        // Targets the key the race itself counts with, using a value the race never sends, so an
        // accepted write can show up in the final comparison.
        Add(new SetPropertiesRequest(1, PropertyTable.Encode(new Dictionary<string, object?> { ["tick"] = -1 }), PropertyTable.Empty));
        Add(new TransferOwnershipRequest(viewId, 2, 7));
        Add(new RequestOwnershipRequest(viewId));
        Add(new RpcRequest(viewId, RpcTarget.All, "receiveDamageRPC", new WireBytes(new byte[] { 0 })));
        Add(new ViewStateRequest(viewId, new WireBytes(new byte[] { 1, 2, 3 })));
        Add(new InstantiateRequest(2001, false, "Vehicles/Lada Samara", Vector3.Zero, Quaternion.Identity));
        Add(new DestroyRequest(viewId));
        Add(new PingRequest(12345));
        return list;
    }

    /// <summary>
    /// Damages a copy in one of four equally likely ways and leaves the seed untouched for later
    /// picks. The message must not be empty. Some results equal the original, so not each mutated
    /// message is malformed.
    /// </summary>
    private static byte[] Mutate(System.Random rng, byte[] message)
    {
        var copy = (byte[])message.Clone();
        switch (rng.Next(4))
        {
            case 0:
                // Overwrites one to three bytes at random places; the same place may be drawn
                // twice.
                for (int i = 0, n = rng.Next(1, 4); i < n; i++) copy[rng.Next(copy.Length)] = (byte)rng.Next(256);
                return copy;
            case 1:
                // Cuts the tail off, keeping between one byte and the full length.
                return copy[..rng.Next(1, copy.Length + 1)];
            case 2:
                // Appends 1 to 64 random bytes, so the message continues past its proper end.
                return [.. copy, .. RandomBytes(rng, 1, 64)];
            default:
                // Overwrites two neighbouring bytes with a random 16-bit number, leaving the first
                // byte alone. With 4 bytes the only offset is 1, so bytes 1 and 2 change; messages
                // of 3 bytes or fewer come back unchanged.
                if (copy.Length > 3)
                    BitConverter.TryWriteBytes(copy.AsSpan(1 + rng.Next(copy.Length - 3)), (ushort)rng.Next(65536));
                return copy;
        }
    }

    private static byte[] RandomBytes(System.Random rng, int min, int max)
    {
        // Next excludes its upper bound, so the added one makes max a possible length.
        var bytes = new byte[rng.Next(min, max + 1)];
        rng.NextBytes(bytes);
        return bytes;
    }

    /// <summary>A player of the live race: a real client pumped by this thread.</summary>
    private sealed class Player : IDisposable
    {
        private readonly Dictionary<int, int> _ticks = [];

        /// <summary>
        /// Returns only once the client is connected and in the lobby, and throws after 20 seconds
        /// without progress. The handlers are attached before Connect so that no early event is
        /// missed.
        /// </summary>
        public Player(string name, int port)
        {
            Client = new NuvexClient(new NuvexClientOptions { Log = _ => { } });
            Client.LocalPlayer.NickName = name;
            Client.ViewStateReceived += (_, _, _, stream) => LastState = (int)stream.ReceiveNext()!;
            Client.RpcReceived += _ => RpcsReceived++;
            Client.ObjectInstantiated += obj => Objects.Add(obj.ViewId);
            Client.ObjectDestroyed += id => Objects.Remove(id);
            Client.Disconnected += (_, _) => Disconnects++;
            Client.PlayerPropertiesChanged += (player, changes) =>
            {
                // A tick that isn't an integer is ignored and the earlier value stays.
                if (changes.TryGetValue("tick", out var tick) && tick is int t)
                    _ticks[player.ActorNumber] = t;
            };
            Client.Connect("127.0.0.1", port);
            Until(() => Client.IsConnectedAndReady, name + "'s connection");
            Client.JoinLobby(new TypedLobby("Online"));
            Until(() => Client.InLobby, name + "'s lobby");
        }

        public NuvexClient Client { get; }
        /// <summary>
        /// Starts at -1 because 0 is the first real state.
        /// </summary>
        public int LastState { get; private set; } = -1;
        public int RpcsReceived { get; private set; }
        public HashSet<int> Objects { get; } = [];
        public int Disconnects { get; private set; }

        /// <summary>
        /// Gives 0 for an actor with no tick yet, which matches a race that has written none.
        /// </summary>
        public int Tick(int actor) => _ticks.GetValueOrDefault(actor);

        /// <summary>
        /// For steps the bench can't go on without: a timeout throws here, where TryUntil leaves
        /// the decision to the caller.
        /// </summary>
        public void Until(Func<bool> condition, string what, params Player[] others)
        {
            if (!TryUntil(condition, TimeSpan.FromSeconds(20), others))
                throw new TimeoutException("timed out waiting for " + what);
        }

        /// <summary>
        /// Services this client and the others about once a millisecond until the condition holds.
        /// The condition is tested before the clock, so one already met succeeds even with no time
        /// left.
        /// </summary>
        public bool TryUntil(Func<bool> condition, TimeSpan limit, params Player[] others)
        {
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.Elapsed > limit) return false;
                Client.Service();
                foreach (var other in others) other.Client.Service();
                Thread.Sleep(1);
            }
            return true;
        }

        public void Dispose() => Client.Dispose();
    }

    /// <summary>A bare transport peer that sends whatever it is given.</summary>
    private sealed class HostilePeer : IDisposable
    {
        private readonly NetManager _net;
        private readonly int _port;
        private readonly string _userId;
        private NetPeer? _peer;
        /// <summary>
        /// Tick count at which the pending attempt began, or -1 when none is pending.
        /// </summary>
        private long _connectingSince = -1;

        public HostilePeer(int port, string userId)
        {
            _port = port;
            _userId = userId;
            var listener = new EventBasedNetListener();
            // Few attempts at short intervals make a refused peer give up quickly, so it is soon
            // free to try again.
            _net = new NetManager(listener) { AutoRecycle = true, IPv6Enabled = false, MaxConnectAttempts = 3, ReconnectDelay = 50 };
            listener.PeerConnectedEvent += peer => { _peer = peer; _connectingSince = -1; };
            // Being thrown out clears both fields, which is what lets Run's next pass start a new
            // connection.
            listener.PeerDisconnectedEvent += (_, _) => { _peer = null; _connectingSince = -1; };
            _net.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        }

        public bool IsConnected => _peer != null;

        /// <summary>
        /// An attempt unanswered for two seconds no longer counts as pending, so a lost reply can't
        /// keep the peer idle for the rest of the run.
        /// </summary>
        public bool IsConnecting => _connectingSince >= 0 && Environment.TickCount64 - _connectingSince < 2000;

        /// <summary>
        /// With null the proper greeting goes out: magic number, protocol version, then the user id
        /// written twice. Other bytes replace it entirely.
        /// </summary>
        public void Connect(byte[]? handshake)
        {
            var w = new WireWriter();
            w.WriteUInt32(ProtocolConstants.Magic);
            w.WriteUInt16(ProtocolConstants.Version);
            w.WriteString(_userId);
            w.WriteString(_userId);
            _connectingSince = Environment.TickCount64;
            _net.Connect(new IPEndPoint(IPAddress.Loopback, _port), handshake ?? w.ToArray());
        }

        /// <summary>
        /// Does nothing while there is no connection.
        /// </summary>
        public void Send(byte[] message, DeliveryMethod method) => _peer?.Send(message, method);

        /// <summary>
        /// Wakes the transport so the queued batch leaves now instead of at its next regular
        /// update.
        /// </summary>
        public void Flush() => _net.TriggerUpdate();

        /// <summary>
        /// The listener's events are raised from here, on the bench's own thread, so _peer and
        /// _connectingSince need no lock.
        /// </summary>
        public void Poll() => _net.PollEvents();

        public void Dispose() => _net.Stop();
    }
}
