using System.Net;
using System.Net.Sockets;

namespace Avtopark.Net.Server;

/// <summary>
/// A server's hold on its UDP port while its sockets share it. Sockets that share a port let any later
/// socket of the same user join them, so a second server started on a taken port would quietly take half
/// the players instead of failing. The claim makes the port one server's: first nothing at all may hold the
/// port (a plain bind of it must succeed), then the server takes a lock named after the port (an abstract
/// local socket, which the system drops with the process, so a killed server leaves nothing behind), which a
/// second server of this machine cannot take while the first runs.
/// </summary>
internal sealed class PortClaim : IDisposable
{
    private readonly Socket? _lock;

    private PortClaim(int port, Socket? held)
    {
        Port = port;
        _lock = held;
    }

    public int Port { get; }

    /// <summary>
    /// Claims <paramref name="port"/> on <paramref name="address"/> (0: a free port); null, with the reason, when
    /// something holds it. <paramref name="shared"/> says whether the server's sockets will share the port; a
    /// lone socket binds it exclusively and needs no lock.
    /// </summary>
    public static PortClaim? Take(IPAddress address, int port, bool shared, out string? why)
    {
        why = null;
        using var probe = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            probe.Bind(new IPEndPoint(address, port));
        }
        catch (SocketException e)
        {
            why = e.SocketErrorCode.ToString();
            return null;
        }
        int actual = ((IPEndPoint)probe.LocalEndPoint!).Port;
        if (!shared)
            return new PortClaim(actual, null);
        // Taken while the probe still holds the port, so two servers starting at once cannot both pass.
        var held = new Socket(AddressFamily.Unix, SocketType.Dgram, ProtocolType.Unspecified);
        try
        {
            held.Bind(new UnixDomainSocketEndPoint($"\0avtopark-room-server-udp-{actual}"));
        }
        catch (SocketException e)
        {
            held.Dispose();
            why = $"another room server holds the port ({e.SocketErrorCode})";
            return null;
        }
        return new PortClaim(actual, held);
    }

    public void Dispose() => _lock?.Dispose();
}
