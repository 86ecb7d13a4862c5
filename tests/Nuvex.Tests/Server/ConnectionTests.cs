/*
 * Covers how a connection fails, ends, is replaced or is refused, and what each side reports then.
 * Client calls such as Connect and Disconnect only start something; the outcome shows up later,
 * while Pump.Until runs the client, so the tests assert both before and after pumping. Disconnects
 * gathers the causes in order, and later steps index into it. The handshake test uses a raw peer
 * instead of a client, so that it can send a wrong magic number or version.
 */
using System.Net;
using System.Net.Sockets;
using Avtopark.Net.Protocol;
using Avtopark.Net.Tests.Support;
using LiteNetLib;

namespace Avtopark.Net.Tests.Server;

public sealed class ConnectionTests
{
    [Fact]
    public void Each_way_of_losing_the_connection_reports_its_cause()
    {
        using var unreachable = new TestClient("nobody");
        // True means only that the attempt began. Nothing listens on the port, so the failure
        // arrives later as a disconnect.
        Assert.True(unreachable.Client.Connect("127.0.0.1", UnusedPort()));
        Pump.Until(() => unreachable.Disconnects.Count == 1, "the connection to fail", unreachable);
        Assert.Equal(DisconnectCause.ServerUnreachable, unreachable.Disconnects[0]);

        using var server = new TestServer();
        using var leaver = Pump.Connect(server, "leaver");
        leaver.Client.Disconnect();
        // Checked before any pumping: Disconnect itself raises no report.
        Assert.Empty(leaver.Disconnects);
        Pump.Until(() => leaver.Disconnects.Count == 1, "the client's own disconnect to be reported", leaver);
        Assert.Equal(DisconnectCause.DisconnectByClientLogic, leaver.Disconnects[0]);

        // A client reconnects on the same object; the server shutting down is reported as such.
        Assert.True(leaver.Client.Connect("127.0.0.1", server.Port));
        Pump.Until(() => leaver.Client.IsConnectedAndReady, "the reconnection", leaver);
        Assert.True(leaver.Client.CreateRoom(null, new RoomOptions { MaxPlayers = 2 }));
        Pump.Until(() => leaver.Client.InRoom, "a room", leaver);
        // Filled inside the handler, because CurrentRoom is null again once the event is over; the
        // two asserts at the end check both moments.
        Room? roomDuringEvent = null;
        leaver.Client.Disconnected += (_, _) => roomDuringEvent = leaver.Client.CurrentRoom;
        server.Server.Stop();
        Pump.Until(() => leaver.Disconnects.Count == 2, "the shutdown", leaver);
        Assert.Equal(DisconnectCause.DisconnectByServer, leaver.Disconnects[1]);
        // The game decides from the room it was in when the connection went.
        Assert.NotNull(roomDuringEvent);
        Assert.Null(leaver.Client.CurrentRoom);
    }

    [Fact]
    public void A_reconnect_made_before_the_disconnect_was_reported_supersedes_the_report()
    {
        using var server = new TestServer();
        using var client = Pump.Connect(server, "racer", "Online");
        Assert.True(client.Client.CreateRoom(null, new RoomOptions { MaxPlayers = 2 }));
        Pump.Until(() => client.Client.InRoom, "a room", client);

        // The race's room manager does this in one call when it finds itself already connected.
        client.Client.Disconnect();
        // Nothing is pumped between the two calls, so the report of the disconnect is still
        // waiting when the new connection replaces it.
        Assert.True(client.Client.Connect("127.0.0.1", server.Port));
        Assert.Null(client.Client.CurrentRoom);
        Pump.Until(() => client.Client.IsConnectedAndReady, "the new connection", client);
        // Gives a late report time to arrive; without this wait the empty list would prove little.
        Pump.Settle(TimeSpan.FromMilliseconds(100), client);
        Assert.Empty(client.Disconnects);
        Assert.Equal(2, client.Events.Count(e => e == "connected"));
    }

    /// <summary>
    /// Each row spoils one field and keeps the other valid, so the reason can come only from that
    /// field.
    /// </summary>
    [Theory]
    [InlineData(ProtocolConstants.Magic, (ushort)99, RejectReason.ProtocolVersionMismatch, "speaks protocol 99")]
    [InlineData(0xDEADBEEFu, ProtocolConstants.Version, RejectReason.BadHandshake, "not a game client")]
    public void A_handshake_of_another_protocol_is_refused_with_a_reason(uint magic, ushort version, RejectReason expected, string logged)
    {
        using var server = new TestServer();
        // From an address of its own: a client of another test that finds this server on a reused port must not
        // count as the refused peer.
        const string from = "127.0.0.9";
        using var raw = new RawPeer(server.Port, from);
        raw.Connect(RawPeer.Handshake(magic, version));
        raw.Until(() => raw.Disconnections.Count == 1, "the refusal");
        Assert.Equal((DisconnectReason.ConnectionRejected, expected), raw.Disconnections[0]);
        Assert.True(server.Logged(logged));
        // A refused peer must not stay counted for its address.
        Assert.Equal(0, server.Server.PeersFrom(System.Net.IPAddress.Parse(from)));
    }

    [Fact]
    public void A_server_cannot_start_on_a_port_that_is_in_use()
    {
        using var first = new TestServer();
        using var second = new Avtopark.Net.Server.NuvexServer(new Avtopark.Net.Server.NuvexServerOptions { Log = _ => { } });
        // The first server still holds the port, and the error has to name it.
        var error = Assert.Throws<InvalidOperationException>(() => second.Start(first.Port, 10));
        Assert.Contains(first.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message);
    }

    private static int UnusedPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system pick a free UDP port. The socket closes on return, which leaves
        // nobody answering there.
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
