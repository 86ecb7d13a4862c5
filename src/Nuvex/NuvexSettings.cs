using System.Globalization;

namespace Avtopark.Net;

/// <summary>How <see cref="Nuvex.ConnectUsingSettings"/> reaches the server; the app fills it from the settings file or --server.</summary>
public sealed class NuvexSettings
{
    public const string DefaultServerAddress = "127.0.0.1:27015";

    /// <summary>"host:port".</summary>
    public string ServerAddress { get; set; } = DefaultServerAddress;

    /// <summary>
    /// When nothing answers at a loopback address, start a server inside this process and connect to it,
    /// so two game windows on one machine meet without a dedicated server.
    /// </summary>
    public bool StartEmbeddedServer { get; set; } = true;

    public int EmbeddedServerMaxRooms { get; set; } = 64;

    /// <summary>
    /// Starts a room server on the given port outside this game (the app starts its own <c>server</c> command
    /// as a background process) and says what it did; when unset, the server starts inside this process.
    /// </summary>
    public Func<int, string>? LaunchServer { get; set; }

    /// <summary>Keeps the identity across reconnections (rejoining an inactive slot); a new one per game when unset.</summary>
    public string? UserId { get; set; }

    /// <summary>Parses <see cref="ServerAddress"/>; false with a reason for anything but host:port.</summary>
    public bool TryGetEndPoint(out string host, out int port, out string error)
    {
        host = "";
        port = 0;
        error = "";
        string address = ServerAddress.Trim();
        int colon = address.LastIndexOf(':');
        if (colon <= 0 || colon == address.Length - 1)
        {
            error = $"server address \"{ServerAddress}\" is not host:port";
            return false;
        }
        if (!int.TryParse(address[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
        {
            error = $"server address \"{ServerAddress}\" has no valid port";
            return false;
        }
        host = address[..colon];
        return true;
    }
}
