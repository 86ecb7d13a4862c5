using System.Diagnostics;
using Avtopark.Net;
using Avtopark.Game.Online;
using Avtopark.Net.Client;

namespace Avtopark.Bench.Network;

/// <summary>One benchmark player: a real client in manual mode that streams a car state and pings the server.</summary>
internal sealed class SimulatedPlayer : IDisposable
{
    private readonly List<double> _relayMs;
    private readonly List<double> _pingMs;
    private readonly System.Random _jitter;
    private readonly byte[] _packedState;
    private long _nextStateTicks;
    private long _nextPingTicks;

    /// <summary>Two pings a second.</summary>
    private static readonly long PingInterval = Stopwatch.Frequency / 2;

    /// <summary>
    /// A player who asks for a random arena room as the game does (random join in the lobby "Arena", and a new
    /// room of <paramref name="roomSize"/> when none is found), timing its join; the others join a named room.
    /// </summary>
    public static SimulatedPlayer RandomJoiner(int roomSize, List<double> relayMs, List<double> pingMs, int seed)
    {
        var player = new SimulatedPlayer("", roomSize, creates: false, relayMs, pingMs, seed) { RandomJoin = true };
        var client = player.Client;
        var lobby = new TypedLobby("Arena", LobbyType.Default);
        client.ConnectedToMaster += () => client.JoinLobby(lobby);
        client.JoinedLobby += _ =>
        {
            player._askedAt = Stopwatch.GetTimestamp();
            client.JoinRandomRoom();
        };
        client.JoinRandomFailed += (_, _) => client.CreateRoom(null, new RoomOptions { MaxPlayers = (byte)roomSize, PlayerTtl = 4000, EmptyRoomTtl = 5000 });
        client.CreateRoomFailed += (code, message) => player.LastWarning = $"create failed {code}: {message}";
        return player;
    }

    private long _askedAt;

    public bool RandomJoin { get; private init; }

    /// <summary>From the random join asked to the room joined, redirects and a creation included.</summary>
    public double? JoinMs { get; private set; }

    /// <summary>When the player got into its room (a <see cref="Stopwatch"/> timestamp).</summary>
    public long JoinedAt { get; private set; }

    public long AskedAt => _askedAt;

    public SimulatedPlayer(string room, int roomSize, bool creates, List<double> relayMs, List<double> pingMs, int seed)
    {
        Room = room;
        Creates = creates;
        _relayMs = relayMs;
        _pingMs = pingMs;
        _jitter = new System.Random(seed);
        _packedState = PackedState(arena: roomSize > 2, _jitter);
        Client = new NuvexClient(new NuvexClientOptions { ManualNetworkMode = true, Log = line => { Warnings++; LastWarning = line; } });
        Client.ConnectedToMaster += () =>
        {
            if (Creates)
                Client.CreateRoom(Room, new RoomOptions { MaxPlayers = (byte)roomSize, PlayerTtl = 4000, EmptyRoomTtl = 5000 });
        };
        Client.JoinedRoom += () =>
        {
            if (_askedAt != 0 && JoinMs == null)
            {
                JoinedAt = Stopwatch.GetTimestamp();
                JoinMs = Stopwatch.GetElapsedTime(_askedAt, JoinedAt).TotalMilliseconds;
            }
            Card = Client.Instantiate("ResponsibleCard", default, System.Numerics.Quaternion.Identity, false)!.ViewId;
        };
        Client.JoinRoomFailed += (_, _) => JoinPending = false;
        Client.ViewStateReceived += OnState;
        Client.PongReceived += rtt =>
        {
            if (Measuring)
                _pingMs.Add(Stopwatch.GetElapsedTime(_pingSent).TotalMilliseconds);
        };
    }

    private long _pingSent;

    public string Room { get; }
    public bool Creates { get; }
    public NuvexClient Client { get; }
    public int Card { get; private set; }
    public bool JoinPending { get; set; }
    public bool Measuring { get; set; }
    public int Warnings { get; private set; }
    public string? LastWarning { get; private set; }
    public long StatesSent { get; private set; }
    public long StatesReceived { get; private set; }

    public bool Ready => Client.InRoom && Card != 0 && Client.Objects.Count == (RandomJoin ? Client.CurrentRoom!.PlayerCount : Client.CurrentRoom!.MaxPlayers);

    /// <summary>One turn of the player's loop: send what is due, then receive and flush (a game's frame does the same).</summary>
    public void Tick(long nowTicks, int statesPerSecond)
    {
        Send(nowTicks, statesPerSecond);
        Client.Service();
    }

    private void Send(long nowTicks, int statesPerSecond)
    {
        if (!Client.InRoom || Card == 0)
            return;
        // Each player keeps a phase of its own, as players do: all states or pings of a thread at once would
        // measure a burst, not a crowd.
        if (_nextStateTicks == 0)
        {
            _nextStateTicks = nowTicks + (long)(_jitter.NextDouble() * Stopwatch.Frequency / statesPerSecond);
            _nextPingTicks = nowTicks + (long)(_jitter.NextDouble() * PingInterval);
        }
        if (nowTicks >= _nextStateTicks)
        {
            _nextStateTicks += Stopwatch.Frequency / statesPerSecond;
            if (_nextStateTicks < nowTicks)
                _nextStateTicks = nowTicks;
            Client.SendViewState(Card, StateStream(Stopwatch.GetTimestamp()));
            StatesSent++;
        }
        if (nowTicks >= _nextPingTicks)
        {
            _nextPingTicks = Math.Max(_nextPingTicks + PingInterval, nowTicks);
            _pingSent = Stopwatch.GetTimestamp();
            Client.Ping();
        }
    }

    public void Dispose() => Client.Dispose();

    /// <summary>
    /// A car state as the game sends it: the car's values packed as the game packs a <see cref="CarState"/> (a race car's,
    /// or an arena car's in arenas), after the time it was sent, which the receivers read back for the relay latency.
    /// </summary>
    private NuvexStream StateStream(long sentTicks)
    {
        _state.ClearWritten();
        _state.SendNext(sentTicks);
        _state.SendNext(_packedState);
        return _state;
    }

    /// <summary>One stream for every state this player sends, as the game's session keeps one.</summary>
    private readonly NuvexStream _state = new(isWriting: true);

    private static byte[] PackedState(bool arena, System.Random random)
    {
        float F() => (float)random.NextDouble();
        bool B() => random.Next(2) == 0;
        return new CarState(
            100f, F(), F(), F(), F(), F(), F(), F(), random.Next(0, 7), 1, B(), 1f, true, B(), B(), (Vehicles.IndicatorsOn)random.Next(0, 3),
            (Vehicles.WheelType)random.Next(0, 3), B(), F(), B(), F(), B(), B(), B(), B(), B(), B(),
            new System.Numerics.Vector3(10, 0.5f, 20), System.Numerics.Quaternion.Identity, new System.Numerics.Vector3(F(), 0f, F()),
            0, false, 0, 0).Pack(arena, robot: false);
    }

    private void OnState(int viewId, Player? sender, int serverTime, NuvexStream stream)
    {
        StatesReceived++;
        if (Measuring)
            _relayMs.Add(Stopwatch.GetElapsedTime(stream.ReceiveLong()).TotalMilliseconds);
    }
}
