using System.Diagnostics;
using Avtopark.Net;
using Avtopark.Net.Client;

namespace Avtopark.Bench.Network;

/// <summary>One benchmark player: a real client in manual mode that streams a car state and pings the server.</summary>
internal sealed class SimulatedPlayer : IDisposable
{
    private readonly List<double> _relayMs;
    private readonly List<double> _pingMs;
    private readonly System.Random _jitter;
    private long _nextStateTicks;
    private long _nextPingTicks;

    public SimulatedPlayer(string room, int roomSize, bool creates, List<double> relayMs, List<double> pingMs, int seed)
    {
        Room = room;
        Creates = creates;
        _relayMs = relayMs;
        _pingMs = pingMs;
        _jitter = new System.Random(seed);
        Client = new NuvexClient(new NuvexClientOptions { ManualNetworkMode = true, Log = line => { Warnings++; LastWarning = line; } });
        Client.ConnectedToMaster += () =>
        {
            if (Creates)
                Client.CreateRoom(Room, new RoomOptions { MaxPlayers = (byte)roomSize, PlayerTtl = 4000, EmptyRoomTtl = 5000 });
        };
        Client.JoinedRoom += () => Card = Client.Instantiate("ResponsibleCard", default, System.Numerics.Quaternion.Identity, false)!.ViewId;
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

    public bool Ready => Client.InRoom && Card != 0 && Client.Objects.Count == Client.CurrentRoom!.MaxPlayers;

    /// <summary>One turn of the player's loop: receive, then send what is due.</summary>
    public void Tick(long nowTicks, int statesPerSecond)
    {
        Client.Service();
        if (!Client.InRoom || Card == 0)
            return;
        if (_nextStateTicks == 0)
            _nextStateTicks = nowTicks + (long)(_jitter.NextDouble() * Stopwatch.Frequency / statesPerSecond);
        if (nowTicks >= _nextStateTicks)
        {
            _nextStateTicks += Stopwatch.Frequency / statesPerSecond;
            if (_nextStateTicks < nowTicks)
                _nextStateTicks = nowTicks;
            Client.SendViewState(Card, CarState(nowTicks));
            StatesSent++;
        }
        if (nowTicks >= _nextPingTicks)
        {
            _nextPingTicks = nowTicks + Stopwatch.Frequency / 2;
            _pingSent = Stopwatch.GetTimestamp();
            Client.Ping();
        }
    }

    public void Dispose() => Client.Dispose();

    /// <summary>About the car stream of a race: inputs, engine and gearbox values, wheel cambers, pose and velocity.</summary>
    private NuvexStream CarState(long nowTicks)
    {
        var s = new NuvexStream(isWriting: true);
        s.SendNext(nowTicks);
        for (int i = 0; i < 40; i++)
            s.SendNext((float)_jitter.NextDouble());
        for (int i = 0; i < 6; i++)
            s.SendNext(_jitter.Next(0, 7));
        for (int i = 0; i < 16; i++)
            s.SendNext(_jitter.Next(2) == 0);
        for (int i = 0; i < 4; i++)
            s.SendNext(-1.5f + i);
        s.SendNext(new System.Numerics.Vector3(10, 0.5f, 20));
        s.SendNext(System.Numerics.Quaternion.Identity);
        s.SendNext(new System.Numerics.Vector3(3, 0, 12));
        return s;
    }

    private void OnState(int viewId, Player? sender, int serverTime, NuvexStream stream)
    {
        StatesReceived++;
        if (Measuring && stream.ReceiveNext() is long sentTicks)
            _relayMs.Add(Stopwatch.GetElapsedTime(sentTicks).TotalMilliseconds);
    }
}
