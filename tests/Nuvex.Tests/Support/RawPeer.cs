/*
 * Plays one transport connection by hand, below the level of the game client. The constructor
 * opens a local socket and hooks up callbacks that set or clear _peer and append to Received,
 * Messages and Disconnections; the rest of the class reads that state. The callbacks run inside
 * Poll, so nothing shows up until a test calls Poll or waits in Until. The usual order is Connect
 * or ConnectAndWait, then Send, then Until with a condition on what came back, and Dispose at the
 * end.
 */
using System.Diagnostics;
using System.Net;
using Avtopark.Net.Protocol;
using LiteNetLib;

namespace Avtopark.Net.Tests.Support;

/// <summary>A bare transport peer that sends whatever bytes a test makes up, as a hostile or broken client would.</summary>
public sealed class RawPeer : IDisposable
{
    private readonly NetManager _net;
    private readonly int _port;
    private NetPeer? _peer;

    /// <param name="from">The loopback address to send from (127.0.0.x), so a test can play a second machine.</param>
    public RawPeer(int port, string from = "127.0.0.1")
    {
        _port = port;
        var listener = new EventBasedNetListener();
        // AutoRecycle takes the packet back once the receive handler returns, so the handler has
        // to copy what it keeps. Five attempts 100 ms apart make an unanswered connect give up
        // after about half a second.
        _net = new NetManager(listener) { AutoRecycle = true, IPv6Enabled = false, MaxConnectAttempts = 5, ReconnectDelay = 100 };
        listener.PeerConnectedEvent += peer => _peer = peer;
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            _peer = null;
            // A refusal is the first byte of the data sent along with the disconnect; without such
            // data it is null.
            Disconnections.Add((info.Reason, info.AdditionalData is { AvailableBytes: > 0 } data ? (RejectReason?)data.GetByte() : null));
        };
        listener.NetworkReceiveEvent += (_, packet, _, _) =>
        {
            var bytes = packet.GetRemainingBytes();
            Received.Add((MessageType)bytes[0]);
            Messages.Add(bytes);
        };
        _net.Start(IPAddress.Parse(from), IPAddress.IPv6None, 0);
    }

    public List<MessageType> Received { get; } = [];

    /// <summary>Every message received, whole (type byte first).</summary>
    public List<byte[]> Messages { get; } = [];

    /// <summary>Reads the last message of <paramref name="type"/>.</summary>
    public T Last<T>(MessageType type, Func<WireReader, T> read)
    {
        // Throws when no message of that type has arrived yet, so wait for one first.
        var bytes = Messages.Last(m => (MessageType)m[0] == type);
        var reader = new WireReader();
        // Skips the type byte: a 9-byte message is read from offset 1 for 8 bytes.
        reader.Reset(bytes, 1, bytes.Length - 1);
        return read(reader);
    }
    public List<(DisconnectReason Reason, RejectReason? Refusal)> Disconnections { get; } = [];
    public bool IsConnected => _peer != null;

    public static byte[] Handshake(uint magic = ProtocolConstants.Magic, ushort version = ProtocolConstants.Version, string userId = "raw")
    {
        var w = new WireWriter();
        w.WriteUInt32(magic);
        w.WriteUInt16(version);
        w.WriteString(userId);
        w.WriteString("raw");
        return w.ToArray();
    }

    /// <summary>
    /// Returns before the connection stands; _peer is set by a later Poll.
    /// </summary>
    public void Connect(byte[]? handshake = null) => _net.Connect(new IPEndPoint(IPAddress.Loopback, _port), handshake ?? Handshake());

    /// <summary>Connects and waits for the server's welcome.</summary>
    public void ConnectAndWait(params TestClient[] pumped) => ConnectAndWait("raw", pumped);

    /// <summary>Connects as <paramref name="userId"/> and waits for the server's welcome.</summary>
    public void ConnectAndWait(string userId, params TestClient[] pumped)
    {
        // Counted before connecting, so a second connect waits for a new welcome: with one already
        // received, it needs two.
        int welcomes = Received.Count(t => t == MessageType.Welcome);
        Connect(Handshake(userId: userId));
        Until(() => Received.Count(t => t == MessageType.Welcome) > welcomes, "the raw peer's welcome", pumped);
    }

    public void Send(ReadOnlySpan<byte> message, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        // With no connection the message is silently dropped, so connect and wait first.
        _peer?.Send(message, method);
        // Wakes the network thread to send now instead of at its next tick.
        _net.TriggerUpdate();
    }

    public void Send(Action<WireWriter> build, MessageType type, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        var w = new WireWriter().Begin(type);
        build(w);
        Send(w.WrittenSpan, method);
    }

    /// <summary>Sends one well-formed message, as a game client would.</summary>
    public void Send<T>(T message) where T : IWireMessage<T>
    {
        var w = new WireWriter();
        message.Write(w);
        Send(w.WrittenSpan);
    }

    public int Count(MessageType type) => Received.Count(t => t == type);

    public void Poll() => _net.PollEvents();

    public void Until(Func<bool> condition, string what, params TestClient[] pumped)
    {
        // The condition is tested before the first poll, so one that already holds returns without
        // polling. The given clients are serviced in the same loop, which keeps them responding
        // while the raw peer waits.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Poll();
            foreach (var client in pumped)
                client.Client.Service();
            if (watch.Elapsed > Pump.Timeout)
                Assert.Fail($"Timed out waiting for {what}");
            Thread.Sleep(2);
        }
    }

    public void Dispose() => _net.Stop();
}
