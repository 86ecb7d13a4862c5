using System.Diagnostics;
using System.Net;
using Avtopark.Net.Protocol;
using Avtopark.Net.Protocol.Messages;
using LiteNetLib;

namespace Avtopark.Net.Client;

/// <summary>
/// The client's transport: one UDP connection to a server, the handshake, sending, and turning the
/// transport's disconnections into causes. It knows nothing of lobbies or rooms; every message received is
/// handed on whole. A connection that is closed is stopped after the current receive loop, never inside it.
/// </summary>
internal sealed class ClientConnection
{
    private readonly NuvexClientOptions _options;
    private readonly Action<string> _log;
    private readonly WireReader _reader = new();
    private readonly WireWriter _hello = new(128);
    private readonly List<NetManager> _retired = [];
    private NetManager? _net;
    private NetPeer? _peer;
    private int _generation;
    private int _serviceDepth;
    private long _lastManualUpdateTicks;

    public ClientConnection(NuvexClientOptions options, Action<string> log)
    {
        _options = options;
        _log = log;
    }

    /// <summary>A whole message from the server: its type, and a reader positioned after the type byte.</summary>
    public event Action<MessageType, WireReader>? MessageReceived;

    /// <summary>The transport closed, for the cause given; not raised for <see cref="Close"/>.</summary>
    public event Action<DisconnectCause, string>? Lost;

    /// <summary>Whether the server has accepted the connection (messages can be sent).</summary>
    public bool IsOpen => _peer != null;

    /// <summary>Round trip in milliseconds, from the transport's own keep-alives.</summary>
    public int RoundTripTime { get; set; }

    /// <summary>Starts connecting; false when no local socket could be opened.</summary>
    public bool Open(IPEndPoint endPoint, ConnectRequest hello, int attempts, int attemptDelayMs)
    {
        Close();
        int generation = ++_generation;
        var listener = new EventBasedNetListener();
        var net = new NetManager(listener)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = false,
            MaxConnectAttempts = Math.Max(1, attempts),
            ReconnectDelay = Math.Max(10, attemptDelayMs),
            DisconnectTimeout = _options.DisconnectTimeoutMs,
        };
        listener.PeerConnectedEvent += peer => { if (generation == _generation) _peer = peer; };
        listener.PeerDisconnectedEvent += (_, info) => { if (generation == _generation) OnTransportDisconnected(info); };
        listener.NetworkReceiveEvent += (_, packet, _, _) => { if (generation == _generation) OnReceive(packet); };
        listener.NetworkLatencyUpdateEvent += (_, latency) => { if (generation == _generation) RoundTripTime = latency * 2; };

        // A server on this machine is reached without opening a port on the network.
        var local = IPAddress.IsLoopback(endPoint.Address) ? IPAddress.Loopback : IPAddress.Any;
        bool started = _options.ManualNetworkMode
            ? net.StartInManualMode(local, IPAddress.IPv6None, 0)
            : net.Start(local, IPAddress.IPv6None, 0);
        if (!started)
            return false;
        _net = net;
        _lastManualUpdateTicks = Stopwatch.GetTimestamp();
        hello.Write(_hello);
        net.Connect(endPoint, _hello.WrittenSpan);
        return true;
    }

    /// <summary>Says goodbye to the server and retires the transport.</summary>
    public void Close()
    {
        // Events of this transport are no longer ours, the goodbye's own included: in manual mode the
        // transport raises it at once, inside this call.
        _generation++;
        _peer?.Disconnect();
        Retire();
    }

    /// <summary>
    /// Runs <paramref name="runPending"/>, receives (raising <see cref="MessageReceived"/> and <see cref="Lost"/>),
    /// then runs it again; transports closed meanwhile stop at the end.
    /// </summary>
    public void Service(Action runPending)
    {
        _serviceDepth++;
        try
        {
            runPending();
            var net = _net;
            if (net != null)
            {
                net.PollEvents();
                if (_options.ManualNetworkMode && _net == net)
                {
                    long now = Stopwatch.GetTimestamp();
                    net.ManualUpdate((float)Stopwatch.GetElapsedTime(_lastManualUpdateTicks, now).TotalMilliseconds);
                    _lastManualUpdateTicks = now;
                }
            }
            runPending();
        }
        finally
        {
            _serviceDepth--;
        }
        if (_serviceDepth == 0)
            StopRetired();
    }

    public bool Send(WireWriter w, DeliveryMethod method)
    {
        var peer = _peer;
        if (peer == null)
            return false;
        peer.Send(w.WrittenSpan, method);
        if (!_options.ManualNetworkMode)
            _net?.TriggerUpdate();
        return true;
    }

    public void Dispose()
    {
        Close();
        _serviceDepth = 0;
        StopRetired();
    }

    private void OnReceive(NetPacketReader packet)
    {
        if (packet.AvailableBytes == 0)
            return;
        _reader.Reset(packet.RawData, packet.Position, packet.AvailableBytes);
        var type = (MessageType)_reader.ReadByte();
        try
        {
            MessageReceived?.Invoke(type, _reader);
        }
        catch (ProtocolException e)
        {
            _log($"malformed {type} from the server dropped: {e.Message}");
        }
    }

    private void OnTransportDisconnected(DisconnectInfo info)
    {
        var (cause, message) = info.Reason switch
        {
            DisconnectReason.ConnectionFailed => (DisconnectCause.ServerUnreachable, "no server answered"),
            DisconnectReason.Timeout => (DisconnectCause.ServerTimeout, "the server stopped answering"),
            DisconnectReason.DisconnectPeerCalled => (DisconnectCause.DisconnectByClientLogic, "disconnected by the client"),
            DisconnectReason.RemoteConnectionClose or DisconnectReason.ConnectionRejected => ReadRefusal(info),
            _ => (DisconnectCause.NetworkError, info.Reason.ToString()),
        };
        Retire();
        Lost?.Invoke(cause, message);
    }

    private static (DisconnectCause, string) ReadRefusal(DisconnectInfo info)
    {
        var data = info.AdditionalData;
        if (data == null || data.AvailableBytes == 0)
            return (DisconnectCause.DisconnectByServer, "the server closed the connection");
        ConnectRefusal refusal;
        try
        {
            refusal = ConnectRefusal.Read(new WireReader(data.GetRemainingBytes()));
        }
        catch (ProtocolException)
        {
            return (DisconnectCause.DisconnectByServer, "the server closed the connection");
        }
        string detail = refusal.Message.Length > 0 ? refusal.Message : refusal.Reason.ToString();
        return refusal.Reason switch
        {
            RejectReason.ProtocolVersionMismatch => (DisconnectCause.InvalidProtocolVersion, detail),
            RejectReason.ServerFull => (DisconnectCause.ServerFull, detail),
            _ => (DisconnectCause.DisconnectByServer, detail),
        };
    }

    private void Retire()
    {
        _generation++;
        if (_net != null)
            _retired.Add(_net);
        _net = null;
        _peer = null;
        if (_serviceDepth == 0)
            StopRetired();
    }

    private void StopRetired()
    {
        foreach (var net in _retired)
        {
            if (_options.ManualNetworkMode)
                net.ManualUpdate(1);
            net.Stop();
        }
        _retired.Clear();
    }
}
